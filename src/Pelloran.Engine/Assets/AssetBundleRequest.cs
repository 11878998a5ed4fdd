namespace Pelloran.Engine;

/// <summary>An asynchronous asset load; <see cref="AllAssets"/> holds the objects of the name with their sub-assets when it is done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    public EngineObject[] AllAssets { get; private set; } = [];

    /// <summary>The first object loaded, or null.</summary>
    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    private AssetBundleRequest() { }

    internal static AssetBundleRequest Start(Func<object?> decode, Func<object?, EngineObject[]> create)
    {
        var r = new AssetBundleRequest();
        WorkerThenMain.Run(r, decode, work => r.AllAssets = create(work));
        return r;
    }
}
