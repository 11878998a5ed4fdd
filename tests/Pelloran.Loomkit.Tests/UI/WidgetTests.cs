/*
 * Checks the small UI components: the screen scaler, the panel, button and drag widgets that call
 * script functions, and the animation event bridge. Most widget tests build a component with
 * Widget, give it script functions from Recorder, drive the pointer through Input and compare the
 * lines that Got reads back. Those lines collect in the script global "got" and are not cleared
 * within a test, so later expectations include earlier calls. The last tests follow the lifetime
 * of the script functions through IsAlive and the live reference count.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// The middle of the harness's 1334 × 750 screen, where Widget places its graphic.
    /// </summary>
    private static readonly Vector2 Centre = new(667, 375);

    /// <summary>
    /// Makes a new script function on each call that appends one line to "got": the tag, then its
    /// arguments. Tables with a z print as a vector with two decimals, and userdata prints its Name
    /// or, lacking one, "data". Hence "down Panel data" is the object Panel followed by an event
    /// object without a name.
    /// </summary>
    private LuaFunction Recorder(string tag) => _u.Eval<LuaFunction>($$"""
        function(...)
          got = got or {}
          local parts = { "{{tag}}" }
          for i = 1, select("#", ...) do
            local v = select(i, ...)
            if type(v) == "table" and v.z then v = string.format("(%.2f,%.2f,%.2f)", v.x, v.y, v.z)
            elseif type(v) == "userdata" then v = v.Name or "data" end
            parts[#parts + 1] = tostring(v)
          end
          table.insert(got, table.concat(parts, " "))
        end
        """);

    private List<string> Got()
    {
        var list = new List<string>();
        // The global does not exist until a recorder has run, so no calls gives an empty list.
        if (_u.Global("got") is not LuaTable t) return list;
        // The table handle is released after reading, so it does not linger as a live script
        // reference.
        using (t)
        {
            for (int i = 1; i <= t.Length; i++) list.Add((string)t[i]!);
        }
        return list;
    }

    /// <summary>A 200 × 200 clickable graphic at the centre of a fresh overlay canvas, with component T.</summary>
    private T Widget<T>(string name) where T : Component, new()
    {
        var canvas = new SceneObject("WidgetCanvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var o = SceneObject.CreateChild(name, canvas.Transform, rectTransform: true);
        o.RectTransform!.SizeDelta = new Vector2(200, 200);
        o.AddComponent<UIImage>();
        var c = o.AddComponent<T>();
        // One frame runs first so that the new canvas is laid out before the pointer is aimed at
        // it.
        _u.Frame();
        return c;
    }

    /// <summary>
    /// One frame of pointer input: true presses, false releases, and null just moves the pointer.
    /// </summary>
    private void Input(Vector2 at, bool? press)
    {
        _u.World.Input.BeginFrame();
        _u.World.Input.SetPointer(at);
        if (press == true) _u.World.Input.PressButton(0);
        if (press == false) _u.World.Input.ReleaseButton(0);
        _u.Frame();
    }

    [Theory]
    [InlineData(1500, 750, 1f)]
    [InlineData(1000, 750, 0f)]
    [InlineData(1334, 750, 1f)]
    [InlineData(2668, 1500, 1f)]
    [InlineData(1333, 750, 0f)]
    public void The_auto_scaler_matches_height_unless_the_screen_is_narrower_than_the_design(int w, int h, float match)
    {
        _u.World.Screen.SetResolution(w, h, false);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Starts at neither result, so both 0 and 1 prove that the scaler wrote the value. The
        // limit is 1334 / 750: 1333 × 750 falls just below it and gives 0, while 2668 × 1500
        // equals it and gives 1.
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<AutoScaler>();
        _u.Frame();

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    // Turned from landscape to portrait, a height match would leave a canvas 562 units wide
    // under a layout made for 1334: the bar's buttons would run off its left edge.
    [Fact]
    public void The_auto_scaler_follows_the_window_when_it_turns_to_portrait_and_back()
    {
        _u.World.Screen.SetResolution(1500, 750, false);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<AutoScaler>();
        _u.Frame();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        _u.World.Screen.SetResolution(600, 800, false);
        _u.Frame();
        _u.Frame();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        // Matching the width maps 600 pixels to the design's 1334 units, so the layout fits from
        // side to side.
        Assert.Equal(1334, canvas.RectTransform!.Rect.Width, 0.5f);

        _u.World.Screen.SetResolution(1500, 750, false);
        _u.Frame();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void An_unset_design_size_counts_as_1334_by_750()
    {
        AppConst.DesignWidth = 0;
        AppConst.DesignHeight = 0;
        // One pixel narrower than 1334, so a match of 0 shows that the fallback width is in use.
        // The match starts at 1 to make the change visible.
        _u.World.Screen.SetResolution(1333, 750, false);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1;
        canvas.AddComponent<AutoScaler>();
        _u.Frame();

        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_panel_reports_down_moves_with_z_10_and_up()
    {
        var panel = Widget<PanelMouseEvent>("Panel");
        Assert.Equal(0f, panel.MousePos.Z);
        panel.SetCallback(Recorder("down"), Recorder("up"), Recorder("move"));
        // Setting the callbacks also moves Z from 0 to 10, the depth seen in the reported moves.
        Assert.Equal(10f, panel.MousePos.Z);

        Input(Centre, true);
        Input(Centre + new Vector2(30, 5), null);
        Input(Centre + new Vector2(30, 5), false);
        Input(Centre + new Vector2(60, 5), null);

        // The press frame reports both down and a first move at the centre. The last input comes
        // after the release and adds no line.
        Assert.Equal(["down Panel data", "move Panel (667.00,375.00,10.00)", "move Panel (697.00,380.00,10.00)", "up Panel data"], Got());
    }

    [Fact]
    public void An_animation_event_reports_its_parameter_and_a_second_event_replaces_the_first()
    {
        var host = new SceneObject("Hero");
        var player = host.AddComponent<AnimationPlayer>();
        var events = host.AddComponent<AnimationEventEx>();
        var clip = new AnimationClip("walk", 1f);
        // The clip already carries an event, so the single one left after two AddEvent calls shows
        // that this one was replaced as well.
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "OnEvent", StringParameter = "stale" });
        var first = Recorder("first");
        events.AddEvent(host, clip, 0.5f, "step", first);
        events.AddEvent(host, clip, 0.6f, "land", Recorder("second"));
        Assert.Single(clip.Events);
        Assert.False(first.IsAlive);   // the replaced callback is released, never called again

        player.Play(clip);
        for (int i = 0; i < 150; i++) _u.Frame();  // well past the end of the clip at any frame step up to 1/60 s
        Assert.Equal(["second land"], Got());
    }

    [Fact]
    public void A_button_ex_without_callbacks_clicks_as_a_plain_button_and_with_them_reports_down_and_up()
    {
        var button = Widget<ButtonEx>("Btn");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Input(Centre, true);
        Input(Centre, false);
        Assert.Equal(1, clicks);
        Assert.Empty(Got());

        button.SetCallback(Recorder("down"), Recorder("up"));
        Input(Centre, true);
        Input(Centre, false);
        // The click listener still runs once the script callbacks are set, so they add to the
        // plain click and do not replace it.
        Assert.Equal(2, clicks);
        Assert.Equal(["down Btn data", "up Btn data"], Got());
    }

    [Fact]
    public void A_drag_button_reports_the_pointer_in_the_world_of_the_scene_UI_camera()
    {
        _u.Scenes.EnterScene("Main", null, _u.RecordingTable("s"), null, null, null, false);
        // The drag is reported through the current scene's UI camera, so the scene must be active
        // and have that camera before the widget is used.
        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { IsActive: true, UICamera: not null }));
        var drag = Widget<DragButton>("Drag");
        drag.SetCallback(Recorder("begin"), Recorder("drag"), Recorder("end"));

        Input(Centre, true);
        Input(Centre + new Vector2(50, 0), null);
        Input(Centre + new Vector2(100, 0), null);
        Input(Centre + new Vector2(100, 0), false);

        var got = Got();
        Assert.Equal("begin Drag data", got[0]);
        // The camera's orthographic size of 3.75 shows 7.5 units over 750 pixels, or 100 pixels a
        // unit, so 100 pixels right of the centre is x = 1.00. Indexing from the end leaves open
        // how many drag lines came before.
        Assert.Equal("drag Drag data (1.00,0.00,10.00)", got[^2]);
        Assert.Equal("end Drag data", got[^1]);
    }

    [Fact]
    public void Replacing_widget_callbacks_releases_the_replaced_functions()
    {
        var button = Widget<ButtonEx>("Btn");
        var drag = Widget<DragButton>("Drag");
        var panel = Widget<PanelMouseEvent>("Panel");
        // Taken after the widgets exist, so that later differences come from the callbacks alone.
        int before = _u.Lua.LiveReferenceCount;

        for (int i = 0; i < 100; i++)
        {
            button.SetCallback(Recorder("down"), Recorder("up"));
            drag.SetCallback(Recorder("begin"), Recorder("drag"), Recorder("end"));
            panel.SetCallback(Recorder("down"), Recorder("up"), Recorder("move"));
        }
        // Only the eight functions set last are still held.
        Assert.Equal(before + 8, _u.Lua.LiveReferenceCount);

        // Setting the same handle again keeps it alive; clearing releases it.
        var kept = Recorder("kept");
        button.SetCallback(kept, null);
        button.SetCallback(kept, null);
        Assert.True(kept.IsAlive);
        // The button's two functions give way to the one kept handle, so 8 - 2 + 1 = 7.
        Assert.Equal(before + 7, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void Destroying_a_widget_releases_its_script_functions()
    {
        var panel = Widget<PanelMouseEvent>("Panel");
        var down = Recorder("down");
        panel.SetCallback(down, null, null);

        SceneObject.Destroy(panel.SceneObject);
        // Destroy takes effect as the frame runs, so the handle is checked after it.
        _u.Frame();

        Assert.False(down.IsAlive);
    }
}
