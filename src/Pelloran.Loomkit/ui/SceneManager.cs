/*
 * Carries out scene changes and cleans up after the scene left behind. EnterScene either preloads
 * bundles or goes straight to AddScene, which moves _currScene to _lastScene and starts the engine
 * load. The engine events hooked up in Init do the rest: the loaded event ends the loading state
 * and initialises the new scene, the unloaded event releases the old one. With a loading id,
 * "Loading" is entered first and the real target waits in _waitScene until EnterWaitScene is
 * called, normally after StartPreload. Update reports the engine's progress meanwhile.
 */
using Pelloran.Bramble;
using System.Collections;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Switches the engine scene (directly or through "Loading"), reports progress in two phases,
/// releases a left scene's bundles as soon as the engine unloads it, and owns the two primitives
/// with which views add and remove scene objects.
/// </summary>
public partial class SceneManager : BaseManager<SceneManager>, IManager
{
    [ScriptHidden]
    public const string LoadingSceneId = "Loading";

    /// <summary>
    /// Set by EnterScene, which refuses further calls while it is true; cleared when the engine
    /// reports a scene loaded, or when the preload or the load fails.
    /// </summary>
    private bool _isLoading;
    /// <summary>
    /// The engine load whose progress Update reports; null once it has finished or failed.
    /// </summary>
    private AsyncOperation? _asynOperation;
    /// <summary>
    /// Kept after the switch because the engine reports the unload later, and the bundle references
    /// are released under this scene's id.
    /// </summary>
    private BaseScene? _lastScene;
    private BaseScene? _currScene;
    /// <summary>
    /// The real target while "Loading" is shown in between; null when there is none.
    /// </summary>
    private BaseScene? _waitScene;
    private World? _world;

    public BaseScene? CurrScene { get => _currScene; set => _currScene = value; }

    internal bool IsLoading => _isLoading;

    internal BaseScene? WaitScene => _waitScene;

    internal BaseScene? LastScene => _lastScene;

    public virtual void Dispose()
    {
        if (_world != null)
        {
            // The handlers have to come off the same world they were added to, which is why it is
            // remembered; clearing it makes a second call do nothing.
            _world.Scenes.SceneLoaded -= OnEngineSceneLoaded;
            _world.Scenes.SceneUnloaded -= OnEngineSceneUnloaded;
            _world = null;
        }
    }

    public virtual void Init()
    {
        _currScene = null;
        _lastScene = null;
        // Drops the handlers of an earlier Init first, otherwise one engine event would be handled
        // twice.
        Dispose();
        _world = SceneObject.World ?? World.Current;
        if (_world != null)
        {
            // Game scenes ship in bundles: once a bundle holding a scene is loaded, the scene can be entered.
            _world.Scenes.AddSource(new AssetBundleSceneSource());
            _world.Scenes.SceneLoaded += OnEngineSceneLoaded;
            _world.Scenes.SceneUnloaded += OnEngineSceneUnloaded;
        }
    }

    /// <summary>
    /// This hook and the three after it do nothing here; SceneManagerEx overrides them to dispatch
    /// or release UI event bindings.
    /// </summary>
    public virtual void OnSceneUnloaded(string id) { }

    public virtual void OnViewDispose(string id) { }

    public virtual void DispatchEvent(string viewId, int eventId, string targetName, object? data) { }

    public virtual void OnViewChildDispose(string viewId, SceneObject go) { }

    /// <summary>A scene entry ended without its scene becoming current and complete.</summary>
    protected virtual void OnEnterSceneFailed() { }

    public void EnterScene(string id, string[]? preloadList, Action<BaseScene>? completeCallback,
        Action<float, int, SceneLoadingType>? progressCallback, string? loadingId, string[]? loadingPreloadList, bool isCache)
    {
        if (_isLoading)
        {
            DebugManager.Instance.LogError("EnterScene Error：当前已有场景在加载中.");
            return;
        }
        // Set before any bundle is read, so a call arriving during the preload is refused too.
        _isLoading = true;
        _waitScene = null;

        if (loadingId != null)
        {
            // The same completeCallback also goes to the "Loading" scene below, so a receiver has
            // to tell the two apart by scene.Id. loadingId is only tested for null; the scene
            // entered is LoadingSceneId.
            _waitScene = new BaseScene(id, preloadList, completeCallback, progressCallback, isCache);
            if (loadingPreloadList == null || loadingPreloadList.Length == 0)
            {
                StartTask(AddScene(LoadingSceneId, null, completeCallback, progressCallback, false));
                return;
            }
            // The task runs under the loading scene's id, while id, the real target, only serves
            // the error message. AddScene starts from the completion callback, so a failed preload
            // starts no load.
            Preload(LoadingSceneId, loadingPreloadList, id, progressCallback,
                () => StartTask(AddScene(LoadingSceneId, null, completeCallback, progressCallback, false)));
            return;
        }

        if (preloadList == null || preloadList.Length == 0)
        {
            StartTask(AddScene(id, preloadList, completeCallback, progressCallback, isCache));
            return;
        }
        Preload(id, preloadList, id, progressCallback,
            () => StartTask(AddScene(id, preloadList, completeCallback, progressCallback, isCache)));
    }

    private void Preload(string taskId, string[] list, string targetId, Action<float, int, SceneLoadingType>? progressCallback, Action complete)
    {
        var res = ResourceManager.Instance;
        res.RemoveTask();
        res.LoadTask(taskId, list,
            (loaded, total) => progressCallback?.Invoke(loaded, total, SceneLoadingType.ResLoading),
            complete,
            () =>
            {
                // Cleared before the hook runs, so that another entry can be started after a
                // failure.
                _isLoading = false;
                DebugManager.Instance.LogError("EnterScene Error：preload资源加载失败！" + targetId);
                OnEnterSceneFailed();
            });
    }

    private IEnumerator AddScene(string id, string[]? preloadList, Action<BaseScene>? completeCallback,
        Action<float, int, SceneLoadingType>? progressCallback, bool isCache)
    {
        // Both fields must be shifted before the load starts, because the engine's event handlers
        // find the new and the old scene through them.
        _lastScene = _currScene;
        _currScene = new BaseScene(id, preloadList, completeCallback, progressCallback, isCache);
        var world = _world ?? World.Current!;
        var op = world.Scenes.LoadAsync(id);
        _asynOperation = op;
        yield return op;
        // The reference check keeps a failed load from ending the state of a newer one that has
        // meanwhile taken over _asynOperation.
        if (op.Error != null && ReferenceEquals(_asynOperation, op))
        {
            // The engine never reports this scene loaded; end the entry so that another may start.
            _asynOperation = null;
            _isLoading = false;
            DebugManager.Instance.LogError("EnterScene Error:" + op.Error + (world.Scenes.Exists(id) ? "" : NotFoundHint(preloadList)));
            OnEnterSceneFailed();
        }
    }

    // Game scenes are read from the loaded bundles only, which the preload list is what loads.
    private static string NotFoundHint(string[]? preloadList)
    {
        // Sorted so that the message does not depend on the order in which bundles were loaded.
        var searched = AssetBundle.AllLoaded.Select(b => b.Name).Order(StringComparer.Ordinal).ToList();
        return "; searched the loaded bundles: " + (searched.Count == 0 ? "none" : string.Join(", ", searched))
            + "; the bundle holding the scene must be in the preload list (given: "
            + (preloadList is { Length: > 0 } ? string.Join(", ", preloadList) : "none") + ")";
    }

    public void StartPreload(Action<float, int>? progressCallback, Action? completeCallback)
    {
        var wait = _waitScene;
        if (wait == null)
        {
            DebugManager.Instance.LogError("StartPreload Error:当前没有待加载的场景！");
            return;
        }
        var res = ResourceManager.Instance;
        res.RemoveTask();
        // A failure is only logged here: _waitScene stays set, so the preload can be tried again.
        res.LoadTask(wait.Id, wait.PreloadList,
            (loaded, total) => progressCallback?.Invoke(loaded, total),
            () => completeCallback?.Invoke(),
            () => DebugManager.Instance.LogError("StartPreload Error：preload资源加载失败！"));
    }

    public void EnterWaitScene()
    {
        var wait = _waitScene;
        if (wait == null)
        {
            DebugManager.Instance.LogError("EnterWaitScene Error:当前没有待加载的场景！");
            return;
        }
        // Cleared before the load starts, so a second call finds nothing waiting and only logs an
        // error.
        _waitScene = null;
        // No progress callback goes along, so Update has nothing to report during this load.
        StartTask(AddScene(wait.Id, wait.PreloadList, wait.CompleteCallback, null, wait.IsCache));
    }

    /// <summary>
    /// Places <paramref name="go"/> under <paramref name="parent"/> keeping its local placement: a
    /// live object itself, a copy of a template or inactive object, or a new empty UI object.
    /// </summary>
    public SceneObject AddChild(SceneObject? parent, SceneObject? go)
    {
        if (go == null)
        {
            go = new SceneObject("SceneObject", rectTransform: true);
        }
        else if (!go.ActiveInHierarchy)
        {
            // The result is a copy, so callers must go on with the returned object and not the one
            // they passed in.
            go = SceneObject.Instantiate(go);
        }
        go.Transform.SetParent(parent.OrNull()?.Transform, false);
        return go;
    }

    public void RemoveChild(SceneObject? go) => SceneObject.Destroy(go);

    protected override void Update()
    {
        var op = _asynOperation;
        var progress = _currScene?.ProgressCallback;
        if (op != null && progress != null)
        {
            // The total is 0 in this phase because the first number is a fraction: halfway gives
            // (0.5, 0), where the preload phase would give something like (3, 10). It is sent each
            // frame until _asynOperation is cleared.
            progress(op.Progress, 0, SceneLoadingType.InitializtionLoading);
        }
    }

    private void OnEngineSceneLoaded(Scene scene)
    {
        // Both are reset before OnInit, so code that runs from it can already enter another scene.
        _asynOperation = null;
        _isLoading = false;
        _currScene?.OnInit();
        // A scene that is not active after OnInit counts as a failed entry, which lets a subclass
        // release what it held for it.
        if (_currScene is { IsActive: false }) OnEnterSceneFailed();
        UpdateTipLayerPoint();
        DebugManager.Instance.Log("加载场景：" + scene.Name);
    }

    private void OnEngineSceneUnloaded(Scene scene)
    {
        var last = _lastScene;
        if (last != null)
        {
            // A different name is only logged; the clean-up goes on under the id of the remembered
            // scene.
            if (last.Id != scene.Name)
            {
                DebugManager.Instance.LogError("SceneManager_sceneUnloaded Warning：场景Id不匹配！" + last.Id + "," + scene.Name);
            }
            // The hook runs first, while the scene object is still intact; its bundle references
            // and the scene itself go afterwards.
            OnSceneUnloaded(last.Id);
            ResourceManager.Instance.RemoveReference(last.Id, true);
            last.Dispose();
            _lastScene = null;
            DebugManager.Instance.Log("卸载场景：" + scene.Name);
        }
        else
        {
            // No scene of this manager was left, so the references are released under the engine's
            // own scene name.
            ResourceManager.Instance.RemoveReference(scene.Name, true);
        }
        UpdateTipLayerPoint();
    }

    // The event manager maps pointer presses into the current scene's tip layer.
    private void UpdateTipLayerPoint()
    {
        if (!EventManager.HasInstance) return;
        var scene = _currScene;
        if (scene == null || !scene.IsActive || !scene.TipLayer.IsAlive())
        {
            // Removes the mapping of an earlier scene, whose tip layer must no longer be used.
            EventManager.Instance.TipLayerPoint = null;
            return;
        }
        // Bound to the scene current now, but its tip layer and camera are looked up at each call,
        // since either may be destroyed before the mapping is replaced.
        EventManager.Instance.TipLayerPoint = screen =>
        {
            var rect = scene.TipLayer.OrNull()?.RectTransform ?? throw new InvalidOperationException("no tip layer");
            // Without the UI camera the point would be taken as an overlay's and be wrong: no call.
            var camera = scene.UICamera.OrNull()?.GetComponent<Camera>() ?? throw new InvalidOperationException("no UI camera");
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, camera, out Vector2 local);
            return local;
        };
    }
}
