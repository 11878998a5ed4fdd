using Pelloran.Engine;
using Pelloran.Engine.Desktop;
using Pelloran.Loomkit;

namespace Brackwater.Tests;

/// <summary>
/// The start-up screen's alert, with the sample game's art and a question long enough to wrap,
/// drawn at half the design size and compared with golden pictures, in a window and headless.
/// </summary>
[Collection("gallery")]
public class AlertGoldenTests(GalleryPackage package)
{
    private const int Width = 667, Height = 375, Frames = 3;
    private const string Question = "发现新版本，需要下载更新(2.883K)，是否下载？";

    /// <summary>The "Update" scene with the logo and the alert up, as the start-up sequence shows them.</summary>
    private World Open(World world)
    {
        var res = Path.Combine(package.Folder, "res");
        foreach (var name in new[] { "font/text.bundle", "ui/defaultalert.bundle", "prefabs/defaultalert_update.bundle", "dongtai/loadingscene/logo.bundle" })
            if (AssetBundle.FindLoaded(name) == null) AssetBundle.LoadFromFile(Path.Combine(res, name));
        var scenes = new MemorySceneSource();
        scenes.Add(UpdateScene.Name, UpdateScene.Text);
        world.Scenes.AddSource(scenes);
        world.Scenes.Assets = new BundleAssetResolver();
        world.Scenes.Load(UpdateScene.Name);
        var view = new ScreenStartupView();
        view.Setup(world.Find("Canvas"));
        view.SetBackground(AssetBundle.FindLoaded("dongtai/loadingscene/logo.bundle")!.LoadAssetWithSubAssets("logo").OfType<Sprite>().First());
        view.Tip = "正在检查更新";
        var template = AssetBundle.FindLoaded("prefabs/defaultalert_update.bundle")!.LoadAsset<ObjectTemplate>("DefaultAlert_Update");
        view.Alert(template, Question, () => { }, () => { });
        return world;
    }

    [DisplayFact]
    public void The_alert_drawn_in_a_window_matches_its_golden_picture()
    {
        using var window = new DesktopWindow("alert", Width, Height);
        var input = new InputState();
        var world = Open(new World(window, input));
        var renderer = window.Renderer;
        var target = new RenderTarget("alert", Width, Height);
        Image? shot = null;
        for (int i = 0; i < Frames; i++)
        {
            input.BeginFrame();
            renderer.BeginFrame();
            renderer.BeginTarget(target);
            world.Tick(1 / 60f);
            world.Draw(renderer);
            renderer.EndTarget();
            if (i == Frames - 1) shot = renderer.ReadTarget(target);
            renderer.EndFrame();
            world.EndFrame();
        }
        world.Shutdown();
        GalleryGolden.Check(package.GoldenFolder, "alert-window", shot!);
    }

    [Fact]
    public void The_alert_drawn_headless_matches_its_golden_picture()
    {
        var world = new World();
        world.Screen.SetResolution(Width, Height, false);
        Open(world);
        var renderer = new SoftwareRenderer(Width, Height);
        for (int i = 0; i < Frames; i++)
        {
            world.Input.BeginFrame();
            world.Tick(1 / 60f);
            world.Draw(renderer);
            world.EndFrame();
        }
        world.Shutdown();
        GalleryGolden.Check(package.GoldenFolder, "alert-software", renderer.Screen);
    }
}
