/*
 * Turns a fixed series of searches on each grid into text and compares it whole with the section
 * recorded under the grid's name. Grid builds the rows, Render draws 40 start and end pairs and
 * writes one line for each, and Recorded cuts the text file into sections. Grids and pairs come
 * from seeded generators, so adding, dropping or reordering a call to Next changes the text and
 * breaks the match. PathIsolationTests uses Grid too.
 */
using System.Text;
using Pelloran.Loomkit.Tests.Script;

namespace Pelloran.Loomkit.Tests.Maps;

/// <summary>
/// Raw and smoothed paths on an open field, a field with half its cells obstacles and a maze, for fixed
/// pairs of cells (obstacle ends included), against the answers recorded in PathTable.txt from the
/// solver that kept its search state in the nodes.
/// </summary>
public class PathTableTests
{
    public static TheoryData<string> GridNames => new() { "open", "holes50", "maze" };

    [Theory]
    [MemberData(nameof(GridNames))]
    public void Paths_match_the_recorded_answers(string grid)
    {
        var expected = Recorded()[grid];
        Assert.Equal(expected, Render(grid));
    }

    internal static string Render(string grid)
    {
        var rows = Grid(grid);
        var tiles = Grids.Tiles(rows);
        var a = Grids.Solver(tiles);
        // Only the name's length enters the seed: open and maze both start from 4 * 7919 = 31676,
        // holes50 from 55433.
        var rnd = new Lcg((uint)grid.Length * 7919u);
        var sb = new StringBuilder();
        for (int i = 0; i < 40; i++)
        {
            int sx, sy;
            // Starts on an obstacle are drawn again; the end below is drawn once and may be an
            // obstacle.
            do { sx = rnd.Next(tiles.NumCols); sy = rnd.Next(tiles.NumRows); } while (rows[sy][sx] == '#');
            int ex = rnd.Next(tiles.NumCols), ey = rnd.Next(tiles.NumRows);
            sb.Append($"{sx},{sy} > {ex},{ey}: ");
            // Smoothing an empty path leaves FloydPath as it was, so going on here would print the
            // previous pair's smoothed path.
            if (!a.FindPath(sx, sy, ex, ey)) { sb.Append("none\n"); continue; }
            sb.Append(Grids.Cells(a.Path));
            a.Floyd();
            sb.Append(" | ").Append(Grids.Cells(a.FloydPath)).Append('\n');
        }
        return sb.ToString();
    }

    internal static string[] Grid(string name)
    {
        const int size = 25;
        var cells = new char[size, size];
        switch (name)
        {
            case "open":
                for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) cells[x, y] = '.';
                break;
            case "holes50":
                var r = new Lcg(50);
                for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) cells[x, y] = r.Next(100) < 50 ? '#' : '.';
                break;
            case "maze":
                // A depth-first maze: rooms on even cells, walls between them knocked through.
                for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) cells[x, y] = '#';
                var m = new Lcg(7);
                var stack = new Stack<(int x, int y)>();
                cells[0, 0] = '.';
                stack.Push((0, 0));
                (int dx, int dy)[] dirs = [(2, 0), (-2, 0), (0, 2), (0, -2)];
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Peek();
                    // Steps of two from (0, 0) stay on even cells, and a room that is still '#'
                    // has not been visited.
                    var open = dirs.Where(d => cx + d.dx is >= 0 and < size && cy + d.dy is >= 0 and < size && cells[cx + d.dx, cy + d.dy] == '#').ToList();
                    if (open.Count == 0) { stack.Pop(); continue; }
                    // With seed 7 the first draw is 4006077 % 2 = 1, which picks (0, 2) from the
                    // two open ways: cell (0, 1) is knocked through, then (0, 2).
                    var (ddx, ddy) = open[m.Next(open.Count)];
                    cells[cx + ddx / 2, cy + ddy / 2] = '.';
                    cells[cx + ddx, cy + ddy] = '.';
                    stack.Push((cx + ddx, cy + ddy));
                }
                break;
            default: throw new ArgumentException(name);
        }
        // Cells are indexed column first, the returned strings row first, so a caller reads
        // rows[y][x].
        return Enumerable.Range(0, size).Select(y => new string(Enumerable.Range(0, size).Select(x => cells[x, y]).ToArray())).ToArray();
    }

    private static Dictionary<string, string> Recorded()
    {
        var file = Path.Combine(ScriptFiles.RepoRoot, "tests", "Pelloran.Loomkit.Tests", "Map", "PathTable.txt");
        var result = new Dictionary<string, string>();
        string? name = null;
        var sb = new StringBuilder();
        foreach (var line in File.ReadAllLines(file))
        {
            // A section is stored when the next header turns up, so the last one has to be stored
            // after the loop.
            if (line.StartsWith("== ", StringComparison.Ordinal))
            {
                if (name != null) result[name] = sb.ToString();
                name = line[3..];
                sb.Clear();
            }
            else if (line.Length > 0) sb.Append(line).Append('\n');
        }
        if (name != null) result[name] = sb.ToString();
        return result;
    }

    // Our own generator, so the grids and pairs never change with the runtime's Random.
    private sealed class Lcg(uint seed)
    {
        private uint _s = seed;
        /// <summary>
        /// The low 8 bits are dropped because they repeat after short cycles in a generator that
        /// wraps at 32 bits. Results run from 0 to n - 1, and n must be above zero.
        /// </summary>
        public int Next(int n) { _s = _s * 1664525u + 1013904223u; return (int)((_s >> 8) % (uint)n); }
    }
}
