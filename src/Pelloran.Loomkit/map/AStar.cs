namespace Pelloran.Loomkit;

/// <summary>
/// A* over a <see cref="Tiles"/> grid that prefers straight runs (each turn costs 5 extra), and
/// smoothing of the found path into longer straight segments. A reused solver allocates nothing
/// per search: the open list, the result lists and the line-cell scratch list keep their storage,
/// and search numbers stand in for clearing the nodes.
/// </summary>
public sealed class AStar
{
    private const double CornerCost = 5;

    public Func<Node, double> heuristic;
    private readonly BinaryHeap _open;
    private Tiles? _tiles;
    private Node? _startNode;
    private Node? _endNode;
    private readonly List<Node> _path = new();
    private readonly List<Node> _floydPath = new();
    private readonly List<(int x, int y)> _lineCells = new();
    private int _nowversion = 1;

    private readonly Func<Node, double> _defaultHeuristic;

    public AStar()
    {
        heuristic = _defaultHeuristic = Manhattan2;
        _open = new BinaryHeap(null);
    }

    /// <summary>The last search's route, start first; reused by the next search.</summary>
    public List<Node> Path => _path;
    /// <summary>The last smoothed route; reused by the next smoothing.</summary>
    public List<Node> FloydPath => _floydPath;

    public static bool JustMin(Node x, Node y) => x.F < y.F;

    /// <summary>The grid to search. The open list and the route get room for every cell now, so that searches allocate nothing later.</summary>
    public void SetTiles(Tiles tiles)
    {
        _tiles = tiles;
        int cells = tiles.NumCols * tiles.NumRows;
        _open.a.EnsureCapacity(cells + 1);
        _path.EnsureCapacity(cells);
        _floydPath.EnsureCapacity(cells);
    }

    public double Manhattan2(Node node)
    {
        double dx = Math.Abs(node.x - _endNode!.x), dy = Math.Abs(node.y - _endNode.y);
        return dx + dy + Math.Abs(dx - dy) / 1000;
    }

    private static double GetCornerCost(Node neighbour, Node current)
    {
        var p = current.parent;
        if (p == null) return 0;
        return p.x - current.x == current.x - neighbour.x && p.y - current.y == current.y - neighbour.y ? 0 : CornerCost;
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
        _nowversion++;
        _startNode = tiles.GetNode(startX, startY) ?? throw new ArgumentOutOfRangeException(nameof(startX), $"start ({startX},{startY}) lies outside the grid");
        _endNode = end;
        _open.Clear();
        // The start forgets what earlier searches left in it, so the first turn test and the strict F test see this search only.
        _startNode.G = 0;
        _startNode.H = heuristic(_startNode);
        _startNode.F = _startNode.H;
        _startNode.parent = null;
        return Search();
    }

    private bool Search()
    {
        var node = _startNode!;
        var end = _endNode!;
        int version = _nowversion;
        // The default heuristic is worked out in place; any other is called.
        var custom = ReferenceEquals(heuristic, _defaultHeuristic) ? null : heuristic;
        double ex = end.x, ey = end.y;
        node.version = version;
        while (node != end)
        {
            var links = node.links;
            for (int i = 0; i < links.Count; i++)
            {
                var link = links[i];
                var test = link.node;
                if (test.mask == TileMask.HINDER) continue;
                double g = link.cost + node.G + GetCornerCost(test, node);
                double h;
                if (custom != null) h = custom(test);
                else
                {
                    double dx = Math.Abs(test.x - ex), dy = Math.Abs(test.y - ey);
                    h = dx + dy + Math.Abs(dx - dy) / 1000;
                }
                double f = g + h;
                if (test.version != version)
                {
                    test.F = f; test.G = g; test.H = h;
                    test.parent = node;
                    _open.Ins(test);
                    test.version = version;
                }
                else if (test.F > f)
                {
                    test.parent = node;
                    test.F = f; test.G = g; test.H = h;
                }
            }
            if (_open.Count == 0) return false;
            node = _open.Pop()!;
        }
        BuildPath();
        return true;
    }

    private void BuildPath()
    {
        var node = _endNode!;
        _path.Add(node);
        while (node != _startNode)
        {
            node = node.parent!;
            _path.Add(node);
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
