using Pelloran.Engine;

namespace Pelloran.TestSupport;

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
        // The shared list is read after the worlds' lists, so that one opened meanwhile is never taken for this test's.
        var mine = new[] { World, World.Current }.OfType<World>().Distinct().SelectMany(w => w.Engine.Bundles.All).ToList();
        var shared = EngineState.Process.Bundles.All.ToHashSet();
        foreach (var b in mine.Distinct())
            if (!_before.Contains(b) && !shared.Contains(b)) b.Unload(true);
        World.Shutdown();
    }
}
