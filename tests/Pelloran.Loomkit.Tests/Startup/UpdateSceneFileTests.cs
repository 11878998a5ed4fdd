using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>The built-in start-up scene is a file in the assembly: a broken edit fails here, not in the player.</summary>
public sealed class UpdateSceneFileTests
{
    [Fact]
    public void The_built_in_update_scene_parses_with_everything_the_start_up_screen_uses()
    {
        var roots = SceneFile.Read(UpdateScene.Text, UpdateScene.Name);

        var canvas = Assert.Single(roots);
        Assert.Equal("Canvas", canvas.Name);
        Assert.NotNull(canvas.GetComponent<Canvas>());
        Assert.NotNull(canvas.Transform.Find("Img_background")?.SceneObject.GetComponent<UIImage>());
        Assert.NotNull(canvas.Transform.Find("Txt_tips")?.SceneObject.GetComponent<UIText>());
        Assert.NotNull(canvas.Transform.Find("Slider")?.SceneObject.GetComponent<Slider>());
        Assert.NotNull(canvas.Transform.Find("PopupLayer")?.SceneObject.RectTransform);
    }
}
