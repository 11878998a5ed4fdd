/*
 * Pins down the order and timing of component hooks by driving a world frame by frame and
 * comparing a log of "name.Hook" entries. `Probe` components write that log, and their `OnHook`
 * callback lets a test act, or throw, in the middle of a walk. Frame lengths are chosen around the
 * 0.02 s fixed step: shorter frames keep FixedUpdate out of the log. Tests clear the log after
 * their setup so that the assertions cover just the step in question.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class LifeCycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so world and log start fresh. Scene
    /// objects are made without naming a world and land in this one, so it must exist before them.
    /// </summary>
    private readonly World _world = new();
    private readonly List<string> _log = new();

    [Fact]
    public void Hooks_run_in_order_and_start_precedes_the_first_tick()
    {
        var o = new SceneObject("a");
        Probe.On(o, _log, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);
        _log.Clear();

        // A frame of 0.02 s holds exactly one fixed step, so all three ticks show up, with Start
        // ahead of them.
        _world.RunFrame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);
        _log.Clear();

        _world.RunFrame(0.01f); // not enough for a fixed step
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void Components_enabled_during_a_walk_tick_from_the_next_frame_and_one_disabled_in_it_not_at_all()
    {
        var driver = Probe.On(new SceneObject("driver"), _log, "d");
        var later = Probe.On(new SceneObject("later"), _log, "b");
        // More than the list's first array holds, so that it has to grow while the walk runs.
        var sleepers = Enumerable.Range(0, 100).Select(i => Probe.On(new SceneObject("s" + i), _log, "s" + i)).ToArray();
        _world.RunFrame(0.001f);
        // The sleepers have already started in frame 1, so switching them on again later tests
        // only when they rejoin the walk.
        foreach (var s in sleepers) s.Enabled = false;
        driver.OnHook = (_, hook) =>
        {
            // The guard limits the changes to frame 2. Without it the hook would repeat them in
            // frame 3 and switch s7 on and off again.
            if (hook != "Update" || _world.Time.FrameCount != 2) return;
            foreach (var s in sleepers) s.Enabled = true;
            later.Enabled = false;
            // s7 is enabled and disabled within one hook, so it must not be left waiting to join
            // the next walk.
            sleepers[7].Enabled = false;
        };
        _log.Clear();

        _world.RunFrame(0.001f);
        // The leading dot matters: ".Update" matches neither ".FixedUpdate" nor ".LateUpdate".
        // "later" stands behind the driver in the walk, so disabling it there takes away its turn
        // in the same frame.
        Assert.Equal(["d.Update"], _log.Where(l => l.EndsWith(".Update")));
        _log.Clear();
        _world.RunFrame(0.001f);
        var updates = _log.Where(l => l.EndsWith(".Update")).ToList();
        // Frame 3 ticks the driver and 99 sleepers in the order they were enabled; s7 and "later"
        // are still disabled.
        Assert.Equal(["d.Update", .. Enumerable.Range(0, 100).Where(i => i != 7).Select(i => $"s{i}.Update")], updates);
    }

    [Fact]
    public void A_component_added_during_a_tick_starts_before_its_own_first_tick()
    {
        var host = new SceneObject("host");
        var driver = Probe.On(host, _log, "d");
        driver.OnHook = (p, hook) =>
        {
            // The new probe appears while the Update walk of frame 1 is running, and the frame
            // check keeps it to one.
            if (hook == "Update" && _world.Time.FrameCount == 1) Probe.On(new SceneObject("late"), _log, "n");
        };
        _world.RunFrame(0.001f);
        _world.RunFrame(0.001f);
        var n = _log.Where(l => l.StartsWith("n.")).ToList();
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start" }, n.Take(3));
        Assert.True(n.IndexOf("n.Start") < n.IndexOf("n.Update"));
        // It ticks at the latest in the next frame.
        Assert.Contains("n.Update", n);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_reaches_descendants_once()
    {
        var parent = new SceneObject("p");
        var child = SceneObject.CreateChild("c", parent.Transform);
        var pp = Probe.On(parent, _log, "p");
        var cp = Probe.On(child, _log, "c");
        _world.RunFrame(0.001f);
        _log.Clear();

        // Destroying the parent twice in one hook must still give one OnDestroy per component,
        // which the counts below check.
        pp.OnHook = (p, hook) => { if (hook == "Update") { SceneObject.Destroy(parent); SceneObject.Destroy(parent); } };
        // Tick and EndFrame are called separately, in place of RunFrame, to look at the state
        // between the request and the actual destruction.
        _world.Tick(0.001f);
        Assert.False(parent.IsDestroyed);            // still there for the rest of the frame
        Assert.Contains("c.LateUpdate", _log);
        _world.EndFrame();

        Assert.True(parent.IsDestroyed && child.IsDestroyed && cp.IsDestroyed);
        Assert.False(child.IsAlive());
        Assert.Null(cp.OrNull());
        Assert.Equal(1, _log.Count(l => l == "p.OnDestroy"));
        Assert.Equal(1, _log.Count(l => l == "c.OnDestroy"));
        Assert.True(_log.IndexOf("c.OnDisable") < _log.IndexOf("c.OnDestroy"));
        _log.Clear();
        // This frame is long enough for a fixed step, so the empty log rules out FixedUpdate as
        // well as the per-frame hooks.
        _world.RunFrame(0.02f);
        Assert.Empty(_log);
        Assert.Null(SceneObject.Find("p"));
    }

    [Fact]
    public void Deactivating_stops_ticks_and_reactivating_does_not_start_twice()
    {
        var o = new SceneObject("o");
        var child = SceneObject.CreateChild("k", o.Transform);
        Probe.On(child, _log, "k");
        _world.RunFrame(0.001f);
        o.SetActive(false);
        // `ActiveSelf` is the child's own switch and stays true; `ActiveInHierarchy` also depends
        // on its ancestors, so the parent's change turns it off.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _log.Clear();
        _world.RunFrame(0.001f);
        Assert.Empty(_log);
        o.SetActive(true);
        _world.RunFrame(0.001f);
        // Awake and Start are missing because they ran before the deactivation; only OnEnable
        // repeats.
        Assert.Equal(new[] { "k.OnEnable", "k.Update", "k.LateUpdate" }, _log);
    }

    [Fact]
    public void Components_on_inactive_objects_wake_only_when_activated()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        Probe.On(o, _log, "x");
        _world.RunFrame(0.02f);
        Assert.Empty(_log);
        o.SetActive(true);
        // Both hooks run inside SetActive, without waiting for a frame.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, _log);
    }

    [Fact]
    public void Removing_a_component_destroys_only_it_and_a_hook_exception_does_not_stop_others()
    {
        var o = new SceneObject("o");
        var bad = Probe.On(o, _log, "bad");
        var good = Probe.On(o, _log, "good");
        bad.OnHook = (p, hook) => { if (hook == "Update") throw new InvalidOperationException("boom"); };
        var errors = new List<Exception>();
        // The world catches what a hook throws and passes it to `HookFailed`, which is how the
        // walk gets on to "good".
        _world.HookFailed += (_, e) => errors.Add(e);
        _world.RunFrame(0.001f);
        Assert.Single(errors);
        Assert.Contains("good.Update", _log);

        SceneObject.Destroy(bad);
        _world.RunFrame(0.001f);
        Assert.True(bad.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Same(good, o.GetComponent<Probe>());
    }

    [Fact]
    public void Application_notices_reach_live_components_and_shutdown_destroys_everything()
    {
        var a = new SceneObject("a");
        Probe.On(a, _log, "a");
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);
        Probe.On(keep, _log, "k");
        _world.RunFrame(0.001f);
        _log.Clear();
        _world.NotifyFocus(false);
        _world.NotifyPause(true);
        // A notice reaches one component after another before the next notice begins, and the
        // DontDestroyOnLoad object gets it too.
        Assert.Equal(new[] { "a.Focus:False", "k.Focus:False", "a.Pause:True", "k.Pause:True" }, _log);
        _log.Clear();
        _world.Shutdown();
        // Quit reaches both components before any teardown, so a Quit hook can still use other
        // objects. Teardown then finishes one object before the next, and DontDestroyOnLoad gives
        // no protection here.
        Assert.Equal(new[] { "a.Quit", "k.Quit", "a.OnDisable", "a.OnDestroy", "k.OnDisable", "k.OnDestroy" }, _log);
        Assert.True(a.IsDestroyed && keep.IsDestroyed);
    }
}
