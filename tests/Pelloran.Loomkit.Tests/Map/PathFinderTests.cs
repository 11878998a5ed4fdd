namespace Pelloran.Loomkit.Tests.Maps;

public class PathFinderTests
{
    [Fact]
    public void Grid_links_skip_obstacles_and_never_cut_their_corners()
    {
        var tiles = Grids.Tiles(
            "...",
            ".#.",
            "...");
        // (0,0) reaches (0,1) and (1,0) only (column by column): (1,1) is an obstacle.
        Assert.Equal("0,1 1,0", string.Join(" ", tiles.GetNode(0, 0)!.links.Select(l => $"{l.node.x},{l.node.y}")));
        // The obstacle itself still links out; nothing links into it.
        Assert.Equal(8, tiles.GetNode(1, 1)!.links.Count);
        Assert.DoesNotContain(tiles.GetNode(1, 0)!.links, l => l.node.mask == TileMask.HINDER);
        // Links are visited column by column, each column top to bottom.
        var centre = Grids.Open(3, 3).GetNode(1, 1)!;
        Assert.Equal("0,0 0,1 0,2 1,0 1,2 2,0 2,1 2,2", string.Join(" ", centre.links.Select(l => $"{l.node.x},{l.node.y}")));
        Assert.Equal(Math.Sqrt(2), centre.links[0].cost);
        Assert.Equal(1.0, centre.links[1].cost);
        Assert.Null(tiles.GetNode(3, 0));
        Assert.Null(tiles.GetNode(0, -1));
    }

    [Fact]
    public void Cells_are_read_as_signed_little_endian_after_the_header()
    {
        var bytes = new byte[12 + 2 * 2];
        bytes[12] = 0xff; bytes[13] = 0xff; // -1
        bytes[14] = 0x03; bytes[15] = 0x01; // 259
        var tiles = new Tiles(bytes, 2, 1);
        Assert.Equal(-1, tiles.GetNode(0, 0)!.mask);
        Assert.Equal(259, tiles.GetNode(1, 0)!.mask);
        Assert.Throws<ArgumentException>(() => new Tiles(bytes, 3, 1));
    }

    [Theory]
    [InlineData(2, 2, 2, 2, "2,2")]
    [InlineData(0, 0, 5, 0, "0,0 1,0 2,0 3,0 4,0 5,0")]
    [InlineData(0, 0, 3, 3, "0,0 1,1 2,2 3,3")]
    [InlineData(5, 0, 0, 0, "5,0 4,0 3,0 2,0 1,0 0,0")]
    public void Open_field_paths_run_straight(int sx, int sy, int ex, int ey, string expected)
    {
        var a = Grids.Solver(Grids.Open(6, 6));
        Assert.True(a.FindPath(sx, sy, ex, ey));
        Assert.Equal(expected, Grids.Cells(a.Path));
    }

    [Fact]
    public void Obstacle_ends_are_pulled_toward_the_start()
    {
        var a = Grids.Solver(Grids.Tiles(
            "....",
            "..#.",
            "...."));
        // Next to the start: pulling reaches the start, so there is no path.
        Assert.False(a.FindPath(1, 1, 2, 1));
        // One step further, the cell before the obstacle is the end.
        Assert.True(a.FindPath(0, 1, 2, 1));
        Assert.Equal("0,1 1,1", Grids.Cells(a.Path));
        // Pulled on both axes at once.
        Assert.True(a.FindPath(0, 0, 2, 1));
        Assert.Equal("0,0 1,0", Grids.Cells(a.Path));
        Assert.False(a.FindPath(0, 0, 9, 0)); // outside the grid
    }

    [Fact]
    public void A_walled_in_end_fails_and_the_next_search_starts_afresh()
    {
        var a = Grids.Solver(Grids.Tiles(
            "..#..",
            "..#..",
            "..#.."));
        Assert.False(a.FindPath(0, 0, 4, 0));
        Assert.Empty(a.Path);
        Assert.True(a.FindPath(0, 0, 1, 2));
        // Two ways cost the same (a diagonal and a straight step with one turn): the first found keeps it.
        Assert.Equal("0,0 1,1 1,2", Grids.Cells(a.Path));
        Assert.True(a.FindPath(1, 2, 0, 0));
        Assert.Equal(3, a.Path.Count);
        Assert.Equal("1,2", Grids.Cells(a.Path.Take(1)));
        Assert.Equal("0,0", Grids.Cells(a.Path.Skip(2)));
    }

    [Fact]
    public void Obstacles_touching_at_a_corner_are_not_passed_diagonally()
    {
        var a = Grids.Solver(Grids.Tiles(
            "...",
            ".#.",
            "#..",
            "..."));
        // (0,1) to (1,2) is one diagonal step between the two obstacles; the search walks round instead.
        Assert.True(a.FindPath(0, 1, 1, 2));
        Assert.Equal("0,1 0,0 1,0 2,0 2,1 2,2 1,2", Grids.Cells(a.Path));
    }

    [Fact]
    public void Among_equal_lengths_the_route_with_fewer_turns_wins()
    {
        // Around the block both ways are 2 + 2 cells long: down then right turns once, a zigzag would turn more.
        var a = Grids.Solver(Grids.Tiles(
            "...",
            ".#.",
            "..."));
        Assert.True(a.FindPath(0, 0, 2, 2));
        var path = Grids.Cells(a.Path);
        Assert.True(path is "0,0 1,0 2,0 2,1 2,2" or "0,0 0,1 0,2 1,2 2,2", path);
        // In an open field a knight's move takes one diagonal and one straight step, never a bend back.
        var b = Grids.Solver(Grids.Open(4, 4));
        Assert.True(b.FindPath(0, 0, 3, 1));
        Assert.Equal("0,0 1,0 2,0 3,1", Grids.Cells(b.Path));
    }

    [Fact]
    public void Smoothing_drops_collinear_cells_then_joins_clear_lines()
    {
        var tiles = Grids.Open(5, 3);
        var a = Grids.Solver(tiles);
        Assert.True(a.FindPath(0, 0, 0, 0));
        SetPath(a, tiles, (0, 0), (1, 1), (2, 2), (3, 2), (4, 2));
        a.Floyd();
        Assert.Equal("0,0 4,2", Grids.Cells(a.FloydPath));
        Assert.Equal(5, a.Path.Count); // the raw path stays

        // With an obstacle on the line the corners stay.
        var blocked = Grids.Tiles(
            ".....",
            ".#...",
            ".....");
        var b = Grids.Solver(blocked);
        SetPath(b, blocked, (0, 0), (1, 0), (2, 1), (3, 2), (4, 2));
        b.Floyd();
        // (2,1) is collinear; (0,0) to (4,2) crosses the obstacle, (1,0) to (4,2) does not.
        Assert.Equal("0,0 1,0 4,2", Grids.Cells(b.FloydPath));
    }

    [Fact]
    public void Smoothing_an_empty_path_leaves_the_smoothed_list_alone()
    {
        var tiles = Grids.Open(3, 3);
        var a = Grids.Solver(tiles);
        Assert.True(a.FindPath(0, 0, 2, 0));
        a.Floyd();
        Assert.Equal("0,0 2,0", Grids.Cells(a.FloydPath));
        a.Path.Clear();
        a.Floyd();
        Assert.Equal("0,0 2,0", Grids.Cells(a.FloydPath));
    }

    [Theory]
    [InlineData(0, 0, 4, 2, "0,0 1,0 1,1 2,1 3,1 3,2 4,2")]
    [InlineData(4, 2, 0, 0, "4,2 3,1 3,2 2,1 1,0 1,1 0,0")]
    [InlineData(0, 0, 2, 4, "0,0 0,1 1,1 1,2 1,3 2,3 2,4")]
    [InlineData(0, 0, 3, 3, "0,0 1,1 2,2 3,3")]
    [InlineData(0, 0, 3, 0, "0,0 1,0 2,0 3,0")]
    public void Line_cells_include_both_cells_a_line_passes_between(int x1, int y1, int x2, int y2, string expected)
    {
        var cells = new List<(int x, int y)>();
        AStar.BresenhamNodes(x1, y1, x2, y2, cells);
        Assert.Equal(expected, string.Join(" ", cells.Select(c => $"{c.x},{c.y}")));
    }

    private static void SetPath(AStar a, Tiles tiles, params (int x, int y)[] cells)
    {
        a.Path.Clear();
        foreach (var (x, y) in cells) a.Path.Add(tiles.GetNode(x, y)!);
    }
}
