namespace Pelloran.Engine;

/// <summary>
/// A sound file to play. Only its facts are read up front (length, channels, rate): the samples are
/// decoded while it plays, so a long piece of music costs no more memory than a short one.
/// </summary>
public sealed class AudioClip : EngineObject
{
    public string Path { get; }
    public float Length { get; }
    public int Channels { get; }
    public int Frequency { get; }

    private AudioClip(string name, string path, float length, int channels, int frequency)
    {
        Name = name;
        Path = path;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>An Ogg Vorbis file as a streamed clip; throws with the reason when it is not one.</summary>
    public static AudioClip FromOggFile(string path)
    {
        var info = OggVorbisInfo.Read(path);
        return new AudioClip(System.IO.Path.GetFileNameWithoutExtension(path), path, info.Length, info.Channels, info.SampleRate);
    }
}
