using Pelloran.Engine;

namespace Pelloran.Loomkit;

public partial class ResourceManager
{
    /// <summary>
    /// Opens a loaded bundle's file again after it changed (development mode): the entry keeps its
    /// views and counts, its cached assets are dropped so the next request reads the new ones, and
    /// the old bundle is closed without destroying what was made from it (views on screen keep
    /// showing it until they are opened again). The manifest bundle also replaces the dependencies.
    /// Answers null when done or not loaded (a later load reads the new file anyway), else why the
    /// new file could not be opened; the old bundle then stays in use.
    /// </summary>
    internal string? ReloadBundle(string abName)
    {
        if (!_loadedAssetBundleList.TryGetValue(abName, out var info)) return null;
        if (_loadRequestQueue.ContainsKey(abName)) return "it is being loaded; it is read afresh when opened next";
        var location = FileUtil.Instance.GetWWWFilePath(BundleFolderPrefix + abName, true);
        if (location.StartsWith(FileUrlPrefix, StringComparison.Ordinal)) location = location[FileUrlPrefix.Length..];
        AssetBundle bundle;
        AssetBundleManifest? manifest = null;
        try
        {
            bundle = FileUtil.Instance.LoadAssetBundleFromFile(location);
            if (abName == _manifestName)
            {
                manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.ObjectName);
                if (manifest == null)
                {
                    bundle.Unload(true);
                    return "the new manifest bundle holds no manifest";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return e.Message;
        }
        info.assetBundle?.Unload(false);
        info.assetBundle = bundle;
        info.assetList.Clear();
        if (manifest != null)
        {
            _assetBundleManifest = manifest;
            _assetBundleDependencieList.Clear();
        }
        return null;
    }

    private const string BundleFolderPrefix = PackageLayout.BundleFolder;
}
