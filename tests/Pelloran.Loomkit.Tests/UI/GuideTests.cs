using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>The guide over the "Main" scene: targets in the UI layer, pressed with the simulated pointer.</summary>
public sealed class GuideTests : IDisposable
{
    private readonly UiHarness _u = new();
    private readonly BaseScene _scene;
    private readonly BaseGuide _guide;
    private readonly SceneObject _panel;

    public GuideTests()
    {
        _scene = _u.Enter();
        _guide = _scene.ShowGuide()!;
        // A panel drawn at half size holding two buttons, as a window would.
        _panel = SceneObject.CreateChild("Panel", _scene.UILayer!.Transform, rectTransform: true);
        // At scale 0.5 the panel's 800 × 400 covers 400 × 200 of its parent's units, and a child
        // offset of (300, 100) counts as (150, 50).
        _panel.RectTransform!.SizeDelta = new Vector2(800, 400);
        _panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Button("Btn_A", new Vector2(-200, 0));
        Button("Btn_B", new Vector2(300, 100));
        // The recorders call table.insert on this global, which raises an error on nil, so the
        // table has to exist before the first press.
        _u.Lua.DoString("got = {}");
        _u.Frame();
    }

    public void Dispose() => _u.Dispose();

    private SceneObject Button(string name, Vector2 at)
    {
        var b = SceneObject.CreateChild(name, _panel.Transform, rectTransform: true);
        b.RectTransform!.SizeDelta = new Vector2(160, 80);
        b.RectTransform.AnchoredPosition = at;
        b.AddComponent<UIImage>();
        b.AddComponent<Button>();
        return b;
    }

    private SceneObject Target(string name) => _panel.Transform.Find(name)!.SceneObject;

    /// <summary>
    /// Each object is converted through the canvas above it, so an original under the panel and a
    /// copy under the guide's root can be compared in the same screen coordinates.
    /// </summary>
    private Vector2 ScreenOf(SceneObject o) => o.GetComponentInParent<Canvas>()!.WorldToScreen(o.Transform.Position);

    private static void AssertCovers(SceneObject target, SceneObject copy)
    {
        var want = target.RectTransform!.GetWorldCorners();
        var got = copy.RectTransform!.GetWorldCorners();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(want[i].X, got[i].X, 0.01f);
            Assert.Equal(want[i].Y, got[i].Y, 0.01f);
        }
    }

    /// <summary>
    /// The tag is pasted into Lua source between single quotes, so it must not contain a quote or a
    /// backslash.
    /// </summary>
    private LuaFunction Recorder(string tag) => _u.Eval<LuaFunction>($"function() table.insert(got, '{tag}') end");

    private List<string> Got()
    {
        // Lua lists count from 1, hence the range 1 to Length instead of 0 to Length - 1.
        var t = (LuaTable)_u.Global("got")!;
        return Enumerable.Range(1, t.Length).Select(i => (string)t[i]!).ToList();
    }

    [Fact]
    public void The_copy_sits_exactly_over_its_target_and_a_new_target_replaces_it()
    {
        var a = _guide.SetMaskTarget("Main", Target("Btn_A"))!;
        _u.Frame();
        Assert.Equal("Btn_A", a.Name);
        Assert.Same(_guide.UiRoot!.Transform, a.Transform.Parent);
        // The copy hangs straight under the guide's root, outside the panel, so its own local
        // scale has to carry the panel's 0.5 for it to look as large as the original.
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), a.Transform.LocalScale);
        Assert.Equal(ScreenOf(Target("Btn_A")), ScreenOf(a));

        var b = _guide.SetMaskTarget("Main", Target("Btn_B"))!;
        _u.Frame();
        Assert.True(a.IsDestroyed);
        Assert.Same(b, _guide.CopyTarget);
        Assert.Equal(ScreenOf(Target("Btn_B")), ScreenOf(b));
        // The name filter passes over other children of the root; one match means the first copy
        // went when the second came.
        Assert.Single(_guide.UiRoot!.Transform.Children, t => t.SceneObject.Name.StartsWith("Btn_", StringComparison.Ordinal));

        _guide.RemoveMasktarget();
        _u.Frame();
        Assert.True(b.IsDestroyed);
        Assert.Null(_guide.CopyTarget);
    }

    // A target straight under the root canvas: the canvas scaler's scale is its parent's, and the
    // copy (under the guide, itself inside that canvas) must not get it a second time.
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(933, 525)]
    [InlineData(600, 800)]
    [InlineData(2668, 1500)]
    public void The_copy_covers_a_target_under_the_scaled_root_canvas_at_every_window_size(int width, int height)
    {
        _u.World.Screen.SetResolution(width, height, false);
        var canvas = _scene.UILayer!.Transform.Parent!.SceneObject;
        var target = SceneObject.CreateChild("Btn_Root", canvas.Transform, rectTransform: true);
        target.RectTransform!.SizeDelta = new Vector2(160, 80);
        target.RectTransform.AnchoredPosition = new Vector2(120, -60);
        target.AddComponent<UIImage>();
        target.AddComponent<Button>();
        _u.Frame();

        var copy = _guide.SetMaskTarget("Main", target)!;
        _u.Frame();

        AssertCovers(target, copy);
    }

    [Fact]
    public void After_the_window_turns_to_portrait_the_copy_still_covers_its_target_and_the_dark_layer_the_screen()
    {
        _u.World.Screen.SetResolution(933, 525, false);
        var canvas = _scene.UILayer!.Transform.Parent!.SceneObject;
        var target = SceneObject.CreateChild("Btn_Bar", canvas.Transform, rectTransform: true);
        target.RectTransform!.AnchorMin = target.RectTransform.AnchorMax = new Vector2(1, 1);
        target.RectTransform.SizeDelta = new Vector2(160, 80);
        target.RectTransform.AnchoredPosition = new Vector2(-200, -60);
        target.AddComponent<UIImage>();
        target.AddComponent<Button>();
        _u.Frame();
        var copy = _guide.SetMaskTarget("Main", target)!;
        _u.Frame();

        _u.World.Screen.SetResolution(600, 800, false);
        _u.Frame();
        _u.Frame();

        AssertCovers(target, copy);
        var screen = canvas.GetComponent<Canvas>()!.RootCanvas.RectTransform.Rect;
        Assert.Equal(new Vector2(screen.Width, screen.Height), _guide.ModalLayer!.RectTransform!.SizeDelta);
    }

    [Fact]
    public void A_target_shows_a_hidden_modal_at_half_alpha_and_the_transition_goes_above_it()
    {
        _guide.ShowModal(0.8f);
        // An opacity of 0.8 becomes the alpha byte 0.8 × 255 = 204.
        Assert.Equal(204, _guide.ModalLayer!.GetComponent<RawImage>()!.Color.A);
        _guide.HideModal();
        Assert.False(_guide.ModalLayer.ActiveSelf);

        _guide.SetMaskTarget("Main", Target("Btn_A"));
        Assert.True(_guide.ModalLayer.ActiveSelf);
        // Setting a target replaces the earlier alpha of 204: half of 255 is 127.5, which ends up
        // as 128.
        Assert.Equal(new Color(0, 0, 0, 128), _guide.ModalLayer.GetComponent<RawImage>()!.Color);
        Assert.Equal(new Vector2(1334, 750), _guide.ModalLayer.RectTransform!.SizeDelta);

        var fade = _guide.ShowTransition(new Color(255, 255, 255, 100));
        Assert.Equal("TransitionLayer", fade.Name);
        Assert.False(fade.GetComponent<RawImage>()!.RaycastTarget);
        // Index 0 puts the modal layer first among its siblings, so it is drawn below the
        // transition.
        Assert.Equal(0, _guide.ModalLayer.Transform.GetSiblingIndex());
        _guide.HideTransition();
        Assert.False(fade.ActiveSelf);
        // Hiding only deactivates the layer. The next call hands back the same object with the new
        // colour, so a reference kept from the first call stays valid.
        Assert.Same(fade, _guide.ShowTransition(Color.Black));
        Assert.Equal(Color.Black, fade.GetComponent<RawImage>()!.Color);
    }

    [Fact]
    public void Pressing_the_copy_reaches_scripts_as_the_original_and_the_dark_layer_calls_the_click_callback()
    {
        var original = Target("Btn_A");
        // The handler is registered for the original and not for the copy, so hearing "control"
        // proves that a press on the copy is passed on under the original's registration.
        _u.Scenes.AddEvent("Main", 1, original, _u.Eval<LuaFunction>("function(go) table.insert(got, go == nil and 'nil' or 'control') end"), null);
        _guide.setClickDelegate(() => _u.Lua.DoString("table.insert(got, 'dark')"));
        var copy = _guide.SetMaskTarget("Main", original)!;
        _u.Frame();

        _u.Click(ScreenOf(copy));
        Assert.Equal(["control"], Got());
        // This point near the corner lies away from the copy, so the press lands on the dark layer
        // and runs the click delegate instead of the control's handler.
        _u.Click(new Vector2(40, 40));
        Assert.Equal(["control", "dark"], Got());
    }

    [Fact]
    public void A_scroll_button_target_reports_event_kind_six()
    {
        var target = Target("Btn_B");
        target.AddComponent<ScrollRectButton>();
        _u.Scenes.AddEvent("Main", 6, target, Recorder("six"), null);
        // Both kinds are registered on the same target, so the single "six" below also proves that
        // kind 1 isn't sent alongside it.
        _u.Scenes.AddEvent("Main", 1, target, Recorder("one"), null);
        var copy = _guide.SetMaskTarget("Main", target)!;
        _u.Frame();
        _u.Click(ScreenOf(copy));
        Assert.Equal(["six"], Got());
    }

    [Fact]
    public void A_missing_target_is_a_warning_and_nothing_else()
    {
        Assert.Null(_guide.SetMaskTarget("Main", null));
        Assert.Equal(1, _u.Warnings("SetMaskTarget Error:target is nil!"));
        // The null target is turned down before a modal layer is created, so the screen isn't left
        // dark with nothing to press.
        Assert.Null(_guide.ModalLayer);
        // A transition with no modal layer yet has nothing to move.
        Assert.NotNull(_guide.ShowTransition(Color.White));
    }

    /// <summary>Stands in for the game's scroll-area button, known to the guide by name only.</summary>
    private sealed class ScrollRectButton : Component { }
}
