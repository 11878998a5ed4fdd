using System.Buffers.Binary;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>
/// The map data file: header (width, height, rows, columns as signed 16-bit, scale as binary32),
/// the cells, then optionally the building records. One owner for the layout, shared by the
/// client and the importer.
/// </summary>
public sealed class MapDataFile
{
    public short MapWidth { get; set; }
    public short MapHeight { get; set; }
    public short RowNum { get; set; }
    public short ColNum { get; set; }
    public float Scale { get; set; } = 1;
    /// <summary>Cell kinds, row by row from row 0, <see cref="ColNum"/> per row.</summary>
    public short[] Cells { get; set; } = [];
    /// <summary>Null writes a file that ends after its cells.</summary>
    public List<MapBuilding>? Buildings { get; set; }

    public static int CellsEnd(int rowNum, int colNum) => Tiles.HeaderSize + rowNum * colNum * 2;

    public byte[] ToBytes()
    {
        if (RowNum <= 0 || ColNum <= 0) throw new InvalidOperationException($"a map needs at least one row and one column, not {RowNum}x{ColNum}");
        if (Cells.Length != RowNum * ColNum) throw new InvalidOperationException($"{RowNum}x{ColNum} cells expected, {Cells.Length} given");
        using var ms = new MemoryStream();
        var b = new byte[4];
        void I16(int v)
        {
            if (v is < short.MinValue or > short.MaxValue) throw new InvalidOperationException($"{v} does not fit the file's signed 16-bit fields");
            BinaryPrimitives.WriteInt16LittleEndian(b, (short)v); ms.Write(b, 0, 2);
        }
        I16(MapWidth); I16(MapHeight); I16(RowNum); I16(ColNum);
        BinaryPrimitives.WriteSingleLittleEndian(b, Scale); ms.Write(b);
        foreach (var c in Cells) I16(c);
        if (Buildings != null)
        {
            I16(Buildings.Count);
            foreach (var bd in Buildings)
            {
                var path = Encoding.UTF8.GetBytes(bd.ResPath ?? "");
                I16(bd.Id); I16(bd.X); I16(bd.Y); I16(path.Length);
                ms.Write(path);
            }
        }
        return ms.ToArray();
    }
}
