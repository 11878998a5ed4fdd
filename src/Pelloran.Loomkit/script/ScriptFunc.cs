using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The one façade scripts call the shell through. It keeps no state: each function forwards to the
/// manager that owns the work; where that manager reports back later, a small per-call record turns
/// its callbacks into calls of the script's functions and releases their handles when they will not
/// be called again.
/// </summary>
public partial class ScriptFunc : Singleton<ScriptFunc>
{
    // ---- resources and load tasks ----

    /// <summary>Queues a load task over the listed bundles.</summary>
    public void LoadTask(string taskId, string[]? abNameList, [ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback,
        [ScriptCallback("")] LuaFunction? completeCallback, [ScriptCallback("")] LuaFunction? errorCallback)
    {
        var record = new OutcomeRecord("LoadTask", progressCallback, completeCallback, errorCallback);
        ResourceManager.Instance.LoadTask(taskId, abNameList, (loaded, total) => record.Progress(loaded, total), record.Complete, record.Error, record.Release);
    }

    /// <summary>Loads the named assets of a bundle for a view; <paramref name="func"/> gets the array of loaded assets.</summary>
    public void LoadPrefab(string viewId, string abName, string[]? assetNames, [ScriptCallback("assets?: any[]")] LuaFunction? func)
    {
        ResourceManager.Instance.LoadPrefab(viewId, abName, assetNames, (_, results) =>
        {
            try
            {
                if (results == null)
                {
                    DebugManager.Instance.LogError("LoadPrefab Error result is null:" + abName + "," + string.Join(",", assetNames ?? []));
                    return;
                }
                if (results.Length > 0) ScriptCall.Invoke(func, "LoadPrefab", new object?[] { results });
                else ScriptCall.Invoke(func, "LoadPrefab");
            }
            finally
            {
                func?.Dispose();
            }
        });
    }

    /// <summary>An asset of an already loaded bundle, or null.</summary>
    public EngineObject? GetAsset(string abName, string assetName) => ResourceManager.Instance.GetAsset(abName, assetName, null);

    public void LoadAssetBundle(string viewId, string abName) => ResourceManager.Instance.LoadAssetBundle(viewId, abName);

    public void ResRemoveReference(string viewId, string abName, bool removeNow = false) =>
        ResourceManager.Instance.RemoveReference(viewId, abName, removeNow);

    /// <summary>The bundle manager's grace period before unused bundles unload, in seconds.</summary>
    public void SetUpdateTick(int tick) => ResourceManager.Instance.SetUpdateTick(tick);

    /// <summary>Whether "res/" + <paramref name="path"/> is in the data folder or among the packaged files.</summary>
    public bool FileExists(string path)
    {
        var rel = "res/" + path;
        if (File.Exists(FileUtil.Instance.GetFilePath(rel, false))) return true;
        return ResourceManager.Instance.FileExistsInPackage(rel);
    }

    /// <summary>The common UI bundles listed in the data folder's files.t, in file order, without "res/".</summary>
    public string[] GetCommonPrefabsList()
    {
        var list = new List<string>();
        List<FileListEntry>? entries;
        try { entries = FileListEntry.ReadList(FileUtil.Instance.GetFilePath("/files.t", false), FileListMode.Skip, out _); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("GetCommonPrefabsList Error:" + e.Message);
            return [];
        }
        foreach (var entry in entries!)
            if (entry.Path.StartsWith("res/ui/common", StringComparison.Ordinal)) list.Add(entry.Path[4..]);
        return list.ToArray();
    }

    /// <summary>A sprite over the whole texture, pivot at its lower left corner.</summary>
    public Sprite TextureToSprite(Texture texture) =>
        new(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    /// <summary>Downloads an image (unless the data folder has it) and hands the script a sprite of it, or nil.</summary>
    public void LoadJPGToSprite(string viewId, string fileName, string urlHost, [ScriptCallback("sprite: Pelloran.Engine.Sprite?")] LuaFunction? callback) =>
        ResourceManager.Instance.LoadJPGToSprite(viewId, fileName, urlHost, sprite =>
        {
            ScriptCall.Invoke(callback, "LoadJPGToSprite", sprite);
            callback?.Dispose();
        });

    // The progress, complete and error handles of one load or download: on success the progress
    // and error handles go first, then complete is called and released; on failure the reverse.
    private sealed class OutcomeRecord(string owner, LuaFunction? progress, LuaFunction? complete, LuaFunction? error)
    {
        private LuaFunction? _progress = progress, _complete = complete, _error = error;

        public void Progress(long current, long total) => ScriptCall.Invoke(_progress, owner, current, total);

        public void Complete()
        {
            ScriptCall.Release(ref _progress);
            ScriptCall.Release(ref _error);
            ScriptCall.Invoke(_complete, owner);
            ScriptCall.Release(ref _complete);
        }

        public void Error()
        {
            ScriptCall.Release(ref _progress);
            ScriptCall.Release(ref _complete);
            ScriptCall.Invoke(_error, owner);
            // nothing calls it again: keeping it would only leak it
            ScriptCall.Release(ref _error);
        }

        // The work was dropped unfinished: nothing will be called.
        public void Release()
        {
            ScriptCall.Release(ref _progress);
            ScriptCall.Release(ref _complete);
            ScriptCall.Release(ref _error);
        }
    }
}
