using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Releasing view references, the removal queue with its grace period, and the direct unloads.
public partial class ResourceManager
{
    /// <summary>Releases every bundle the view holds, and the view's downloaded sprites.</summary>
    public void RemoveReference(string viewId, bool removeNow)
    {
        var collected = new List<AssetBundleInfo>();
        foreach (var info in _loadedAssetBundleList.Values)
        {
            ReleaseView(info, viewId, removeNow, collected);
        }

        if (_spriteDic.TryGetValue(viewId, out var sprites))
        {
            foreach (var sprite in sprites.Values)
            {
                DebugManager.Instance.Log("Sprite remove:" + sprite.Name);
                SceneObject.Destroy(sprite.Texture);
            }
            sprites.Clear();
        }

        if (removeNow) UnloadCollected(collected);
    }

    /// <summary>Releases one bundle; its dependencies keep the view's reference.</summary>
    public void RemoveReference(string viewId, string abName, bool removeNow)
    {
        abName = GetFullAssetPath(abName);
        var collected = new List<AssetBundleInfo>();
        if (_loadedAssetBundleList.TryGetValue(abName, out var info))
        {
            ReleaseView(info, viewId, removeNow, collected);
        }
        if (removeNow) UnloadCollected(collected);
    }

    private void ReleaseView(AssetBundleInfo info, string viewId, bool removeNow, List<AssetBundleInfo> collected)
    {
        if (!info.referencedList.Remove(viewId) || info.referencedList.Count > 0) return;
        if (removeNow)
        {
            collected.Add(info);
        }
        else if (!IsInRemoveQueue(info.abName))
        {
            _removeAssetbundleList.Add(info);
        }
        info.delTime = WallClock.Now();
    }

    private void UnloadCollected(List<AssetBundleInfo> collected)
    {
        for (int i = collected.Count - 1; i >= 0; i--)
        {
            var info = collected[i];
            RemoveWaitDel(info.abName);
            UnloadEntry(info);
        }
    }

    // Unloads with every object drawn from the bundle; the table loses the name only if it still holds this entry.
    private void UnloadEntry(AssetBundleInfo info)
    {
        info.assetBundle?.Unload(true);
        info.assetList.Clear();
        if (_loadedAssetBundleList.TryGetValue(info.abName, out var current) && ReferenceEquals(current, info))
        {
            _loadedAssetBundleList.Remove(info.abName);
        }
        DebugManager.Instance.Log("Remove AssetBundle:" + info.abName);
    }

    [ScriptHidden]
    public bool IsInRemoveQueue(string abName) => _removeAssetbundleList.Exists(e => e.abName == abName);

    [ScriptHidden]
    public bool CheckRemoveAssetBundle(AssetBundleInfo bundleInfo) => bundleInfo.referencedList.Count == 0;

    /// <summary>Takes the last queue entry of that name out of the queue.</summary>
    [ScriptHidden]
    public void RemoveWaitDel(string abName)
    {
        for (int i = _removeAssetbundleList.Count - 1; i >= 0; i--)
        {
            if (_removeAssetbundleList[i].abName == abName)
            {
                _removeAssetbundleList.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>The removal timer's tick: unloads queued bundles whose grace period is over.</summary>
    [ScriptHidden]
    public void DoWaitDel(int count)
    {
        if (_removeAssetbundleList.Count == 0) return;
        var now = WallClock.Now();
        for (int i = _removeAssetbundleList.Count - 1; i >= 0; i--)
        {
            var info = _removeAssetbundleList[i];
            if ((now - info.delTime).TotalSeconds <= _updateTick) continue;
            // Gone meanwhile (another entry may carry the name now) or wanted again: just drop it.
            if (_loadedAssetBundleList.TryGetValue(info.abName, out var current) && ReferenceEquals(current, info)
                && CheckRemoveAssetBundle(info))
            {
                UnloadEntry(info);
            }
            _removeAssetbundleList.RemoveAt(i);
        }
    }

    /// <summary>The grace period of the removal queue, in seconds.</summary>
    public void SetUpdateTick(int tick)
    {
        _updateTick = tick;
    }

    /// <summary>Queues every unreferenced bundle but the manifest; with <paramref name="removeNow"/> the whole queue is unloaded at once.</summary>
    public void UnloadUnusedAssets(bool removeNow)
    {
        var now = WallClock.Now();
        foreach (var info in _loadedAssetBundleList.Values)
        {
            if (info.abName == ManifestBundleName || info.assetBundle == null) continue;
            if (!CheckRemoveAssetBundle(info)) continue;
            if (!IsInRemoveQueue(info.abName)) _removeAssetbundleList.Add(info);
            info.delTime = now;
        }

        if (!removeNow) return;
        for (int i = _removeAssetbundleList.Count - 1; i >= 0; i--)
        {
            // Checked again: a synchronous load may have taken a queued bundle, or replaced its entry.
            var info = _removeAssetbundleList[i];
            if (_loadedAssetBundleList.TryGetValue(info.abName, out var current) && ReferenceEquals(current, info)
                && CheckRemoveAssetBundle(info))
            {
                UnloadEntry(info);
            }
        }
        _removeAssetbundleList.Clear();
    }

    /// <summary>The counter-based unload of one bundle and then of its dependencies.</summary>
    public void UnloadAssetBundle(string abName, bool unloadAllLoadedObjects)
    {
        abName = GetFullAssetPath(abName);
        UnloadAssetBundleInternal(abName, unloadAllLoadedObjects);
        UnloadDependencies(abName, unloadAllLoadedObjects);
    }

    [ScriptHidden]
    public void UnloadAssetBundleInternal(string abName, bool unloadAllLoadedObjects)
    {
        var info = GetLoadedAssetBundle(abName);
        if (info == null) return;
        info.referencedCount--;
        if (info.referencedCount > 0) return;
        if (_loadRequestQueue.ContainsKey(abName)) return;
        info.assetBundle?.Unload(unloadAllLoadedObjects);
        _loadedAssetBundleList.Remove(abName);
    }

    [ScriptHidden]
    public void UnloadDependencies(string abName, bool unloadAllLoadedObjects)
    {
        foreach (var dep in GetAssetBundleDepencies(abName))
        {
            UnloadAssetBundleInternal(dep, unloadAllLoadedObjects);
        }
        _assetBundleDependencieList.Remove(abName);
    }
}
