/*
 * Runs one engine scene's windows: it finds the scene's fixed canvas layers, loads templates onto
 * them and keeps a registry for each kind of window. OnInit must succeed first, because it fills
 * in the layers that later calls use as parents. UI windows and modules share one generic loader,
 * while popups and system popups share a path that may preload assets first and then builds the
 * window over an optional modal layer. The end of a popup list is the top window, and every
 * removal restacks or drops that kind's modal layer. Dispose empties the registries and sets them
 * to null, which late load callbacks check before they add anything.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The view of a whole engine scene: its fixed layers, and the registries of the windows,
/// modules, popups, system popups, tips and guide opened in it.
/// </summary>
public class BaseScene : BaseView
{
    private const float ModalAlpha = 0.7f;

    /// <summary>
    /// How one kind of window loads: the operation its log lines name, the text for a second window of
    /// one id, the layer it goes under (null: the caller names the parent), whether it waits while
    /// another of its kind preloads, its modal layer, and the list a popup kind keeps.
    /// </summary>
    private sealed record WindowKind(string Op, string Duplicate, Func<BaseScene, SceneObject?>? Layer, bool OneAtATime,
        Action<BaseScene, float>? ShowModal, Func<BaseScene, List<BasePopup>?>? Popups);

    /// <summary>
    /// The kinds are static and shared by all scenes, so each takes the scene as an argument and
    /// reads its layer or list at the moment of use, not when the kind is set up.
    /// </summary>
    private static readonly WindowKind UIKind = new("AddUI", "当前场景已存在相同ID的UI.", s => s._uiLayer, false, null, null);
    private static readonly WindowKind ModuleKind = new("AddModule", "当前场景已存在相同ID的Component.", null, false, null, null);
    /// <summary>
    /// The one kind with OneAtATime set: while an ordinary popup preloads, every other ordinary
    /// popup is refused, whatever its id. System popups may preload side by side.
    /// </summary>
    private static readonly WindowKind PopupKind = new("AddPopup", "重复的窗口添加！", s => s._popupLayer, true, (s, a) => s.ShowModalLayer(a), s => s._popupList);
    private static readonly WindowKind SysPopupKind = new("AddSysPopup", "重复的窗口添加！", s => s._sysLayer, false, (s, a) => s.ShowSysModalLayer(a), s => s._sysPopupList);

    private string? _loadingId;
    private SceneObject? _sceneCamera;
    private SceneObject? _uiCamera;
    private SceneObject? _uiLayer;
    private SceneObject? _popupLayer;
    private SceneObject? _sysLayer;
    private SceneObject? _guideLayer;
    private SceneObject? _tipLayer;
    private SceneObject? _modalLayer;
    private SceneObject? _sysModalLayer;
    private Dictionary<string, BaseUI>? _uiList;
    private Dictionary<string, BaseModule>? _moduleList;
    private List<BasePopup>? _popupList;
    private List<BasePopup>? _sysPopupList;
    private BaseGuide? _guide;
    /// <summary>
    /// Ids of popups whose preload is still running. Ordinary and system popups share this set, so
    /// an id preloading as one kind is also refused for the other.
    /// </summary>
    private readonly HashSet<string> _waitOpenWindowList = new(StringComparer.Ordinal);
    private Action<BaseScene>? _completeCallback;
    private Action<float, int, SceneLoadingType>? _progressCallback;
    /// <summary>
    /// Set only while an ordinary popup preloads. Each of the three ways a preload can end must
    /// clear it through Settle, or no further popup could open in this scene.
    /// </summary>
    private bool _isInLoading;

    /// <summary>
    /// The base gets no root object here; OnInit finds it and hands it over with SetUIRoot. The
    /// registries exist from the start, and null in one of them later means the scene was disposed.
    /// </summary>
    public BaseScene(string id, string[]? preloadList, Action<BaseScene>? completeCallback,
        Action<float, int, SceneLoadingType>? progressCallback, bool isCache)
        : base(id, preloadList, isCache, null)
    {
        _completeCallback = completeCallback;
        _progressCallback = progressCallback;
        _uiList = new Dictionary<string, BaseUI>(StringComparer.Ordinal);
        _moduleList = new Dictionary<string, BaseModule>(StringComparer.Ordinal);
        _popupList = new List<BasePopup>();
        _sysPopupList = new List<BasePopup>();
        _isInLoading = false;
    }

    public string? LoadingId { get => _loadingId; set => _loadingId = value; }
    public SceneObject? SceneCamera { get => _sceneCamera; set => _sceneCamera = value; }
    public SceneObject? UICamera { get => _uiCamera; set => _uiCamera = value; }
    public SceneObject? UILayer { get => _uiLayer; set => _uiLayer = value; }
    public SceneObject? PopupLayer { get => _popupLayer; set => _popupLayer = value; }
    public SceneObject? SysLayer { get => _sysLayer; set => _sysLayer = value; }
    public SceneObject? GuideLayer { get => _guideLayer; set => _guideLayer = value; }
    public SceneObject? TipLayer { get => _tipLayer; set => _tipLayer = value; }
    public SceneObject? ModalLayer { get => _modalLayer; set => _modalLayer = value; }
    public Action<BaseScene>? CompleteCallback { get => _completeCallback; set => _completeCallback = value; }
    public Action<float, int, SceneLoadingType>? ProgressCallback => _progressCallback;

    internal SceneObject? SysModalLayer => _sysModalLayer;
    internal IReadOnlyList<BasePopup>? Popups => _popupList;
    internal IReadOnlyList<BasePopup>? SysPopups => _sysPopupList;
    internal IReadOnlyDictionary<string, BaseUI>? UIs => _uiList;
    internal IReadOnlyDictionary<string, BaseModule>? Modules => _moduleList;
    internal BaseGuide? Guide => _guide;
    internal bool IsWaitingFor(string id) => _waitOpenWindowList.Contains(id);

    /// <summary>
    /// Binds this view to the objects of the loaded scene. Any missing object logs an error and
    /// ends the method early, so IsActive is not set here and the complete callback does not run;
    /// layers found before the missing one stay assigned.
    /// </summary>
    public virtual void OnInit()
    {
        var root = SceneObject.Find("/Scene");
        if (root == null)
        {
            DebugManager.Instance.LogError("currScene OnInit Error:当前场景找不到Scene对象！" + Id);
            return;
        }
        SetUIRoot(root);
        var canvas = SceneObject.Find("/Canvas");
        if (canvas == null)
        {
            DebugManager.Instance.LogError("currScene OnInit Error:当前场景找不到Canvas对象！" + Id);
            return;
        }
        canvas.AddComponent<AutoScaler>();
        if ((_uiLayer = Layer(canvas, "UILayer")) == null) return;
        if ((_popupLayer = Layer(canvas, "PopupLayer")) == null) return;
        if ((_guideLayer = Layer(canvas, "GuideLayer")) == null) return;
        if ((_tipLayer = Layer(canvas, "TipLayer")) == null) return;
        if ((_sysLayer = Layer(canvas, "SysLayer")) == null) return;
        IsActive = true;
        // The field is cleared before the call, so the callback runs once even if OnInit is
        // entered again, and a new callback set from inside it is not wiped out.
        var complete = _completeCallback;
        _completeCallback = null;
        complete?.Invoke(this);
    }

    /// <summary>
    /// Looks at the canvas's direct children only and takes the first with the exact name; a layer
    /// nested deeper counts as missing.
    /// </summary>
    private SceneObject? Layer(SceneObject canvas, string name)
    {
        foreach (var child in canvas.Transform.Children)
        {
            if (child.SceneObject.Name == name) return child.SceneObject;
        }
        DebugManager.Instance.LogError("currScene OnInit Error:当前场景找不到" + name + "！" + Id);
        return null;
    }

    // ---- windows ----

    public void AddUI(string id, string? abName, string assetName, Action<BaseUI?>? completeCallback) =>
        LoadView(UIKind, s => s._uiList, null, id, abName, assetName, (i, root) => new BaseUI(i, root), completeCallback);

    // A window of one id is refused both when asked for and when its template arrives.
    private void LoadView<T>(WindowKind kind, Func<BaseScene, Dictionary<string, T>?> list, SceneObject? parent, string id,
        string? abName, string assetName, Func<string, SceneObject, T> make, Action<T?>? completeCallback) where T : BaseView
    {
        // A disposed scene (null list) or an empty abName ends the request without calling
        // completeCallback; a duplicate id calls it with null.
        if (list(this) is not { } views || Refused(views)) return;
        if (string.IsNullOrEmpty(abName)) return;
        ResourceManager.Instance.LoadPrefab(id, abName, assetName, (_, objs) =>
        {
            // The list is read again because the scene may have been disposed during the load. Two
            // requests for one id can also both pass the first check, as nothing is registered
            // until a template arrives; the first arrival wins and the second gets null.
            if (list(this) is not { } now || Refused(now)) return;
            var root = SceneManager.Instance.AddChild(kind.Layer != null ? kind.Layer(this) : parent, TemplateRoot(objs));
            // The node carries the window's id as its name, and the view is registered before the
            // callback runs, so the callback can already find it by id.
            root.Name = id;
            var view = make(id, root);
            now[id] = view;
            completeCallback?.Invoke(view);
        });

        bool Refused(Dictionary<string, T> views)
        {
            if (!views.ContainsKey(id)) return false;
            completeCallback?.Invoke(null);
            DebugManager.Instance.LogError(kind.Op + " Error:" + kind.Duplicate + id);
            return true;
        }
    }

    /// <summary>
    /// Gives null for a null or empty result, or when the first object is not an ObjectTemplate;
    /// AddChild is then called with null.
    /// </summary>
    private static SceneObject? TemplateRoot(object?[]? objs) =>
        objs is { Length: > 0 } && objs[0] is ObjectTemplate t ? t.Root : null;

    public BaseUI? GetUI(string id) => _uiList != null && _uiList.TryGetValue(id, out var ui) ? ui : null;

    public void RemoveUI(string id, bool removeNow)
    {
        if (_uiList == null || !_uiList.TryGetValue(id, out var ui))
        {
            DebugManager.Instance.LogWarning("RemoveUI Warning:当前场景不存在UI" + id);
            return;
        }
        // Unregistered before the teardown, so code that runs during it no longer finds this UI.
        _uiList.Remove(id);
        RemoveView(ui, id, removeNow);
    }

    /// <summary>
    /// Shared last step for all four kinds of window; the caller has already taken the view out of
    /// its registry. The id passed to RemoveReference is the one the loads were made under, so the
    /// two must stay the same.
    /// </summary>
    private static void RemoveView(BaseView view, string id, bool removeNow)
    {
        SceneManager.Instance.RemoveChild(view.UiRoot);
        SceneManager.Instance.OnViewDispose(id);
        ResourceManager.Instance.RemoveReference(id, removeNow);
    }

    public void RemoveAllUI(bool removeNow)
    {
        if (_uiList == null) return;
        // Walks a copy of the keys, since each RemoveUI call changes the dictionary.
        foreach (var id in _uiList.Keys.ToArray()) RemoveUI(id, removeNow);
    }

    public void ShowUI(string? id) => SetUIActive(id, true);

    public void HideUI(string? id) => SetUIActive(id, false);

    /// <summary>
    /// A null id switches the whole UI layer, and with it every UI below; an unknown id does
    /// nothing.
    /// </summary>
    private void SetUIActive(string? id, bool active)
    {
        if (id == null)
        {
            _uiLayer.OrNull()?.SetActive(active);
            return;
        }
        GetUI(id)?.UiRoot.OrNull()?.SetActive(active);
    }

    // ---- modules ----

    public void AddModule(SceneObject? parent, string id, string? abName, string assetName, Action<BaseModule?>? completeCallback)
    {
        if (_moduleList == null) return;
        // Modules have no fixed layer in their kind, so the parent must come from the caller and
        // is checked before any load starts.
        if (parent == null)
        {
            completeCallback?.Invoke(null);
            DebugManager.Instance.LogError("AddModule Error:parent不能为空" + id);
            return;
        }
        LoadView(ModuleKind, s => s._moduleList, parent, id, abName, assetName, (i, root) => new BaseModule(i, root), completeCallback);
    }

    public BaseModule? GetModule(string id) => _moduleList != null && _moduleList.TryGetValue(id, out var m) ? m : null;

    public void RemoveModule(string id, bool removeNow)
    {
        // An unknown id is ignored without a log line, unlike in RemoveUI.
        if (_moduleList == null || !_moduleList.TryGetValue(id, out var module)) return;
        _moduleList.Remove(id);
        RemoveView(module, id, removeNow);
    }

    public void RemoveAllModule(bool removeNow)
    {
        if (_moduleList == null) return;
        foreach (var id in _moduleList.Keys.ToArray()) RemoveModule(id, removeNow);
    }

    // ---- popups ----

    public void AddPopup(string id, string? abName, string assetName, string[]? preloadList, bool isModal, bool isCache,
        bool isClickExit, Action<BasePopup?>? completeCallback, Action<int, int>? progressCallback) =>
        AddPopupOf(false, id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback, null);

    public void AddSysPopup(string id, string? abName, string assetName, string[]? preloadList, bool isModal, bool isCache,
        bool isClickExit, Action<BasePopup?>? completeCallback, Action<int, int>? progressCallback) =>
        AddPopupOf(true, id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback, null);

    /// <summary>As <see cref="AddPopup(string, string, string, string[], bool, bool, bool, Action{BasePopup}, Action{int, int})"/>; <paramref name="abandoned"/> hears when the preload fails or is dropped, where the callback is not called.</summary>
    internal void AddPopup(bool sys, string id, string? abName, string assetName, string[]? preloadList, bool isModal, bool isCache,
        bool isClickExit, Action<BasePopup?>? completeCallback, Action<int, int>? progressCallback, Action? abandoned) =>
        AddPopupOf(sys, id, abName, assetName, preloadList, isModal, isCache, isClickExit, completeCallback, progressCallback, abandoned);

    /// <summary>
    /// Both popup kinds pass through here. A refused request calls completeCallback with null; an
    /// accepted one is built at once, or after its preload.
    /// </summary>
    private void AddPopupOf(bool sys, string id, string? abName, string assetName, string[]? preloadList, bool isModal,
        bool isCache, bool isClickExit, Action<BasePopup?>? completeCallback, Action<int, int>? progressCallback, Action? abandoned)
    {
        var kind = sys ? SysPopupKind : PopupKind;
        var list = kind.Popups!(this);
        if (list == null) return;
        if (kind.OneAtATime && _isInLoading)
        {
            DebugManager.Instance.LogWarning(kind.Op + " Error:当前有窗口未加载完成！" + id);
            completeCallback?.Invoke(null);
            return;
        }
        // The waiting set covers both kinds but the list only this one: an ordinary popup "a" that
        // is preloading blocks a system popup "a", while one that is already open does not.
        if (_waitOpenWindowList.Contains(id) || list.Exists(p => p.Id == id))
        {
            DebugManager.Instance.LogWarning(kind.Op + " Error:" + kind.Duplicate + id);
            completeCallback?.Invoke(null);
            return;
        }
        // With nothing to preload the popup is built, and completeCallback called, before this
        // method returns.
        if (preloadList == null || preloadList.Length == 0)
        {
            Build();
            return;
        }
        // Both marks are set before LoadTask starts, so that its callbacks, however soon they
        // come, find them and can clear them.
        if (kind.OneAtATime) _isInLoading = true;
        _waitOpenWindowList.Add(id);
        ResourceManager.Instance.LoadTask(id, preloadList,
            (loaded, total) => progressCallback?.Invoke(loaded, total),
            () =>
            {
                // Settle comes before Build so that completeCallback, which Build calls, can open
                // another popup without being refused as still loading.
                Settle();
                Build();
            },
            () =>
            {
                Settle();
                // The modal layer is shown only in Build, so a failed preload has none to undo;
                // the current top window is just brought back to the front.
                var top = GetTopWindow(sys);
                if (top != null) SetTopWindow(top);
                DebugManager.Instance.LogError(kind.Op + " Error：preload资源加载失败！" + id);
                abandoned?.Invoke();
            },
            () =>
            {
                // Dropped by a scene entry: the popup is never built, but the scene must take others.
                Settle();
                abandoned?.Invoke();
            });

        void Settle()
        {
            if (kind.OneAtATime) _isInLoading = false;
            _waitOpenWindowList.Remove(id);
        }

        void Build()
        {
            // The order matters: the modal layer moves to the end of its parent's children, then
            // the new popup goes after it. Swapped, the layer would cover the popup and take its
            // clicks.
            if (isModal) kind.ShowModal!(this, ModalAlpha);
            BuildPopup(kind.Layer!(this), kind.Popups!(this), id, abName, assetName, isModal, preloadList, isCache, isClickExit, completeCallback);
        }
    }

    private static void BuildPopup(SceneObject? layer, List<BasePopup>? list, string id, string? abName, string assetName,
        bool isModal, string[]? preloadList, bool isCache, bool isClickExit, Action<BasePopup?>? completeCallback)
    {
        // The list is null if the scene was disposed during the preload; no popup is made then and
        // completeCallback is not called.
        if (list == null) return;
        SceneObject? template = null;
        // The asset is fetched directly, with no load callback. If abName is empty or the asset is
        // not an ObjectTemplate, template stays null and AddChild is called with null.
        if (!string.IsNullOrEmpty(abName) && ResourceManager.Instance.GetAsset(abName, assetName, null) is ObjectTemplate t)
        {
            template = t.Root;
        }
        var root = SceneManager.Instance.AddChild(layer, template);
        root.Name = id;
        root.Transform.SetAsLastSibling();
        var popup = new BasePopup(id, isModal, preloadList, isCache, isClickExit, root);
        // Appending makes this the top window for GetTopWindow, matching its place as last
        // sibling. It happens before the callback, so the callback sees the popup as open.
        list.Add(popup);
        completeCallback?.Invoke(popup);
    }

    public BasePopup? GetPopup(string id) => _popupList?.Find(p => p.Id == id);

    public BasePopup? GetSysPopup(string id) => _sysPopupList?.Find(p => p.Id == id);

    public void RemovePopup(string id, bool removeNow)
    {
        var popup = GetPopup(id);
        if (popup == null || _popupList == null)
        {
            DebugManager.Instance.LogError("RemovePopup Error：当前场景中不存在该窗口！" + id);
            return;
        }
        // Taken out first, so that RestackModal below sees the list's new top and not the popup
        // being closed.
        _popupList.Remove(popup);
        RemoveView(popup, id, removeNow);
        // RestackModal returns either the same layer or null, so the field must take its result;
        // otherwise it would go on pointing at a removed layer.
        _modalLayer = RestackModal(_popupList, _modalLayer);
    }

    public void RemoveSysPopup(string id, bool removeNow)
    {
        var popup = GetSysPopup(id);
        if (popup == null || _sysPopupList == null)
        {
            DebugManager.Instance.LogError("RemoveSysPopup Error：当前场景中不存在改窗口！" + id);
            return;
        }
        _sysPopupList.Remove(popup);
        RemoveView(popup, id, removeNow);
        _sysModalLayer = RestackModal(_sysPopupList, _sysModalLayer);
    }

    // After a removal the modal layer goes right below a modal new top, or goes away.
    private static SceneObject? RestackModal(List<BasePopup> list, SceneObject? modal)
    {
        if (!modal.IsAlive()) return null;
        // Only the new top decides; a modal popup further down does not keep the layer.
        if (list.Count > 0 && list[^1].IsModal && list[^1].UiRoot.IsAlive() && modal.Transform.Parent != null)
        {
            // The popup moves to the end first, then the layer to the place before it. With modal
            // popups A and B left and children A, B, layer, n is 3: B goes to index 2, giving A,
            // layer, B, and the layer then belongs at index 1.
            int n = modal.Transform.Parent.ChildCount;
            list[^1].UiRoot!.Transform.SetSiblingIndex(n - 1);
            modal.Transform.SetSiblingIndex(n - 2);
            return modal;
        }
        SceneManager.Instance.RemoveChild(modal);
        return null;
    }

    public void RemoveAllPopup(bool removeNow)
    {
        if (_popupList == null) return;
        // Goes from the top down and checks the index again, because closing one popup may lead to
        // others closing. If the first of three removals takes two entries, one is left: index 1
        // is skipped and index 0 still removed.
        for (int i = _popupList.Count - 1; i >= 0; i--)
        {
            if (i < _popupList.Count) RemovePopup(_popupList[i].Id, removeNow);
        }
        // Covers a layer that is up while the list is already empty, when no RemovePopup call ran
        // to take it away.
        SceneManager.Instance.RemoveChild(_modalLayer);
        _modalLayer = null;
    }

    public void RemoveAllSysPopup(bool removeNow)
    {
        if (_sysPopupList == null) return;
        for (int i = _sysPopupList.Count - 1; i >= 0; i--)
        {
            if (i < _sysPopupList.Count) RemoveSysPopup(_sysPopupList[i].Id, removeNow);
        }
        SceneManager.Instance.RemoveChild(_sysModalLayer);
        _sysModalLayer = null;
    }

    /// <summary>
    /// Top means last opened, by list order; the order of the nodes on screen is not looked at.
    /// </summary>
    public BasePopup? GetTopWindow(bool isSys)
    {
        var list = isSys ? _sysPopupList : _popupList;
        return list is { Count: > 0 } ? list[^1] : null;
    }

    /// <summary>
    /// Changes only the drawing order. The list stays as it is, so GetTopWindow and the modal
    /// layer's click still go by the order of opening.
    /// </summary>
    public void SetTopWindow(BasePopup? popup) => popup?.UiRoot.OrNull()?.Transform.SetAsLastSibling();

    /// <summary>
    /// Ordinary popups only; an open system popup makes no difference to the answer.
    /// </summary>
    public bool IsTopWindow(string id) => GetTopWindow(false)?.Id == id;

    // ---- modal layers ----

    internal void ShowModalLayer(float alpha)
    {
        // One layer serves all ordinary popups: it is made on first need, then reused and moved
        // under the newest modal popup.
        if (!_modalLayer.IsAlive()) _modalLayer = CreateModalLayer();
        Dim(_modalLayer, alpha);
    }

    internal void ShowSysModalLayer(float alpha)
    {
        if (!_sysModalLayer.IsAlive()) _sysModalLayer = CreateSysModalLayer();
        Dim(_sysModalLayer, alpha);
    }

    private static void Dim(SceneObject layer, float alpha)
    {
        // Puts the layer above everything now on its parent, so a popup meant to stand over it
        // must be moved to the end afterwards.
        layer.Transform.SetAsLastSibling();
        var image = layer.GetComponent<UIImage>();
        if (image != null) image.Color = Color.Black.WithAlpha(alpha);
    }

    private SceneObject CreateModalLayer()
    {
        var layer = NewModal("ModalLayer", _popupLayer);
        var button = layer.AddComponent<Button>();
        // Turns off the button's own visual states, leaving the colour to Dim.
        button.Transition = SelectionTransition.None;
        button.OnClick.AddListener(() =>
        {
            // The top is looked up at the time of the click, since the same layer outlives the
            // popup it was made for. A top popup without IsClickExit ignores the click.
            var top = GetTopWindow(false);
            if (top != null && top.IsClickExit) RemovePopup(top.Id, false);
        });
        return layer;
    }

    /// <summary>
    /// Has no button, unlike the ordinary layer, so clicking it closes nothing.
    /// </summary>
    private SceneObject CreateSysModalLayer() => NewModal("SysModalLayer", _sysLayer);

    private static SceneObject NewModal(string name, SceneObject? parent)
    {
        var layer = new SceneObject(name, rectTransform: true);
        layer.Transform.SetParent(parent.OrNull()?.Transform, false);
        layer.RectTransform!.SizeDelta = ScreenSize();
        layer.AddComponent<UIImage>().Color = Color.Black.WithAlpha(ModalAlpha);
        return layer;
    }

    /// <summary>The design size with one side grown to the screen's aspect ratio, rounded up.</summary>
    internal static Vector2 ScreenSize()
    {
        // A design side of 0 falls back to 1334 by 750. With those, a 2000 by 1000 screen is wider
        // than the design and gives 1500 by 750; a 1920 by 1080 screen is slightly narrower and
        // gives 1334 by 751, rounded up from 750.375 so that no strip stays uncovered.
        float dw = AppConst.DesignWidth == 0 ? 1334 : AppConst.DesignWidth;
        float dh = AppConst.DesignHeight == 0 ? 750 : AppConst.DesignHeight;
        var screen = World.Current?.Screen;
        // With no current world or screen the design size stands in, and the result is the design
        // size itself.
        float sw = screen?.Width ?? dw;
        float sh = screen?.Height ?? dh;
        if (sw <= 0 || sh <= 0) return new Vector2(dw, dh);
        if (sw / sh > dw / dh) return new Vector2(MathF.Ceiling(dh * sw / sh), dh);
        return new Vector2(dw, MathF.Ceiling(dw * sh / sw));
    }

    // ---- tips ----

    public SceneObject AddTip(SceneObject? go) => SceneManager.Instance.AddChild(_tipLayer, go);

    /// <summary>
    /// Tips have no registry: they are known only as children of the tip layer, so the caller keeps
    /// the returned node if it wants to remove this one alone.
    /// </summary>
    public SceneObject AddTxtTip(string title)
    {
        var tip = new SceneObject("TxtTip", rectTransform: true);
        tip.AddComponent<UIText>().Text = title;
        tip.Transform.SetParent(_tipLayer.OrNull()?.Transform, false);
        return tip;
    }

    public void RemoveTip(SceneObject? go) => SceneManager.Instance.RemoveChild(go);

    public void RemoveAllTip() => RemoveAllChild(_tipLayer);

    // ---- guide ----

    public BaseGuide? ShowGuide()
    {
        // A scene has at most one guide, and both guides would use the same layer as their root,
        // so the old one is cleared away first.
        RemoveGuide(false);
        if (_guideLayer == null) return null;
        // The guide's root is the scene's own guide layer, not a new node, and its id is that
        // layer's name; RemoveGuide relies on both.
        _guide = new BaseGuide(_guideLayer.Name, _guideLayer);
        return _guide;
    }

    public void RemoveGuide(bool removeNow)
    {
        var guide = _guide;
        if (guide == null) return;
        if (guide.UiRoot != null)
        {
            foreach (var node in Nodes(guide.UiRoot))
            {
                // guide.Id is the guide layer's name, so this test spares the layer itself, which
                // the next ShowGuide needs, and removes what the guide put on it.
                if (node.Name != guide.Id) RemoveChild(node);
            }
        }
        guide.Dispose();
        _guide = null;
    }

    public override void Dispose()
    {
        try
        {
            // The windows go while the registries still exist, because each of these methods
            // returns at once on a null list. Modules come first, since their parents may be nodes
            // inside a popup or UI.
            RemoveAllModule(true);
            RemoveAllPopup(true);
            RemoveAllSysPopup(true);
            RemoveAllUI(true);
            RemoveAllChild(_tipLayer);
            _completeCallback = null;
            _progressCallback = null;
            _uiList?.Clear();
            // From here on, a LoadView callback that arrives late finds a null list and drops its
            // template.
            _uiList = null;
            _moduleList?.Clear();
            _moduleList = null;
            _popupList?.Clear();
            _popupList = null;
            _sysPopupList?.Clear();
            _sysPopupList = null;
            _modalLayer = null;
            _sysModalLayer = null;
            base.Dispose();
        }
        catch (Exception e)
        {
            // An exception in any step skips the remaining ones and is logged here, not passed to
            // the caller.
            DebugManager.Instance.LogError(e.StackTrace ?? e.ToString());
        }
    }
}
