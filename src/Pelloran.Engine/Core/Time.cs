namespace Pelloran.Engine;

/// <summary>The current world's clocks, for code that has no world at hand (with one world in the process, that world's).</summary>
public static class Time
{
    // With one world in the process its clock is read straight from a static field, not through
    // the calling thread's world: these are read by every per-frame component, every frame.
    private static GameTime Clock => World.SoleClock ?? ThreadClock();

    private static GameTime ThreadClock() => World.Current?.Time ?? throw new InvalidOperationException("no world is running on this thread");

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static double GameSeconds => Clock.Time;
    public static double UnscaledSeconds => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
