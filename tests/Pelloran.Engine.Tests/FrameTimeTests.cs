namespace Pelloran.Engine.Tests;

/// <summary>
/// <see cref="Time.DeltaTime"/> reads the only live world's clock without a per-thread lookup; as worlds
/// come and go it must never answer for another world.
/// </summary>
[Collection("sole-world")]
public sealed class FrameTimeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<(string Tick, float Delta)> Seen = new();
        protected internal override void Update() => Seen.Add(("frame", Time.DeltaTime));
        protected internal override void FixedUpdate() => Seen.Add(("fixed", Time.DeltaTime));
    }

    private static T OnOwnThread<T>(Func<T> run)
    {
        T result = default!;
        var t = new Thread(() => result = run());
        t.Start();
        t.Join();
        return result;
    }

    [Fact]
    public void Each_thread_reads_its_worlds_frame_and_fixed_step_as_other_worlds_come_and_go()
    {
        // Worlds left behind by the tests before (this collection runs after all others) end, so that this one is alone.
        World.ForEachLive(w => w.Shutdown());
        var a = new World();
        Assert.Same(a.Time, World.SoleClock);
        var seenA = new SceneObject("a").AddComponent<Recorder>();
        a.RunFrame(0.1f);
        Assert.Equal(("frame", 0.1f), seenA.Seen[^1]);
        // Inside a fixed step the frame time is the step.
        Assert.Contains(("fixed", 0.02f), seenA.Seen);

        // A second world on another thread reads its own frame time, not the first one's copy.
        var (b, seenB) = OnOwnThread(() =>
        {
            var w = new World();
            var r = new SceneObject("b").AddComponent<Recorder>();
            w.RunFrame(0.05f);
            return (w, r.Seen.ToList());
        });
        Assert.Null(World.SoleClock);
        Assert.Equal(("frame", 0.05f), seenB[^1]);
        a.MakeCurrent();
        a.RunFrame(0.03f);
        Assert.Equal(("frame", 0.03f), seenA.Seen[^1]);

        // Alone again: the copy is the first world's and follows its frames.
        OnOwnThread(() => { b.Shutdown(); return 0; });
        Assert.Same(a.Time, World.SoleClock);
        Assert.Equal(0.03f, Time.DeltaTime);
        a.RunFrame(0.2f);
        Assert.Equal(("frame", 0.2f), seenA.Seen[^1]);
        Assert.Equal(0.2f, OnOwnThread(() => Time.DeltaTime));
        a.Shutdown();
    }
}

/// <summary>
/// A process that runs one world at a time, as the player does. The choice is for the whole process,
/// so the test loads its own copy of the engine (its own statics) and drives it by name.
/// </summary>
public sealed class OneWorldPerProcessTests
{
    [Fact]
    public void The_frame_time_follows_the_one_world_and_a_second_world_is_refused_until_it_ends()
    {
        var context = new System.Runtime.Loader.AssemblyLoadContext("one world", isCollectible: true);
        try
        {
            var engine = context.LoadFromAssemblyPath(typeof(World).Assembly.Location);
            var world = engine.GetType("Pelloran.Engine.World")!;
            var deltaTime = engine.GetType("Pelloran.Engine.Time")!.GetProperty("DeltaTime")!;
            float Delta() => (float)deltaTime.GetValue(null)!;
            object NewWorld() => Activator.CreateInstance(world, [null, null, "Start"])!;
            void Frame(object w, float seconds) => world.GetMethod("RunFrame")!.Invoke(w, [seconds, null]);
            void Call(object? w, string name) => world.GetMethod(name)!.Invoke(w, null);

            Call(null, "RunOneWorldPerProcess");
            var first = NewWorld();
            Frame(first, 0.05f);
            Assert.Equal(0.05f, Delta());
            var clock = world.GetProperty("Time")!.GetValue(first)!;
            clock.GetType().GetProperty("TimeScale")!.SetValue(clock, 2f);
            Frame(first, 0.05f);
            Assert.Equal(0.1f, Delta());
            // A worker reads the one world's frame too.
            float onWorker = 0;
            var worker = new Thread(() => onWorker = Delta());
            worker.Start();
            worker.Join();
            Assert.Equal(0.1f, onWorker);

            var refused = Assert.Throws<System.Reflection.TargetInvocationException>(() => NewWorld());
            Assert.IsType<InvalidOperationException>(refused.InnerException);
            Assert.Throws<System.Reflection.TargetInvocationException>(() => Call(null, "RunOneWorldPerProcess"));

            Call(first, "Shutdown");
            var next = NewWorld();
            Assert.Equal(0f, Delta());
            Frame(next, 0.03f);
            Assert.Equal(0.03f, Delta());
            Call(next, "Shutdown");
        }
        finally
        {
            context.Unload();
        }
    }
}

[CollectionDefinition("sole-world", DisableParallelization = true)]
public sealed class SoleWorldCollection;
