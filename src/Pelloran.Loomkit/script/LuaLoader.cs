using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

// A global class, as the binding layer and scripts know it.

/// <summary>
/// The script reader of the host: loose files over the search paths, or in bundle mode the text
/// assets of the script bundles in <see cref="LuaFileReader.zipMap"/>.
/// </summary>
public class LuaLoader : LuaFileReader
{
    private const string FilePrefix = "file://";

    /// <summary>The bundles searched, in order, for a script whose folder bundle is not registered.</summary>
    public static readonly string[] DefaultBundles = { "bramble.bytes", "code.bytes", "config.bytes" };

    /// <summary>
    /// Reads one script asset of a loaded script bundle: its bytes, or null when the bundle has no
    /// such asset. The default reads the engine's text assets; a different bundle store plugs in here.
    /// </summary>
    public static Func<object, string, byte[]?> ReadScriptAsset { get; set; } = ReadTextAsset;

    /// <summary>Loads a script bundle file (blurred bundles too) and keeps it under the lower-cased name; a failed load is skipped.</summary>
    public void AddBundle(string path, string bundleName)
    {
        // Addresses become paths: "file://" on mobile, and Android's "jar:file://package!/assets/x",
        // whose entry the bundle loader reads.
        if (Application.IsMobilePlatform) path = ArchiveEntryPath.StripAddress(path);
        object? bundle;
        try
        {
            bundle = FileUtil.Instance.LoadAssetBundleFromFile(path);
        }
        // any failure to open it means: not a usable script bundle, skipped without a message
        catch (Exception)
        {
            return;
        }
        if (bundle != null) AddBundle(bundleName, bundle);
    }

    public void AddBundle(string bundleName, object? bundle)
    {
        if (bundle != null) zipMap[bundleName.ToLowerInvariant()] = bundle;
    }

    /// <summary>The listed path and file each registered script bundle was opened from.</summary>
    internal static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, BundleSource> BundleSources = new();

    internal sealed record BundleSource(string Listed, string File);

    public override byte[]? ReadFile(string fileName)
    {
        var bytes = ReadScript(fileName);
        if (bytes != null && TrackServed) _served[ServedKey(fileName)] = Digest(bytes);
        return bytes;
    }

    /// <summary>The script's bytes as <see cref="ReadFile"/> finds them, without recording them.</summary>
    internal byte[]? ReadScript(string fileName)
    {
        if (beZip) return GetLuaBytes(fileName);
        var path = FindFile(fileName);
        return !string.IsNullOrEmpty(path) && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    // In development mode every script served is remembered with a digest, so that a reload can
    // tell which ones changed without being told their names.
    private readonly Dictionary<string, byte[]> _served = new(StringComparer.Ordinal);

    /// <summary>Remember what is served: in development mode (a development folder is set); off otherwise, so a shipped game keeps nothing extra.</summary>
    internal bool TrackServed { get; set; } = FileUtil.Instance.DevelopmentFolder != null;

    /// <summary>The scripts served so far ("city", "ui/login/LoginView", "main"), each with the digest of the bytes served.</summary>
    internal IReadOnlyDictionary<string, byte[]> Served => _served;

    internal void MarkServed(string fileName, byte[] bytes) => _served[ServedKey(fileName)] = Digest(bytes);

    internal static string ServedKey(string fileName) =>
        fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;

    internal static byte[] Digest(byte[] bytes) => System.Security.Cryptography.SHA256.HashData(bytes);

    /// <summary>
    /// Opens a script bundle file again under its name, replacing (and closing) the one held; answers
    /// null, or why the new file could not be opened, in which case the old bundle stays in use.
    /// </summary>
    internal string? ReopenBundle(string path, string bundleName)
    {
        if (Application.IsMobilePlatform) path = ArchiveEntryPath.StripAddress(path);
        object? bundle;
        try { bundle = FileUtil.Instance.LoadAssetBundleFromFile(path); }
        catch (Exception e) { return e.Message; }
        if (bundle == null) return "'" + path + "' is not a script bundle";
        var key = bundleName.ToLowerInvariant();
        if (zipMap.TryGetValue(key, out var old) && old is AssetBundle oldBundle && !ReferenceEquals(old, bundle)) oldBundle.Unload(false);
        zipMap[key] = bundle;
        return null;
    }

    /// <summary>
    /// The script's bytes from the bundles: "ui/login/LoginView" is asset "loginview.bytes" of bundle
    /// "ui/login.bytes"; a name without folder, or whose folder bundle is missing, is looked up by its
    /// file name in the default bundles.
    /// </summary>
    public byte[]? GetLuaBytes(string fileName)
    {
        var name = fileName.ToLowerInvariant();
        if (!name.EndsWith(".lua", StringComparison.Ordinal)) name += ".lua";
        name = name.Replace(".lua", ".bytes");
        int slash = name.LastIndexOf('/');
        string key, asset;
        if (slash >= 1)
        {
            key = name[..slash] + ".bytes";
            asset = name[(slash + 1)..];
        }
        else
        {
            key = name;
            asset = name;
        }
        byte[]? bytes = null;
        if (zipMap.TryGetValue(key, out var bundle))
        {
            bytes = ReadScriptAsset(bundle, asset);
        }
        else
        {
            foreach (var d in DefaultBundles)
            {
                if (zipMap.TryGetValue(d, out var b) && (bytes = ReadScriptAsset(b, asset)) != null) break;
            }
        }
        return bytes;
    }

    private static byte[]? ReadTextAsset(object bundle, string assetName)
    {
        if (bundle is not AssetBundle b || b.IsUnloaded) return null;
        try
        {
            return b.LoadAsset<TextAsset>(assetName)?.Bytes.ToArray();
        }
        catch (DataFileException e)
        {
            // a damaged script is a missing one, with a line saying why, and its bundle is fetched again
            DebugManager.Instance.LogError("LuaLoader Error:" + e.Message);
            if (BundleSources.TryGetValue(bundle, out var source)) UpdateManager.ReportBrokenFile(source.Listed, source.File);
            return null;
        }
    }
}
