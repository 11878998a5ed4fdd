namespace Pelloran.Engine;

/// <summary>The current world's clocks, for code that has no world at hand (with one world in the process, that world's).</summary>
public static class Time
{
    // With one world in the process its clock is read straight from a static field, not through
    // the calling thread's world: these are read by every per-frame component, every frame.
    private static GameTime Clock => World.SoleClock ?? ThreadClock();

    private static GameTime ThreadClock() => World.Current?.Time ?? throw new InvalidOperationException("no world is running on this thread");

    /// <summary>
    /// The sole world's frame time, copied by that world as each frame and fixed step begins; NaN
    /// while several worlds (or none) live. Every per-frame component reads the frame time, so
    /// the read is one plain field, with no clock object behind it.
    /// </summary>
    internal static float SoleDeltaTime = float.NaN;

    public static float DeltaTime
    {
        get
        {
            float delta = SoleDeltaTime;
            // A sole world's own NaN (a NaN longest frame) is answered by its clock just the same.
            return float.IsNaN(delta) ? Clock.DeltaTime : delta;
        }
    }
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static double GameSeconds => Clock.Time;
    public static double UnscaledSeconds => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
