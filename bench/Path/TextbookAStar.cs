using Pelloran.Loomkit;

namespace Path.Bench;

/// <summary>
/// The peer: A* as textbooks write it, with a binary-heap open list (.NET's PriorityQueue, stale
/// entries skipped), per-search score, parent and closed arrays, neighbours found on the fly (eight
/// directions, no cut corners) and the same heuristic as ours. It knows nothing of turn costs.
/// </summary>
public sealed class TextbookAStar(short[] cells, int cols, int rows)
{
    private static readonly (int dx, int dy, double cost)[] Steps =
    [
        (1, 0, 1), (-1, 0, 1), (0, 1, 1), (0, -1, 1),
        (1, 1, Math.Sqrt(2)), (1, -1, Math.Sqrt(2)), (-1, 1, Math.Sqrt(2)), (-1, -1, Math.Sqrt(2)),
    ];

    /// <summary>Heuristic evaluations so far, for comparing how much each search looks at.</summary>
    public long Evaluations;

    private bool Blocked(int x, int y) => x < 0 || y < 0 || x >= cols || y >= rows || cells[y * cols + x] == TileMask.HINDER;

    public List<(int x, int y)>? FindPath(int sx, int sy, int ex, int ey)
    {
        int n = cols * rows;
        var g = new double[n];
        Array.Fill(g, double.PositiveInfinity);
        var parent = new int[n];
        var closed = new bool[n];
        var open = new PriorityQueue<int, double>();
        int start = sy * cols + sx, goal = ey * cols + ex;
        double H(int x, int y)
        {
            Evaluations++;
            double dx = Math.Abs(x - ex), dy = Math.Abs(y - ey);
            return dx + dy + Math.Abs(dx - dy) / 1000;
        }
        g[start] = 0;
        parent[start] = -1;
        open.Enqueue(start, H(sx, sy));
        while (open.TryDequeue(out int cur, out _))
        {
            if (closed[cur]) continue;
            if (cur == goal)
            {
                var path = new List<(int, int)>();
                for (int c = cur; c != -1; c = parent[c]) path.Add((c % cols, c / cols));
                path.Reverse();
                return path;
            }
            closed[cur] = true;
            int cx = cur % cols, cy = cur / cols;
            foreach (var (dx, dy, cost) in Steps)
            {
                int nx = cx + dx, ny = cy + dy;
                if (Blocked(nx, ny)) continue;
                if (dx != 0 && dy != 0 && (Blocked(cx + dx, cy) || Blocked(cx, cy + dy))) continue;
                int ni = ny * cols + nx;
                if (closed[ni]) continue;
                double ng = g[cur] + cost;
                if (ng >= g[ni]) continue;
                g[ni] = ng;
                parent[ni] = cur;
                open.Enqueue(ni, ng + H(nx, ny));
            }
        }
        return null;
    }
}
