/*
 * Checks what an entered scene does with its layers: popups, system popups, windows, modules, tips
 * and the guide, along with the modal layers below popups. Tests call the scene directly, pump
 * frames with RunUntil until a callback has answered, and then look at the registries, the order
 * of children in a layer and the logged texts. Refusals are answered inside the call, while views
 * that have to load arrive in later frames. Removals are followed by a frame before the object
 * tree is read. Open is the shared way to get a finished popup.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

public sealed class SceneLayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so scenes, bundles and log lines don't
    /// carry over from one case to the next within this field.
    /// </summary>
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// A point beside the popup, so a click there falls on whatever lies behind it, which is the
    /// modal layer when there is one.
    /// </summary>
    private static readonly Vector2 Corner = new(20, 20);

    /// <summary>A popup whose bundle is read first, as scripts do through its preload list.</summary>
    private BasePopup Open(BaseScene scene, string id, bool modal = true, bool clickExit = false, bool sys = false)
    {
        // Stays null until the callback delivers a popup. A refusal answers null as well, so it
        // shows up as the failed assertion below, with the id in its message.
        BasePopup? got = null;
        Action<BasePopup?> done = p => got = p;
        if (sys) scene.AddSysPopup(id, "ui/popup", "Popup", ["ui/popup"], modal, false, clickExit, done, null);
        else scene.AddPopup(id, "ui/popup", "Popup", ["ui/popup"], modal, false, clickExit, done, null);
        Assert.True(_u.RunUntil(() => got != null), "popup " + id + " did not open");
        return got!;
    }

    /// <summary>
    /// Names come in sibling order, lowest drawn first, so the position of "ModalLayer" tells which
    /// popups it covers. Destroyed objects are left out.
    /// </summary>
    private static string[] Children(SceneObject layer) =>
        layer.Transform.Children.Where(c => c.SceneObject.IsAlive()).Select(c => c.SceneObject.Name).ToArray();

    [Fact]
    public void Initialisation_finds_the_layers_binds_the_scene_root_and_adds_the_auto_scaler()
    {
        var scene = _u.Enter();

        Assert.True(scene.IsActive);
        Assert.Equal("UILayer", scene.UILayer!.Name);
        Assert.Equal("SysLayer", scene.SysLayer!.Name);
        // The scene's root object is in the list under its own name, so scripts can look it up
        // like a control.
        Assert.Equal(["Scene", "Title"], scene.ControlList!.Keys);
        Assert.NotNull(SceneObject.Find("Canvas")!.GetComponent<AutoScaler>());
    }

    [Theory]
    [InlineData("UILayer")]
    [InlineData("GuideLayer")]
    [InlineData("SysLayer")]
    public void A_missing_layer_leaves_the_scene_inactive_without_its_callback(string missing)
    {
        // Leaves out one layer per case, so each of the three is shown to be required by itself.
        _u.Source.Add("Broken", UiHarness.SceneText("Broken", layers: UiHarness.Layers.Where(l => l != missing).ToArray()));
        int completes = 0;
        _u.Scenes.EnterScene("Broken", null, _ => completes++, null, null, null, false);
        // Waits for the end of loading and not for IsActive, because this scene is expected to
        // stay inactive and such a wait would never end.
        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { } s && !_u.Scenes.IsLoading && s.Id == "Broken"));
        _u.Frame();

        Assert.False(_u.Scenes.CurrScene!.IsActive);
        Assert.Equal(0, completes);
        Assert.Equal(1, _u.Errors("currScene OnInit Error:当前场景找不到" + missing + "！Broken"));
    }

    [Fact]
    public void A_second_popup_is_refused_while_the_first_preloads_but_a_system_popup_is_not()
    {
        var scene = _u.Enter();
        var order = new List<string>();
        // Two bundles to preload keep A pending while the next two calls are made, as no frame
        // runs between them.
        scene.AddPopup("A", "ui/popup", "Popup", ["pre/a", "pre/b"], true, false, false, p => order.Add("A " + p?.Id), null);
        scene.AddPopup("B", "ui/popup", "Popup", null, true, false, false, p => order.Add("B " + (p?.Id ?? "null")), null);
        scene.AddSysPopup("S", "ui/popup", "Popup", ["pre/c"], true, false, false, p => order.Add("S " + p?.Id), null);

        // Read before any frame has run: B is turned down inside its own call, while A and S are
        // still loading.
        Assert.Equal(["B null"], order);
        Assert.Equal(1, _u.Warnings("AddPopup Error:当前有窗口未加载完成！B"));
        Assert.True(_u.RunUntil(() => order.Count == 3));
        // Only membership is checked, because the two preloads run side by side and the test
        // doesn't fix which one ends first.
        Assert.Contains("A A", order);
        Assert.Contains("S S", order);
    }

    [Fact]
    public void A_duplicate_popup_id_is_refused_with_null_after_the_warning()
    {
        var scene = _u.Enter();
        // Both popups are fully open before the ids are repeated, so the refusals below come from
        // the duplicate id and not from a popup still loading.
        Open(scene, "A");
        Open(scene, "S", sys: true);

        var calls = new List<string>();
        scene.AddPopup("A", "ui/popup", "Popup", null, false, false, false, p => calls.Add(p == null ? "null" : "popup"), null);
        scene.AddSysPopup("S", "ui/popup", "Popup", null, false, false, false, p => calls.Add(p == null ? "null" : "popup"), null);

        Assert.Equal(["null", "null"], calls);
        Assert.Equal(1, _u.Warnings("AddPopup Error:重复的窗口添加！A"));
        Assert.Equal(1, _u.Warnings("AddSysPopup Error:重复的窗口添加！S"));
        // System popups are kept in a registry of their own, so S doesn't count here.
        Assert.Single(scene.Popups!);
    }

    [Fact]
    public void Removing_the_top_of_two_modal_popups_puts_the_modal_layer_right_below_the_other()
    {
        var scene = _u.Enter();
        Open(scene, "A");
        Open(scene, "B");
        // The modal layer sits directly below the top modal popup. It therefore covers A, and only
        // B can be pressed.
        Assert.Equal(["A", "ModalLayer", "B"], Children(scene.PopupLayer!));
        Assert.True(scene.IsTopWindow("B"));

        scene.RemovePopup("B", true);
        _u.Frame();
        // There is one modal layer, and it moves: with B gone it drops from above A to right below
        // it, so A can be pressed again.
        Assert.Equal(["ModalLayer", "A"], Children(scene.PopupLayer!));
        Assert.True(scene.IsTopWindow("A"));

        scene.RemovePopup("A", true);
        _u.Frame();
        Assert.Empty(Children(scene.PopupLayer!));
        Assert.Null(scene.ModalLayer);
    }

    [Fact]
    public void Removing_a_modal_popup_under_a_plain_top_popup_drops_the_modal_layer()
    {
        var scene = _u.Enter();
        Open(scene, "A");
        // B is plain, so the modal layer is there for A alone and has no popup left to serve once
        // A goes, even though B stays open.
        Open(scene, "B", modal: false);

        scene.RemovePopup("A", true);
        _u.Frame();

        Assert.Null(scene.ModalLayer);
        Assert.Equal(["B"], Children(scene.PopupLayer!));
    }

    /// <summary>
    /// The second value is the number of popups left after the click: 0 if the popup may be closed
    /// this way, 1 if not.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_click_on_the_modal_layer_closes_the_top_popup_only_when_it_allows(bool clickExit, int left)
    {
        var scene = _u.Enter();
        Open(scene, "A", clickExit: clickExit);
        _u.Frame();

        _u.Click(Corner);
        _u.Frame();

        Assert.Equal(left, scene.Popups!.Count);
    }

    [Fact]
    public void The_system_modal_layer_is_not_clickable_and_a_system_removal_error_has_its_own_wording()
    {
        var scene = _u.Enter();
        // clickExit is true on purpose: even so, a click beside a system popup must not close it.
        Open(scene, "S", clickExit: true, sys: true);
        _u.Frame();

        _u.Click(Corner);
        scene.RemoveSysPopup("nope", true);

        // Neither the click nor the removal of an unknown id has touched the open popup.
        Assert.Single(scene.SysPopups!);
        Assert.Equal("SysModalLayer", scene.SysLayer!.Transform.GetChild(0).SceneObject.Name);
        // Without a Button there is nothing on this layer to receive the press, which is why
        // clickExit has no effect here.
        Assert.Null(scene.SysModalLayer!.GetComponent<Button>());
        Assert.Equal(1, _u.Errors("RemoveSysPopup Error：当前场景中不存在改窗口！nope"));
    }

    [Fact]
    public void A_failed_preload_never_builds_the_popup_and_frees_the_scene_for_the_next()
    {
        var scene = _u.Enter();
        var calls = new List<BasePopup?>();
        // The first bundle can be read and the second doesn't exist, so the failure comes after
        // part of the list has been loaded.
        scene.AddPopup("A", "ui/popup", "Popup", ["pre/a", "missing"], true, false, false, calls.Add, null);
        // The end is seen through IsWaitingFor, since the callback never runs in this case.
        Assert.True(_u.RunUntil(() => !scene.IsWaitingFor("A")));

        // A failed preload differs from a refusal: a refused popup answers null, while here the
        // callback isn't called at all. Code waiting only for the callback would wait forever.
        Assert.Empty(calls);
        Assert.Equal(1, _u.Errors("AddPopup Error：preload资源加载失败！A"));
        // The bundle that did load stays referenced under the popup's id; the failure doesn't undo
        // it.
        Assert.Contains("A", _u.H.Res.LoadedAssetBundles["pre/a.bundle"].referencedList);
        // Opening another popup proves that the pending state was cleared; otherwise B would be
        // refused as in the test with two preloads.
        Assert.NotNull(Open(scene, "B"));
    }

    [Fact]
    public void A_popup_preload_dropped_by_a_failed_scene_entry_frees_the_scene_without_its_callback()
    {
        var scene = _u.Enter();
        var calls = new List<BasePopup?>();
        scene.AddPopup("A", "ui/popup", "Popup", ["pre/a", "pre/b"], true, false, false, calls.Add, null);
        // Asked for while A is still preloading. The entry drops that preload and then fails on
        // its own missing bundle, so the old scene stays current and must not be left waiting for
        // A.
        _u.Scenes.EnterScene("Elsewhere", ["missing"], null, null, null, null, false);
        Assert.True(_u.RunUntil(() => !_u.Scenes.IsLoading));
        _u.Frame();

        Assert.Same(scene, _u.Scenes.CurrScene);
        Assert.Empty(calls);
        Assert.False(scene.IsWaitingFor("A"));
        Assert.NotNull(Open(scene, "B"));
        // Counts the refusal that B would have met if A were still marked as loading.
        Assert.Equal(0, _u.Warnings("AddPopup Error:当前有窗口未加载完成！B"));
    }

    [Fact]
    public void Windows_hide_and_show_all_at_once_and_a_duplicate_leaves_the_first_untouched()
    {
        var scene = _u.Enter();
        BaseUI? first = null;
        scene.AddUI("Main", "ui/main", "MainUI", ui => first = ui);
        Assert.True(_u.RunUntil(() => first != null));
        var answers = new List<BaseUI?>();
        scene.AddUI("Main", "ui/main", "MainUI", answers.Add);

        // The duplicate is answered with null inside the call, with no frame run in between.
        Assert.Equal([null], answers);
        Assert.Equal(1, _u.Errors("AddUI Error:当前场景已存在相同ID的UI.Main"));
        Assert.Same(first, scene.GetUI("Main"));
        Assert.Equal(["Main", "Title", "Label"], first!.ControlList!.Keys);

        // A null id stands for all windows, here and in ShowUI.
        scene.HideUI(null);
        // ActiveInHierarchy is false both when the window itself is off and when a parent is, so
        // the check doesn't depend on which of the two gets switched.
        Assert.False(first.UiRoot!.ActiveInHierarchy);
        scene.ShowUI(null);
        Assert.True(first.UiRoot!.ActiveInHierarchy);
    }

    [Fact]
    public void Absent_ids_only_warn_for_windows_and_do_nothing_for_modules()
    {
        var scene = _u.Enter();
        scene.RemoveUI("ghost", false);
        scene.RemoveModule("ghost", false);

        Assert.Equal(1, _u.Warnings("RemoveUI Warning:当前场景不存在UIghost"));
        // The RemoveUI warning is filtered out, so any other line naming "ghost" would have come
        // from RemoveModule, which is expected to stay silent.
        Assert.DoesNotContain(_u.H.Console.All, l => l.Text.Contains("ghost") && !l.Text.Contains("RemoveUI"));
    }

    [Fact]
    public void A_module_needs_a_parent_and_a_unique_id()
    {
        var scene = _u.Enter();
        var answers = new List<string>();
        // Refused for its null parent, and the id isn't taken by that: the next call uses the same
        // "M" and succeeds.
        scene.AddModule(null, "M", "ui/main", "MainUI", m => answers.Add(m?.Id ?? "null"));
        scene.AddModule(scene.UILayer, "M", "ui/main", "MainUI", m => answers.Add(m?.Id ?? "null"));
        Assert.True(_u.RunUntil(() => answers.Count == 2));
        scene.AddModule(scene.UILayer, "M", "ui/main", "MainUI", m => answers.Add(m?.Id ?? "null"));

        // Three calls with the same id: no parent gives null, the first valid one gives the
        // module, and the repeat gives null.
        Assert.Equal(["null", "M", "null"], answers);
        Assert.Equal(1, _u.Errors("AddModule Error:parent不能为空M"));
        Assert.Equal(1, _u.Errors("AddModule Error:当前场景已存在相同ID的Component.M"));
        Assert.Same(scene.UILayer!.Transform, scene.GetModule("M")!.UiRoot!.Transform.Parent);
    }

    [Fact]
    public void Tips_go_under_the_tip_layer_and_RemoveAllTip_clears_it()
    {
        var scene = _u.Enter();
        var tip = scene.AddTxtTip("你好 tip");
        var other = scene.AddTip(UiHarness.Tree("Toast", "Text"));

        Assert.Same(scene.TipLayer!.Transform, tip.Transform.Parent);
        Assert.Equal("你好 tip", tip.GetComponent<UIText>()!.Text);
        Assert.Same(scene.TipLayer!.Transform, other.Transform.Parent);

        scene.RemoveAllTip();
        // Destroyed tips are looked for only after a frame, as with every removal checked through
        // Children.
        _u.Frame();
        Assert.Empty(Children(scene.TipLayer!));
    }

    [Fact]
    public void Dispose_removes_every_view_releases_their_bundles_at_once_and_drops_the_registries()
    {
        var scene = _u.Enter();
        Open(scene, "A");
        BaseUI? ui = null;
        scene.AddUI("Main", "ui/main", "MainUI", x => ui = x);
        Assert.True(_u.RunUntil(() => ui != null));

        // Disposes the scene while it is still the manager's current one, so the clean-up is
        // tested apart from a scene change.
        scene.Dispose();
        _u.Frame();

        Assert.Null(scene.Popups);
        Assert.Null(scene.UIs);
        Assert.False(ui!.UiRoot.IsAlive());
        // Both bundles are gone after a single frame, so they were unloaded directly instead of
        // being kept for a grace period.
        Assert.False(_u.H.Res.LoadedAssetBundles.ContainsKey("ui/main.bundle"));
        Assert.False(_u.H.Res.LoadedAssetBundles.ContainsKey("ui/popup.bundle"));
        // The registry is null by now, yet a lookup still answers null instead of throwing.
        Assert.Null(scene.GetPopup("A"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_reaches_the_touch_callback_in_the_tip_layer_as_the_UI_camera_sees_it_and_nothing_without_a_camera(bool camera)
    {
        // The event manager is added and given its delegate before the scene is entered, so
        // touches count from the first frame on.
        var events = SceneObject.Find("GameManager")!.AddComponent<EventManager>();
        var touches = new List<Vector3>();
        events.SetTouchDelegate(p => touches.Add(p));
        _u.Source.Add("Game", UiHarness.SceneText("Game", true, null, true, uiCamera: camera, cameraCanvas: true));
        _u.Scenes.EnterScene("Game", null, null, null, null, null, false);
        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { IsActive: true, Id: "Game" }));
        _u.Frame();

        // The layer's origin is the screen centre, so a point becomes (x - 667, 375 - y). (100,
        // 650) gives (-567, -275), and the top right corner (1334, 0) gives (667, 375).
        foreach (var at in new[] { new Vector2(667, 375), new Vector2(100, 650), new Vector2(1334, 0) })
        {
            _u.Click(at);
        }

        // Screen y grows downwards, the tip layer's upwards; the layer fills the 1334 × 750 canvas.
        if (camera) Assert.Equal([Vector3.Zero, new Vector3(-567, -275, 0), new Vector3(667, 375, 0)], touches.Select(Round));
        else Assert.Empty(touches);
    }

    /// <summary>
    /// Rounds to two decimals, so that small floating-point errors from the camera conversion don't
    /// fail the exact comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    [Fact]
    public void A_guide_binds_the_guide_layer_and_its_removal_clears_the_layer_but_keeps_it()
    {
        var scene = _u.Enter();
        // Placed in the layer before the guide is shown, because the guide lists the controls it
        // finds when it binds.
        SceneManager.Instance.AddChild(scene.GuideLayer, UiHarness.Tree("Hand", "Arrow"));

        var guide = scene.ShowGuide()!;
        Assert.Equal("GuideLayer", guide.Id);
        Assert.Equal(["GuideLayer", "Hand", "Arrow"], guide.ControlList!.Keys);

        scene.RemoveGuide(false);
        _u.Frame();

        Assert.Null(scene.Guide);
        Assert.Null(guide.ControlList);
        // The layer is part of the scene and outlives the guide. Only its children are removed, so
        // a later guide can use it again.
        Assert.True(scene.GuideLayer.IsAlive());
        Assert.Empty(Children(scene.GuideLayer!));
    }

    [Fact]
    public void RemoveAllPopup_removes_from_the_top_down_and_drops_the_modal_layer()
    {
        var scene = _u.Enter();
        Open(scene, "A");
        // A plain popup between two modal ones makes the modal layer's owner change during the
        // removal, from C past B to A and then to none.
        Open(scene, "B", modal: false);
        Open(scene, "C");

        scene.RemoveAllPopup(true);
        _u.Frame();

        Assert.Empty(scene.Popups!);
        Assert.Null(scene.ModalLayer);
        Assert.Empty(Children(scene.PopupLayer!));
        // Removing several popups in a row changes the registry along the way; an id looked up
        // after it was gone would show here as a logged error.
        Assert.Equal(0, _u.H.Console.All.Count(l => l.Level == LogLevel.Error));
    }
}
