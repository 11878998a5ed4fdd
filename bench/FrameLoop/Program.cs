using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Pelloran.Engine;

BenchmarkRunner.Run<FrameLoopBench>(args: args);

/// <summary>
/// Cost of one frame of the loop with many objects that each tick every frame, against a plain
/// loop of virtual calls over plain objects (the peer) and a plain float loop (the floor); and the
/// drawing-order work of one frame over many drawables.
/// </summary>
// On a shared machine the mean moves with the load; the median and the minimum say more.
[MemoryDiagnoser, MinColumn, MedianColumn]
public class FrameLoopBench
{
    private World _world = null!;
    private World _drawWorld = null!;
    // Draws nothing: what is left of a draw is collecting and ordering the drawables.
    private readonly NullRenderer _renderer = new();

    [Params(10_000)]
    public int Objects;

    public sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
        public void Tick() => Angle += 0.016f;
    }

    /// <summary>The same tick without reading the clock: how much of the frame the clock read costs.</summary>
    public sealed class ConstantSpinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += 0.016f;
    }

    /// <summary>
    /// The same tick reading a plain static field: a read that can never call out, so the method
    /// needs no frame of its own (Time.DeltaTime may fall back to the thread's world, a call).
    /// </summary>
    public sealed class StaticFieldSpinner : Component
    {
        public static float Delta = 0.016f;
        public float Angle;
        protected override void Update() => Angle += Delta;
    }

    /// <summary>The peer: a plain object with a virtual per-frame call reading the frame time from a plain clock.</summary>
    public abstract class PlainTicker
    {
        public abstract void Update();
    }

    public sealed class PlainClock
    {
        public float DeltaTime;
    }

    public sealed class PlainSpinner(PlainClock clock) : PlainTicker
    {
        public float Angle;
        public override void Update() => Angle += clock.DeltaTime;
    }

    public sealed class Dot : Drawable
    {
        protected override void Draw(IRenderer renderer) { }
    }

    private float[] _angles = null!;
    private Spinner[] _spinners = null!;
    private PlainTicker[] _plain = null!;
    private readonly PlainClock _clock = new() { DeltaTime = 0.016f };

    // One world per benchmark process, run as the player runs it.
    [GlobalSetup(Target = nameof(DrawOrder))]
    public void SetupDrawing()
    {
        World.RunOneWorldPerProcess();
        _drawWorld = new World();
        var drawRoot = new SceneObject("draw root");
        // Mostly hierarchy order, every seventh drawable one sorting order up.
        for (int i = 0; i < Objects; i++)
            SceneObject.CreateChild("d" + i, drawRoot.Transform).AddComponent<Dot>().SortingOrder = i % 7 == 0 ? 1 : 0;
        _drawWorld.RunFrame(0.016f);
    }

    [GlobalSetup(Target = nameof(FrameWithoutClock))]
    public void SetupConstant()
    {
        World.RunOneWorldPerProcess();
        _world = new World();
        var root = new SceneObject("root");
        for (int i = 0; i < Objects; i++)
            SceneObject.CreateChild("o" + i, root.Transform).AddComponent<ConstantSpinner>();
        _world.RunFrame(0.016f);
    }

    [GlobalSetup(Target = nameof(FrameWithStaticFieldClock))]
    public void SetupStaticField()
    {
        World.RunOneWorldPerProcess();
        _world = new World();
        var root = new SceneObject("root");
        for (int i = 0; i < Objects; i++)
            SceneObject.CreateChild("o" + i, root.Transform).AddComponent<StaticFieldSpinner>();
        _world.RunFrame(0.016f);
    }

    [GlobalSetup(Targets = [nameof(PlainLoop), nameof(PlainVirtualCalls), nameof(Frame), nameof(ComponentsFromAnArray)])]
    public void Setup()
    {
        World.RunOneWorldPerProcess();
        _world = new World();
        var root = new SceneObject("root");
        for (int i = 0; i < Objects; i++)
            SceneObject.CreateChild("o" + i, root.Transform).AddComponent<Spinner>();
        _world.RunFrame(0.016f);
        _spinners = root.Transform.Children.Select(t => t.SceneObject.GetComponent<Spinner>()!).ToArray();
        _angles = new float[Objects];
        _plain = new PlainTicker[Objects];
        for (int i = 0; i < Objects; i++) _plain[i] = new PlainSpinner(_clock);
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        for (int i = 0; i < _angles.Length; i++) _angles[i] += 0.016f;
        return _angles[0];
    }

    [Benchmark]
    public void PlainVirtualCalls()
    {
        var plain = _plain;
        for (int i = 0; i < plain.Length; i++) plain[i].Update();
    }

    [Benchmark]
    public void Frame()
    {
        _world.RunFrame(0.016f);
    }

    /// <summary>The frame's components called from a plain array: what their place in memory costs.</summary>
    [Benchmark]
    public void ComponentsFromAnArray()
    {
        var all = _spinners;
        for (int i = 0; i < all.Length; i++) all[i].Tick();
    }

    [Benchmark]
    public void FrameWithoutClock()
    {
        _world.RunFrame(0.016f);
    }

    [Benchmark]
    public void FrameWithStaticFieldClock()
    {
        _world.RunFrame(0.016f);
    }

    [Benchmark]
    public void DrawOrder()
    {
        _drawWorld.Draw(_renderer);
    }
}
