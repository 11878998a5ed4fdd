/*
 * Checks how UITableView shows many data rows through a few recycled cells, in a vertical list and
 * in a three-column grid. The constructor builds the scroll area, the layout and the cell
 * template; Table then wires a table to them and records the rows it is told about in _shown and
 * _timesShown. A test moves the list through verticalPos, ResetScrollPosition or simulated input,
 * runs frames so that the table can react, and reads StartIndex, Cells and the layout padding.
 * xUnit makes a new instance for each test, so the harness and the recorded state start fresh.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>
/// A 400 × 550 vertical scroll area at the screen's centre over a list layout whose content fits
/// its rows; cells are 100 high, so S = 100 and V = 6.
/// </summary>
public sealed class TableViewTests : IDisposable
{
    private readonly UiHarness _u = new();
    private readonly ScrollRect _scroll;
    private readonly VerticalLayoutGroup _layout;
    private readonly SceneObject _skin;
    private readonly List<(int Index, bool IsNew)> _shown = new();
    /// <summary>
    /// Counts the shows of each row, so a skipped row is missing from the map and a row bound twice
    /// stands at 2.
    /// </summary>
    private readonly Dictionary<int, int> _timesShown = new();

    public TableViewTests()
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var area = SceneObject.CreateChild("Scroll", canvas.Transform, rectTransform: true);
        area.RectTransform!.SizeDelta = new Vector2(400, 550);
        area.AddComponent<UIImage>();
        area.AddComponent<RectMask>();
        var content = SceneObject.CreateChild("Content", area.Transform, rectTransform: true);
        var crt = content.RectTransform!;
        // The content spans the area's width and hangs from its top edge. With the pivot on its
        // own top as well, added height grows downward and row 0 stays at the top.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        _layout = content.AddComponent<VerticalLayoutGroup>();
        // Cells must keep their own height of 100, or the row arithmetic in the tests no longer
        // holds.
        _layout.ChildForceExpandHeight = false;
        // The uneven sides 5 and 7 show that the table rewrites the top and bottom padding and
        // leaves left and right as it found them.
        _layout.Padding = new RectOffset(5, 7, 0, 0);
        // The height follows the layout's preferred size, padding included, so padding can stand
        // in for rows that have no cell.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll = area.AddComponent<ScrollRect>();
        _scroll.Content = crt;
        _scroll.Horizontal = false;

        _skin = UiHarness.Tree("Cell", "Label", "Tmp_Hidden", "tmp_lower", "TMP_upper", "Parent_Group/Icon", "Parent_Group/Mark");
        _skin.RectTransform!.SizeDelta = new Vector2(400, 100);
        // Tree makes bare objects, so the button is added by hand with the graphic and the Button
        // that the click test invokes.
        var btn = SceneObject.CreateChild("Btn", _skin.Transform, rectTransform: true);
        btn.RectTransform!.SizeDelta = new Vector2(200, 80);
        btn.AddComponent<UIImage>();
        btn.AddComponent<Button>();
        _u.Frame();
    }

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// Builds a table over the shared scroll area and returns it after its first frame, with the
    /// opening cells already shown and recorded.
    /// </summary>
    private UITableView Table(int count, float newLoadingLen = 0, bool loop = true)
    {
        var tv = UITableView.CreateTableView(_scroll.SceneObject, 100, newLoadingLen, loop);
        // Skin and delegate come before UpdateView, because that call makes the cells and shows
        // them; without a skin it logs an error instead.
        tv.SetItemSkin(_skin);
        tv.setTableCellWithShowedDelegate((cell, index, isNew) =>
        {
            Assert.InRange(index, 0, count - 1);
            _shown.Add((index, isNew));
            _timesShown[index] = _timesShown.GetValueOrDefault(index) + 1;
            // The label's Tag carries the row number, which AssertCellsShowTheirRows later
            // compares with the cell's CellIndex to catch a cell that moved without being
            // refilled.
            cell.GetChild("Label")!.Tag = "row " + index;
        });
        tv.SetItemCount(count);
        tv.UpdateView();
        _u.Frame();
        return tv;
    }

    private float ContentHeight => _layout.RectTransform.Rect.Height;

    /// <summary>
    /// Holds the table to three rules: cells cover consecutive rows from the first one on, each
    /// label was written for the row its cell now claims, and Cells is in sibling order.
    /// </summary>
    private static void AssertCellsShowTheirRows(UITableView tv)
    {
        for (int k = 0; k < tv.Cells.Count; k++)
        {
            var cell = tv.Cells[k];
            Assert.Equal(tv.Cells[0].CellIndex + k, cell.CellIndex);
            Assert.Equal("row " + cell.CellIndex, cell.GetChild("Label")!.Tag);
            // The layout places children in sibling order, so a recycled cell has to move in the
            // hierarchy too, or it would appear at its old place.
            Assert.Equal(k, cell.Transform.GetSiblingIndex());
        }
    }

    [Fact]
    public void A_hundred_rows_live_in_seven_cells_and_the_padding_keeps_the_content_a_hundred_rows_long()
    {
        var tv = Table(100);

        // V + 1 = 7 cells cover the view even when it cuts a row at both edges. The other 93 rows
        // become 93 × 100 = 9300 of bottom padding.
        Assert.Equal(7, tv.Cells.Count);
        Assert.All(_shown, s => Assert.True(s.IsNew));
        Assert.Equal(new RectOffset(5, 7, 0, 9300), _layout.Padding);
        Assert.Equal(10000, ContentHeight, 0.5f);
        Assert.Equal(["Cell0", "Cell1", "Cell2"], tv.Cells.Take(3).Select(c => c.SceneObject.Name));

        tv.verticalPos = 0;
        _u.Frame();

        // At the end the last seven rows, 93 to 99, are live, and the whole 9300 has moved from
        // the bottom padding to the top.
        Assert.Equal(93, tv.StartIndex);
        Assert.Equal(Enumerable.Range(93, 7), tv.Cells.Select(c => c.CellIndex));
        Assert.Equal(new RectOffset(5, 7, 9300, 0), _layout.Padding);
        Assert.Equal(10000, ContentHeight, 0.5f);
        AssertCellsShowTheirRows(tv);
    }

    [Fact]
    public void Fewer_rows_than_cells_make_exactly_that_many_cells_from_the_start()
    {
        var tv = Table(3);
        Assert.Equal([0, 1, 2], tv.Cells.Select(c => c.CellIndex));
        Assert.Equal(0, tv.StartIndex);
        Assert.Equal(new RectOffset(5, 7, 0, 0), _layout.Padding);

        // A forced update after the data grows adds the missing cells; after it shrinks it drops them.
        tv.SetItemCount(50);
        // UpdateView is what applies a new count to the cells: 3 become min(50, 7) = 7, and later
        // 7 become 2.
        tv.UpdateView();
        Assert.Equal(7, tv.Cells.Count);
        tv.SetItemCount(2);
        tv.UpdateView();
        _u.Frame();
        Assert.Equal(2, tv.Cells.Count);
        // Counting the content's children proves that surplus cells left the hierarchy and were
        // not just dropped from Cells.
        Assert.Equal(2, _scroll.Content!.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void Ten_thousand_rows_scrolled_end_to_end_show_every_row_exactly_once_with_its_own_data()
    {
        const int rows = 10_000;
        var tv = Table(rows);
        // The distance the content can travel: its full length less the 550 of the view.
        // verticalPos runs from 1 at the top to 0 at the end, so y pixels down is 1 - y / hidden.
        float hidden = rows * 100 - 550;
        // 130 px a frame: some frames move one row, some two.
        for (float y = 0; y <= hidden; y += 130)
        {
            tv.verticalPos = 1 - y / hidden;
            _u.Frame();
            Assert.True(tv.Cells.Count <= 7);
            // The upper bound is two rows because the start stops at 9993. At the last step y =
            // 999440, which is 140 past that row's top at 999300.
            Assert.InRange(y - tv.StartIndex * 100, -0.01f, 100 * 2);
        }
        tv.verticalPos = 0;
        _u.Frame();

        Assert.Equal(rows, _timesShown.Count);
        // A step of 130 is far below the seven live rows, so no row is jumped over, and a count of
        // 1 also proves that cells staying in view are not shown again.
        Assert.All(_timesShown, kv => Assert.Equal(1, kv.Value));
        Assert.Equal(rows - 7, tv.StartIndex);
        AssertCellsShowTheirRows(tv);
    }

    [Fact]
    public void A_jump_past_every_live_cell_refills_them_in_order()
    {
        var tv = Table(1000);
        // Half of 100000 - 550 is 49725 pixels, about row 497, so none of the opening rows 0 to 6
        // stays live and every cell has to be refilled.
        tv.verticalPos = 0.5f;
        _u.Frame();
        Assert.InRange(tv.StartIndex, 490, 500);
        AssertCellsShowTheirRows(tv);

        tv.verticalPos = 1;
        _u.Frame();
        Assert.Equal(0, tv.StartIndex);
        AssertCellsShowTheirRows(tv);
    }

    [Fact]
    public void ResetScrollPosition_moves_to_either_end_a_frame_later()
    {
        var tv = Table(100);
        // false goes to the end, an index puts that row first, and no argument returns to the top.
        // Two frames run each time because the move lands a frame after the call.
        tv.ResetScrollPosition(false);
        _u.Frame();
        _u.Frame();
        Assert.Equal(0, tv.verticalPos, 0.001f);
        Assert.Equal(93, tv.StartIndex);
        AssertCellsShowTheirRows(tv);

        tv.ResetScrollPosition(40);
        _u.Frame();
        _u.Frame();
        Assert.Equal(40, tv.StartIndex);
        // Row 40 starts at 4000 of the 9450 that can be scrolled, so the position is about 0.577.
        Assert.Equal(1 - 4000f / (10000 - 550), tv.verticalPos, 0.001f);
        AssertCellsShowTheirRows(tv);

        tv.ResetScrollPosition();
        _u.Frame();
        _u.Frame();
        Assert.Equal(1, tv.verticalPos, 0.001f);
        Assert.Equal(0, tv.StartIndex);
    }

    // The scroll area hands back the position as a float; a row boundary read as 999.99 px must
    // still start at row 10, not 9.
    [Theory]
    [InlineData(100, 10)]
    [InlineData(100, 14)]
    [InlineData(100, 42)]
    [InlineData(10_000, 373)]
    [InlineData(10_000, 9000)]
    public void ResetScrollPosition_to_a_row_puts_exactly_that_row_first_and_it_stays_there(int rows, int index)
    {
        var tv = Table(rows);
        tv.ResetScrollPosition(index);
        // The extra frames would reveal a start row that is right at first and then drifts to a
        // neighbour.
        for (int i = 0; i < 4; i++) _u.Frame();

        Assert.Equal(index, tv.StartIndex);
        Assert.Equal(index, tv.Cells[0].CellIndex);
        AssertCellsShowTheirRows(tv);
    }

    [Fact]
    public void A_pull_beyond_either_end_asks_for_loading_once_until_the_request_is_served()
    {
        var tv = Table(20, newLoadingLen: 40);
        var pulls = new List<bool>();
        tv.setNewLoadingDelegate(pulls.Add);
        var centre = new Vector2(1334 / 2f, 750 / 2f);

        // Presses at the centre, drags by dy in six steps of one frame each and releases, so the
        // scroll area sees a real drag and not one jump.
        void Pull(float dy)
        {
            _u.World.Input.BeginFrame();
            _u.World.Input.SetPointer(centre);
            _u.World.Input.PressButton(0);
            _u.Frame();
            for (int i = 1; i <= 6; i++)
            {
                _u.World.Input.BeginFrame();
                _u.World.Input.SetPointer(centre + new Vector2(0, dy * i / 6));
                _u.Frame();
            }
            _u.World.Input.BeginFrame();
            _u.World.Input.SetPointer(centre + new Vector2(0, dy));
            _u.World.Input.ReleaseButton(0);
            _u.Frame();
            for (int i = 0; i < 100; i++) _u.Frame(); // let the area spring back
        }

        // 20 is under the loading length of 40, so the pull makes no request.
        Pull(20); // not far enough
        Assert.Empty(pulls);
        Pull(300);
        Assert.Equal([true], pulls);
        // The first request is still pending, so a second pull of the same size adds nothing.
        Pull(300);
        Assert.Equal([true], pulls);

        // Marks the request as served, which lets the next pull ask again. The delegate gets true
        // at the top and false at the end.
        tv.SetNewLoadingState();
        tv.verticalPos = 0;
        _u.Frame();
        Pull(-300);
        Assert.Equal([true, false], pulls);
        Assert.True(tv.NewLoadingPending);
    }

    [Fact]
    public void A_wheel_turned_past_either_end_asks_for_loading_as_a_pull_does_and_one_inside_the_list_does_not()
    {
        var tv = Table(20, newLoadingLen: 40);
        var pulls = new List<bool>();
        tv.setNewLoadingDelegate(pulls.Add);
        var centre = new Vector2(1334 / 2f, 750 / 2f);

        // Turns the wheel within a single frame, so that each notch counts once, and then lets the
        // list settle.
        void Wheel(float notches)
        {
            _u.World.Input.BeginFrame();
            _u.World.Input.SetPointer(centre);
            _u.World.Input.AddScroll(notches);
            _u.Frame();
            _u.World.Input.BeginFrame();
            for (int i = 0; i < 100; i++) _u.Frame(); // let the area spring back
        }

        // 20 rows of 100 in a view of 550: the end is 1450 down, 40 a notch.
        Wheel(-10);
        Assert.Empty(pulls);
        int notches = 10;
        // 36 notches reach 1440, still inside 1450; the 37th would reach 1480 and is the first to
        // ask. The limit of 100 ends the loop if no request comes.
        while (pulls.Count == 0 && notches < 100) { Wheel(-1); notches++; }
        Assert.Equal([false], pulls);
        Assert.Equal(37, notches); // the first notch past the end
        Assert.Equal(0, tv.verticalPos, 0.01);
        Wheel(-1);
        Assert.Equal([false], pulls); // once, until the request is served

        tv.SetNewLoadingState();
        tv.verticalPos = 1;
        _u.Frame();
        Wheel(2); // up at the top
        Assert.Equal([false, true], pulls);
    }

    [Fact]
    public void A_recycled_cell_clicks_under_its_new_data_index_and_its_old_binding_is_gone()
    {
        var tv = Table(100);
        _u.Lua.DoString("clicks = {}");
        var fn = _u.Eval<LuaFunction>("function(btn) table.insert(clicks, btn ~= nil) end");
        // Each cell gets its own copy of the handle, bound under a key made of prefix, child name,
        // row index and a closing 1.
        foreach (var cell in tv.Cells) cell.AddClickEvent("Win", "tv", "Btn", ScriptHandles.Copy(fn));
        var events = _u.Scenes.EventList["Win"];
        Assert.Contains("tv_Btn_0_1", events.Keys);

        // 300 pixels down puts row 3 first: rows 0 to 2 leave, and their cells come back as rows 7
        // to 9.
        tv.verticalPos = 1 - 300f / (10000 - 550);
        _u.Frame();
        Assert.Equal(3, tv.StartIndex);
        var recycled = tv.Cells.Single(c => c.CellIndex == 7);
        // Still one binding per cell: recycling replaces a key and does not add to the list.
        Assert.Equal(7, events.Count);
        Assert.DoesNotContain("tv_Btn_0_1", events.Keys);
        Assert.Contains("tv_Btn_7_1", events.Keys);
        Assert.Same(recycled.GetChild("Btn"), events["tv_Btn_7_1"].obj);

        // The click is raised once through the scene manager and once through the button itself,
        // which makes the two entries counted below.
        _u.Scenes.DispatchEvent("Win", 1, "tv_Btn_7", null);
        recycled.GetChild("Btn")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(2, ((LuaTable)_u.Global("clicks")!).Length);

        tv.Clear();
        Assert.Empty(events);
        Assert.Equal(new RectOffset(5, 7, 0, 0), _layout.Padding);
    }

    [Fact]
    public void A_cell_indexes_its_children_without_temporary_ones_and_with_group_prefixes()
    {
        var tv = Table(1);
        var cell = tv.Cells[0];
        Assert.NotNull(cell.GetChild("Label"));
        // Parent_Group/Icon is found as Group_Icon: the part of the parent's name after Parent_
        // becomes the prefix, and the child object itself is renamed to match.
        Assert.NotNull(cell.GetChild("Group_Icon"));
        Assert.Equal("Group_Icon", cell.GetChild("Group_Icon")!.Name);
        Assert.NotNull(cell.GetChild("Group_Mark"));
        // Names starting with tmp are left out of the index whatever their case.
        foreach (var tmp in new[] { "Tmp_Hidden", "tmp_lower", "TMP_upper" }) Assert.Null(cell.GetChild(tmp));
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        var lone = new SceneObject("Lone", rectTransform: true);
        UITableView.CreateTableView(lone, 100);
        Assert.Equal(1, _u.H.Console.All.Count(l => l.Text.Contains("scrollRect is null or verticalLayoutGroup is null")));

        var tv = UITableView.CreateTableView(_scroll.SceneObject, 100);
        tv.SetItemCount(10);
        tv.UpdateView();
        Assert.Equal(1, _u.Errors("TableView UpdateView Error:itemSkin is null."));

        tv = Table(100);
        // Rows here count from 1 over the live cells, so with seven cells both 8 and 0 are refused
        // although the data has 100 rows.
        tv.UpdateRow(8);
        tv.UpdateRow(0);
        Assert.Equal(2, _u.Warnings("TableView UpdateRow Warning:无效的行."));
        _shown.Clear();
        tv.UpdateRow(2);
        // Row 2 is data index 1, and refreshing a cell in place reports isNew as false.
        Assert.Equal([(1, false)], _shown);

        tv.Cells[0].AddClickEvent("Win", "tv", "Nothing", null);
        Assert.Equal(1, _u.Errors("UITableView Cell AddClickEvent Error: target is null.Nothing"));
    }

    [Fact]
    public void A_grid_recycles_whole_rows_and_ends_on_the_last_data_item()
    {
        // Three columns of 100 × 100 cells 10 apart: S = 110, V = 5, 3 + 15 + 100 mod 3 = 19 cells.
        var content = _layout.SceneObject;
        // The list layout has to go at once, so that the grid is the one layout group on the
        // content when the table is created.
        SceneObject.DestroyImmediate(_layout);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        _u.Frame();
        var tv = UITableView.CreateTableView(_scroll.SceneObject, 100);
        tv.SetItemSkin(_skin);
        tv.setTableCellWithShowedDelegate((cell, index, isNew) =>
        {
            Assert.InRange(index, 0, 99);
            cell.GetChild("Label")!.Tag = "row " + index;
        });
        tv.SetItemCount(100);
        tv.UpdateView();
        _u.Frame();
        Assert.Equal(19, tv.Cells.Count);

        for (float p = 1; p >= 0; p -= 0.05f)
        {
            tv.verticalPos = p;
            _u.Frame();
            // Rows of the grid move as a whole, so the first item must be a multiple of the three
            // columns.
            Assert.Equal(0, tv.StartIndex % 3);
            AssertCellsShowTheirRows(tv);
        }
        // Repeated float subtraction may miss 0 exactly, so the end is set outright.
        tv.verticalPos = 0;
        _u.Frame();
        // 19 cells starting at 81, a multiple of 3, reach item 99; 18 would have to start at 82,
        // in the middle of a grid row.
        Assert.Equal(99, tv.Cells[^1].CellIndex);
        AssertCellsShowTheirRows(tv);
    }
}
