namespace Pelloran.Engine;

/// <summary>Finds scene files among the scene assets of the loaded bundles.</summary>
public sealed class AssetBundleSceneSource : ISceneSource
{
    public string? TryRead(string sceneName)
    {
        foreach (var b in AssetBundle.AllLoaded)
        {
            var text = b.ReadScene(sceneName);
            if (text != null) return text;
        }
        return null;
    }
}
