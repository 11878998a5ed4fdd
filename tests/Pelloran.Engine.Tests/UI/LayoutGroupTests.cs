/*
 * Checks layout groups, the grid and the content size fitter by the rectangles they give their
 * children or themselves. Box builds a scene with one group and a number of equal cells; a test
 * then sets the group's options, runs ui.Frame, in which the layout happens, and reads the result.
 * TopLeft turns positions into offsets from the box's top-left corner, so expected numbers can be
 * added up from padding, sizes and spacing. The fitter tests build their own nodes, and the last
 * test watches LayoutVersion to see whether a pass touched a child.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The cells start at (0, 0) on top of one another, so a test sees the group's placement and
    /// not a lucky start position.
    /// </summary>
    private static (UiScene ui, SceneObject box, RectTransform[] cells) Box<T>(int cells, float w = 400, float h = 300, float cell = 50)
        where T : LayoutGroup, new()
    {
        var ui = new UiScene();
        var box = ui.Node("box", 0, 0, w, h);
        box.AddComponent<T>();
        var list = new RectTransform[cells];
        for (int i = 0; i < cells; i++) list[i] = UiScene.Node("c" + i, box.Transform, 0, 0, cell, cell).RectTransform!;
        return (ui, box, list);
    }

    /// <summary>Left and top edges from the box's top-left corner, y downwards.</summary>
    private static Vector2 TopLeft(RectTransform box, RectTransform child)
    {
        // Rect is relative to an object's own pivot and LocalPosition runs from pivot to pivot, so
        // both rects are needed. With centred pivots, a 50 x 50 child at (-175, 125) in a 400 x
        // 300 box gives x = -175 - 25 + 200 = 0 and y = 150 - (125 + 25) = 0.
        var r = child.Rect;
        var b = box.Rect;
        return new Vector2(child.LocalPosition.X + r.X - b.X, b.YMax - (child.LocalPosition.Y + r.YMax));
    }

    [Theory]
    // padding left, top, spacing, alignment -> second child's top-left
    [InlineData(0, 0, 0f, TextAnchor.UpperLeft, 0f, 50f)]
    [InlineData(10, 20, 5f, TextAnchor.UpperLeft, 10f, 75f)]
    [InlineData(10, 20, 5f, TextAnchor.UpperCenter, 180f, 75f)]       // (400 - 10 - 50) / 2 + 10
    [InlineData(0, 0, 0f, TextAnchor.LowerRight, 350f, 250f)]         // block of 100 at the bottom of 300
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment(int left, int top, float spacing, TextAnchor align, float x, float y)
    {
        var (ui, box, cells) = Box<VerticalLayoutGroup>(2);
        var g = box.GetComponent<VerticalLayoutGroup>()!;
        // The arguments run left, right, top, bottom. In the second row the second child's top is
        // 20 + 50 + 5 = 75.
        g.Padding = new RectOffset(left, 0, top, 0);
        g.Spacing = spacing;
        g.ChildAlignment = align;
        // With expansion on, the spare room would be shared out among the children and the second
        // one would not follow directly on the first.
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        ui.Frame();
        Assert.Equal(new Vector2(x, y), TopLeft(box.RectTransform!, cells[1]));
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_row()
    {
        var (ui, box, cells) = Box<HorizontalLayoutGroup>(3, w: 320, h: 100);
        var g = box.GetComponent<HorizontalLayoutGroup>()!;
        // Lets the group set the cells' sizes, so their own 50 x 50 no longer counts. Force expand
        // stays at its default, which is what gives the cells their share of the spare width.
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.Padding = new RectOffset(10, 10, 10, 10);
        g.Spacing = 15;
        cells[1].SceneObject.AddComponent<LayoutElement>().PreferredWidth = 60;
        ui.Frame();
        // 300 - 2 * 15 = 270 of room: preferred 0, 60, 0, then 210 shared as one flexible unit each.
        Assert.Equal(new[] { 70f, 130f, 70f }, cells.Select(c => c.Rect.Width));
        // Each left edge is the previous one plus width and spacing: 10, 10 + 70 + 15 = 95, 95 +
        // 130 + 15 = 240. The height is 100 less 10 of padding above and below.
        Assert.Equal(new[] { 10f, 95f, 240f }, cells.Select(c => TopLeft(box.RectTransform!, c).X));
        Assert.All(cells, c => Assert.Equal(80f, c.Rect.Height));
    }

    [Fact]
    public void Inactive_and_ignoring_children_take_no_place()
    {
        var (ui, box, cells) = Box<VerticalLayoutGroup>(3);
        var g = box.GetComponent<VerticalLayoutGroup>()!;
        g.ChildForceExpandHeight = false;
        cells[0].SceneObject.SetActive(false);
        cells[1].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.Frame();
        // Either of the first two cells, if counted, would push this one down by 50.
        Assert.Equal(0f, TopLeft(box.RectTransform!, cells[2]).Y);
    }

    /// <summary>
    /// Seven cells in 3 columns need 3 rows: 5 + 3 * 50 + 2 * 10 + 5 = 180 high. With 2 fixed rows
    /// there are 4 columns, so index 4 opens the second row. In the UpperRight case index 4 opens
    /// the third row in the right-hand column, and mirroring happens within the block of used
    /// columns, which itself stays at the left of the box.
    /// </summary>
    [Theory]
    // constraint, count, corner, axis, cells -> position of cell 4 (column, row) and the grid's preferred height
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.UpperLeft, GridAxis.Horizontal, 7, 1, 1, 180f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperRight, GridAxis.Horizontal, 7, 1, 2, 240f)] // mirrored: first column on the right
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, 7, 0, 1, 120f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, GridCorner.UpperLeft, GridAxis.Vertical, 7, 1, 1, 180f)]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, 7, 4, 0, 120f)] // 6 columns fit in 400
    public void A_grid_places_cells_by_constraint_corner_and_axis(GridConstraint constraint, int count, GridCorner corner, GridAxis axis,
        int cells, int column, int row, float preferredHeight)
    {
        var (ui, box, list) = Box<GridLayoutGroup>(cells, w: 400, h: 400);
        var g = box.GetComponent<GridLayoutGroup>()!;
        g.CellSize = new(50, 50);
        g.Spacing = new(10, 10);
        g.Padding = new RectOffset(5, 5, 5, 5);
        g.Constraint = constraint; g.ConstraintCount = count; g.StartCorner = corner; g.StartAxis = axis;
        ui.Frame();
        // One step is 60, a cell of 50 plus a gap of 10, counted from the padding of 5.
        var expected = new Vector2(5 + 60 * column, 5 + 60 * row);
        Assert.Equal(expected, TopLeft(box.RectTransform!, list[4]));
        Assert.Equal(new Vector2(50, 50), list[4].Rect.Size);
        Assert.Equal(preferredHeight, g.PreferredHeight);
    }

    [Fact]
    public void A_content_size_fitter_grows_a_list_with_its_children()
    {
        var ui = new UiScene();
        var content = ui.Node("content", 0, 0, 200, 10);
        var rt = content.RectTransform!;
        // A pivot on the top edge holds that edge still, so the list grows downwards.
        rt.Pivot = new(0.5f, 1);
        var g = content.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(0, 0, 8, 12);
        g.Spacing = 4;
        g.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 5; i++) UiScene.Node("row" + i, content.Transform, 0, 0, 200, 30);
        ui.Frame();
        Assert.Equal(8 + 5 * 30 + 4 * 4 + 12, rt.Rect.Height);

        // Adding a child must be enough to trigger a new layout: the height goes from 186 to 220,
        // one row of 30 and one more gap of 4.
        UiScene.Node("row5", content.Transform, 0, 0, 200, 30);
        ui.Frame();
        Assert.Equal(8 + 6 * 30 + 5 * 4 + 12, rt.Rect.Height);
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_size_and_wraps_inside_a_fixed_width()
    {
        var ui = new UiScene();
        var o = ui.Node("label", 0, 0, 100, 10);
        var text = o.AddComponent<UIText>();
        text.FontSize = 20;
        text.Text = "abcd efgh";  // 9 half-em characters: 90 wide unwrapped
        var fitter = o.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Frame();
        Assert.Equal(new Vector2(90, 20), o.RectTransform!.Rect.Size);

        text.Text = "abc";        // a new text is a layout change
        ui.Frame();
        Assert.Equal(30f, o.RectTransform!.Rect.Width);

        text.Text = "abcd efgh";
        // The width now comes from SizeDelta, while the fitter still sets the height and overrides
        // the 10. At 50 wide, the 90-unit text breaks at the space into two lines of 40.
        fitter.HorizontalFit = FitMode.Unconstrained;
        o.RectTransform!.SizeDelta = new(50, 10);
        ui.Frame();
        Assert.Equal(40f, o.RectTransform.Rect.Height); // two lines of 20
    }

    [Fact]
    public void Layout_runs_again_only_when_something_it_depends_on_changes()
    {
        var (ui, box, cells) = Box<VerticalLayoutGroup>(2);
        var g = box.GetComponent<VerticalLayoutGroup>()!;
        g.ChildForceExpandHeight = false;
        ui.Frame();
        // A value a layout group owns, changed by hand, is put back only after a change of layout input.
        cells[1].AnchoredPosition = new(0, 999);
        var sig = cells[1].LayoutVersion;
        ui.Frame();
        // Measured down from the top of the box to the cell's centre: -(50 + 25). The new spacing
        // of 10 moves it to -85.
        Assert.Equal(-75f, cells[1].AnchoredPosition.Y); // moving a child is a change: it is laid out again
        g.Spacing = 10;
        ui.Frame();
        Assert.Equal(-85f, cells[1].AnchoredPosition.Y);
        // Taken after the last change, so the two idle frames that follow must leave it as it is.
        // The earlier value, sig, differs because the layouts in between did move the cell.
        var version = cells[1].LayoutVersion;
        ui.Frame();
        ui.Frame();
        Assert.Equal(version, cells[1].LayoutVersion); // nothing changed: no pass touched it
        Assert.NotEqual(sig, version);
    }
}
