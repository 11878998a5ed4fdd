/*
 * Checks that Lua code can create and drive the view, table and media classes by itself. Each test
 * opens a LuaHostScope, builds engine objects in C#, stores them as globals on the host's state,
 * runs one Lua chunk and then reads back the globals that chunk left behind through Eval. The
 * captured log lines are searched for binder errors before any value is judged.
 */
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.Script;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>The view, camera and widget classes as scripts see them through the script host.</summary>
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

        // Only view is local: child, found, cached, popup and awoke must be globals, because Eval
        // runs outside this chunk and could not see its locals.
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
        // Parent_Bag lends its child the prefix Bag, so Icon is found as Bag_Icon. The expected
        // object is reached by position, so the check does not depend on what Icon is called after
        // indexing.
        Assert.Same(root.Transform.GetChild(0).GetChild(0).SceneObject, scope.Eval("found"));
        Assert.Equal(true, scope.Eval("cached"));
        Assert.Equal(true, scope.Eval("popup.IsClickExit"));
        // awoke is assigned only inside OnAwake, so this shows that comp:New called the script
        // table back and passed it the view.
        Assert.Equal("win", scope.Eval("awoke"));
        foreach (var name in new[] { "LuaComponent", "ButtonEx", "DragButton", "PanelMouseEvent", "Pelloran.Loomkit.SceneCamera", "Pelloran.Loomkit.SceneManagerEx" })
            Assert.NotNull(scope.Eval(name));
    }
}

public sealed class MediaScriptSurfaceTests
{
    [Fact]
    public void Scripts_drive_a_table_view_with_their_own_cell_function_and_make_a_video_player()
    {
        using var scope = new LuaHostScope();
        var area = new SceneObject("Scroll", rectTransform: true);
        // A 250 high area has room for five rows of 50, so the two rows checked below are both in
        // sight.
        area.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 250);
        var content = SceneObject.CreateChild("Content", area.Transform, rectTransform: true);
        content.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        area.AddComponent<ScrollRect>().Content = content.RectTransform;
        var skin = new SceneObject("Row", rectTransform: true);
        skin.RectTransform!.SizeDelta = new System.Numerics.Vector2(300, 50);
        SceneObject.CreateChild("Label", skin.Transform, rectTransform: true);
        scope.Host.State!["area"] = area;
        scope.Host.State["skin"] = skin;

        scope.Host.State.DoString("""
            shown = {}
            local tv = UITableView.CreateTableView(area, 50, 0, true)
            tv:SetItemSkin(skin)
            tv:setTableCellWithShowedDelegate(function(cell, index, isNew)
              table.insert(shown, index)
              cell:GetChild("Label").name = "Label"
            end)
            tv:SetItemCount(40)
            tv:UpdateView(true, 0)
            loop = tv.useLoopItems
            video = Pelloran.Loomkit.VideoPlayerEx.New()
            """);

        Assert.DoesNotContain(scope.Lines, l => l.Contains("LuaBinder Error", StringComparison.Ordinal));
        Assert.Equal(true, scope.Eval("loop"));
        Assert.True((double)scope.Eval("#shown")! >= 2);
        // Data indices start at 0 but Lua lists at 1, so shown[1] holds row 0. Lua numbers arrive
        // as doubles, hence 0.0.
        Assert.Equal(0.0, scope.Eval("shown[1]"));
        Assert.Equal(1.0, scope.Eval("shown[2]"));
        Assert.IsType<VideoPlayerEx>(scope.Eval("video"));
    }
}
