namespace Pelloran.Engine;

/// <summary>Where sound goes: a backend's sound card, or nowhere (silent playback that keeps time).</summary>
public interface IAudioDevice
{
    /// <summary>False for a device that plays nothing.</summary>
    bool IsAudible { get; }
    /// <summary>A voice streaming <paramref name="clip"/>; stopped until played.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
    /// <summary>A voice fed with 16-bit interleaved samples by its owner (a video's sound).</summary>
    IPcmVoice CreatePcmVoice(int sampleRate, int channels);
}
