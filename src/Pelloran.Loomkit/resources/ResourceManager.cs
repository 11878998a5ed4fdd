namespace Pelloran.Loomkit;

/// <summary>Asset bundles with dependencies and per-view references; the bundle work fills it in.</summary>
public class ResourceManager : BaseManager<ResourceManager>, IManager
{
    /// <summary>The package's blur level, set by the start-up sequence from the channel file; 0 until then.</summary>
    public int BlurEnable { get; set; }

    /// <summary>The channel identifier: the bundle marker and the salt of hashed names; empty until set.</summary>
    public string BlurKey { get; set; } = "";

    public string AssetDir { get; private set; } = "";

    public void Init(string assetDir)
    {
        AssetDir = assetDir;
    }

    public void Dispose() { }

    /// <summary>Releases unused assets; with <paramref name="force"/> the grace period is skipped.</summary>
    public void UnloadUnusedAssets(bool force) { }
}
