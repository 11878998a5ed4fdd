namespace Pelloran.Engine.Tests.Assets;

/// <summary>Unloads, at the end of a test, every bundle it opened, so the process-wide list stays clean.</summary>
public sealed class BundleScope : IDisposable
{
    private readonly HashSet<AssetBundle> _before = AssetBundle.AllLoaded.ToHashSet();

    public void Dispose()
    {
        foreach (var b in AssetBundle.AllLoaded)
            if (!_before.Contains(b)) b.Unload(true);
    }
}

/// <summary>Bundle tests share the process-wide list of loaded bundles and resolve references by bundle name.</summary>
[CollectionDefinition("bundles", DisableParallelization = true)]
public sealed class BundleCollection;
