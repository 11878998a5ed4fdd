/*
 * Adapts the base scene manager for scripts: it turns script functions into the delegates the base
 * overloads take, and ties script tables to the views those calls produce. A table attached to a
 * view passes to a LuaComponent on the view's root, which disposes it on destroy; if no view
 * results, the load callbacks here dispose it instead. Handles of a scene entry wait in a list
 * until the entry's completion hands them over. UI callbacks live in a registry keyed by view id,
 * filled by AddEvent, used by DispatchEvent and emptied as views, their children or the scene go
 * away.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The scene manager scripts talk to: wrappers that take script tables and functions, script
/// tables attached to new views, and the registry of UI events bound to views' controls.
/// </summary>
public partial class SceneManagerEx : SceneManager
{
    private const string NoScene = "Error:当前没有可用的场景！";

    /// <summary>
    /// Outer key is the view id, inner key the event key built in AddEvent. Ordinal comparison
    /// makes both case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, EventData>> _eventList = new(StringComparer.Ordinal);

    // Script handles of the scene entry under way that no view owns yet; let go when the entry fails
    // or a later entry replaces it.
    private readonly List<LuaRef> _entryRefs = new();

    /// <summary>
    /// This is the live registry, so a reader sees later additions and removals.
    /// </summary>
    internal IReadOnlyDictionary<string, Dictionary<string, EventData>> EventList => _eventList;

    // ---- scene entry ----

    public void EnterScene(string id, string[]? preloadList, LuaTable? luaSceneClass, [ScriptCallback("loaded: integer, total: integer, stage: integer")] LuaFunction? progressCallback,
        LuaTable? luaLoadingClass, string[]? loadingPreloadList, bool isCache)
    {
        // The entry already running still owns what is in _entryRefs, so a refused call releases
        // only its own three handles and leaves that list alone.
        if (IsLoading)
        {
            // Refused below; these handles would have no owner.
            luaSceneClass?.Dispose();
            progressCallback?.Dispose();
            luaLoadingClass?.Dispose();
            // The base prefix matters: with three null arguments an unqualified call would bind to
            // this class's own overload and recurse, as IsLoading is still true.
            base.EnterScene(id, preloadList, null, null, null, loadingPreloadList, isCache);
            return;
        }
        // Handles left over from an earlier entry are released before the new ones are listed, so
        // a later failure releases only what belongs to this entry.
        ReleaseEntryRefs();
        foreach (var r in new LuaRef?[] { luaSceneClass, progressCallback, luaLoadingClass })
        {
            if (r != null) _entryRefs.Add(r);
        }

        // Picks its table by the id of the scene it is given, so it serves the loading scene as
        // well as the requested one. The cameras are optional, but the Canvas is required because
        // it carries the script component.
        void Complete(BaseScene scene)
        {
            var main = SceneObject.Find("Main Camera");
            if (main != null)
            {
                main.AddComponent<SceneCamera>();
                scene.SceneCamera = main;
            }
            var ui = SceneObject.Find("UICamera");
            if (ui != null) scene.UICamera = ui;
            var canvas = SceneObject.Find("Canvas");
            if (canvas == null)
            {
                // With no Canvas there is no object to own the tables, so all handles still listed
                // are let go here.
                ReleaseEntryRefs();
                DebugManager.Instance.LogError("EnterScene Error:当前场景找不到Canvas对象！");
                return;
            }
            // If this is the loading scene, luaSceneClass stays in _entryRefs and remains covered
            // by a later release.
            var table = scene.Id == LoadingSceneId ? luaLoadingClass : luaSceneClass;
            // The scene's component owns its table from here on.
            if (table != null) _entryRefs.Remove(table);
            // New runs the table's UpdateUIControl and OnAwake before it returns, so the cameras
            // have to be set on the scene first. A null table still gets a component, which links
            // the scene to it but calls no script.
            canvas.AddComponent<LuaComponent>().New(table, scene);
            // It leaves the list before being disposed, so ReleaseEntryRefs cannot dispose it
            // again. The IsAlive test lets this function run a second time with the same callback.
            if (progressCallback != null) _entryRefs.Remove(progressCallback);
            if (progressCallback is { IsAlive: true }) progressCallback.Dispose();
        }

        // Reports arriving after Complete has disposed the callback are dropped. The stage reaches
        // the script as a number: 1 for preload bundles, 2 for the scene itself.
        void Progress(float loaded, int total, SceneLoadingType type)
        {
            if (progressCallback is not { IsAlive: true }) return;
            Call(progressCallback, "EnterScene", loaded, total, (int)type);
        }

        // Passing the local functions selects the base overload. A loading scene is requested only
        // when the script gave a class for it.
        EnterScene(id, preloadList, Complete, Progress, luaLoadingClass != null ? LoadingSceneId : null, loadingPreloadList, isCache);
    }

    /// <summary>
    /// Tables a LuaComponent has already taken were removed from the list, so this does not touch
    /// them.
    /// </summary>
    protected override void OnEnterSceneFailed() => ReleaseEntryRefs();

    /// <summary>
    /// Clearing after the loop keeps a second call from disposing the same handles again.
    /// </summary>
    private void ReleaseEntryRefs()
    {
        foreach (var r in _entryRefs) r.Dispose();
        _entryRefs.Clear();
    }

    public void StartPreload([ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback, [ScriptCallback("")] LuaFunction? completeCallback)
    {
        StartPreload(
            (loaded, total) =>
            {
                if (progressCallback is { IsAlive: true }) Call(progressCallback, "StartPreload", loaded, total);
            },
            () =>
            {
                // Progress ends here, so its handle goes before the completion function runs; that
                // one is called once and then released. Call catches script errors, so a failing
                // completion function is still disposed.
                progressCallback?.Dispose();
                if (completeCallback is { IsAlive: true })
                {
                    Call(completeCallback, "StartPreload");
                    completeCallback.Dispose();
                }
            });
    }

    // ---- views ----

    private BaseScene? Scene(string op)
    {
        // The operation name only labels the log line. Callers chain with ?., so without a scene
        // getters return null and the other operations do nothing.
        var scene = CurrScene;
        if (scene == null) DebugManager.Instance.LogError(op + " " + NoScene);
        return scene;
    }

    /// <summary>
    /// Takes over the table: the new component owns it, or it is disposed when there is no view or
    /// root. The script's OnAwake has run by the time this returns.
    /// </summary>
    private static void Attach(BaseView? view, LuaTable? table)
    {
        var root = view?.UiRoot;
        if (view == null || root == null)
        {
            // Nothing will own the table.
            table?.Dispose();
            return;
        }
        root.AddComponent<LuaComponent>().New(table, view);
    }

    /// <summary>
    /// Owns luaUIClass from the call on: it is disposed if there is no current scene or the load
    /// yields no view, and otherwise goes to the view's component.
    /// </summary>
    public void AddUI(string id, string abName, string assetName, LuaTable? luaUIClass, bool visible)
    {
        var scene = CurrScene;
        if (scene == null)
        {
            luaUIClass?.Dispose();
            DebugManager.Instance.LogError("AddUI " + NoScene);
            return;
        }
        scene.AddUI(id, abName, assetName, ui =>
        {
            if (ui == null)
            {
                luaUIClass?.Dispose();
                return;
            }
            // Attaching comes before hiding, so OnAwake runs before this code deactivates the
            // root.
            Attach(ui, luaUIClass);
            if (!visible) ui.UiRoot.OrNull()?.SetActive(false);
        });
    }

    public void RemoveUI(string id) => Scene("RemoveUI")?.RemoveUI(id, false);

    public BaseUI? GetUI(string id) => Scene("GetUI")?.GetUI(id);

    public void ShowUI(string? id) => Scene("ShowUI")?.ShowUI(id);

    public void HideUI(string? id) => Scene("HideUI")?.HideUI(id);

    public void AddModule(SceneObject? parent, string id, string abName, string assetName, LuaTable? luaModuleClass)
    {
        var scene = CurrScene;
        if (scene == null)
        {
            DebugManager.Instance.LogError("AddModule " + NoScene);
            luaModuleClass?.Dispose();
            return;
        }
        scene.AddModule(parent, id, abName, assetName, module =>
        {
            if (module != null) Attach(module, luaModuleClass);
            else luaModuleClass?.Dispose();
        });
    }

    public void RemoveModule(string id) => Scene("RemoveModule")?.RemoveModule(id, false);

    public BaseModule? GetModule(string id) => Scene("GetModule")?.GetModule(id);

    public void AddPopup(string id, string abName, string assetName, string[]? preloadList, bool isModal,
        LuaTable? luaPopupClass, [ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback, bool isClickExit, bool isCache)
    {
        var scene = Scene("AddPopup");
        if (scene == null)
        {
            luaPopupClass?.Dispose();
            progressCallback?.Dispose();
            return;
        }
        // The last argument reuses PopupDone with a null popup, so an abandoned popup releases
        // both handles just as a refused one does.
        scene.AddPopup(false, id, abName, assetName, preloadList, isModal, isCache, isClickExit,
            PopupDone(luaPopupClass, progressCallback), PopupProgress(progressCallback), () => PopupDone(luaPopupClass, progressCallback)(null));
    }

    public void AddSysPopup(string id, string abName, string assetName, string[]? preloadList, bool isModal,
        LuaTable? luaPopupClass, [ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback, bool isClickExit, bool isCache)
    {
        var scene = Scene("AddSysPopup");
        if (scene == null)
        {
            luaPopupClass?.Dispose();
            progressCallback?.Dispose();
            return;
        }
        // Differs from AddPopup in the first argument, which sends the popup to the set that
        // GetSysPopup and RemoveSysPopup work on.
        scene.AddPopup(true, id, abName, assetName, preloadList, isModal, isCache, isClickExit,
            PopupDone(luaPopupClass, progressCallback), PopupProgress(progressCallback), () => PopupDone(luaPopupClass, progressCallback)(null));
    }

    // Built, refused or abandoned, the popup reports no more progress; one not built leaves its table unowned.
    private static Action<BasePopup?> PopupDone(LuaTable? luaPopupClass, LuaFunction? progressCallback) => popup =>
    {
        // Disposed before Attach, so the popup's OnAwake already runs with progress finished and
        // PopupProgress ignores later reports.
        progressCallback?.Dispose();
        if (popup != null) Attach(popup, luaPopupClass);
        else luaPopupClass?.Dispose();
    };

    private static Action<int, int> PopupProgress(LuaFunction? progressCallback) => (loaded, total) =>
    {
        if (progressCallback is { IsAlive: true }) Call(progressCallback, "AddPopup", loaded, total);
    };

    public BasePopup? GetPopup(string id) => Scene("GetPopup")?.GetPopup(id);

    public void RemovePopup(string id) => Scene("RemovePopup")?.RemovePopup(id, false);

    public void RemoveAllPopup() => Scene("RemoveAllPopup")?.RemoveAllPopup(false);

    public BasePopup? GetSysPopup(string id) => Scene("GetSysPopup")?.GetSysPopup(id);

    public void RemoveSysPopup(string id) => Scene("RemoveSysPopup")?.RemoveSysPopup(id, false);

    public void RemoveAllSysPopup() => Scene("RemoveAllSysPopup")?.RemoveAllSysPopup(false);

    public SceneObject? AddTip(SceneObject? go) => Scene("AddTip")?.AddTip(go);

    public SceneObject? AddTxtTip(string title) => Scene("AddTxtTip")?.AddTxtTip(title);

    public void RemoveTip(SceneObject? go) => Scene("RemoveTip")?.RemoveTip(go);

    public void RemoveAllTip() => Scene("RemoveAllTip")?.RemoveAllTip();

    public void ShowGuide(LuaTable? luaGuideClass)
    {
        var scene = Scene("ShowGuide");
        if (scene == null) return;
        // Checked before the guide is shown, so a nil class never puts up a guide without a
        // script.
        if (luaGuideClass == null)
        {
            DebugManager.Instance.LogError("ShowGuide Error:luaGuideClass is nil！");
            return;
        }
        Attach(scene.ShowGuide(), luaGuideClass);
    }

    public void RemoveGuide() => Scene("RemoveGuide")?.RemoveGuide(false);

    // ---- UI events ----

    public void AddEvent(string viewId, int eventId, SceneObject? target,
        [ScriptCallback("target: Pelloran.Engine.SceneObject, value?: any")] LuaFunction? callback, string? fullEventId)
    {
        if (!target.IsAlive() || callback == null)
        {
            DebugManager.Instance.LogError("AddEvent Error:target or callback is null！" + viewId + "," + eventId);
            return;
        }
        if (!_eventList.TryGetValue(viewId, out var map))
        {
            map = new Dictionary<string, EventData>(StringComparer.Ordinal);
            _eventList[viewId] = map;
        }
        // The key is the full id, or else the control's name, plus the event number: a control
        // "BtnOk" with event 7 gives "BtnOk_7". Two controls of the same name in one view
        // therefore need different full ids to register the same event.
        var key = (fullEventId ?? target.Name) + "_" + eventId;
        // The first registration wins; a repeat is logged and leaves the existing callback in
        // place.
        if (map.ContainsKey(key))
        {
            DebugManager.Instance.LogError("AddEvent Error:重复的事件ID注册！" + key);
            return;
        }
        map[key] = new EventData { obj = target, luaFunc = callback };

        // Kinds without a binding stay registered only. For the rest the script gets the control
        // first and then the event's values, so a slider moved to 0.5 calls callback(target, 0.5)
        // and a button click calls callback(target).
        if (UIEventBindings.Of(eventId) is { } binding
            && !binding.Listen(target, args => Call(callback, "AddEvent", [target, .. args])))
        {
            DebugManager.Instance.LogError("AddEvent Error:对象没有添加" + binding.Component + "组件！" + target.Name);
        }
    }

    public void RemoveEvent(string viewId, int eventId, SceneObject? target, string? fullEventId)
    {
        if (target == null)
        {
            DebugManager.Instance.LogError("RemoveEvent Error:target is null！");
            return;
        }
        // Must be built as in AddEvent; an event added with a full id is found only when the same
        // id is passed here.
        var key = (fullEventId ?? target.Name) + "_" + eventId;
        if (!_eventList.TryGetValue(viewId, out var map) || !map.TryGetValue(key, out var data)) return;
        // Unlisten clears the component's whole listener list for this event, not just this
        // callback. It is skipped for a destroyed control, while the registry entry is still
        // removed.
        if (target.IsAlive()) UIEventBindings.Of(eventId)?.Unlisten(target);
        Clear(data);
        map.Remove(key);
    }

    public void RemoveChildEvent(string viewId, string childName)
    {
        if (!_eventList.TryGetValue(viewId, out var map)) return;
        // The underscore closes the name, so "Item1" matches "Item1_7" but not "Item10_7". The
        // match may start anywhere in the key, so "List_Item1_7" goes too.
        var part = childName + "_";
        // The keys are copied because entries are removed inside the loop.
        foreach (var key in map.Keys.ToArray())
        {
            if (!key.Contains(part, StringComparison.Ordinal)) continue;
            Clear(map[key]);
            map.Remove(key);
        }
    }

    [ScriptHidden]
    public void RemoveViewAllEvent(string viewId)
    {
        if (!_eventList.TryGetValue(viewId, out var map)) return;
        foreach (var data in map.Values) Clear(data);
        map.Clear();
        _eventList.Remove(viewId);
    }

    [ScriptHidden]
    public void RemoveAllEvent()
    {
        // Works on a copy of the ids, since each call removes its view from _eventList.
        foreach (var viewId in _eventList.Keys.ToArray()) RemoveViewAllEvent(viewId);
        _eventList.Clear();
    }

    // A listener left on the control afterwards finds a released handle, which is never called.
    private static void Clear(EventData data)
    {
        // Nulling the function after disposing it makes a second Clear of the same entry harmless.
        data.obj = null;
        data.luaFunc?.Dispose();
        data.luaFunc = null;
    }

    public override void OnSceneUnloaded(string id) => RemoveAllEvent();

    public override void OnViewDispose(string id) => RemoveViewAllEvent(id);

    public override void OnViewChildDispose(string viewId, SceneObject go)
    {
        // Matching goes by node name, so an event whose full id does not contain the name stays
        // until its view is disposed.
        foreach (var node in BaseView.Nodes(go)) RemoveChildEvent(viewId, node.Name);
    }

    public override void DispatchEvent(string viewId, int eventId, string targetName, object? data)
    {
        if (!_eventList.TryGetValue(viewId, out var map))
        {
            DebugManager.Instance.LogWarning("DispatchEvent Error:viewId无效!" + viewId);
            return;
        }
        // targetName has to equal the full id given to AddEvent, or the control's name if none was
        // given.
        var key = targetName + "_" + eventId;
        if (!map.TryGetValue(key, out var entry))
        {
            DebugManager.Instance.LogWarning("DispatchEvent Error:fullEventId无效!" + key);
            return;
        }
        // Only the Click and Dispatch kinds are called from here; for other kinds a registered
        // entry is found and nothing happens. The script receives the control stored at
        // registration.
        if (UIEventBindings.Dispatches(eventId) && entry.luaFunc != null)
        {
            Call(entry.luaFunc, "DispatchEvent", entry.obj);
        }
    }

    public void SetPadAdapt(float mainCameraFV, float uiCameraSize)
    {
        if (!Application.DeviceModel.ToLowerInvariant().Trim().StartsWith("ipad", StringComparison.Ordinal)) return;
        var scene = CurrScene;
        var main = scene?.SceneCamera.OrNull()?.GetComponent<Camera>();
        var ui = scene?.UICamera.OrNull()?.GetComponent<Camera>();
        // Both cameras must be present before either is changed, so the scene and UI views are
        // never adapted separately.
        if (main == null || ui == null) return;
        main.FieldOfView = mainCameraFV;
        ui.OrthographicSize = uiCameraSize;
    }

    /// <summary>Calls a script function; its errors are logged under the operation that made the call.</summary>
    private static void Call(LuaFunction func, string op, params object?[] args)
    {
        try
        {
            func.Call(args);
        }
        catch (LuaException e)
        {
            // Only script errors stop here; other exceptions reach the caller.
            DebugManager.Instance.LogError(op + " Error:" + e.Message);
        }
    }
}
