namespace Pelloran.Engine;

/// <summary>A voice its owner feeds with 16-bit interleaved samples.</summary>
public interface IPcmVoice : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }
    float Volume { get; set; }
    /// <summary>Sample frames the voice can take now without blocking.</summary>
    int FramesWanted { get; }
    /// <summary>Queues interleaved samples; a whole number of frames.</summary>
    void Write(ReadOnlySpan<short> samples);
    void Play();
    void Pause();
    void Stop();
    /// <summary>Called once per frame by the owner.</summary>
    void Update(float deltaSeconds);
}
