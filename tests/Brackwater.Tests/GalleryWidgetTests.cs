/*
 * Opens the packed gallery in a headless world and plays a user: each test turns a widget's path
 * into a screen point, feeds pointer, text or key input there frame by frame, and reads the
 * widget's state or the events it raised. Input acts on the world only when a frame runs, so the
 * helpers pair each change with a frame. Positions come from the laid-out scene, which is why a
 * frame has to run before the first one is asked for.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Brackwater.Tests;

/// <summary>The gallery's widgets answer simulated pointer and keyboard input, headless, at the design size.</summary>
[Collection("gallery")]
public class GalleryWidgetTests
{
    private readonly World _world = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit builds a new instance for each test, so a toggle or slider moved in one test is back
    /// at its start in the next. The resolution is set before the scene opens, and the frame after
    /// it lets the layout settle before positions are read.
    /// </summary>
    public GalleryWidgetTests(GalleryPackage package)
    {
        _world.Screen.SetResolution(1334, 750, false);
        GalleryMode.Open(_world, package.Folder);
        Frame();
        _canvas = Obj("Canvas").GetComponent<Canvas>()!;
    }

    private void Frame() { _world.RunFrame(0.02f); }

    private SceneObject Obj(string path) => _world.Find(path) ?? throw new InvalidOperationException($"the gallery has no '{path}'");

    private T Get<T>(string path) where T : Component => Obj(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>The screen pixel of a point of an object's rectangle, given as fractions from its bottom-left corner.</summary>
    private Vector2 At(string path, float fx = 0.5f, float fy = 0.5f)
    {
        var rt = Obj(path).RectTransform!;
        var r = rt.Rect;
        // The rectangle's y grows upwards and the screen's downwards: on the canvas, fractions (0,
        // 0) give pixel (0, 750) and (1, 1) give (1334, 0). Fractions above 1 are allowed and give
        // points beyond the rectangle.
        return _canvas.WorldToScreen(rt.TransformPoint(new Vector3(r.X + r.Width * fx, r.Y + r.Height * fy, 0)));
    }

    /// <summary>
    /// Moves the pointer, applies what else is given and runs one frame. A null press leaves the
    /// button as it was, so calls without it after a press are a drag. A key takes a second frame,
    /// in which it is released.
    /// </summary>
    private void Input(Vector2 p, bool? press = null, string? text = null, KeyCode? key = null)
    {
        _world.Input.BeginFrame();
        _world.Input.SetPointer(p);
        if (press == true) _world.Input.PressButton(0);
        if (press == false) _world.Input.ReleaseButton(0);
        if (text != null) _world.Input.AddText(text);
        if (key is { } k) _world.Input.PressKey(k);
        Frame();
        if (key is { } k2) { _world.Input.BeginFrame(); _world.Input.ReleaseKey(k2); Frame(); }
    }

    /// <summary>
    /// Three frames: the pointer arrives, presses, then releases at the same point.
    /// </summary>
    private void Click(Vector2 p) { Input(p); Input(p, press: true); Input(p, press: false); }

    [Fact]
    public void The_scene_is_seen_through_its_UI_camera_at_the_design_size()
    {
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, _canvas.RenderMode);
        Assert.Same(Get<Camera>("UICamera"), _canvas.EventCamera);
        Assert.Equal(new Vector2(1334, 750), _canvas.RectTransform.Rect.Size);
        // The camera canvas fills the screen: its corners land on the screen's.
        Assert.Equal(new Vector2(0, 750), At("Canvas", 0, 0), new Vec2Near());
        Assert.Equal(new Vector2(1334, 0), At("Canvas", 1, 1), new Vec2Near());
    }

    [Fact]
    public void Clicking_the_toggles_moves_the_single_mark_of_the_group()
    {
        var a = Get<Toggle>("Canvas/Toggles/Toggle_A");
        var b = Get<Toggle>("Canvas/Toggles/Toggle_B");
        var c = Get<Toggle>("Canvas/Toggles/Toggle_C");
        Assert.Equal((true, false, false), (a.IsOn, b.IsOn, c.IsOn));
        var seen = new List<bool>();
        b.OnValueChanged.AddListener(seen.Add);

        Click(At("Canvas/Toggles/Toggle_B"));
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        Click(At("Canvas/Toggles/Toggle_C/Label"));   // the label is part of the toggle
        Assert.Equal((false, false, true), (a.IsOn, b.IsOn, c.IsOn));
        // The group may not be emptied: clicking the one that is on keeps it on.
        Click(At("Canvas/Toggles/Toggle_C"));
        Assert.Equal((false, false, true), (a.IsOn, b.IsOn, c.IsOn));
        // B's listener heard true when B was clicked and false when C took the mark; the click on
        // C that changed nothing added no entry.
        Assert.Equal(new[] { true, false }, seen);
        Assert.Equal(0f, Get<UIImage>("Canvas/Toggles/Toggle_A/Box/Checkmark").DrawColor.A);
        Assert.Equal(255, Get<UIImage>("Canvas/Toggles/Toggle_C/Box/Checkmark").DrawColor.A);
    }

    [Fact]
    public void The_button_clicks_once_and_the_slider_follows_a_press()
    {
        int clicks = 0;
        Get<Button>("Canvas/Button").OnClick.AddListener(() => clicks++);
        // A point near the lower right corner, to show that the button answers away from its
        // centre too.
        Click(At("Canvas/Button", 0.9f, 0.2f));
        Assert.Equal(1, clicks);

        var slider = Get<Slider>("Canvas/Slider");
        Assert.Equal(0.4f, slider.Value, 3);
        // The value is measured along the handle's slide area, not the whole slider, so three
        // quarters of that area should give 0.75.
        var p = At("Canvas/Slider/Handle Slide Area", 0.75f, 0.5f);
        Input(p); Input(p, press: true);
        Assert.Equal(0.75f, slider.Value, 2);
        // The button is still down from the press above, so this is a drag; 1.4 widths is past the
        // right end and the value stops at 1.
        Input(At("Canvas/Slider/Handle Slide Area", 1.4f, 0.5f));   // dragged past the end
        Input(At("Canvas/Slider/Handle Slide Area", 1.4f, 0.5f), press: false);
        Assert.Equal(1f, slider.Value);
        // The fill stretches to the value.
        Assert.Equal(1f, Obj("Canvas/Slider/Fill Area/Fill").RectTransform!.AnchorMax.X);
    }

    [Fact]
    public void The_input_field_takes_typing_after_a_click_and_ends_on_enter()
    {
        var field = Get<InputField>("Canvas/InputField");
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        Assert.Equal("", field.Text);
        Assert.True(Get<UIText>("Canvas/InputField/Placeholder").DrawColor.A > 0);

        Click(At("Canvas/InputField"));
        Assert.True(field.IsFocused);
        Input(At("Canvas/InputField"), text: "河畔 Ada");
        Assert.Equal("河畔 Ada", field.Text);
        Assert.Equal(0, Get<UIText>("Canvas/InputField/Placeholder").DrawColor.A);
        Input(At("Canvas/InputField"), key: KeyCode.Enter);
        Assert.Equal("河畔 Ada", ended);
        Assert.False(field.IsFocused);
        Assert.Equal("Brackwater 玩家", Get<InputField>("Canvas/InputField_Filled").Text);
    }

    [Fact]
    public void The_dropdown_opens_its_list_and_a_chosen_item_becomes_the_caption()
    {
        var dropdown = Get<Dropdown>("Canvas/Dropdown");
        Assert.Equal("简单 Easy", Get<UIText>("Canvas/Dropdown/Label").Text);
        int? chosen = null;
        dropdown.OnValueChanged.AddListener(v => chosen = v);

        Click(At("Canvas/Dropdown"));
        Assert.True(dropdown.IsExpanded);
        // Only toggles active in the hierarchy count as rows, so items[2] is the third option and
        // the listener gets its zero-based index, 2.
        var items = dropdown.List!.GetComponentsInChildren<Toggle>().Where(t => t.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, items.Count);
        var third = items[2].RectTransform;
        var r = third.Rect;
        Click(_canvas.WorldToScreen(third.TransformPoint(new Vector3(r.Center, 0))));
        Assert.Equal(2, chosen);
        Assert.Equal("困难 Hard", Get<UIText>("Canvas/Dropdown/Label").Text);
        // The value and caption are there once the click ends; the list is given one more frame
        // before it must be closed.
        Frame();
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void The_scroll_area_lists_its_items_in_order_and_drags_within_its_mask()
    {
        var scroll = Get<ScrollRect>("Canvas/ScrollArea");
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The vertical layout stacks the items downwards, 44 high with 6 between.
        float y1 = At("Canvas/ScrollArea/Viewport/Content/Item_01").Y, y2 = At("Canvas/ScrollArea/Viewport/Content/Item_02").Y;
        // Screen y grows downwards, so the second item has the larger y. One layout unit is one
        // pixel at the design size, hence 44 + 6 = 50.
        Assert.Equal(50f, y2 - y1, 1);

        var from = At("Canvas/ScrollArea/Viewport", 0.5f, 0.3f);
        Input(from); Input(from, press: true);
        // Six steps of 30 pixels drag the content up by 180 with the button held. The normalized
        // position is 1 at the top and falls as the list scrolls down.
        for (int i = 1; i <= 6; i++) Input(from - new Vector2(0, 30 * i));
        Input(from - new Vector2(0, 180), press: false);
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f, $"position {scroll.VerticalNormalizedPosition}");
        // Items scrolled out of the viewport are not hit: the mask clips input.
        var hidden = At("Canvas/ScrollArea/Viewport/Content/Item_01");
        Assert.True(hidden.Y < At("Canvas/ScrollArea/Viewport", 0.5f, 1f).Y, "the first item should be above the viewport now");
        Assert.DoesNotContain(EventSystem.Current!.RaycastAll(hidden), g => g.SceneObject.Name == "Item_01");
    }

    [Fact]
    public void The_mask_clips_hits_on_what_it_hides()
    {
        var inside = At("Canvas/Mask/Clipped_Picture", 0.3f, 0.3f);
        var outside = At("Canvas/Mask/Clipped_Picture", 0.3f, 0.95f);
        // These two checks prove the point fair: it lies within the picture's own rectangle but
        // outside the mask's, so the miss below is the mask's doing and not a point beside the
        // picture.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(Obj("Canvas/Mask/Clipped_Picture").RectTransform!, outside, _canvas.EventCamera));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(Obj("Canvas/Mask").RectTransform!, outside, _canvas.EventCamera));
        Assert.Equal("Clipped_Picture", EventSystem.Current!.RaycastTop(inside)?.SceneObject.Name);
        Assert.NotEqual("Clipped_Picture", EventSystem.Current!.RaycastTop(outside)?.SceneObject.Name);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
        /// <summary>
        /// Points within half a pixel count as equal, and no finer hash could agree with that, so
        /// all share one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
