using System.Diagnostics;
using Pelloran.Engine;

namespace Pelloran.TestSupport;

/// <summary>
/// The tests' one wait for something other threads or processes do: runs frames until a condition
/// holds. After the first few frames it pauses a millisecond between frames so that those threads
/// get the processor; it gives up by wall time (a loaded machine is slow, not wrong), and never
/// before <c>minFrames</c> frames.
/// </summary>
public static class FrameWait
{
    /// <summary>What the waits allow when a caller names no patience of its own.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(10);

    private const int FramesBeforePausing = 3;

    /// <summary>Runs <paramref name="frame"/> until <paramref name="done"/> holds; false when the patience ran out first.</summary>
    public static bool Until(Action frame, Func<bool> done, TimeSpan? patience = null, int minFrames = 0)
    {
        var limit = patience ?? DefaultPatience;
        var clock = Stopwatch.StartNew();
        for (int i = 0; ; i++)
        {
            if (done()) return true;
            if (i >= minFrames && clock.Elapsed >= limit) return false;
            frame();
            if (i >= FramesBeforePausing - 1 && !done()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds of <paramref name="world"/> until <paramref name="done"/> holds; false when the patience ran out first.</summary>
    public static bool Until(World world, Func<bool> done, TimeSpan? patience = null, float dt = 0.02f, int minFrames = 0) =>
        Until(() => world.RunFrame(dt), done, patience, minFrames);

    /// <summary>As <see cref="Until(Action, Func{bool}, TimeSpan?, int)"/>, but a wait that runs out fails the test with <paramref name="failure"/>'s text.</summary>
    public static void Require(Action frame, Func<bool> done, Func<string> failure, TimeSpan? patience = null, int minFrames = 0)
    {
        if (!Until(frame, done, patience, minFrames)) throw new TimeoutException(failure());
    }

    /// <summary>As <see cref="Until(World, Func{bool}, TimeSpan?, float, int)"/>, but a wait that runs out fails the test with <paramref name="failure"/>'s text.</summary>
    public static void Require(World world, Func<bool> done, Func<string> failure, TimeSpan? patience = null, float dt = 0.02f, int minFrames = 0) =>
        Require(() => world.RunFrame(dt), done, failure, patience, minFrames);
}
