/*
 * Feeds pointer input to a small UI and checks which objects receive which events, and in what
 * order. Recorder components write "name.event" entries into one list per test, so the order
 * across several objects can be compared directly. Most tests go through the UiScene helpers;
 * those that need several input steps in one frame call Input.BeginFrame, queue the steps and then
 * run the frame. The last test loads a scene from JSON into a plain World instead, to show that
 * input still reaches widgets after a reload.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Records every pointer event it receives, with its object's name.</summary>
    public sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler
    {
        /// <summary>
        /// Null until Rec assigns it, because AddComponent returns the component first; an event
        /// that came before then would be dropped by Note.
        /// </summary>
        public List<string>? Log;
        /// <summary>
        /// Tests match on this text, by whole entry, by the ending "click" or by the part "select",
        /// so a change of format or event name changes what they find.
        /// </summary>
        private void Note(string what) => Log?.Add($"{SceneObject.Name}.{what}");
        public void OnPointerEnter(PointerEventData e) => Note("enter");
        public void OnPointerExit(PointerEventData e) => Note("exit");
        public void OnPointerDown(PointerEventData e) => Note("down");
        public void OnPointerUp(PointerEventData e) => Note("up");
        public void OnPointerClick(PointerEventData e) => Note("click");
        public void OnBeginDrag(PointerEventData e) => Note("beginDrag");
        public void OnDrag(PointerEventData e) => Note("drag");
        public void OnEndDrag(PointerEventData e) => Note("endDrag");
        public void OnScroll(PointerEventData e) => Note($"scroll{e.ScrollDelta.Y}");
        public void OnSelect(BaseEventData e) => Note("select");
        public void OnDeselect(BaseEventData e) => Note("deselect");
    }

    /// <summary>
    /// Passing the same list for several objects gives a single timeline. The recorder handles
    /// drags as well as presses, so putting it on an object also makes that object a drag target.
    /// </summary>
    private static Recorder Rec(SceneObject o, List<string> log)
    {
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void A_click_sends_enter_down_up_click_and_exit_in_order()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var b = ui.Node("B", 0, 0, 100, 100);
        // The image is what the pointer hits; the recorder has no area of its own.
        b.AddComponent<UIImage>();
        Rec(b, log);
        ui.MoveTo(ui.At(0, 0));
        // The pointer moves from (0, 0) to (10, 10) but stays inside B, which reaches 50 units
        // each way, so no second enter is logged.
        ui.Click(ui.At(10, 10));
        ui.MoveTo(ui.At(300, 0));
        Assert.Equal(new[] { "B.enter", "B.down", "B.up", "B.click", "B.exit" }, log);
    }

    [Fact]
    public void A_drag_begun_and_ended_within_one_frame_presses_where_it_began_and_clicks_nothing_where_it_ends()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var list = ui.Node("List", 0, 0, 100, 100); list.AddComponent<UIImage>(); Rec(list, log);
        var backdrop = ui.Node("Backdrop", 0, 200, 100, 100); backdrop.AddComponent<UIImage>(); Rec(backdrop, log);
        var input = ui.World.Input;
        ui.MoveTo(ui.At(0, 0));
        // Drops the List.enter logged by the move, leaving the events of the single frame under
        // test.
        log.Clear();
        input.BeginFrame();
        // The press comes before SetPointer, so it belongs to the old position over List. With the
        // two calls swapped it would land on Backdrop.
        input.PressButton(0);
        input.SetPointer(ui.At(0, 200));
        input.ReleaseButton(0);
        ui.Frame();
        // Hover is settled first, from the final pointer position, and then the button steps are
        // played back. List keeps the gesture it started: up and endDrag go to it, while Backdrop
        // gets neither up nor click.
        Assert.Equal(new[] { "List.exit", "Backdrop.enter", "List.down", "List.beginDrag", "List.drag", "List.up", "List.endDrag" }, log);
    }

    /// <summary>
    /// The "held:" case presses in an earlier frame, so its first step finishes that press with a
    /// click and its last leaves the button down again.
    /// </summary>
    [Theory]
    [InlineData("down up", "B.down B.up B.click")]
    [InlineData("down up down up", "B.down B.up B.click B.down B.up B.click")]
    [InlineData("held: up down", "B.up B.click B.down")]
    public void Presses_and_releases_within_one_frame_are_handled_in_their_order(string frame, string expected)
    {
        var ui = new UiScene();
        var log = new List<string>();
        var b = ui.Node("B", 0, 0, 100, 100);
        b.AddComponent<UIImage>();
        Rec(b, log);
        var input = ui.World.Input;
        ui.MoveTo(ui.At(0, 0));
        if (frame.StartsWith("held:", StringComparison.Ordinal)) ui.Down(ui.At(0, 0));
        // Removes B.enter and, in the held case, the earlier B.down.
        log.Clear();

        input.BeginFrame();
        input.SetPointer(ui.At(0, 0));
        // Cutting "held:" leaves a leading space, and RemoveEmptyEntries discards the empty step
        // it would produce.
        foreach (var step in frame.Replace("held:", "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "down") input.PressButton(0);
            else input.ReleaseButton(0);
        }
        ui.Frame();

        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_reaches_every_ancestor()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var panel = ui.Node("Panel", 0, 0, 300, 300);
        // Panel has no graphic, so whatever it logs came up from Icon, the object that was hit.
        Rec(panel, log);
        var icon = UiScene.Node("Icon", panel.Transform, 0, 0, 50, 50);
        icon.AddComponent<UIImage>();  // the hit graphic has no handlers itself
        ui.Click(ui.At(0, 0));
        Assert.Equal(new[] { "Panel.enter", "Panel.down", "Panel.up", "Panel.click" }, log);
    }

    [Fact]
    public void The_topmost_raycast_target_is_hit_and_non_targets_are_passed_through()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var under = ui.Node("Under", 0, 0, 100, 100);
        under.AddComponent<UIImage>(); Rec(under, log);
        // Same place and size as Under; as the later sibling it lies on top.
        var over = ui.Node("Over", 0, 0, 100, 100);
        var overImage = over.AddComponent<UIImage>(); Rec(over, log);

        ui.Click(ui.At(0, 0));
        Assert.Contains("Over.click", log);
        Assert.DoesNotContain("Under.click", log);

        // Over.click from the first half would otherwise fail the second DoesNotContain.
        log.Clear();
        overImage.RaycastTarget = false;
        ui.Click(ui.At(0, 0));
        Assert.Contains("Under.click", log);
        Assert.DoesNotContain("Over.click", log);
    }

    [Fact]
    public void A_later_canvas_sorting_order_is_on_top()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var a = ui.Node("A", 0, 0, 100, 100); a.AddComponent<UIImage>(); Rec(a, log);
        var top = new SceneObject("Top", rectTransform: true).AddComponent<Canvas>();
        var b = UiScene.Node("B", top.Transform, 0, 0, 100, 100); b.AddComponent<UIImage>(); Rec(b, log);
        // Top keeps its default order, so 5 puts the first canvas, and A with it, in front of B.
        ui.Canvas.SortingOrder = 5;
        ui.Click(ui.At(0, 0));
        Assert.Contains("A.click", log);
        Assert.DoesNotContain("B.click", log);
    }

    [Fact]
    public void A_mask_clips_hits_to_its_rectangle()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var view = ui.Node("View", 0, 0, 100, 100);
        view.AddComponent<RectMask>();
        // View spans x -50 to 50 and Item 0 to 200. The point 150 is therefore on Item but outside
        // the mask, while 40 is inside both.
        var item = UiScene.Node("Item", view.Transform, 100, 0, 200, 50); // sticks out to the right
        item.AddComponent<UIImage>(); Rec(item, log);
        ui.Click(ui.At(150, 0));       // on the item, outside the mask
        Assert.DoesNotContain(log, l => l.EndsWith("click"));
        ui.Click(ui.At(40, 0));        // on the item, inside the mask
        Assert.Contains("Item.click", log);
    }

    [Fact]
    public void A_drag_past_the_threshold_takes_the_press_over_and_there_is_no_click()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var area = ui.Node("Area", 0, 0, 400, 400);
        area.AddComponent<UIImage>();
        var areaRec = Rec(area, log);
        var button = UiScene.Node("Button", area.Transform, 0, 0, 100, 100);
        button.AddComponent<UIImage>();
        // The button handles presses and clicks but not drags; the area handles drags.
        var btnLog = new List<string>();
        // A Button is used here and not a Recorder, which would handle the drag itself and keep
        // Area from getting it.
        button.AddComponent<Button>().OnClick.AddListener(() => btnLog.Add("clicked"));
        ui.Down(ui.At(0, 0));
        ui.MoveTo(ui.At(4, 0));      // below the 10 px threshold: no drag yet
        Assert.DoesNotContain("Area.beginDrag", log);
        ui.MoveTo(ui.At(30, 0));
        ui.MoveTo(ui.At(60, 0));
        // The release is back over the button where the press began, so position alone would make
        // it a click; the drag has already taken the press away.
        ui.Up(ui.At(0, 0));          // the move of the release frame is a last drag step
        // Area logs no down because Button handled the press, yet it gets enter as Button's
        // ancestor. The moves to 30 and 60 and the release frame give the three drag entries.
        Assert.Equal(new[] { "Area.enter", "Area.beginDrag", "Area.drag", "Area.drag", "Area.drag", "Area.endDrag" }, log);
        Assert.Empty(btnLog);
        Assert.NotNull(areaRec);
    }

    [Fact]
    public void Pressing_moves_the_keyboard_focus_and_pressing_elsewhere_takes_it_away()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var a = ui.Node("A", -200, 0, 100, 100); a.AddComponent<UIImage>(); Rec(a, log); a.AddComponent<Selectable>();
        var b = ui.Node("B", 200, 0, 100, 100); b.AddComponent<UIImage>(); Rec(b, log); b.AddComponent<Selectable>();
        ui.Click(ui.At(-200, 0));
        Assert.Equal(a, EventSystem.Current!.CurrentSelected);
        ui.Click(ui.At(200, 0));
        Assert.Equal(b, EventSystem.Current!.CurrentSelected);
        ui.Click(ui.At(0, 300));   // empty space
        Assert.Null(EventSystem.Current!.CurrentSelected);
        // "deselect" also contains "select", so the filter keeps both kinds and drops the pointer
        // events. The old object loses the focus before the new one gains it.
        Assert.Equal(new[] { "A.select", "A.deselect", "B.select", "B.deselect" }, log.Where(l => l.Contains("select")));
    }

    [Fact]
    public void The_wheel_scrolls_the_object_under_the_pointer()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var a = ui.Node("A", 0, 0, 100, 100); a.AddComponent<UIImage>(); Rec(a, log);
        ui.World.Input.BeginFrame();
        // The pointer arrives in the same frame as the wheel step, so the target has to be found
        // before the scroll is sent.
        ui.World.Input.SetPointer(ui.At(0, 0));
        ui.World.Input.AddScroll(2);
        ui.Frame();
        Assert.Contains("A.scroll2", log);
    }

    [Fact]
    public void A_destroyed_hover_target_does_not_break_the_next_frames()
    {
        var ui = new UiScene();
        var log = new List<string>();
        var a = ui.Node("A", 0, 0, 100, 100); a.AddComponent<UIImage>(); Rec(a, log);
        ui.Down(ui.At(0, 0));
        SceneObject.Destroy(a);
        ui.MoveTo(ui.At(0, 0));
        ui.Up(ui.At(0, 0));
        ui.MoveTo(ui.At(300, 300));
        // The object is destroyed while hovered and pressed. No up, click or exit may follow for
        // it, and the frames after that must run without throwing.
        Assert.Equal(new[] { "A.enter", "A.down" }, log);
    }

    /// <summary>
    /// Names no EventSystem, so the one that delivers the clicks has to come from elsewhere than
    /// the scene data.
    /// </summary>
    private const string MenuScene = """
    { "format": "pelloran.scene", "version": 1, "name": "Menu", "objects": [
      { "name": "Canvas", "rectTransform": {}, "components": [ { "type": "Canvas" }, { "type": "CanvasScaler", "fields": { "MatchWidthOrHeight": 1 } } ],
        "children": [ { "name": "Start", "rectTransform": { "sizeDelta": [200, 80] },
                        "components": [ { "type": "UIImage" }, { "type": "Button" } ] } ] } ] }
    """;

    [Fact]
    public void Widgets_of_a_loaded_scene_get_input_and_still_do_after_the_scene_is_loaded_again()
    {
        var world = new World();
        var src = new MemorySceneSource();
        src.Add("Menu", MenuScene);
        world.Scenes.AddSource(src);
        int clicks = 0;
        for (int round = 0; round < 2; round++)
        {
            world.Scenes.Load("Menu");
            world.RunFrame(0.02f);
            // Done in both rounds, since loading builds a new Start button without the earlier
            // listener.
            SceneObject.Find("Start")!.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            // Press and release go into separate frames, each opened with BeginFrame; the pair
            // makes one click. The pointer position has to lie on Start for the count to rise.
            foreach (var press in new[] { true, false })
            {
                world.Input.BeginFrame();
                world.Input.SetPointer(new Vector2(667, 375));
                if (press) world.Input.PressButton(0); else world.Input.ReleaseButton(0);
                world.RunFrame(0.02f);
            }
        }
        Assert.Equal(2, clicks);
        // The event system lives in the persistent scene and not in Menu, so it survives the
        // second load, and that load must not add another.
        Assert.Single(world.PersistentScene.GetRootObjects(), o => o.GetComponent<EventSystem>() != null);
    }
}
