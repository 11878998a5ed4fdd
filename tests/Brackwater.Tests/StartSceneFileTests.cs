using Pelloran.Engine;

namespace Brackwater.Tests;

/// <summary>The player's first scene is a file in the assembly: a broken edit fails here, not at start.</summary>
public class StartSceneFileTests
{
    [Fact]
    public void The_start_scene_parses_with_the_entry_component_on_its_host()
    {
        ComponentRegistry.Register<global::Main>("Main");
        var roots = SceneFile.Read(StartScene.Text, StartScene.Name);

        Assert.Equal(["GameManager", "Title"], roots.Select(r => r.Name));
        Assert.NotNull(roots[0].GetComponent<global::Main>());
        Assert.Equal(["ScreenPanel", "ScreenLabel", "ScreenLabel"], roots[1].Components.Where(c => c is not Transform).Select(c => c.GetType().Name));
    }
}
