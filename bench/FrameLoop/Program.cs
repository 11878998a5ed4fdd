using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Pelloran.Engine;

BenchmarkRunner.Run<FrameLoopBench>(args: args);

/// <summary>Cost of one frame of the loop with many objects that each tick every frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private World _world = null!;

    [Params(10_000)]
    public int Objects;

    public sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    /// <summary>The floor: the same work as a plain loop over plain objects.</summary>
    private float[] _angles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var root = new SceneObject("root");
        for (int i = 0; i < Objects; i++)
            SceneObject.CreateChild("o" + i, root.Transform).AddComponent<Spinner>();
        _world.RunFrame(0.016f);
        _angles = new float[Objects];
    }

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        for (int i = 0; i < _angles.Length; i++) _angles[i] += 0.016f;
        return _angles[0];
    }

    [Benchmark]
    public void Frame()
    {
        _world.RunFrame(0.016f);
    }
}
