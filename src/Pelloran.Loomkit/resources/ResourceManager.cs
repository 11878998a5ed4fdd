using Pelloran.Bramble;
using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Owner of every open asset bundle: names to files, dependencies from the manifest, cached
/// assets, and the views holding each bundle. Main thread only.
/// </summary>
public partial class ResourceManager : BaseManager<ResourceManager>, IManager
{
    /// <summary>The bundle that holds the build's manifest; loaded once, never unloaded as unused.</summary>
    [ScriptHidden]
    public const string ManifestBundleName = PackageLayout.ManifestBundleName;

    private const string CheckRemoveTimerName = "ResourceManager CheckRemove";
    private const float CheckRemoveInterval = 5f;
    private const string FileUrlPrefix = "file://";

    private LoadTaskInfo? _currentTaskInfo;
    private string _assetRootDir = "";
    private string _manifestName = "";
    private AssetBundleManifest? _assetBundleManifest;
    private readonly Queue<LoadTaskInfo> _taskList = new();
    private readonly Queue<LoadAssetRequest> _prefabDownQueue = new();
    private readonly Dictionary<string, string[]> _assetBundleDependencieList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LoadAssetRequest>> _loadRequestQueue = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> _loadedAssetBundleList = new(StringComparer.Ordinal);
    private readonly List<AssetBundleInfo> _removeAssetbundleList = new();
    // Loads waiting for another view's load of one of their dependencies: owner → dependency.
    private readonly Dictionary<string, string> _awaiting = new(StringComparer.Ordinal);
    private HashSet<string> _packagefiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Sprite>> _spriteDic = new(StringComparer.Ordinal);
    private int _updateTick = 30;
    private int _blurEnable;
    private string _blurKey = "";

    /// <summary>The package's blur level, set by the start-up sequence from the channel file; 0 until then.</summary>
    public int BlurEnable
    {
        get => _blurEnable;
        set => _blurEnable = value;
    }

    /// <summary>The channel identifier: the bundle marker and the salt of hashed names; empty until set.</summary>
    public string BlurKey
    {
        get => _blurKey;
        set => _blurKey = value;
    }

    /// <summary>The asset directory given at start; kept for the scripts, read by nothing here.</summary>
    [ScriptHidden]
    public string AssetDir => _assetRootDir;


    /// <summary>The loaded table, by canonical name.</summary>
    internal IReadOnlyDictionary<string, AssetBundleInfo> LoadedAssetBundles => _loadedAssetBundleList;

    /// <summary>Unreferenced bundles waiting for their grace period, in the order queued.</summary>
    internal IReadOnlyList<AssetBundleInfo> RemoveQueue => _removeAssetbundleList;

    /// <summary>Bundles with an asynchronous load in flight.</summary>
    internal bool IsLoading(string abName) => _loadRequestQueue.ContainsKey(abName);

    /// <summary>Sprites made from downloaded pictures, per view; released with the view.</summary>
    internal Dictionary<string, Dictionary<string, Sprite>> SpriteDic => _spriteDic;

    internal AssetBundleManifest? Manifest => _assetBundleManifest;

    public void Init(string assetRootDir)
    {
        _assetRootDir = assetRootDir;
        TimerManager.Instance.AddTimer(CheckRemoveTimerName, CheckRemoveInterval, 0, DoWaitDel, null, true);
    }

    public void Dispose() { }

    /// <summary>Reads the installed package's file list (mobile platforms only), then the language table.</summary>
    public void InitPackgeFiles()
    {
        if (FileUtil.ExtractsPackage)
        {
            var files = new HashSet<string>(StringComparer.Ordinal);
            var path = FileUtil.Instance.SavePath + "packagefiles.t";
            if (File.Exists(path))
            {
                foreach (var line in File.ReadAllLines(path))
                {
                    files.Add(line);
                }
            }
            _packagefiles = files;
        }
        InitLanguageText();
    }

    public bool FileExistsInPackage(string path) => _packagefiles.Contains(path);

    /// <summary>Hero → hero.bundle, ui/Main.Bundle → ui/main.bundle; "res" alone is the manifest bundle.</summary>
    [ScriptHidden]
    public string GetFullAssetPath(string abName) => PackageLayout.CanonicalBundleName(abName);

    public void LoadManifest(string manifestName, Action? initCallback)
    {
        _manifestName = manifestName;
        LoadAssetBundle<AssetBundleManifest>("", manifestName, [AssetBundleManifest.ObjectName], (_, objs) =>
        {
            if (objs == null || objs.Length == 0 || objs[0] is not AssetBundleManifest manifest)
            {
                // Start-up must not wait for ever on a missing or damaged manifest: it goes on, and
                // bundles load without dependencies, as they do before the manifest is read.
                DebugManager.Instance.LogError("LoadManifest Error:" + _manifestName + " has no readable manifest");
                initCallback?.Invoke();
                return;
            }
            _assetBundleManifest = manifest;
            EngineConsole.Info("LoadManifest:" + _manifestName + " loaded");
            initCallback?.Invoke();
        });
    }

    public void LoadPrefab(string viewId, string abName, string assetName, Action<string, object?[]?>? func) =>
        LoadPrefab(viewId, abName, [assetName], func);

    public void LoadPrefab(string viewId, string abName, string[]? assetNames, Action<string, object?[]?>? func) =>
        LoadAssetBundle<ObjectTemplate>(viewId, GetFullAssetPath(abName), assetNames, func);

    /// <summary>
    /// Loads a bundle (canonical name) with its dependencies and hands the named assets to
    /// <paramref name="action"/>: before returning when everything is loaded already, otherwise
    /// from a frame task. Requests for a bundle in flight join the read that is under way.
    /// </summary>
    public void LoadAssetBundle<T>(string viewId, string abName, string[]? assetNames, Action<string, object?[]?>? action)
        where T : EngineObject =>
        LoadAssetBundle(typeof(T), viewId, abName, assetNames, action);

    internal void LoadAssetBundle(Type assetType, string viewId, string abName, string[]? assetNames,
        Action<string, object?[]?>? action)
    {
        var entry = GetLoadedAssetBundle(abName);
        if (entry != null)
        {
            AddAssetBundleReferenced(entry, viewId);
            var result = new List<object?>();
            if (assetNames != null)
            {
                foreach (var name in assetNames)
                {
                    result.Add(GetAsset(abName, name, entry));
                }
            }
            if (action != null)
            {
                try
                {
                    action(viewId, result.ToArray());
                }
                catch (Exception)
                {
                    // A failing caller must not break the loader.
                }
            }
            return;
        }

        var request = new LoadAssetRequest(viewId, assetType, assetNames, action);
        if (_loadRequestQueue.TryGetValue(abName, out var waiting))
        {
            waiting.Add(request);
            return;
        }
        _loadRequestQueue[abName] = [request];
        StartTask(_LoadAssetBundle(viewId, abName, assetType));
    }

    private IEnumerator _LoadAssetBundle(string viewId, string abName, Type assetType)
    {
        yield return StartTask(ReadingRoutine(abName, assetType));

        var entry = GetLoadedAssetBundle(abName);
        _loadRequestQueue.TryGetValue(abName, out var requests);
        if (entry == null)
        {
            if (requests != null)
            {
                // Unprotected on purpose: the waiters hear of the failure whatever it costs them. A
                // waiter may ask for the same bundle again from its callback; it joins this list.
                for (int i = 0; i < requests.Count; i++)
                {
                    var r = requests[i];
                    r.callbackFunc?.Invoke(r.viewId, null);
                }
                _loadRequestQueue.Remove(abName);
            }
            UnloadUnusedAssets(false);
            yield break;
        }
        if (requests == null) yield break;

        // Requests may join while this task waits for an asset; the count is read each time.
        for (int i = 0; i < requests.Count; i++)
        {
            var request = requests[i];
            var result = new List<object?>();
            if (request.assetNames != null)
            {
                foreach (var name in request.assetNames)
                {
                    if (entry.assetList.TryGetValue(name, out var cached))
                    {
                        result.Add(cached);
                        continue;
                    }
                    var loadName = LoadName(name);
                    if (entry.assetBundle != null)
                    {
                        var load = entry.assetBundle.LoadAssetWithSubAssetsAsync(loadName);
                        yield return load;
                        if (load.Error != null) DebugManager.Instance.LogError("Load AssetBundle " + abName + " Error:" + load.Error);
                        foreach (var asset in load.AllAssets)
                        {
                            if (asset != null) entry.AddAsset(loadName, asset);
                        }
                    }
                    if (entry.assetList.TryGetValue(name, out var found) && found != null)
                    {
                        result.Add(found);
                    }
                }
            }
            if (request.callbackFunc != null)
            {
                try
                {
                    request.callbackFunc(request.viewId, result.ToArray());
                }
                catch (Exception)
                {
                    // A failing caller must not keep the others waiting.
                }
                request.callbackFunc = null;
            }
        }

        _loadRequestQueue.Remove(abName);
        // References come last, after every caller has had its assets.
        foreach (var request in requests)
        {
            AddAssetBundleReferenced(entry, request.viewId);
        }
    }

    private IEnumerator ReadingRoutine(string abName, Type assetType) =>
        Application.Platform == RuntimePlatform.Android
            ? _DownloadAssetBundle(abName, assetType, abName)
            : _DownloadAssetBundleIOS(abName, assetType, abName);

    /// <summary>The Android read: every bundle is fetched by address, without blur handling.</summary>
    // owner: the bundle whose asynchronous load this read is part of (itself, or a dependent).
    private IEnumerator _DownloadAssetBundle(string abName, Type assetType, string owner)
    {
        var location = FileUtil.Instance.GetWWWFilePath("res/" + abName, true);
        if (assetType != typeof(AssetBundleManifest))
        {
            foreach (var step in ReadDependencies(abName, assetType, android: true, owner)) yield return step;
            if (IsReadAlready(abName)) yield break;
        }

        var request = BundleUrlRequest.Send(location);
        yield return request;
        if (request.Error == null)
        {
            if (request.AssetBundle != null)
            {
                AddLoadedBundle(abName, request.AssetBundle);
                DebugManager.Instance.Log("Load New AssetBundle:" + abName);
            }
        }
        else
        {
            DebugManager.Instance.LogError("Load AssetBundle " + abName + " Error:" + request.Error);
        }
        request.Dispose();
    }

    /// <summary>The read on every platform but Android: the manifest from its file, the rest from (unblurred) bytes.</summary>
    private IEnumerator _DownloadAssetBundleIOS(string abName, Type assetType, string owner)
    {
        var path = FileUtil.Instance.GetFilePath("res/" + abName, true);
        bool isManifest = assetType == typeof(AssetBundleManifest);
        if (!isManifest)
        {
            foreach (var step in ReadDependencies(abName, assetType, android: false, owner)) yield return step;
            if (IsReadAlready(abName)) yield break;
        }

        AssetBundleCreateRequest? request;
        try
        {
            request = isManifest ? OpenManifestFile(path) : AssetBundle.LoadFromMemoryAsync(FileUtil.Instance.LoadAssetBundleBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // A file that cannot be read, or is damaged, is a load that yields no bundle.
            request = null;
        }
        if (request == null)
        {
            UpdateManager.ReportBrokenFile("res/" + abName, path);
            yield break;
        }
        yield return request;
        var bundle = request.AssetBundle;
        if (bundle == null)
        {
            UpdateManager.ReportBrokenFile("res/" + abName, path);
            yield break;
        }
        AddLoadedBundle(abName, bundle);
        DebugManager.Instance.Log("Load New AssetBundle IOS:" + abName);
    }

    // The manifest bundle opens straight from its file, unless the package blurred it like every
    // other bundle (level 2 and up): then it is unblurred in memory first.
    private static AssetBundleCreateRequest OpenManifestFile(string path)
    {
        var unblurred = FileUtil.Instance.ReadBlurredBundleFromFile(path);
        return unblurred != null ? AssetBundle.LoadFromMemoryAsync(unblurred) : AssetBundle.LoadFromFileAsync(path);
    }

    // Dependencies one at a time, depth first, each finished before the next starts.
    private IEnumerable<object?> ReadDependencies(string abName, Type assetType, bool android, string owner)
    {
        foreach (var dep in GetAssetBundleDepencies(abName))
        {
            if (_loadedAssetBundleList.TryGetValue(dep, out var loaded))
            {
                loaded.referencedCount++;
            }
            else if (!_loadRequestQueue.ContainsKey(dep))
            {
                yield return StartTask(android ? _DownloadAssetBundle(dep, assetType, owner) : _DownloadAssetBundleIOS(dep, assetType, owner));
            }
            else if (AwaitsChainReaches(dep, owner))
            {
                // Two loads depending on each other: waiting would hold both for ever.
                DebugManager.Instance.LogError("_DownloadAssetBundle Error:相同的ab资源存在于加载队列：" + dep);
            }
            else
            {
                // Another view's load of the dependency is under way: wait for it rather than
                // reading it twice or going on without it.
                _awaiting[owner] = dep;
                yield return new WaitUntil(() => _loadedAssetBundleList.ContainsKey(dep) || !_loadRequestQueue.ContainsKey(dep));
                _awaiting.Remove(owner);
                if (_loadedAssetBundleList.TryGetValue(dep, out var joined)) joined.referencedCount++;
            }
        }
    }

    // Whether the loads waiting on one another, starting from the load of from, come round to target
    // (or from is target itself: a load never waits for itself).
    private bool AwaitsChainReaches(string from, string target)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var at = from; _awaiting.TryGetValue(at, out var next) && seen.Add(at); at = next)
        {
            if (next == target) return true;
        }
        return from == target;
    }

    private bool IsReadAlready(string abName)
    {
        if (!_loadedAssetBundleList.TryGetValue(abName, out var own)) return false;
        own.referencedCount++;
        return true;
    }

    private void AddLoadedBundle(string abName, AssetBundle bundle)
    {
        if (!_loadedAssetBundleList.ContainsKey(abName))
        {
            _loadedAssetBundleList.Add(abName, new AssetBundleInfo(abName, bundle));
        }
    }

    /// <summary>Opens a bundle at once, with its dependencies, and records the view on all of them.</summary>
    public AssetBundle? LoadAssetBundle(string viewId, string abName)
    {
        abName = GetFullAssetPath(abName);
        var found = GetLoadedAssetBundle(abName);
        if (found != null)
        {
            AddAssetBundleReferenced(found, viewId);
            return found.assetBundle;
        }

        if (!_loadedAssetBundleList.TryGetValue(abName, out var entry))
        {
            entry = new AssetBundleInfo(abName, OpenBundleFile(abName));
            _loadedAssetBundleList.Add(abName, entry);
        }
        entry.referencedList.Add(viewId);

        foreach (var dep in GetAssetBundleDepencies(abName))
        {
            if (!_loadedAssetBundleList.TryGetValue(dep, out var depEntry))
            {
                depEntry = new AssetBundleInfo(dep, OpenBundleFile(dep));
                _loadedAssetBundleList.Add(dep, depEntry);
            }
            depEntry.referencedList.Add(viewId);
        }
        return entry.assetBundle;
    }

    private static AssetBundle? OpenBundleFile(string abName)
    {
        var location = FileUtil.Instance.GetWWWFilePath("res/" + abName, true);
        if (location.StartsWith(FileUrlPrefix, StringComparison.Ordinal))
        {
            location = location[FileUrlPrefix.Length..];
        }
        try
        {
            return FileUtil.Instance.LoadAssetBundleFromFile(location);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            UpdateManager.ReportBrokenFile("res/" + abName, location);
            return null;
        }
    }

    // FileUtil's loaders reach the engine through hooks; fill the ones nobody has set.

    /// <summary>An asset of a loaded bundle, from the cache or read at once; adds no reference.</summary>
    public EngineObject? GetAsset(string abName, string assetName, AssetBundleInfo? assetBundleInfo)
    {
        abName = GetFullAssetPath(abName);
        if (assetBundleInfo == null && !_loadedAssetBundleList.TryGetValue(abName, out assetBundleInfo))
        {
            DebugManager.Instance.LogError("GetAsset: bundle " + abName + " is not loaded (asked for " + assetName + ")");
            return null;
        }
        if (assetBundleInfo.assetList.TryGetValue(assetName, out var cached)) return cached;
        if (assetBundleInfo.assetBundle == null) return null;

        var loadName = LoadName(assetName);
        EngineObject[] assets;
        try
        {
            assets = assetBundleInfo.assetBundle.LoadAssetWithSubAssets(loadName);
            if (assets.Length == 0 && assetBundleInfo.assetBundle.LoadSubAsset(loadName, typeof(Sprite)) is { } sprite)
            {
                // A sprite cut from a texture of another name: it is found by its own name, with or
                // without the "_sprite" suffix.
                assetBundleInfo.AddAsset(loadName, sprite);
                return assetBundleInfo.assetList.GetValueOrDefault(loadName + "_sprite");
            }
        }
        catch (DataFileException e)
        {
            DebugManager.Instance.LogError("GetAsset Error:" + abName + "," + e.Message);
            return null;
        }
        foreach (var asset in assets)
        {
            if (asset != null) assetBundleInfo.AddAsset(loadName, asset);
        }
        var found = assetBundleInfo.assetList.GetValueOrDefault(assetName);
        if (found == null) DebugManager.Instance.LogError("GetAsset: bundle " + abName + " has no asset " + assetName);
        return found;
    }

    /// <summary>"icon_sprite" and "title_font" are found among the objects of "icon" and "title".</summary>
    private static string LoadName(string assetName)
    {
        if (assetName.EndsWith("_sprite", StringComparison.Ordinal)) return assetName[..^7];
        if (assetName.EndsWith("_font", StringComparison.Ordinal)) return assetName[..^5];
        return assetName;
    }

    /// <summary>The entry, only when the bundle and every one of its dependencies are loaded.</summary>
    [ScriptHidden]
    public AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!_loadedAssetBundleList.TryGetValue(abName, out var info)) return null;
        foreach (var dep in GetAssetBundleDepencies(abName))
        {
            if (!_loadedAssetBundleList.ContainsKey(dep)) return null;
        }
        return info;
    }

    /// <summary>The transitive dependencies from the manifest; none until the manifest is loaded.</summary>
    [ScriptHidden]
    public string[] GetAssetBundleDepencies(string abName)
    {
        if (_assetBundleManifest == null) return [];
        if (_assetBundleDependencieList.TryGetValue(abName, out var cached)) return cached;
        var deps = _assetBundleManifest.GetAllDependencies(abName);
        _assetBundleDependencieList[abName] = deps;
        return deps;
    }

    /// <summary>Records <paramref name="viewId"/> on the bundle and its loaded dependencies, taking them out of the removal queue.</summary>
    [ScriptHidden]
    public void AddAssetBundleReferenced(AssetBundleInfo bundleInfo, string viewId)
    {
        if (bundleInfo.referencedList.Add(viewId))
        {
            RemoveFirstQueued(bundleInfo.abName);
        }
        foreach (var dep in GetAssetBundleDepencies(bundleInfo.abName))
        {
            if (_loadedAssetBundleList.TryGetValue(dep, out var depInfo))
            {
                depInfo.referencedList.Add(viewId);
                RemoveFirstQueued(dep);
            }
        }
    }

    private void RemoveFirstQueued(string abName)
    {
        int index = _removeAssetbundleList.FindIndex(e => e.abName == abName);
        if (index >= 0) _removeAssetbundleList.RemoveAt(index);
    }
}
