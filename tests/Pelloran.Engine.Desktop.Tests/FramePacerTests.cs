/*
 * Tests FramePacer against a fake clock, so hundreds of frames run without real waiting. Make ties
 * a pacer to a clock, and RunFrames alternates StartFrame, which may sleep and returns the delta,
 * with work that moves the clock on. Since the work comes after StartFrame, the work of frame i
 * shows up in delta i + 1.
 */
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock that moves only when told: by the frame's work or by sleeping (plus any oversleep).</summary>
    private sealed class FakeClock
    {
        /// <summary>
        /// Starts well away from zero, so a first delta measured from time zero would come out as
        /// 1000 s and be noticed.
        /// </summary>
        public double Now = 1000;
        public double Oversleep;
        public readonly List<double> Sleeps = new();
        /// <summary>
        /// Time moves by more than was asked when Oversleep is set, while Sleeps records only the
        /// request.
        /// </summary>
        public void Sleep(double seconds) { Assert.True(seconds > 0, $"asked to sleep {seconds}"); Sleeps.Add(seconds); Now += seconds + Oversleep; }
    }

    private static (FramePacer Pacer, FakeClock Clock) Make(int fps)
    {
        var clock = new FakeClock();
        return (new FramePacer(() => clock.Now, clock.Sleep) { TargetFps = fps }, clock);
    }

    private static List<float> RunFrames(FramePacer pacer, FakeClock clock, int frames, Func<int, double> work)
    {
        var deltas = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            deltas.Add(pacer.StartFrame());
            clock.Now += work(i);
        }
        return deltas;
    }

    [Fact]
    public void Uncapped_never_sleeps_and_reports_the_work_time()
    {
        var (pacer, clock) = Make(0);
        var deltas = RunFrames(pacer, clock, 20, i => 0.003 + i * 0.0001);
        Assert.Empty(clock.Sleeps);
        Assert.Equal(1f / 60, deltas[0], 6); // no previous frame: a nominal first delta
        for (int i = 1; i < deltas.Count; i++) Assert.Equal(0.003 + (i - 1) * 0.0001, deltas[i], 5);
        Assert.Equal(deltas[^1], pacer.FrameTime);
    }

    [Theory]
    [InlineData(60, 0.005, 0.0)]
    [InlineData(60, 0.005, 0.0015)] // the OS wakes us late
    [InlineData(30, 0.001, 0.004)]
    [InlineData(144, 0.002, 0.0005)]
    public void Capped_rate_holds_on_average_even_when_sleeps_overshoot(int fps, double work, double oversleep)
    {
        var (pacer, clock) = Make(fps);
        clock.Oversleep = oversleep;
        var deltas = RunFrames(pacer, clock, 600, _ => work);
        Assert.Equal(1f / fps, deltas[0], 6);
        double average = deltas.Skip(1).Average(d => (double)d);
        // Sleeping just the rest of each period would add every oversleep: at 60 fps and 1.5 ms
        // late, frames would average 18.2 ms instead of 16.7.
        Assert.Equal(1.0 / fps, average, 4);
        // One frame may be late and the next shorter by the same amount: 15.2 to 18.2 ms in that
        // case.
        Assert.All(deltas.Skip(2), d => Assert.InRange(d, 1.0 / fps - oversleep - 1e-6, 1.0 / fps + oversleep + 1e-6));
    }

    [Fact]
    public void After_a_stall_frames_are_spaced_again_instead_of_rushed()
    {
        var (pacer, clock) = Make(60);
        var deltas = RunFrames(pacer, clock, 40, i => i == 10 ? 0.2 : 0.004);
        Assert.InRange(deltas[11], 0.2, 0.21);
        // Holding on to the old schedule would rush these frames through at their 4 ms of work
        // until the 200 ms were made up.
        Assert.All(deltas.Skip(12), d => Assert.Equal(1.0 / 60, d, 4));
    }

    [Fact]
    public void A_frame_slightly_late_is_made_up_by_the_next()
    {
        var (pacer, clock) = Make(50);
        var deltas = RunFrames(pacer, clock, 10, i => i == 4 ? 0.025 : 0.002); // 5 ms over a 20 ms period
        // Frame 4 overruns its 20 ms by 5, so the next is cut to 15 and ends back on schedule, and
        // the one after is normal again.
        Assert.Equal(0.025, deltas[5], 4);
        Assert.Equal(0.015, deltas[6], 4);
        Assert.Equal(0.020, deltas[7], 4);
    }

    [Fact]
    public void Changing_the_rate_takes_effect_on_the_next_frame()
    {
        var (pacer, clock) = Make(60);
        RunFrames(pacer, clock, 5, _ => 0.001);
        pacer.TargetFps = 20;
        // The new period of 50 ms counts from the start of the previous frame, including the 1 ms
        // of work already done.
        Assert.Equal(0.05, pacer.StartFrame(), 4);
        pacer.TargetFps = 0;
        // Forgets the sleeps of the capped frames, so the last assertion covers only the uncapped
        // one.
        clock.Sleeps.Clear();
        clock.Now += 0.001;
        Assert.Equal(0.001, pacer.StartFrame(), 5);
        Assert.Empty(clock.Sleeps);
    }
}
