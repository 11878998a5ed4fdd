/*
 * Checks ScreenStartupView against the built-in start-up scene, loaded from text in memory. The
 * constructor loads the scene, finds its "Canvas" and hands it to Setup; tests then set the view's
 * properties and look up scene objects by path to see the effect. For the alert, a template is
 * built in code and clicks go through the world's input and frames, so finding the button under
 * the pointer is tested as well. Object names and paths are therefore part of what these tests
 * fix.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>The drawn start-up screen: its objects under "Canvas", and the alert template's buttons answering clicks.</summary>
public sealed class StartupManagerExViewTests : IDisposable
{
    private readonly World _world = new();
    private readonly SceneObject _canvas;
    private readonly ScreenStartupView _view = new();

    public StartupManagerExViewTests()
    {
        // The source has to be registered before the scene is loaded by name, and "Canvas" can be
        // found only after the load.
        _world.Scenes.AddSource(BuiltIn());
        _world.Scenes.Load(UpdateScene.Name);
        _canvas = SceneObject.Find("Canvas")!;
        _view.Setup(_canvas);
    }

    public void Dispose() => _world.Shutdown();

    private static MemorySceneSource BuiltIn()
    {
        var source = new MemorySceneSource();
        source.Add(UpdateScene.Name, UpdateScene.Text);
        return source;
    }

    // The layout of the sample game's alert: a message, a hidden "yes", confirm left and cancel right.
    private static ObjectTemplate AlertTemplate()
    {
        var root = SceneObject.CreateDetached("DefaultAlert_Update");
        SceneObject Child(SceneObject parent, string name)
        {
            var o = SceneObject.CreateDetached(name);
            o.Transform.SetParent(parent.Transform, false);
            return o;
        }
        // Areas are x, y, width and height as fractions of the screen. Confirm covers x 0.30 to
        // 0.46 and cancel 0.54 to 0.70, both y 0.60 to 0.68, so clicks at (0.38, 0.64) and (0.62,
        // 0.64) hit their centres. "Btn_yes" overlaps both edges but neither centre.
        Child(root, "Btn_yes").AddComponent<ScreenSprite>().Area = new Rect(0.42f, 0.6f, 0.16f, 0.08f);
        Child(root, "Txt_Fix_content").AddComponent<ScreenText>();
        var panel = Child(root, "Pnl_button");
        Child(panel, "Btn_confrim").AddComponent<ScreenSprite>().Area = new Rect(0.3f, 0.6f, 0.16f, 0.08f);
        Child(panel, "Btn_cancel").AddComponent<ScreenSprite>().Area = new Rect(0.54f, 0.6f, 0.16f, 0.08f);
        return new ObjectTemplate(root);
    }

    /// <summary>
    /// Takes fractions of the screen and scales them to pixels. Press and release fall in separate
    /// frames, so the buttons see a full click.
    /// </summary>
    private void ClickAt(float fx, float fy)
    {
        _world.Input.BeginFrame();
        _world.Input.SetPointer(new Vector2(fx * _world.Screen.Width, fy * _world.Screen.Height));
        _world.Input.PressButton(0);
        _world.RunFrame(0.02f);
        _world.Input.BeginFrame();
        _world.Input.ReleaseButton(0);
        _world.RunFrame(0.02f);
    }

    /// <summary>
    /// Works only after an alert has been shown; before that the path is not found and the lookup
    /// throws.
    /// </summary>
    private SceneObject Alert() => _canvas.Transform.Find("PopupLayer/DefaultAlert_Update")!.SceneObject;

    [Fact]
    public void The_status_line_and_progress_bar_are_the_scenes_text_and_slider()
    {
        _view.Tip = "正在检查更新";
        _view.Process = 0.25f;
        Assert.Equal("正在检查更新", _canvas.Transform.Find("Txt_tips")!.SceneObject.GetComponent<UIText>()!.Text);
        var slider = _canvas.Transform.Find("Slider")!.SceneObject;
        // The value was set while the bar was hidden; it must survive until the bar is shown.
        Assert.False(slider.ActiveSelf);
        _view.ProcessVisible = true;
        Assert.True(slider.ActiveSelf);
        Assert.Equal(0.25f, slider.GetComponent<Slider>()!.Value);
        // The fill stretches to the value.
        var fill = slider.Transform.Find("Fill Area/Fill")!.SceneObject.RectTransform!;
        Assert.Equal(0.25f, fill.AnchorMax.X, 4);
        // The bar only displays progress, so the player must not be able to drag it.
        Assert.False(slider.GetComponent<Slider>()!.Interactable);
    }

    [Fact]
    public void The_logo_becomes_the_background_picture_once_it_is_loaded()
    {
        var image = _canvas.Transform.Find("Img_background")!.SceneObject.GetComponent<UIImage>()!;
        Assert.Equal(0, image.Color.A);
        // A missing logo must leave the picture transparent instead of showing a blank one.
        _view.SetBackground(null);
        Assert.Equal(0, image.Color.A);
        var texture = new Texture("logo", new Image(2, 2));
        var logo = new Sprite("logo", texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        _view.SetBackground(logo);
        Assert.Same(logo, image.Sprite);
        Assert.Equal(255, image.Color.A);
    }

    [Fact]
    public void A_click_on_confirm_hides_the_alert_then_runs_its_action_and_a_second_alert_replaces_the_actions()
    {
        var ran = new List<string>();
        var template = AlertTemplate();
        _view.Alert(template, "first", () => ran.Add("ok1"), () => ran.Add("cancel1"));
        var alert = Alert();
        Assert.False(alert.Transform.Find("Btn_yes")!.SceneObject.ActiveSelf);
        Assert.Equal("first", alert.Transform.Find("Txt_Fix_content")!.SceneObject.GetComponent<ScreenText>()!.Text);

        _view.Alert(template, "second", () => ran.Add("ok2"), null);
        // One child in the layer shows that the second call reused the first dialog, so the alert
        // variable still refers to the one on screen.
        Assert.Single(_canvas.Transform.Find("PopupLayer")!.Children);
        Assert.False(alert.Transform.Find("Pnl_button/Btn_cancel")!.SceneObject.ActiveSelf);

        // The first alert's cancel1 must not run from here: its button is hidden and its action
        // replaced.
        ClickAt(0.62f, 0.64f); // where the hidden cancel button is
        Assert.Empty(ran);
        ClickAt(0.38f, 0.64f);
        Assert.Equal(["ok2"], ran);
        Assert.False(alert.ActiveSelf);
        // The dialog is closed now, so clicking the same spot again must not run ok2 twice.
        ClickAt(0.38f, 0.64f);
        Assert.Equal(["ok2"], ran);
    }
}
