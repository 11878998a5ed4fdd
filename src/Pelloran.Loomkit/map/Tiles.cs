using Pelloran.Bramble;
namespace Pelloran.Loomkit;

/// <summary>The cell grid built from the map's mask data, with every node's links precomputed; it never changes after that, so any number of searches may read it at once.</summary>
public sealed class Tiles
{
    [ScriptHidden]
    public const int HeaderSize = 12;

    private readonly Node[] _nodes;
    private readonly int _numCols;
    private readonly int _numRows;
    private readonly double _straightCost = 1.0;
    private readonly double _diagCost = Math.Sqrt(2);

    public int NumCols => _numCols;
    public int NumRows => _numRows;

    /// <param name="_maskData">The whole map data file: a 12-byte header, then one signed 16-bit little-endian kind per cell, row by row.</param>
    public Tiles(byte[] _maskData, int numCols, int numRows)
    {
        ArgumentNullException.ThrowIfNull(_maskData);
        if (numCols <= 0 || numRows <= 0) throw new ArgumentOutOfRangeException(nameof(numCols), $"grid size {numCols}x{numRows} must be positive");
        // Worked out as long so that a large grid cannot overflow the check; 3 columns by 2 rows
        // need 12 + 6 * 2 = 24 bytes. Passing it also keeps the int products below in range.
        long need = HeaderSize + (long)numCols * numRows * 2;
        if (_maskData.Length < need) throw new ArgumentException($"mask data holds {_maskData.Length} bytes; a {numCols}x{numRows} grid needs {need}", nameof(_maskData));
        _numCols = numCols;
        _numRows = numRows;
        _nodes = new Node[numCols * numRows];
        for (int y = 0; y < numRows; y++)
            for (int x = 0; x < numCols; x++)
            {
                int o = HeaderSize + (y * numCols + x) * 2;
                // The cast to short restores the sign: bytes FF FF become -1.
                short v = (short)(_maskData[o] | (_maskData[o + 1] << 8));
                _nodes[y * numCols + x] = new Node(x, y, v);
            }
        foreach (var n in _nodes) InitNodeLink(n);
    }

    public Node? GetNode(int x, int y) =>
        x < 0 || y < 0 || x >= _numCols || y >= _numRows ? null : _nodes[y * _numCols + x];

    internal int CellCount => _nodes.Length;

    internal int IndexOf(Node node) => node.y * _numCols + node.x;

    internal Node NodeAt(int index) => _nodes[index];

    private void InitNodeLink(Node node)
    {
        for (int i = node.x - 1; i <= node.x + 1; i++)
            for (int j = node.y - 1; j <= node.y + 1; j++)
            {
                if (i == node.x && j == node.y) continue;
                var test = GetNode(i, j);
                if (test == null || test.mask == TileMask.HINDER) continue;
                bool diagonal = i != node.x && j != node.y;
                // Never cut the corner of an obstacle.
                if (diagonal && (GetNode(node.x, j)!.mask == TileMask.HINDER || GetNode(i, node.y)!.mask == TileMask.HINDER)) continue;
                node.links.Add(new Link(test, diagonal ? _diagCost : _straightCost));
            }
    }
}
