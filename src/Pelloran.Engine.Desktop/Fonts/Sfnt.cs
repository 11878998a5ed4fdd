/*
 * Reads the front of font data held in memory and turns a face index into that face's table
 * records. A caller goes through DirectoryOffset, then DirectoryAt, then Find. Nothing is kept
 * between calls, and table offsets count from the start of the whole data, even within a
 * collection. Malformed data ends in InvalidDataException, mostly by way of Need, which runs
 * before the reads it covers.
 */
using System.Buffers.Binary;

namespace Pelloran.Engine.Desktop;

/// <summary>Reading the table directory of TrueType/OpenType files and collections (big-endian).</summary>
internal static class Sfnt
{
    public const uint CollectionTag = 0x74746366; // 'ttcf'
    public const int DirectoryHeaderSize = 12;
    public const int TableRecordSize = 16;

    public readonly record struct TableRecord(uint Tag, uint Checksum, uint Offset, uint Length);

    /// <summary>
    /// The length test comes first so that data under four bytes answers false instead of failing
    /// in U32.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 4 && U32(data, 0) == CollectionTag;

    public static int CountFaces(ReadOnlySpan<byte> data)
    {
        // For a plain font the directory is parsed only for its checks, so data that is no font
        // throws instead of counting as one face.
        if (!IsCollection(data)) { DirectoryAt(data, 0); return 1; }
        Need(data, 0, 12, "collection header");
        uint n = U32(data, 8);
        // The upper bound also keeps count * 4 in DirectoryOffset far from int overflow.
        if (n == 0 || n > 10_000) throw new InvalidDataException($"font collection claims {n} faces");
        return (int)n;
    }

    /// <summary>Offset of the table directory of face <paramref name="faceIndex"/>.</summary>
    public static int DirectoryOffset(ReadOnlySpan<byte> data, int faceIndex)
    {
        int count = CountFaces(data);
        if (faceIndex < 0 || faceIndex >= count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"face {faceIndex} asked of a font with {count} face(s)");
        if (!IsCollection(data)) return 0;
        Need(data, 12, count * 4, "collection face offsets");
        // The offsets are four bytes each after the 12-byte header, so face 2 is read at byte 20.
        uint offset = U32(data, 12 + faceIndex * 4);
        // Guards the cast below; a smaller offset that still lies past the end is caught by Need
        // in DirectoryAt.
        if (offset > int.MaxValue) throw new InvalidDataException($"face {faceIndex} starts past the end of the file");
        return (int)offset;
    }

    public static TableRecord[] DirectoryAt(ReadOnlySpan<byte> data, int offset)
    {
        Need(data, offset, DirectoryHeaderSize, "table directory");
        uint version = U32(data, offset);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
            throw new InvalidDataException($"not a TrueType/OpenType face (version 0x{version:X8} at offset {offset})");
        int n = U16(data, offset + 4);
        Need(data, offset + DirectoryHeaderSize, n * TableRecordSize, "table records");
        var tables = new TableRecord[n];
        for (int i = 0; i < n; i++)
        {
            int r = offset + DirectoryHeaderSize + i * TableRecordSize;
            var t = new TableRecord(U32(data, r), U32(data, r + 4), U32(data, r + 8), U32(data, r + 12));
            // Summed in 64 bits because a 32-bit sum could wrap: 0xFFFFFFF0 + 0x20 would become
            // 0x10 and pass. Records that pass have an offset and length that fit in an int.
            if ((ulong)t.Offset + t.Length > (ulong)data.Length)
                throw new InvalidDataException($"table '{TagName(t.Tag)}' runs past the end of the file ({t.Offset}+{t.Length} > {data.Length})");
            tables[i] = t;
        }
        return tables;
    }

    public static TableRecord? Find(TableRecord[] tables, string tag)
    {
        uint t = Tag(tag);
        foreach (var r in tables) if (r.Tag == t) return r;
        return null;
    }

    /// <summary>
    /// Needs at least four characters and ignores the rest; "glyf" gives 0x676C7966.
    /// </summary>
    public static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    public static string TagName(uint tag) =>
        new([(char)(tag >> 24), (char)(tag >> 16 & 0xFF), (char)(tag >> 8 & 0xFF), (char)(tag & 0xFF)]);

    public static ushort U16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d[o..]);
    public static short S16(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadInt16BigEndian(d[o..]);
    public static uint U32(ReadOnlySpan<byte> d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d[o..]);

    public static void Need(ReadOnlySpan<byte> data, long offset, long length, string what)
    {
        if (offset < 0 || length < 0 || offset + length > data.Length)
            throw new InvalidDataException($"font data too short for the {what} ({offset}+{length} > {data.Length})");
    }
}
