/*
 * Enters the sample game's real `MainCity` scene by way of its `Loading` scene, with both read
 * from a bundle the test writes. `ScenesFolder` finds the scene files in the source tree, and the
 * recording tables note the Lua callbacks that each scene receives. The steps must keep their
 * order: write the bundle, enter, wait for `Loading`, start the preload, then release the waiting
 * scene.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>The sample game's own scene files, bundled as the packer does, entered through "Loading".</summary>
public sealed class GameScenesTests : IDisposable
{
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    private static string ScenesFolder()
    {
        // Climbs from the test output folder to the root. Requiring the solution file next to
        // `game/res/scenes` avoids picking up a folder of that name elsewhere.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "game", "res", "scenes");
            if (File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("game/res/scenes was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_game_enters_its_first_scene_through_its_Loading_scene_from_the_scenes_bundle()
    {
        _u.H.WriteBundle("scenes.bundle", b =>
        {
            foreach (var file in Directory.GetFiles(ScenesFolder(), "*.scene.json"))
                b.AddScene(Path.GetFileName(file)[..^".scene.json".Length], File.ReadAllText(file));
        });

        _u.Scenes.EnterScene("MainCity", null, _u.RecordingTable("city"), null, _u.RecordingTable("loading"), ["scenes"], false);
        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { Id: "Loading", IsActive: true }));
        var loading = _u.Scenes.CurrScene!;
        Assert.NotNull(loading.ControlList!["Scene"]);
        Assert.NotNull(loading.GetChild("Img_Fill"));

        _u.Scenes.StartPreload(null, null);
        // `MainCity` has been waiting behind `Loading`; this call lets it take over.
        _u.Scenes.EnterWaitScene();
        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { Id: "MainCity", IsActive: true }));
        _u.Frame();

        var city = _u.Scenes.CurrScene!;
        var camera = city.SceneCamera!.GetComponent<SceneCamera>()!;
        // The same full view as a camera ten units away from a 750-unit design height.
        Assert.Equal(41.11f, camera.ZoomMax, 0.01f);
        Assert.True(city.UICamera!.GetComponent<Camera>()!.Orthographic);
        Assert.Equal("SysLayer", city.SysLayer!.Name);
        Assert.Contains("city:OnStart", _u.Calls());
        Assert.Contains("loading:OnDestroy", _u.Calls());
    }
}
