/*
 * Turns rows of text into map data, tile grids and path solvers, and writes a found path back as
 * text for easy comparison. Tiles passes through File and its bytes, so the grid is read from the
 * serialized form; Open and Solver build on that.
 */
namespace Pelloran.Loomkit.Tests.Maps;

/// <summary>Map data from pictures: '.' road, '#' obstacle, 's' shadow, '0' kind 0; one string per row.</summary>
internal static class Grids
{
    public static MapDataFile File(string[] rows, short tile = 50, List<MapBuilding>? buildings = null)
    {
        // The first row sets the width: a shorter row later on throws, and extra characters in a
        // longer one are ignored. Cells are stored row by row, so x 2, y 1 in a map six wide is
        // index 8.
        int cols = rows[0].Length;
        var cells = new short[rows.Length * cols];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < cols; x++)
                cells[y * cols + x] = rows[y][x] switch
                {
                    '#' => TileMask.HINDER,
                    's' => TileMask.SHADOW,
                    '0' => 0,
                    _ => TileMask.ROAD,
                };
        return new MapDataFile
        {
            MapWidth = (short)(cols * tile), MapHeight = (short)(rows.Length * tile),
            RowNum = (short)rows.Length, ColNum = (short)cols, Scale = 1, Cells = cells, Buildings = buildings,
        };
    }

    public static Tiles Tiles(params string[] rows) => new(File(rows).ToBytes(), rows[0].Length, rows.Length);

    public static Tiles Open(int cols, int rows) => Tiles(Enumerable.Repeat(new string('.', cols), rows).ToArray());

    public static AStar Solver(Tiles tiles)
    {
        var a = new AStar();
        a.SetTiles(tiles);
        return a;
    }

    public static string Cells(IEnumerable<Node> path) => string.Join(" ", path.Select(n => $"{n.x},{n.y}"));
}
