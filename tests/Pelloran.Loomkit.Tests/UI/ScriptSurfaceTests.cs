using Pelloran.Engine;
using Pelloran.Loomkit.Tests.Script;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>The view, camera and widget classes as scripts see them through the script host.</summary>
[Collection("static-state")]
public sealed class ScriptSurfaceTests
{
    [Fact]
    public void The_classes_register_and_scripts_build_and_bind_views_themselves()
    {
        using var scope = new LuaHostScope();
        var root = new SceneObject("Root");
        SceneObject.CreateChild("Parent_Bag", root.Transform);
        SceneObject.CreateChild("Icon", root.Transform.GetChild(0));
        scope.Host.State!["root"] = root;
        scope.Host.State["comp"] = root.AddComponent<LuaComponent>();

        scope.Host.State.DoString("""
            local view = Pelloran.Loomkit.BaseUI.New("win", root)
            child = view:AddChild(nil, "Panel")
            found = view:GetChild("Bag_Icon")
            cached = view.IsCache
            popup = Pelloran.Loomkit.BasePopup.New("p", true, nil, false, true, nil)
            comp:New({ OnAwake = function(self, v) awoke = v.Id end }, view)
            """);

        Assert.DoesNotContain(scope.Lines, l => l.Contains("LuaBinder Error", StringComparison.Ordinal));
        Assert.Equal("Panel_Panel", ((SceneObject)scope.Eval("child")!).Name);
        Assert.Same(root.Transform.GetChild(0).GetChild(0).SceneObject, scope.Eval("found"));
        Assert.Equal(true, scope.Eval("cached"));
        Assert.Equal(true, scope.Eval("popup.IsClickExit"));
        Assert.Equal("win", scope.Eval("awoke"));
        foreach (var name in new[] { "LuaComponent", "ButtonEx", "DragButton", "PanelMouseEvent", "Pelloran.Loomkit.SceneCamera", "Pelloran.Loomkit.SceneManagerEx" })
            Assert.NotNull(scope.Eval(name));
    }
}
