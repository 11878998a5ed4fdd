namespace Pelloran.Engine;

/// <summary>The clocks of one world. Game time is scaled by <see cref="TimeScale"/>; unscaled time is not.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds between fixed steps.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest frame the game clock accepts; longer frames are cut so that game time stays smooth.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    private float _deltaTime;

    /// <summary>Scaled seconds of this frame (inside a fixed step: the fixed step).</summary>
    public float DeltaTime
    {
        get => _deltaTime;
        internal set
        {
            _deltaTime = value;
            // With one world per process this is that world's clock.
            if (OneWorldMode.On) Pelloran.Engine.Time.OneWorldDelta = value;
        }
    }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }
    /// <summary>Scaled seconds at the current fixed step.</summary>
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>0 stops game time (fixed steps and game-time waits halt); 1 is real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or positive");
            _timeScale = value;
        }
    }

    internal float FrameDelta;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        FrameDelta = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        DeltaTime = FrameDelta;
        Time += FrameDelta;
    }
}
