namespace Pelloran.Engine;

/// <summary>
/// Resolves the asset references of templates and scenes among the loaded bundles. An empty bundle
/// name means the bundle the template came from. A reference into a bundle that is not loaded
/// resolves to null with a warning: the loader is expected to open dependencies first.
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    private readonly AssetBundle? _owner;

    /// <param name="owner">The bundle whose templates are read; null for scenes.</param>
    public BundleAssetResolver(AssetBundle? owner = null) { _owner = owner; }

    public object? Resolve(string bundle, string name, Type expected)
    {
        var target = bundle.Length == 0 ? _owner : AssetBundle.FindLoaded(bundle);
        if (target == null)
        {
            EngineConsole.Warning($"asset '{name}' of bundle '{bundle}' is not available: that bundle is not loaded");
            return null;
        }
        var found = target.LoadAssetWithSubAssets(name).FirstOrDefault(expected.IsInstanceOfType)
            ?? target.LoadSubAsset(name, expected);
        if (found == null) EngineConsole.Warning($"bundle '{target.Name}' has no {expected.Name} named '{name}'");
        return found;
    }
}
