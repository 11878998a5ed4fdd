/*
 * Passes script requests about scenes, popups, UI, modules, the guide and input on to the managers
 * that carry them out, holding no state of its own here. Work that takes Lua tables or functions
 * goes through Scenes, the scene manager cast to its script-aware type. Questions about the open
 * scene go through CurrScene instead and tolerate there being none. Callbacks are handed over as
 * they are, without the per-call records that LoadTask or AddTimer build, so nothing here invokes
 * or disposes them.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Scenes, windows, UI events and scene-object helpers: the script-facing scene manager keeps and
// releases the class tables and progress functions handed to it.
public partial class ScriptFunc
{
    /// <summary>
    /// Looks up the singleton and casts it at every use, so an instance of another type fails with
    /// InvalidCastException at the first call that needs it. CurrScene avoids the cast because it
    /// needs only the base type. ScreenCapture and UploadImage depend on this property too.
    /// </summary>
    private static SceneManagerEx Scenes => (SceneManagerEx)SceneManager.Instance;

    /// <summary>The current scene, or null.</summary>
    public BaseScene? CurrScene => SceneManager.Instance.CurrScene;

    /// <summary>
    /// Progress is declared with a third value, stage, which the popup and preload callbacks lack.
    /// The attribute only documents the signature, so its text must be kept in step by hand with
    /// what the manager passes.
    /// </summary>
    public void EnterScene(string id, string[]? preloadList, LuaTable? luaSceneClass, [ScriptCallback("loaded: integer, total: integer, stage: integer")] LuaFunction? progressCallback,
        LuaTable? luaLoadingClass = null, string[]? loadingPreloadList = null, bool isCache = false) =>
        Scenes.EnterScene(id, preloadList, luaSceneClass, progressCallback, luaLoadingClass, loadingPreloadList, isCache);

    public void EnterWaitScene() => Scenes.EnterWaitScene();

    /// <summary>
    /// Both handles belong to the manager after this call; disposing them here would leave it with
    /// dead functions.
    /// </summary>
    public void StartPreload([ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback, [ScriptCallback("")] LuaFunction? completeCallback) =>
        Scenes.StartPreload(progressCallback, completeCallback);

    public void SetPadAdapt(float mainCameraFV, float uiCameraSize) => Scenes.SetPadAdapt(mainCameraFV, uiCameraSize);

    public void AddSysPopup(string id, string abName, string assetName, string[]? preloadList, bool isModal,
        LuaTable? luaPopupClass, [ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback, bool isClickExit, bool isCache = false) =>
        Scenes.AddSysPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache);

    public void RemoveSysPopup(string id) => Scenes.RemoveSysPopup(id);

    /// <summary>
    /// Takes the same arguments as AddSysPopup but reaches a different manager method; GetTopWindow
    /// tells the two kinds apart by its isSys flag.
    /// </summary>
    public void AddPopup(string id, string abName, string assetName, string[]? preloadList, bool isModal,
        LuaTable? luaPopupClass, [ScriptCallback("loaded: integer, total: integer")] LuaFunction? progressCallback, bool isClickExit, bool isCache = false) =>
        Scenes.AddPopup(id, abName, assetName, preloadList, isModal, luaPopupClass, progressCallback, isClickExit, isCache);

    public void RemovePopup(string id) => Scenes.RemovePopup(id);

    public void RemoveAllPopup() => Scenes.RemoveAllPopup();

    public BasePopup? GetPopup(string id) => Scenes.GetPopup(id);

    /// <summary>The top popup (or system popup) of the current scene.</summary>
    public BasePopup? GetTopWindow(bool isSys = false) => CurrScene?.GetTopWindow(isSys);

    /// <summary>
    /// Without a current scene the answer is false, so false alone does not prove that another
    /// window is on top.
    /// </summary>
    public bool IsTopWindow(string id) => CurrScene?.IsTopWindow(id) ?? false;

    public void AddTip(SceneObject? go) => Scenes.AddTip(go);

    public void AddUI(string id, string abName, string assetName, LuaTable? luaUIClass, bool visible = true) =>
        Scenes.AddUI(id, abName, assetName, luaUIClass, visible);

    public void RemoveUI(string id) => Scenes.RemoveUI(id);

    public BaseUI? GetUI(string id) => Scenes.GetUI(id);

    public void ShowUI(string id) => Scenes.ShowUI(id);

    public void HideUI(string id) => Scenes.HideUI(id);

    public void AddModule(SceneObject? parent, string id, string abName, string assetName, LuaTable? luaModuleClass) =>
        Scenes.AddModule(parent, id, abName, assetName, luaModuleClass);

    public void RemoveModule(string id) => Scenes.RemoveModule(id);

    public BaseModule? GetModule(string id) => Scenes.GetModule(id);

    public void ShowGuide(LuaTable? luaGuideClass) => Scenes.ShowGuide(luaGuideClass);

    /// <summary>
    /// Takes no id, as ShowGuide gives none, so a script cannot choose which guide to remove.
    /// </summary>
    public void RemoveGuide() => Scenes.RemoveGuide();

    // ---- UI events and input hooks ----

    public void AddEvent(string viewId, int eventId, SceneObject? target, [ScriptCallback("target: Pelloran.Engine.SceneObject, value?: any")] LuaFunction? callback,
        string? fullEventId = null) =>
        Scenes.AddEvent(viewId, eventId, target, callback, fullEventId);

    /// <summary>
    /// The callback is not among the arguments, so a script identifies the binding by the same
    /// view, event, target and fullEventId it gave AddEvent.
    /// </summary>
    public void RemoveEvent(string viewId, int eventId, SceneObject? target, string? fullEventId = null) =>
        Scenes.RemoveEvent(viewId, eventId, target, fullEventId);

    /// <summary>The return (back) key's handler.</summary>
    public void SetReturnDelegate(EventManager.ReturnDelegate? del) => EventManager.Instance.SetReturnDelegate(del);

    /// <summary>The touch handler, called with the touch position.</summary>
    public void SetTouchDelegate(EventManager.TouchDelegate? del) => EventManager.Instance.SetTouchDelegate(del);

    // ---- scene-object helpers ----

    public SceneObject? FindChild(SceneObject? go, string childName) => Util.FindChild(go, childName);

    public Vector2 GetScreenSize() => Util.GetScreenSize();
}
