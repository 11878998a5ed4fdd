namespace Pelloran.Loomkit;

/// <summary>
/// A* over a <see cref="Tiles"/> grid that prefers straight runs (each turn costs 5 extra), and
/// smoothing of the found path into longer straight segments. The search state (scores, parents,
/// the open list) lives in this solver, indexed by cell, never in the grid's nodes: solvers over
/// one grid do not disturb each other. A reused solver allocates nothing per search: its arrays
/// and lists keep their storage, and search numbers stand in for clearing the scores.
/// </summary>
public sealed class AStar
{
    private const double CornerCost = 5;

    public Func<Node, double> heuristic;
    private Tiles? _tiles;
    private Node? _startNode;
    private Node? _endNode;
    private readonly List<Node> _path = new();
    private readonly List<Node> _floydPath = new();
    private readonly List<(int x, int y)> _lineCells = new();
    private int _nowversion = 1;

    // Per cell: the search that last scored it, its scores and the cell it was reached from (-1: none).
    private int[] _seen = [];
    private double[] _f = [];
    private double[] _g = [];
    private double[] _h = [];
    private int[] _parent = [];
    // Binary min-heap of cells by F; element 0 is unused, the children of i are 2i and 2i+1.
    private int[] _open = [];
    private int _openCount;

    private readonly Func<Node, double> _defaultHeuristic;

    public AStar()
    {
        heuristic = _defaultHeuristic = Manhattan2;
    }

    /// <summary>The last search's route, start first; reused by the next search.</summary>
    public List<Node> Path => _path;
    /// <summary>The last smoothed route; reused by the next smoothing.</summary>
    public List<Node> FloydPath => _floydPath;

    /// <summary>The grid to search. The scores, the open list and the route get room for every cell now, so that searches allocate nothing later.</summary>
    public void SetTiles(Tiles tiles)
    {
        _tiles = tiles;
        int cells = tiles.CellCount;
        _seen = new int[cells];
        _f = new double[cells];
        _g = new double[cells];
        _h = new double[cells];
        _parent = new int[cells];
        _open = new int[cells + 1];
        _openCount = 0;
        _nowversion = 1;
        _path.EnsureCapacity(cells);
        _floydPath.EnsureCapacity(cells);
    }

    public double Manhattan2(Node node)
    {
        double dx = Math.Abs(node.x - _endNode!.x), dy = Math.Abs(node.y - _endNode.y);
        return dx + dy + Math.Abs(dx - dy) / 1000;
    }

    /// <summary>Searches from the start cell (which must lie inside the grid) to the end cell; an obstacle end is pulled toward the start.</summary>
    public bool FindPath(int startX, int startY, int endX, int endY)
    {
        var tiles = _tiles ?? throw new InvalidOperationException("FindPath before SetTiles");
        var end = tiles.GetNode(endX, endY);
        if (end == null) return false;
        while (end.mask == TileMask.HINDER)
        {
            if (endX != startX) endX += startX > endX ? 1 : -1;
            if (endY != startY) endY += startY > endY ? 1 : -1;
            if (endX == startX && endY == startY) return false;
            end = tiles.GetNode(endX, endY)!;
        }
        _path.Clear();
        _floydPath.Clear();
        if (_nowversion == int.MaxValue)
        {
            Array.Clear(_seen);
            _nowversion = 1;
        }
        _nowversion++;
        _startNode = tiles.GetNode(startX, startY) ?? throw new ArgumentOutOfRangeException(nameof(startX), $"start ({startX},{startY}) lies outside the grid");
        _endNode = end;
        _openCount = 0;
        int s = tiles.IndexOf(_startNode);
        _g[s] = 0;
        _h[s] = heuristic(_startNode);
        _f[s] = _h[s];
        _parent[s] = -1;
        return Search(tiles, s);
    }

    private bool Search(Tiles tiles, int start)
    {
        var node = _startNode!;
        var end = _endNode!;
        int version = _nowversion;
        var seen = _seen; var fs = _f; var gs = _g; var hs = _h; var parents = _parent;
        // The default heuristic is worked out in place; any other is called.
        var custom = ReferenceEquals(heuristic, _defaultHeuristic) ? null : heuristic;
        double ex = end.x, ey = end.y;
        int cur = start;
        seen[cur] = version;
        while (node != end)
        {
            var links = node.links;
            int p = parents[cur];
            for (int i = 0; i < links.Count; i++)
            {
                var link = links[i];
                var test = link.node;
                if (test.mask == TileMask.HINDER) continue;
                // A step that does not carry on in the direction the current cell was entered costs a turn.
                double corner = 0;
                if (p >= 0)
                {
                    var pn = tiles.NodeAt(p);
                    if (pn.x - node.x != node.x - test.x || pn.y - node.y != node.y - test.y) corner = CornerCost;
                }
                double g = link.cost + gs[cur] + corner;
                double h;
                if (custom != null) h = custom(test);
                else
                {
                    double dx = Math.Abs(test.x - ex), dy = Math.Abs(test.y - ey);
                    h = dx + dy + Math.Abs(dx - dy) / 1000;
                }
                double f = g + h;
                int t = tiles.IndexOf(test);
                if (seen[t] != version)
                {
                    fs[t] = f; gs[t] = g; hs[t] = h;
                    parents[t] = cur;
                    Insert(t);
                    seen[t] = version;
                }
                else if (fs[t] > f)
                {
                    parents[t] = cur;
                    fs[t] = f; gs[t] = g; hs[t] = h;
                }
            }
            if (_openCount == 0) return false;
            cur = Pop();
            node = tiles.NodeAt(cur);
        }
        BuildPath(tiles, cur);
        return true;
    }

    // Equal scores keep insertion order near the root: both directions move only on a strictly smaller F.
    private void Insert(int cell)
    {
        var a = _open; var f = _f;
        int p = ++_openCount;
        a[p] = cell;
        while (p > 1)
        {
            int up = p / 2;
            int parent = a[up];
            if (!(f[cell] < f[parent])) break;
            a[p] = parent;
            a[up] = cell;
            p = up;
        }
    }

    private int Pop()
    {
        var a = _open; var f = _f;
        int min = a[1];
        a[1] = a[_openCount];
        int n = --_openCount, i = 1;
        while (2 * i <= n)
        {
            int c = 2 * i;
            if (c + 1 <= n && f[a[c + 1]] < f[a[c]]) c++;
            if (!(f[a[c]] < f[a[i]])) break;
            (a[i], a[c]) = (a[c], a[i]);
            i = c;
        }
        return min;
    }

    private void BuildPath(Tiles tiles, int endCell)
    {
        int cell = endCell;
        _path.Add(tiles.NodeAt(cell));
        while (tiles.NodeAt(cell) != _startNode)
        {
            cell = _parent[cell];
            _path.Add(tiles.NodeAt(cell));
        }
        _path.Reverse();
    }

    /// <summary>Smooths <see cref="Path"/> into <see cref="FloydPath"/>: collinear cells dropped, then straight lines taken wherever no obstacle lies on them.</summary>
    public void Floyd()
    {
        if (_path.Count == 0) return;
        var p = _floydPath;
        p.Clear();
        p.AddRange(_path);
        int len = p.Count;
        if (len > 2)
        {
            int vx = p[len - 1].x - p[len - 2].x, vy = p[len - 1].y - p[len - 2].y;
            for (int i = len - 3; i >= 0; i--)
            {
                int wx = p[i + 1].x - p[i].x, wy = p[i + 1].y - p[i].y;
                if (wx == vx && wy == vy) p.RemoveAt(i + 1);
                else { vx = wx; vy = wy; }
            }
        }
        for (int a = p.Count - 1; a >= 0; a--)
        {
            for (int j = 0; j <= a - 2; j++)
            {
                if (!FloydCrossAble(p[a], p[j])) continue;
                p.RemoveRange(j + 1, a - j - 1);
                a = j;
                break;
            }
        }
    }

    /// <summary>True when no cell strictly between the ends of the line from <paramref name="n1"/> to <paramref name="n2"/> is an obstacle.</summary>
    public bool FloydCrossAble(Node n1, Node n2)
    {
        var cells = _lineCells;
        BresenhamNodes(n1.x, n1.y, n2.x, n2.y, cells);
        for (int i = cells.Count - 2; i > 0; i--)
        {
            var (x, y) = cells[i];
            if (_tiles!.GetNode(x, y) is { mask: TileMask.HINDER }) return false;
        }
        return true;
    }

    /// <summary>
    /// The cells of the line from (x1, y1) to (x2, y2) into <paramref name="cells"/> (cleared first):
    /// the ends, and at every step along the major axis the cell below the line and, when the line
    /// passes between two cells, the one above it too.
    /// </summary>
    public static void BresenhamNodes(int x1, int y1, int x2, int y2, List<(int x, int y)> cells)
    {
        cells.Clear();
        bool steep = Math.Abs(y2 - y1) > Math.Abs(x2 - x1);
        if (steep) { (x1, y1) = (y1, x1); (x2, y2) = (y2, x2); }
        if (x1 == x2) { Add(x1, y1); Add(x2, y2); return; }
        int step = x2 > x1 ? 1 : -1;
        double slope = (double)(y2 - y1) / Math.Abs(x2 - x1);
        Add(x1, y1);
        int m = x1 + step;
        double f = y1;
        while (m != x2)
        {
            f += slope;
            int lo = (int)Math.Floor(f), hi = (int)Math.Ceiling(f);
            Add(m, lo);
            if (hi != lo) Add(m, hi);
            m += step;
        }
        Add(x2, y2);

        void Add(int major, int minor) => cells.Add(steep ? (minor, major) : (major, minor));
    }
}
