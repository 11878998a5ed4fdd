namespace Pelloran.Engine;

/// <summary>The current world's clocks, for code that has no world at hand (with one world in the process, that world's).</summary>
public static class Time
{
    // With one world in the process its clock is read straight from a static field, not through
    // the calling thread's world: these are read by every per-frame component, every frame.
    private static GameTime Clock => World.SoleClock ?? ThreadClock();

    private static GameTime ThreadClock() => World.Current?.Time ?? throw new InvalidOperationException("no world is running on this thread");

    /// <summary>The world's frame time in a process that runs one world at a time, written by its clock.</summary>
    internal static float OneWorldDelta;

    // Every per-frame component reads this: with one world per process it is one field and nothing
    // that could call out, so the tick needs no call frame of its own.
    public static float DeltaTime => OneWorldMode.On ? OneWorldDelta : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static double GameSeconds => Clock.Time;
    public static double UnscaledSeconds => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
