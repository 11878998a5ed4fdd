// Path finding: our reused solver against a textbook binary-heap A* on the same grids and the same
// start/end pairs (fixed seeds), searches per second and bytes allocated per search; and, with
// --skeletons, the frame time of 200 animated skeletons in the window against 200 plain sprites.
// Run: dotnet run -c Release --project bench/Path [-- --searches N]
//      xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Path -- --skeletons
using System.Diagnostics;
using Path.Bench;
using Pelloran.Loomkit;

int searches = 200;
bool skeletons = false;
int frames = 300;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--searches": searches = int.Parse(args[++i]); break;
        case "--skeletons": skeletons = true; break;
        case "--frames": frames = int.Parse(args[++i]); break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}; use --searches N, --skeletons [--frames N]"); return 2;
    }
}
if (skeletons) return SkeletonFrames.Run(frames);

Console.WriteLine("| grid | obstacles | ours searches/s | ours B/search | textbook searches/s | textbook B/search | ratio | ours cells/search | textbook cells/search |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
foreach (int size in new[] { 128, 256, 512 })
    foreach (int percent in new[] { 0, 20, 40 })
    {
        var rnd = new Random(size * 100 + percent);
        var cells = new short[size * size];
        for (int i = 0; i < cells.Length; i++) cells[i] = rnd.Next(100) < percent ? (short)TileMask.HINDER : (short)TileMask.ROAD;
        var file = new MapDataFile { MapWidth = 1, MapHeight = 1, RowNum = (short)size, ColNum = (short)size, Cells = cells };
        var tiles = new Tiles(file.ToBytes(), size, size);
        var ours = new AStar();
        ours.SetTiles(tiles);
        var peer = new TextbookAStar(cells, size, size);
        // Pairs of walkable cells far apart: the start on the left third, the end on the right third.
        var pairs = new List<(int sx, int sy, int ex, int ey)>();
        while (pairs.Count < searches)
        {
            int sx = rnd.Next(size / 3), sy = rnd.Next(size), ex = size - 1 - rnd.Next(size / 3), ey = rnd.Next(size);
            if (cells[sy * size + sx] == TileMask.HINDER || cells[ey * size + ex] == TileMask.HINDER) continue;
            pairs.Add((sx, sy, ex, ey));
        }
        int found = 0;
        // Warm-up over the same pairs, so both run fully compiled code when measured.
        foreach (var p in pairs) { ours.FindPath(p.sx, p.sy, p.ex, p.ey); peer.FindPath(p.sx, p.sy, p.ex, p.ey); }
        (double perSecond, double bytes) Measure(Func<(int, int, int, int), bool> search)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            foreach (var p in pairs) if (search(p)) found++;
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            return (pairs.Count / sw.Elapsed.TotalSeconds, (after - before) / (double)pairs.Count);
        }
        var o = Measure(p => ours.FindPath(p.Item1, p.Item2, p.Item3, p.Item4));
        var t = Measure(p => peer.FindPath(p.Item1, p.Item2, p.Item3, p.Item4) != null);
        // How much each searches: cells whose heuristic was worked out, over the same pairs.
        long oursCells = 0;
        var counting = new AStar();
        counting.SetTiles(tiles);
        counting.heuristic = n => { oursCells++; return counting.Manhattan2(n); };
        foreach (var p in pairs) counting.FindPath(p.sx, p.sy, p.ex, p.ey);
        peer.Evaluations = 0;
        foreach (var p in pairs) peer.FindPath(p.sx, p.sy, p.ex, p.ey);
        Console.WriteLine($"| {size}² | {percent} % | {o.perSecond:0} | {o.bytes:0} | {t.perSecond:0} | {t.bytes:0} | {o.perSecond / t.perSecond:0.00} × | {oursCells / pairs.Count:0} | {peer.Evaluations / pairs.Count:0} |");
    }
return 0;
