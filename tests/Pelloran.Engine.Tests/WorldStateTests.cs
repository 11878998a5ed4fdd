/*
 * Switches between two live worlds with MakeCurrent and reads the static classes, such as
 * Application and AssetBundle, to see whose state answers. EngineState.Current is the link: it
 * gives the engine state of the world the thread runs under, or EngineState.Process when there is
 * no live one. The worker tests start threads with and without the caller's context to reach both
 * cases. The console test listens at world and process level at once and compares what each one
 * heard.
 */
using Pelloran.TestSupport;
using Pelloran.Engine.Tests.Assets;

namespace Pelloran.Engine.Tests;

/// <summary>
/// Platform facts, bundles, fonts, component names, console lines and the wall clock belong to one world: two
/// worlds never see each other's, and threads with no world (workers) fall back as documented.
/// </summary>
public sealed class WorldStateTests
{
    private sealed class Lamp : Component;

    /// <summary>
    /// The tests call MakeCurrent before they touch static state, so they do not depend on which of
    /// the two was made last.
    /// </summary>
    private static (World a, World b) TwoWorlds()
    {
        var a = new World();
        var b = new World();
        return (a, b);
    }

    /// <summary>Runs on a new thread: started from here (so from the current world), or with nothing flowing to it.</summary>
    private static T OnWorkerThread<T>(Func<T> read, bool fromHere = false)
    {
        T result = default!;
        var t = new Thread(() => result = read());
        // Thread.Start captures the caller's execution context, and the current world travels with
        // it. Suppressing the flow for the other start leaves the new thread with no world.
        if (fromHere) t.Start();
        else using (ExecutionContext.SuppressFlow()) t.Start();
        // Waiting here makes the call synchronous, so the result is set before it is returned.
        t.Join();
        return result;
    }

    [Fact]
    public void Each_world_keeps_its_own_facts_bundles_fonts_component_names_and_clock()
    {
        var (a, b) = TwoWorlds();
        var root = Path.Combine(Path.GetTempPath(), "world-state");
        a.MakeCurrent();
        Application.Configure(RuntimePlatform.Android, root + "/a", root + "/a-docs", "zh", "phone-a");
        Application.TargetFrameRate = 30;
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        FontLibrary.Default = new Font("a-default", [1]);
        FontLibrary.Register(new Font("title", [2]));
        // The name differs from the type's own, so finding it can only be due to this
        // registration.
        ComponentRegistry.Register<Lamp>("Lantern");
        var noon = new TestClock(() => new DateTime(2026, 6, 1, 12, 0, 0));
        a.Engine.Clock = noon;

        b.MakeCurrent();
        // The clock of the first world was just replaced, yet this one still has the system's.
        Assert.Same(TimeProvider.System, EngineState.Current.Clock);
        Application.Configure(RuntimePlatform.IPhonePlayer, root + "/b", root + "/b-docs");
        // -1 is the frame rate of a world that has not set one; the other's 30 must not show here.
        Assert.Equal((RuntimePlatform.IPhonePlayer, root + "/b", -1), (Application.Platform, Application.DataPath, Application.TargetFrameRate));
        Assert.Null(AssetBundle.FindLoaded(BundleFixtures.ArtName));
        Assert.DoesNotContain(art, AssetBundle.AllLoaded);
        // Both no font and a fallback font are accepted, as long as it is not the one registered
        // in the other world.
        Assert.NotEqual("title", FontLibrary.Get("title")?.Name);
        Assert.Null(ComponentRegistry.Resolve("Lantern"));

        a.MakeCurrent();
        // The second Configure ran while the other world was current, so these values must be
        // unchanged.
        Assert.Equal((RuntimePlatform.Android, root + "/a", "zh", "phone-a", 30),
            (Application.Platform, Application.DataPath, Application.SystemLanguage, Application.DeviceModel, Application.TargetFrameRate));
        Assert.Same(art, AssetBundle.FindLoaded(BundleFixtures.ArtName));
        // An unknown name and a null name both fall back to the default font of the current world.
        Assert.Equal(("title", "a-default", "a-default"), (FontLibrary.Get("title")!.Name, FontLibrary.Get("missing")!.Name, FontLibrary.Get(null)!.Name));
        Assert.Equal(typeof(Lamp), ComponentRegistry.Resolve("Lantern"));
        Assert.Equal("Lantern", ComponentRegistry.NameOf(typeof(Lamp)));
        Assert.Equal(new DateTime(2026, 6, 1, 12, 0, 0), EngineState.Current.Clock.GetLocalNow().DateTime);
        a.Engine.Clock = null; // back to the process's
        Assert.Same(TimeProvider.System, a.Engine.Clock);

        art.Unload(true);
        // Unloading also removes the bundle from the lookup by name.
        Assert.Null(AssetBundle.FindLoaded(BundleFixtures.ArtName));
        a.Shutdown();
        b.Shutdown();
    }

    [Fact]
    public void A_world_starts_from_the_facts_configured_before_it_was_made()
    {
        var root = Path.Combine(Path.GetTempPath(), "world-state-before");
        new World().Shutdown(); // leaves this thread without a live world
        // With no live world on this thread the facts go to the process state, from which the next
        // world takes its own.
        Application.Configure(RuntimePlatform.WindowsEditor, root, root + "/docs");
        var world = new World();
        // The new world answers through Application without a call to MakeCurrent, so creating it
        // also made it current.
        Assert.Equal((RuntimePlatform.WindowsEditor, root, true), (world.Engine.Platform.Platform, Application.DataPath, Application.IsEditor));
        world.Shutdown();
    }

    [Fact]
    public void A_worker_uses_the_state_of_the_world_that_started_it_and_a_thread_of_no_world_the_process_state()
    {
        var (a, b) = TwoWorlds();
        a.MakeCurrent();
        var inA = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle("art/world-a.bundle"));
        // State and bundle are read in one call on the worker, so both belong to the same moment
        // and thread.
        var fromA = OnWorkerThread(() => (EngineState.Current, AssetBundle.FindLoaded("art/world-a.bundle")), fromHere: true);
        Assert.Same(a.Engine, fromA.Item1);
        Assert.Same(inA, fromA.Item2);
        b.MakeCurrent();
        Assert.Same(b.Engine, OnWorkerThread(() => EngineState.Current, fromHere: true));
        a.Shutdown();
        // Making an ended world current does not bring it back: the worker still gets the process
        // state.
        a.MakeCurrent();
        Assert.Same(EngineState.Process, OnWorkerThread(() => EngineState.Current, fromHere: true)); // its world ended
        b.MakeCurrent();
        // The second world is current here, but nothing flows to this thread, so neither its state
        // nor the first world's bundle is visible.
        var worker = OnWorkerThread(() => (EngineState.Current, AssetBundle.FindLoaded("art/world-a.bundle")));
        Assert.Same(EngineState.Process, worker.Item1);
        Assert.Null(worker.Item2);

        // A bundle opened with no world is found from any world, as a worker's would be.
        var shared = OnWorkerThread(() => AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle("art/no-world.bundle")));
        b.MakeCurrent();
        Assert.Same(shared, AssetBundle.FindLoaded("art/no-world.bundle"));
        Assert.Contains(shared, AssetBundle.AllLoaded);
        // This bundle belongs to no world, so shutting down the two worlds is not relied on to
        // release it.
        shared.Unload(true);
        inA.Unload(true);
        // This world was already shut down above, so a second call has to be harmless.
        a.Shutdown();
        b.Shutdown();
    }

    [Fact]
    public void Console_lines_reach_their_world_the_process_listeners_and_no_other_world()
    {
        var (a, b) = TwoWorlds();
        // Other tests' lines written with no world reach these worlds too: only ours are compared.
        var tag = Guid.NewGuid().ToString("N");
        var heardA = new List<string>();
        var heardB = new List<string>();
        var heardAll = new List<string>();
        // The tag filters out lines from other tests, and the lock is needed because lines can be
        // written from several threads.
        void All(LogLevel l, string m) { if (m.EndsWith(tag)) lock (heardAll) heardAll.Add(m); }
        a.Engine.Console.LineWritten += (_, m) => { if (m.EndsWith(tag)) lock (heardA) heardA.Add(m); };
        b.Engine.Console.LineWritten += (_, m) => { if (m.EndsWith(tag)) lock (heardB) heardB.Add(m); };
        // This event is static and would keep the listener after the test, so it is removed in the
        // finally block even when a write throws.
        EngineConsole.LineWritten += All;
        try
        {
            a.Engine.Console.EchoToStandardStreams = b.Engine.Console.EchoToStandardStreams = false;
            a.MakeCurrent();
            EngineConsole.Info("from a " + tag);
            b.MakeCurrent();
            EngineConsole.Warning("from b " + tag);
            // A line from a thread with no world goes to both worlds as well as to the process
            // listeners, which is why it ends all three lists.
            OnWorkerThread(() => { EngineConsole.Error("from no world " + tag); return 0; });
        }
        finally { EngineConsole.LineWritten -= All; }

        // The order matters too: each list holds its lines in the order they were written.
        Assert.Equal(["from a " + tag, "from no world " + tag], heardA);
        Assert.Equal(["from b " + tag, "from no world " + tag], heardB);
        lock (heardAll)
            Assert.Equal(["from a " + tag, "from b " + tag, "from no world " + tag], heardAll);
        a.Shutdown();
        b.Shutdown();
    }
}
