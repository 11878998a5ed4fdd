namespace Pelloran.Engine.Tests.Assets;

/// <summary>
/// Gives a test its own world, so the bundles it opens are listed apart from those of tests
/// running beside it, and unloads at the end every bundle the test opened.
/// </summary>
public sealed class BundleScope : IDisposable
{
    public World World { get; } = new();

    private readonly HashSet<AssetBundle> _before = AssetBundle.AllLoaded.ToHashSet();

    public void Dispose()
    {
        // A test may have made its own world after this one: its bundles go too. Those opened
        // with no world (listed in every world) belong to tests running beside this one.
        var shared = EngineState.Process.Bundles.All.ToHashSet();
        foreach (var w in new[] { World, World.Current }.OfType<World>().Distinct())
            foreach (var b in w.Engine.Bundles.All)
                if (!_before.Contains(b) && !shared.Contains(b)) b.Unload(true);
        World.Shutdown();
    }
}
