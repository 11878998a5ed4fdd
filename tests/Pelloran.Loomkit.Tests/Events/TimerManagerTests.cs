/*
 * Runs a TimerManager inside a small World frame by frame and checks which callbacks ran, in which
 * frame and in what order. The constructor creates the component and calls Init; a test then adds
 * timers, advances time with Frames and compares the text gathered in _calls. Tick and End build
 * callbacks that stamp each entry with _frame, so "t2@8" means the second firing, in frame 8.
 * xUnit creates a new instance for each test, so the world, the frame number and the lists start
 * fresh.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class TimerManagerTests : IDisposable
{
    // A quarter second is exact in binary, so firing frames do not depend on rounding.
    private const float Dt = 0.25f;

    private readonly World _world = new();
    private readonly TimerManager _tm;
    private readonly List<string> _calls = new();
    private readonly List<Exception> _hookErrors = new();
    private int _frame;

    public TimerManagerTests()
    {
        // Gathers exceptions the world reports from hooks, so a test can prove that a throwing
        // callback was handled before it got that far.
        _world.HookFailed += (_, e) => _hookErrors.Add(e);
        _tm = new SceneObject("GameManager").AddComponent<TimerManager>();
        _tm.Init();
    }

    public void Dispose() => _world.Shutdown();

    /// <summary>
    /// The frame number goes up before the world runs, so callbacks in the first frame see 1. It
    /// carries on across calls within one test.
    /// </summary>
    private void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++)
        {
            _frame++;
            _world.RunFrame(dt);
        }
    }

    /// <summary>An update callback that notes the frame and the count it was called with.</summary>
    private Action<int> Tick(string name) => n => _calls.Add($"{name}{n}@{_frame}");

    private Action End(string name) => () => _calls.Add($"{name}-end@{_frame}");

    [Fact]
    public void A_timer_of_three_counts_fires_each_interval_then_ends_and_is_gone()
    {
        // At 0.25 s a frame, 1 s is four frames, which gives firings at 4, 8 and 12. The end
        // callback runs in the same frame as the last firing, and the eight frames left over show
        // that nothing follows.
        _tm.AddTimer("t", 1f, 3, Tick("t"), End("t"), false);

        Frames(20);

        Assert.Equal(["t1@4", "t2@8", "t3@12", "t-end@12"], _calls);
        Assert.Null(_tm.GetTimer("t"));
        Assert.Empty(_hookErrors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_timer_without_a_positive_count_runs_until_removed_and_never_ends(int totalNum)
    {
        _tm.AddTimer("forever", 0.5f, totalNum, Tick("f"), End("f"), true);

        Frames(40);

        // Half a second is two frames, so 40 frames give 20 firings, at frames 2, 4 and so on up
        // to 40.
        Assert.Equal(Enumerable.Range(1, 20).Select(n => $"f{n}@{2 * n}"), _calls);
        Assert.Equal(20, _tm.GetTimer("forever")!.CurrNum);

        _tm.RemoveTimer("forever");
        Frames(4);
        Assert.Equal(20, _calls.Count);
    }

    [Fact]
    public void A_timer_of_interval_zero_fires_once_every_frame()
    {
        _tm.AddTimer("z", 0f, 0, Tick("z"), null, false);

        Frames(5);

        Assert.Equal(["z1@1", "z2@2", "z3@3", "z4@4", "z5@5"], _calls);
    }

    [Fact]
    public void A_frame_longer_than_several_periods_fires_a_timer_once_without_catching_up()
    {
        _tm.AddTimer("fast", 0.1f, 0, Tick("fast"), null, false);

        // Each frame lasts about 0.333 s and spans three periods of 0.1 s, yet the count rises by
        // one per frame.
        Frames(3, 1f / 3f);

        Assert.Equal(["fast1@1", "fast2@2", "fast3@3"], _calls);
    }

    [Fact]
    public void The_next_period_counts_from_the_frame_that_fired()
    {
        // 0.3 s period and quarter-second frames: due at 0.3, fired at 0.5, due again at 0.8, fired at 1.0...
        _tm.AddTimer("j", 0.3f, 0, Tick("j"), null, false);

        // The clock reads 0.25, 0.5, 0.833, 1.083, 1.333 and 1.583. Firing at 0.5 makes the timer
        // due at 0.8, and firing at 0.833 makes it due at 1.133, so frame 4 is too early and frame
        // 5 fires. Due times on a fixed grid of 0.3 s would have fired in frame 4, at 0.9.
        Frames(2, 0.25f);
        Frames(1, 1f / 3f);
        Frames(3, 0.25f);

        Assert.Equal(["j1@2", "j2@3", "j3@5"], _calls);
    }

    [Fact]
    public void Removing_a_timer_from_its_own_update_callback_stops_it_at_once_without_its_end_callback()
    {
        _tm.AddTimer("self", 0.25f, 5, n =>
        {
            _calls.Add($"self{n}");
            // Removal comes at the second of five counts, so neither the three counts left nor the
            // end callback may show up in the ten frames.
            if (n == 2) _tm.RemoveTimer("self");
        }, End("self"), false);

        Frames(10);

        Assert.Equal(["self1", "self2"], _calls);
        Assert.Null(_tm.GetTimer("self"));
    }

    [Fact]
    public void A_callback_that_removes_an_earlier_timer_does_not_make_a_later_one_fire_twice()
    {
        // The walk goes from the last timer added to the first.
        _tm.AddTimer("early", 0f, 0, Tick("early"), End("early"), false);
        _tm.AddTimer("middle", 0f, 0, Tick("middle"), null, false);
        _tm.AddTimer("late", 0f, 0, n =>
        {
            _calls.Add($"late{n}@{_frame}");
            // Removing "early" moves the timers added after it down one place. A walk by plain
            // index would go from place 2 to place 1, which now holds "late" again, and fire it
            // twice. "early" was due in this frame too, but must not fire once removed.
            if (n == 1) _tm.RemoveTimer("early");
        }, null, false);

        Frames(2);

        Assert.Equal(["late1@1", "middle1@1", "late2@2", "middle2@2"], _calls);
    }

    [Fact]
    public void Timers_added_by_a_callback_wait_for_the_next_frame()
    {
        _tm.AddTimer("parent", 0f, 1, n =>
        {
            _calls.Add($"parent{n}@{_frame}");
            // An interval of zero would make the child due at once, so only the rule that new
            // timers wait keeps it out of frame 1.
            _tm.AddTimer("child", 0f, 1, Tick("child"), null, false);
        }, null, false);

        Frames(3);

        Assert.Equal(["parent1@1", "child1@2"], _calls);
    }

    [Fact]
    public void A_timer_replaced_under_its_own_name_from_its_callback_ends_quietly_and_the_new_one_runs()
    {
        _tm.AddTimer("retry", 0f, 3, n =>
        {
            _calls.Add($"old{n}@{_frame}");
            _tm.RemoveTimer("retry");
            // Added in frame 1 with the clock 0.25 s in, the new timer is due at 0.75 s, which is
            // frame 3. The old one had two counts left; they must not run, nor may its end
            // callback take the new timer down.
            _tm.AddTimer("retry", 0.5f, 1, Tick("new"), End("new"), false);
        }, End("old"), false);

        Frames(4);

        Assert.Equal(["old1@1", "new1@3", "new-end@3"], _calls);
    }

    [Fact]
    public void A_duplicate_name_is_refused_with_an_error_line_and_the_first_timer_runs_on()
    {
        using var console = new ConsoleLines();
        _tm.AddTimer("SOCKET_KEEPALIVE", 1f, 0, Tick("first"), null, false);

        // If this timer had been accepted, it would have fired in each of the four frames. The
        // single firing in frame 4 and the interval of 1 show that the first timer was left
        // untouched.
        _tm.AddTimer("SOCKET_KEEPALIVE", 0.25f, 0, Tick("second"), null, false);
        Frames(4);

        Assert.Equal(1, console.ErrorsWith("AddTimer Error:添加重复的IDSOCKET_KEEPALIVE"));
        Assert.Equal(["first1@4"], _calls);
        Assert.Equal(1f, _tm.GetTimer("SOCKET_KEEPALIVE")!.Interval);
    }

    [Fact]
    public void A_name_can_be_used_again_after_its_timer_ended_and_removing_an_unknown_name_does_nothing()
    {
        using var console = new ConsoleLines();
        // With a count of one the timer ends in frame 1, and that must free its name for the next
        // AddTimer without an error line.
        _tm.AddTimer("StartupManager", 0.25f, 1, Tick("a"), null, false);
        Frames(1);

        _tm.AddTimer("StartupManager", 0.25f, 1, Tick("b"), null, false);
        _tm.RemoveTimer("no such timer");
        Frames(1);

        Assert.Equal(["a1@1", "b1@2"], _calls);
        Assert.DoesNotContain(console.All, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Timers_due_in_one_frame_fire_from_the_last_added_to_the_first()
    {
        _tm.AddTimer("a", 0.25f, 1, Tick("a"), End("a"), false);
        _tm.AddTimer("b", 0.25f, 1, Tick("b"), End("b"), false);
        _tm.AddTimer("c", 0.25f, 1, Tick("c"), End("c"), false);

        Frames(1);

        // A timer's end callback comes straight after its own last update, before the walk moves
        // on to the next timer.
        Assert.Equal(["c1@1", "c-end@1", "b1@1", "b-end@1", "a1@1", "a-end@1"], _calls);
    }

    [Fact]
    public void The_clock_follows_scaled_game_time()
    {
        _tm.AddTimer("t", 1f, 0, Tick("t"), null, false);

        // With a scale of 0 the clock stands still for 20 frames. At 0.5 each frame adds 0.125 s,
        // so 1 s takes eight more frames and the timer fires in frame 28.
        _world.Time.TimeScale = 0f;
        Frames(20);
        Assert.Empty(_calls);

        _world.Time.TimeScale = 0.5f;
        Frames(8);
        Assert.Equal(["t1@28"], _calls);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_neither_stops_the_walk_nor_the_count()
    {
        using var console = new ConsoleLines();
        _tm.AddTimer("steady", 0.25f, 0, Tick("steady"), null, false);
        // Added last, so it is called first and its exception comes before "steady" has had its
        // turn. Both failed calls still count, which is why the timer ends in frame 2 and leaves
        // two error lines.
        _tm.AddTimer("faulty", 0.25f, 2, n =>
        {
            _calls.Add($"faulty{n}@{_frame}");
            throw new InvalidOperationException("script error");
        }, End("faulty"), false);

        Frames(3);

        Assert.Equal(["faulty1@1", "steady1@1", "faulty2@2", "faulty-end@2", "steady2@2", "steady3@3"], _calls);
        Assert.Null(_tm.GetTimer("faulty"));
        Assert.Equal(2, console.All.Count(l => l.Level == LogLevel.Error && l.Text.Contains("script error")));
        Assert.Empty(_hookErrors);
    }

    [Fact]
    public void Init_starts_the_clock_at_the_unix_time_of_now()
    {
        // ToUnixTimeMilliseconds cuts off the fraction, so the upper bound gets one extra
        // millisecond.
        double before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        _tm.Init();
        double after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1;

        _tm.AddTimer("t", 2.5f, 1, null, null, false);

        // NextTime is in milliseconds while the interval is in seconds: 2.5 s adds 2500. No frame
        // runs after Init, so the clock still holds its starting value.
        var next = _tm.GetTimer("t")!.NextTime;
        Assert.InRange(next, before + 2500, after + 2500);
    }

    [Fact]
    public void A_timer_keeps_what_it_was_given_and_drops_its_callbacks_when_removed()
    {
        // Tick and End return a new delegate on each call, so these are kept in locals for the
        // reference checks below.
        Action<int> tick = Tick("t");
        Action end = End("t");
        _tm.AddTimer("t", 1.5f, 4, tick, end, false);
        var timer = _tm.GetTimer("t")!;

        Assert.Equal(("t", 1.5f, 4, 0), (timer.Id, timer.Interval, timer.TotalNum, timer.CurrNum));
        Assert.Same(tick, timer.UpdateCallback);
        Assert.Same(end, timer.EndCallback);

        _tm.RemoveTimer("t");

        // The object fetched before the removal is still held here, which lets the test see that
        // its callbacks were cleared. The empty call list shows that the end callback was dropped,
        // not run.
        Assert.Null(timer.UpdateCallback);
        Assert.Null(timer.EndCallback);
        Assert.Empty(_calls);
    }
}
