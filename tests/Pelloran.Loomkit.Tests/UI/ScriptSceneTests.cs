/*
 * Tests the manager's script-facing calls with Lua tables as view classes and Lua functions as
 * handlers. Recording tables note which life-cycle functions were called, and Recorder functions
 * add their arguments to the global "got". Three concerns run through the tests: the order of
 * life-cycle calls, the event registry keyed by view and control, and the release of script
 * handles. For the last, a test notes LiveReferenceCount, runs a refusal, failure or removal, and
 * expects the same count afterwards. These calls take no completion callback, so tests poll the
 * manager until the view or scene appears.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>The script-facing scene manager with real script tables and functions.</summary>
public sealed class ScriptSceneTests : IDisposable
{
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    private SceneManagerEx Ex => _u.Scenes;

    /// <summary>
    /// The middle of the 1334 × 750 screen, where the popup's button lies.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);

    /// <summary>A function that appends its arguments, as strings, to the global list "got".</summary>
    private LuaFunction Recorder(string tag) => _u.Eval<LuaFunction>($$"""
        function(...)
          got = got or {}
          local parts = { "{{tag}}" }
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            parts[#parts + 1] = type(v) == "userdata" and v.Name or tostring(v)
          end
          table.insert(got, table.concat(parts, " "))
        end
        """);

    /// <summary>
    /// The first recorder call creates the global list, so a missing "got" means that nothing was
    /// called and gives an empty result.
    /// </summary>
    private List<string> Got()
    {
        var list = new List<string>();
        if (_u.Global("got") is not LuaTable t) return list;
        // The handle is disposed after reading, so that looking at the results doesn't leave a
        // live script reference behind.
        using (t)
        {
            for (int i = 1; i <= t.Length; i++) list.Add((string)t[i]!);
        }
        return list;
    }

    /// <summary>Enters "Main" directly through the script-facing entry, so that its cameras are recorded.</summary>
    private BaseScene EnterEx(string id = "Main")
    {
        // With no loading table the scene is entered directly, and without a preload list the
        // engine's load starts at once.
        Ex.EnterScene(id, null, _u.RecordingTable("scene"), null, null, null, false);
        // The id is compared too, since the scene being left may itself still be active while the
        // new one loads.
        Assert.True(_u.RunUntil(() => Ex.CurrScene is { IsActive: true } s && s.Id == id));
        _u.Frame();
        return Ex.CurrScene!;
    }

    /// <summary>Opens a plain popup after reading its bundle, answering its button.</summary>
    private SceneObject OpenPopup(string id)
    {
        Ex.AddPopup(id, "ui/popup", "Popup", ["ui/popup"], false, null, null, false, false);
        // The call takes no completion callback, so the finished popup is recognised by its
        // appearance in the registry.
        Assert.True(_u.RunUntil(() => Ex.GetPopup(id) != null));
        return Ex.GetPopup(id)!.ControlList!["Btn_Ok"];
    }

    private BaseScene EnterThroughLoading(LuaTable sceneClass, LuaTable loadingClass)
    {
        // Two lists with different owners: "ui/popup" belongs to the target and is read later by
        // StartPreload, while "pre/a" is read before "Loading" is entered.
        Ex.EnterScene("Main", ["ui/popup"], sceneClass, null, loadingClass, ["pre/a"], false);
        Assert.True(_u.RunUntil(() => Ex.CurrScene is { Id: "Loading", IsActive: true }));
        Ex.StartPreload(null, _u.Eval<LuaFunction>("function() preloaded = true end"));
        // The global is nil until the callback has run, and the pattern treats that as not yet
        // true.
        Assert.True(_u.RunUntil(() => _u.Global("preloaded") is true));
        // Called only after the preload has finished, so the target's bundle is in memory when its
        // views are built.
        Ex.EnterWaitScene();
        Assert.True(_u.RunUntil(() => Ex.CurrScene is { Id: "Main", IsActive: true }));
        _u.Frame();
        return Ex.CurrScene!;
    }

    [Fact]
    public void A_window_a_popup_over_a_modal_layer_and_a_module_in_a_scene_entered_through_Loading_with_a_bound_click()
    {
        var scene = EnterThroughLoading(_u.RecordingTable("scene"), _u.RecordingTable("loading"));
        Assert.IsType<SceneCamera>(scene.SceneCamera!.GetComponent<SceneCamera>());
        Assert.Equal("UICamera", scene.UICamera!.Name);

        Ex.AddUI("Main", "ui/main", "MainUI", _u.RecordingTable("ui"), true);
        Ex.AddModule(scene.UILayer, "Mod", "ui/main", "MainUI", _u.RecordingTable("module"));
        // No preload list is needed, as "ui/popup" came in with the scene. The wait below
        // therefore names only the window and the module.
        Ex.AddPopup("Shop", "ui/popup", "Popup", null, true, _u.RecordingTable("popup"), null, false, false);
        Assert.True(_u.RunUntil(() => Ex.GetUI("Main") != null && Ex.GetModule("Mod") != null));
        var popup = Ex.GetPopup("Shop")!;
        Assert.True(popup.IsModal);
        Assert.Equal(["ModalLayer", "Shop"], scene.PopupLayer!.Transform.Children.Select(c => c.SceneObject.Name));

        var ok = popup.ControlList!["Btn_Ok"];
        Ex.AddEvent("Shop", 1, ok, Recorder("click"), null);
        // Runs a frame between building the popup and clicking, so that the click meets a settled
        // layout.
        _u.Frame();
        _u.Click(Centre);

        Assert.Equal(["click Btn_Ok"], Got());
        var calls = _u.Calls();
        // Each table's calls are compared on their own, because the tests don't fix how calls to
        // different tables interleave. Only "loading" has an OnDestroy, since its scene has been
        // left.
        Assert.Equal(["loading:UpdateUIControl:2", "loading:OnAwake", "loading:OnStart", "loading:OnDestroy"],
            calls.Where(c => c.StartsWith("loading:")));
        Assert.Equal(["scene:UpdateUIControl:2", "scene:OnAwake", "scene:OnStart"], calls.Where(c => c.StartsWith("scene:")));
        Assert.Equal(["popup:UpdateUIControl:2", "popup:OnAwake", "popup:OnStart"], calls.Where(c => c.StartsWith("popup:")));
        Assert.Contains("module:OnStart", calls);
        Assert.Contains("ui:OnStart", calls);
    }

    [Fact]
    public void A_window_made_invisible_still_hears_UpdateUIControl_and_OnAwake_first()
    {
        _u.Enter();
        var table = _u.RecordingTable("ui");
        Ex.AddUI("Main", "ui/main", "MainUI", table, false);
        Assert.True(_u.RunUntil(() => Ex.GetUI("Main") != null));
        _u.Frame();

        // OnStart is missing because the window's root is inactive. The first two calls still
        // arrive, so a script can set up a window before it is shown.
        Assert.Equal(["ui:UpdateUIControl:3", "ui:OnAwake"], _u.Calls());
        Assert.False(Ex.GetUI("Main")!.UiRoot!.ActiveSelf);
        using var names = (LuaTable)table["names"]!;
        // The three names match the 3 recorded with UpdateUIControl, with the window's own root
        // first.
        Assert.Equal(["Main", "Title", "Label"], Enumerable.Range(1, names.Length).Select(i => (string)names[i]!));
    }

    [Fact]
    public void Focus_pause_and_quit_reach_the_table_alone_and_OnDestroy_follows_the_root()
    {
        _u.Enter();
        Ex.AddUI("Main", "ui/main", "MainUI", _u.RecordingTable("ui"), true);
        Assert.True(_u.RunUntil(() => Ex.GetUI("Main") != null));
        _u.Frame();

        _u.World.NotifyFocus(false);
        _u.World.NotifyPause(true);
        Ex.RemoveUI("Main");
        // The removal's OnDestroy is looked for after a frame, and it comes last in the list.
        _u.Frame();

        Assert.Equal(["ui:UpdateUIControl:3", "ui:OnAwake", "ui:OnStart", "ui:OnFocus:nil", "ui:OnPause:nil", "ui:OnDestroy"], _u.Calls());
        // Gives the focus back only after the calls have been compared, so this notification isn't
        // among them.
        _u.World.NotifyFocus(true);
    }

    [Fact]
    public void Quitting_reaches_the_table_alone_before_its_OnDestroy()
    {
        _u.Enter();
        Ex.AddUI("Main", "ui/main", "MainUI", _u.RecordingTable("ui"), true);
        Assert.True(_u.RunUntil(() => Ex.GetUI("Main") != null));
        _u.Frame();

        _u.World.Shutdown();

        // Skips UpdateUIControl, OnAwake and OnStart from opening the window, which leaves just
        // what the shutdown caused.
        Assert.Equal(["ui:OnQuit:nil", "ui:OnDestroy"], _u.Calls().Skip(3));
    }

    [Fact]
    public void Missing_functions_are_skipped_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        _u.Enter();
        // The table lacks UpdateUIControl, raises an error in OnAwake and notes OnStart, so one
        // window covers the skipped, the failing and the following call.
        var table = _u.Eval<Pelloran.Bramble.LuaTable>("""
            { OnAwake = function(self) error("boom") end,
              OnStart = function(self) started = true end }
            """);
        Ex.AddUI("Main", "ui/main", "MainUI", table, true);
        Assert.True(_u.RunUntil(() => Ex.GetUI("Main") != null));
        _u.Frame();

        Assert.Equal(true, _u.Global("started"));
        // The error names the life-cycle function that failed and keeps the script's own message,
        // and it is logged once.
        Assert.Single(_u.H.Messages(LogLevel.Error), m => m.StartsWith("LuaComponent OnAwake Error:", StringComparison.Ordinal) && m.Contains("boom"));
    }

    [Fact]
    public void Events_are_keyed_by_control_name_and_id_and_a_duplicate_is_refused()
    {
        var scene = EnterEx();
        var ok = OpenPopup("P");

        Ex.AddEvent("P", 1, ok, Recorder("f"), null);
        Ex.AddEvent("P", 1, ok, Recorder("g"), null);
        // A button has no Toggle, so this logs an error, yet the key is still entered, as the list
        // below shows.
        Ex.AddEvent("P", 3, ok, Recorder("t"), null);
        Ex.AddEvent("P", 1, ok, Recorder("h"), "Custom");

        // A key is the control's name or the custom name, then "_" and the id. The second
        // registration would have been "Btn_Ok_1" again, so it was refused and "f" stays in place.
        Assert.Equal(["Btn_Ok_1", "Btn_Ok_3", "Custom_1"], Ex.EventList["P"].Keys);
        Assert.Equal(1, _u.Errors("AddEvent Error:重复的事件ID注册！Btn_Ok_1"));
        Assert.Equal(1, _u.Errors("AddEvent Error:对象没有添加Toggle组件！Btn_Ok"));

        // The key exists, but kind 3 isn't delivered by DispatchEvent, so no "t" turns up among
        // the results.
        Ex.DispatchEvent("P", 3, "Btn_Ok", null);
        Ex.DispatchEvent("P", 1, "Btn_Ok", null);
        Ex.DispatchEvent("P", 1, "Custom", null);
        // The function registered as "Custom" still gets the control itself, hence "Btn_Ok" and
        // not the custom name.
        Assert.Equal(["f Btn_Ok", "h Btn_Ok"], Got());
        Assert.True(scene.IsActive);
    }

    [Fact]
    public void Dispatch_delivers_ids_1_and_6_and_warns_for_unknown_views_and_keys()
    {
        _u.Enter();
        var target = new SceneObject("Guide_Target");
        Ex.AddEvent("V", 6, target, Recorder("six"), null);
        // Registered like kind 6 but never heard: of these two, only kind 6 is passed on by
        // DispatchEvent.
        Ex.AddEvent("V", 5, target, Recorder("five"), null);

        Ex.DispatchEvent("V", 6, "Guide_Target", null);
        Ex.DispatchEvent("V", 5, "Guide_Target", null);
        Ex.DispatchEvent("Nobody", 1, "Guide_Target", null);
        // The view is known but holds no key "Guide_Target_1", so the warning names the full key;
        // for an unknown view it names the view id.
        Ex.DispatchEvent("V", 1, "Guide_Target", null);

        Assert.Equal(["six Guide_Target"], Got());
        Assert.Equal(1, _u.Warnings("DispatchEvent Error:viewId无效!Nobody"));
        Assert.Equal(1, _u.Warnings("DispatchEvent Error:fullEventId无效!Guide_Target_1"));
    }

    [Fact]
    public void Removing_a_child_drops_every_key_containing_its_name_and_removing_the_view_drops_the_rest()
    {
        var scene = _u.Enter();
        // The view is built by hand around an object tree, so no bundle has to load and the child
        // names can be chosen.
        var ui = new BaseUI("List", SceneManager.Instance.AddChild(scene.UILayer, UiHarness.Tree("List")));
        var item = ui.AddChild(UiHarness.Tree("1"), "Item");
        var other = ui.AddChild(UiHarness.Tree("2"), "Item");
        Assert.Equal("Item_1", item.Name);
        Ex.AddEvent("List", 1, item, Recorder("a"), null);
        // Kinds 1 and 7 miss their component on this plain object and log errors, but their keys
        // are registered and have to be dropped later.
        Ex.AddEvent("List", 7, item, Recorder("b"), null);
        Ex.AddEvent("List", 6, other, Recorder("c"), null);
        Ex.AddEvent("List", 6, other, Recorder("d"), "OkItem_1");
        Assert.Equal(1, _u.Errors("AddEvent Error:对象没有添加Button组件！Item_1"));
        Assert.Equal(1, _u.Errors("AddEvent Error:对象没有添加InputField组件！Item_1"));

        // Four keys exist: Item_1_1, Item_1_7, Item_2_6 and OkItem_1_6. Three contain "Item_1" and
        // go, which leaves the second child's.
        ui.RemoveChild(item);
        // A substring test: the key of OkItem_1 goes too.
        Assert.Equal(["Item_2_6"], Ex.EventList["List"].Keys);

        // Drops the view's whole entry, not just the keys in it.
        Ex.OnViewDispose("List");
        Assert.False(Ex.EventList.ContainsKey("List"));
    }

    [Fact]
    public void Removing_children_again_and_again_releases_their_event_functions()
    {
        var scene = _u.Enter();
        var ui = new BaseUI("List", SceneManager.Instance.AddChild(scene.UILayer, UiHarness.Tree("List")));
        // The baseline is taken after the view is built, so only what the loop adds is measured.
        int before = _u.Lua.LiveReferenceCount;

        for (int i = 0; i < 50; i++)
        {
            var item = ui.AddChild(UiHarness.Tree("Row"), "Item");
            var f = Recorder("f");
            Ex.AddEvent("List", 6, item, f, null);
            ui.RemoveChild(item);
            // Checked without a frame in between: the function is released within RemoveChild and
            // not in some later clean-up.
            Assert.False(f.IsAlive);
        }

        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    /// <summary>
    /// The cases stop the entry at different stages: a missing bundle, a scene in no bundle, a
    /// scene without its required layers, and an entry asked for while another runs.
    /// </summary>
    [Theory]
    [InlineData("preload")]
    [InlineData("no scene")]
    [InlineData("no layer")]
    [InlineData("refused")]
    public void A_failed_scene_entry_releases_its_script_handles(string failure)
    {
        _u.Source.Add("NoLayer", UiHarness.SceneText("NoLayer", layers: ["UILayer"]));
        if (failure == "refused") Ex.EnterScene("Main", null, _u.RecordingTable("first"), null, null, null, false);
        // In the "refused" case the first entry's table is already counted here, so the final
        // comparison covers only the second entry's handles.
        int before = _u.Lua.LiveReferenceCount;
        var id = failure switch { "no scene" => "Nowhere", "no layer" => "NoLayer", _ => "Main" };
        string[]? preload = failure == "preload" ? ["missing"] : null;

        Ex.EnterScene(id, preload, _u.RecordingTable("s"), Recorder("p"), null, null, false);
        Assert.True(_u.RunUntil(() => !Ex.IsLoading));
        _u.Frame();

        if (failure == "refused") Assert.Equal(1, _u.Errors("EnterScene Error：当前已有场景在加载中."));
        else Assert.NotEqual(true, Ex.CurrScene?.IsActive);
        // Both the scene table and the progress function must be gone; either one left over would
        // raise the count by one.
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
        Assert.DoesNotContain(_u.Calls(), c => c.StartsWith("s:"));
    }

    [Theory]
    [InlineData("window")]
    [InlineData("popup")]
    [InlineData("system popup")]
    public void A_refused_view_releases_its_table_and_a_built_popup_its_progress_function(string kind)
    {
        EnterEx();
        // Every call passes a new table, and for popups a new progress function, so each refusal
        // has fresh handles to release.
        void Add(string id)
        {
            if (kind == "window") Ex.AddUI(id, "ui/main", "MainUI", _u.RecordingTable("v"), true);
            else if (kind == "popup") Ex.AddPopup(id, "ui/popup", "Popup", ["ui/popup"], false, _u.RecordingTable("v"), Recorder("p"), false, false);
            else Ex.AddSysPopup(id, "ui/popup", "Popup", ["ui/popup"], false, _u.RecordingTable("v"), Recorder("p"), false, false);
        }
        bool Built() => kind == "window" ? Ex.GetUI("V") != null : kind == "popup" ? Ex.GetPopup("V") != null : Ex.GetSysPopup("V") != null;
        int start = _u.Lua.LiveReferenceCount;

        Add("V");
        Assert.True(_u.RunUntil(Built));
        _u.Frame();
        // Only the view's table is held now: the popup's progress function went with its build.
        int held = _u.Lua.LiveReferenceCount;
        // The view keeps its table for as long as it is open, which is the one reference above the
        // starting count.
        Assert.Equal(start + 1, held);

        // Repeated 20 times, so a handle lost per refusal would add up to at least 20 references.
        for (int i = 0; i < 20; i++) Add("V"); // the same id again: refused
        _u.Frame();
        Assert.Equal(held, _u.Lua.LiveReferenceCount);
    }

    /// <summary>
    /// False lets the popup's own preload fail on a missing bundle; true has it dropped by a scene
    /// entry that then fails.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popup_whose_preload_fails_or_is_dropped_releases_its_table_and_progress_function(bool dropped)
    {
        EnterEx();
        int start = _u.Lua.LiveReferenceCount;

        Ex.AddPopup("V", "ui/popup", "Popup", dropped ? ["pre/a", "pre/b"] : ["pre/a", "missing"], false, _u.RecordingTable("v"), Recorder("p"), false, false);
        if (dropped) Ex.EnterScene("Elsewhere", ["missing"], null, null, null, null, false);
        // Both conditions are needed in the dropped case, where the scene entry and the popup's
        // preload have to be over.
        Assert.True(_u.RunUntil(() => !Ex.CurrScene!.IsWaitingFor("V") && !Ex.IsLoading));
        _u.Frame();

        Assert.Null(Ex.GetPopup("V"));
        // No popup was built to take over the table, so the count returns to the start and not to
        // one above it as after a successful build.
        Assert.Equal(start, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void A_click_after_RemoveEvent_calls_nothing_and_a_scene_change_clears_the_registry()
    {
        EnterEx();
        var ok = OpenPopup("P");
        Ex.AddEvent("P", 1, ok, Recorder("f"), null);
        // The name argument is null here as it was in AddEvent, so both calls arrive at the same
        // key, "Btn_Ok_1".
        Ex.RemoveEvent("P", 1, ok, null);
        _u.Frame();
        _u.Click(Centre);
        Assert.Empty(Got());
        // The listener has left the button too, so removal works on the control as well as on the
        // registry.
        Assert.Equal(0, ok.GetComponent<Button>()!.OnClick.ListenerCount);

        Ex.AddEvent("P", 1, ok, Recorder("f"), null);
        _u.Enter("Loading");
        // The new scene starts with an empty registry, so old view ids can't clash with new ones.
        Assert.Empty(Ex.EventList);
    }

    [Fact]
    public void Dropping_a_view_s_events_releases_their_functions_so_a_leftover_listener_calls_nothing()
    {
        EnterEx();
        var ok = OpenPopup("P");
        var f = Recorder("f");
        Ex.AddEvent("P", 1, ok, f, null);
        _u.Frame();

        // Unlike RemoveEvent, this drops the registry entry and releases the function but leaves
        // the listener on the button, as the count of 1 below shows.
        Ex.OnViewDispose("P");
        // The leftover listener still fires, finds its function released and must do nothing with
        // it.
        _u.Click(Centre);

        Assert.False(f.IsAlive);
        Assert.Equal(1, ok.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Empty(Got());
    }

    [Fact]
    public void Wrappers_without_a_scene_log_their_error_and_answer_null()
    {
        // No scene has been entered in this test, so each call meets a manager without a current
        // scene.
        var table = _u.RecordingTable("x");
        Ex.AddUI("a", "ui/main", "MainUI", table, true);
        Assert.Null(Ex.GetPopup("a"));
        Assert.Null(Ex.AddTxtTip("t"));
        Ex.ShowGuide(null);

        // The table is released even though no scene ever took it, so callers don't have to clean
        // up after this failure.
        Assert.False(table.IsAlive);
        Assert.Equal(1, _u.Errors("AddUI Error:当前没有可用的场景！"));
        Assert.Equal(1, _u.Errors("GetPopup Error:当前没有可用的场景！"));
        Assert.Equal(1, _u.Errors("AddTxtTip Error:当前没有可用的场景！"));
        Assert.Equal(1, _u.Errors("ShowGuide Error:当前没有可用的场景！"));
        // A null target is reported with the view id and the event id, as there is no control name
        // to give.
        Ex.AddEvent("v", 1, null, Recorder("f"), null);
        Assert.Equal(1, _u.Errors("AddEvent Error:target or callback is null！v,1"));
    }

    [Fact]
    public void A_target_scene_without_a_Canvas_stays_inactive_and_its_table_is_never_attached()
    {
        _u.Source.Add("Bare", UiHarness.SceneText("Bare", canvas: false));
        var progress = Recorder("p");
        // The loading table sends the entry through "Loading" first, so the target's flaw shows
        // only once the waiting scene is entered.
        Ex.EnterScene("Bare", null, _u.RecordingTable("s"), progress, _u.RecordingTable("l"), null, false);
        Assert.True(_u.RunUntil(() => Ex.CurrScene is { Id: "Loading", IsActive: true }));
        // The loading scene is complete: no more progress reaches the script.
        Assert.False(progress.IsAlive);

        Ex.EnterWaitScene();
        // The logged error marks the end of the attempt; waiting for an active scene would time
        // out.
        Assert.True(_u.RunUntil(() => _u.Errors("currScene OnInit Error:当前场景找不到Canvas对象！Bare") == 1));
        _u.Frame();

        Assert.False(Ex.CurrScene!.IsActive);
        // The table's functions are not called at all, not even OnDestroy, as it was never
        // attached to a scene that works.
        Assert.DoesNotContain(_u.Calls(), c => c.StartsWith("s:"));
    }

    /// <summary>
    /// The second model shows that case and leading blanks don't matter when a tablet is
    /// recognised.
    /// </summary>
    [Theory]
    [InlineData("iPad13,4", true)]
    [InlineData("  IPAD mini", true)]
    [InlineData("iPhone14,2", false)]
    public void SetPadAdapt_adjusts_the_cameras_on_tablets_only(string model, bool adjusted)
    {
        var scene = EnterEx();
        // The device model is static and shared by the whole process, so it is put back in the
        // finally block; otherwise later tests could run as a tablet.
        var old = Application.DeviceModel;
        Application.Configure(Application.Platform, Application.DataPath, Application.PersistentDataPath, deviceModel: model);
        try
        {
            Ex.SetPadAdapt(50, 4.5f);
        }
        finally
        {
            Application.Configure(Application.Platform, Application.DataPath, Application.PersistentDataPath, deviceModel: old);
        }

        var main = scene.SceneCamera!.GetComponent<Camera>()!;
        var ui = scene.UICamera!.GetComponent<Camera>()!;
        // In the phone case this passes only if the value is something other than 50, so the
        // scene's own cameras must not start out with the values given to SetPadAdapt.
        Assert.Equal(adjusted, main.FieldOfView == 50);
        Assert.Equal(adjusted, ui.OrthographicSize == 4.5f);
    }
}
