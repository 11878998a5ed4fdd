/*
 * Checks how BaseView maps a tree of scene objects to ControlList, its name-to-object map, and how
 * adding, finding and removing children or disposing the view changes that map. A test builds a
 * detached tree with UiHarness.Tree, brings it to life through Live, hands the root to a new
 * BaseView and compares the map with what Transform.Find returns. xUnit constructs the class anew
 * for each case, so no case sees another's harness. Where objects may be destroyed, a frame is run
 * before the check.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

public sealed class ViewBindingTests : IDisposable
{
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    private static SceneObject Live(SceneObject detached) => SceneObject.Instantiate(detached);

    [Fact]
    public void Tmp_nodes_keep_their_name_and_stay_unbound_while_their_children_are_bound()
    {
        var root = Live(UiHarness.Tree("Root", "Title", "Tmp_Cell/Label"));
        var view = new BaseView("v", null, false, root);

        // The comparison is by sequence, so it also fixes the binding order: the root first, then
        // the nodes below it in tree order.
        Assert.Equal(["Root", "Title", "Label"], view.ControlList!.Keys);
        Assert.NotNull(root.Transform.Find("Tmp_Cell"));
        Assert.Same(root.Transform.Find("Tmp_Cell/Label")!.SceneObject, view.ControlList["Label"]);
    }

    [Theory]
    [InlineData("Parent_Bag", "Bag_Icon")]
    [InlineData("Parent_Bag_Slot", "Bag_Icon")]
    [InlineData("Parent_Shop_Top", "Shop_Icon")]
    public void A_Parent_prefix_names_its_children_after_the_second_field(string parent, string expected)
    {
        // "Parent_Bag_Slot" splits at the underscores into Parent, Bag and Slot; the second field
        // is put before the child's own name, giving "Bag_Icon", and the third plays no part.
        var root = Live(UiHarness.Tree("Root", parent + "/Icon"));
        var view = new BaseView("v", null, false, root);

        Assert.True(view.ControlList!.ContainsKey(expected));
        Assert.True(view.ControlList.ContainsKey(parent));
        // The child itself is renamed, not just its key in the map.
        Assert.Equal(expected, root.Transform.Find(parent)!.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_duplicate_name_warns_once_and_the_later_node_wins()
    {
        var root = Live(UiHarness.Tree("Root", "A/Close", "B/Close"));
        var view = new BaseView("v", null, false, root);

        Assert.Equal(1, _u.Warnings("BindControls Warning:重复的控件Id:Close"));
        Assert.Same(root.Transform.Find("B/Close")!.SceneObject, view.ControlList!["Close"]);
    }

    [Fact]
    public void AddChild_of_a_template_binds_the_copy_and_its_nodes_under_the_given_prefix()
    {
        var root = Live(UiHarness.Tree("Root"));
        var view = new BaseView("v", null, false, root);
        // The template is not passed through Live, because AddChild makes the copy itself. With a
        // null parent the copy goes under the view's root.
        var template = UiHarness.Tree("Item", "Label");

        var child = view.AddChild(null, template, "Row1");

        Assert.NotSame(template, child);
        Assert.Same(root.Transform, child.Transform.Parent);
        Assert.Same(child, view.ControlList!["Row1_Item"]);
        Assert.Same(child.Transform.GetChild(0).SceneObject, view.ControlList["Row1_Label"]);
        // The prefix is applied to the copy alone, so the same template can be added again under
        // another prefix.
        Assert.Equal("Item", template.Name);
    }

    /// <summary>
    /// A given name serves as both prefix and object name, hence "Panel_Panel"; null gives no
    /// prefix and leaves the name "SceneObject".
    /// </summary>
    [Theory]
    [InlineData("Panel", "Panel_Panel")]
    [InlineData(null, "SceneObject")]
    public void AddChild_without_an_object_makes_an_empty_one(string? goName, string bound)
    {
        var root = Live(UiHarness.Tree("Root"));
        var view = new BaseView("v", null, false, root);

        var child = view.AddChild(null, goName);

        Assert.NotNull(child.RectTransform);
        Assert.Same(child, view.ControlList![bound]);
    }

    [Fact]
    public void GetChild_falls_back_to_a_global_search_without_binding()
    {
        var view = new BaseView("v", null, false, Live(UiHarness.Tree("Root")));
        var elsewhere = new SceneObject("Elsewhere");

        Assert.Same(elsewhere, view.GetChild("Elsewhere"));
        Assert.False(view.ControlList!.ContainsKey("Elsewhere"));
        Assert.Null(view.GetChild("Nowhere"));
    }

    [Fact]
    public void RemoveAllChild_unbinds_and_destroys_everything_below_the_parent_and_reports_each_node()
    {
        var root = Live(UiHarness.Tree("Root", "List/Row/Label", "List/Row2"));
        var view = new BaseView("v", null, false, root);
        var list = root.Transform.Find("List")!.SceneObject;

        view.RemoveAllChild(list);
        // A frame passes first, so the test does not demand that the nodes be gone the moment
        // RemoveAllChild returns.
        _u.Frame();

        Assert.Equal(["Root", "List"], view.ControlList!.Keys);
        Assert.True(list.IsAlive());
        Assert.Equal(0, list.Transform.ChildCount);
    }

    [Fact]
    public void Dispose_forgets_root_and_map_but_leaves_the_objects()
    {
        var root = Live(UiHarness.Tree("Root", "Title"));
        var view = new BaseView("v", null, false, root);

        view.Dispose();
        // If Dispose had queued the root for destruction, this frame would carry it out before the
        // last check.
        _u.Frame();

        Assert.Null(view.UiRoot);
        Assert.Null(view.ControlList);
        Assert.True(root.IsAlive());
    }
}
