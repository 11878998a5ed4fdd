using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater.Tests;

/// <summary>
/// The start-up screen's alert, with the sample game's art and the mobile network's question for an
/// update of 23,537 bytes, which stays one sentence on one line (a narrower text once wrapped "载？"
/// alone onto a second line), drawn at half the design size and compared with golden pictures, in a
/// window and headless.
/// </summary>
[Collection("gallery")]
public class AlertGoldenTests(GalleryPackage package)
{
    private const int Width = 667, Height = 375, Frames = 3;
    private const string Question = "发现新版本，需要下载更新(23.537K)，是否下载？";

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
    public void The_alert_drawn_in_a_window_matches_its_golden_picture() =>
        GalleryGolden.Check(package.GoldenFolder, "alert-window", GoldenFrames.InWindow("alert", Width, Height, Frames, w => Open(w)));

    [Fact]
    public void The_alert_drawn_headless_matches_its_golden_picture() =>
        GalleryGolden.Check(package.GoldenFolder, "alert-software", GoldenFrames.Headless(Width, Height, Frames, w => Open(w)));
}
