namespace Pelloran.Engine;

/// <summary>One clip playing on a device. Driven from the main thread through <see cref="Update"/>.</summary>
public interface IAudioVoice : IDisposable
{
    bool Loop { get; set; }
    float Volume { get; set; }
    /// <summary>True from <see cref="Play"/> until stopped or, without looping, the clip's end.</summary>
    bool IsPlaying { get; }
    /// <summary>Seconds into the clip.</summary>
    float Position { get; }
    void Play();
    void Stop();
    void Pause();
    void Resume();
    /// <summary>Feeds the device and advances the position by <paramref name="deltaSeconds"/> of real time.</summary>
    void Update(float deltaSeconds);
}
