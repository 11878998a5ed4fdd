namespace Pelloran.Loomkit.Tests.Maps;

/// <summary>Searches over one grid keep their state apart: each solver's answers are the ones it gives alone.</summary>
public class PathIsolationTests
{
    private static readonly (int sx, int sy, int ex, int ey)[] Pairs = [(0, 0, 24, 24), (24, 0, 0, 24), (0, 12, 24, 12), (3, 20, 20, 3), (12, 0, 12, 24)];

    private static List<string> Alone(Tiles tiles) =>
        Pairs.Select(p => { var a = Grids.Solver(tiles); return a.FindPath(p.sx, p.sy, p.ex, p.ey) ? Grids.Cells(a.Path) : "none"; }).ToList();

    // Searches that share node state can loop for ever through each other's parents: that fails here instead of hanging the run.
    private static void Ends(Action work)
    {
        Exception? error = null;
        var t = new Thread(() => { try { work(); } catch (Exception e) { error = e; } }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromMinutes(1)), "the searches never ended");
        if (error != null) throw error;
    }

    [Theory]
    [InlineData("open")]
    [InlineData("maze")]
    public void A_search_run_inside_another_leaves_it_unchanged(string grid)
    {
        var tiles = Grids.Tiles(PathTableTests.Grid(grid));
        List<string> expected = [];
        // Even one solver after another over one grid met stale scores when the nodes held them.
        Ends(() => expected = Alone(tiles));
        var inner = Grids.Solver(tiles);
        var outer = Grids.Solver(tiles);
        int calls = 0;
        // Halfway through each outer search, a whole other search runs over the same grid.
        outer.heuristic = n =>
        {
            if (++calls % 40 == 0) inner.FindPath(24 - n.x, 24 - n.y, n.x, n.y);
            return outer.Manhattan2(n);
        };
        List<string>? got = null;
        Ends(() => got = Pairs.Select(p => outer.FindPath(p.sx, p.sy, p.ex, p.ey) ? Grids.Cells(outer.Path) : "none").ToList());
        Assert.True(calls > 40);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Searches_on_two_threads_over_one_grid_give_the_answers_of_one_at_a_time()
    {
        var tiles = Grids.Tiles(PathTableTests.Grid("holes50"));
        List<string> expected = [];
        Ends(() => expected = Alone(tiles));
        var results = new List<string>[2];
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            var a = Grids.Solver(tiles);
            var got = new List<string>();
            start.SignalAndWait();
            for (int round = 0; round < 2000; round++)
                foreach (var p in Pairs)
                    got.Add(a.FindPath(p.sx, p.sy, p.ex, p.ey) ? Grids.Cells(a.Path) : "none");
            results[t] = got;
        })).ToList();
        Ends(() => { threads.ForEach(t => { t.IsBackground = true; t.Start(); }); threads.ForEach(t => t.Join()); });
        var want = Enumerable.Range(0, 2000).SelectMany(_ => expected).ToList();
        Assert.Equal(want, results[0]);
        Assert.Equal(want, results[1]);
    }
}
