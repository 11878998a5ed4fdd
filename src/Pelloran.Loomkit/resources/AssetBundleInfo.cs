using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>One loaded bundle: its handle, the assets drawn from it and the views that hold it.</summary>
public class AssetBundleInfo
{
    public string abName;
    /// <summary>Null when a synchronous open failed; the entry stays so that the name is not read again.</summary>
    public AssetBundle? assetBundle;
    /// <summary>Raised each time a read finds the bundle already loaded; lowered by the counter-based unload.</summary>
    public int referencedCount;
    public Dictionary<string, EngineObject> assetList;
    public HashSet<string> referencedList;
    /// <summary>When the bundle last entered, or was re-stamped in, the removal queue.</summary>
    public DateTime delTime;

    public AssetBundleInfo(string abName, AssetBundle? assetBundle)
    {
        this.abName = abName;
        this.assetBundle = assetBundle;
        assetList = new Dictionary<string, EngineObject>(StringComparer.Ordinal);
        referencedList = new HashSet<string>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Caches an asset. Sprites and fonts get their own key suffix, so that an image's texture and
    /// its sprite, both returned for one name, can live side by side.
    /// </summary>
    public void AddAsset(string assetName, EngineObject asset)
    {
        var type = asset.GetType();
        string key = assetName;
        if (type == typeof(Sprite)) key = assetName + "_sprite";
        else if (type == typeof(Font)) key = assetName + "_font";
        else if (asset is ObjectTemplate template) ResourceManager.Instance.ChangeLanguageText(template.Root, assetName);

        if (assetList.ContainsKey(key))
        {
            DebugManager.Instance.LogWarning("assetList.Add Warning:重复的key!" + abName + "," + key);
            return;
        }
        assetList.Add(key, asset);
    }
}
