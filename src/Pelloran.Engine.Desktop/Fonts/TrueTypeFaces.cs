using System.Buffers.Binary;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// Faces of TrueType/OpenType files and collections (.ttc). The rasteriser that Raylib uses
/// reads only a face whose table directory sits at offset 0, and silently falls back to its
/// built-in font otherwise, so a face of a collection is rewritten as a standalone file first.
/// </summary>
public static class TrueTypeFaces
{
    public static bool IsCollection(ReadOnlySpan<byte> data) => Sfnt.IsCollection(data);

    /// <summary>Number of faces: the collection's count, or 1 for a plain font file.</summary>
    public static int CountFaces(ReadOnlySpan<byte> data) => Sfnt.CountFaces(data);

    /// <summary>
    /// A standalone font file holding face <paramref name="faceIndex"/>: its table directory at
    /// offset 0 followed by its tables (4-byte aligned, offsets rewritten). A plain font file
    /// is returned as it is.
    /// </summary>
    public static byte[] ExtractFace(byte[] data, int faceIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        int dirOffset = Sfnt.DirectoryOffset(data, faceIndex);
        var tables = Sfnt.DirectoryAt(data, dirOffset);
        if (!Sfnt.IsCollection(data)) return data;

        int headerSize = Sfnt.DirectoryHeaderSize + tables.Length * Sfnt.TableRecordSize;
        long size = Align4(headerSize);
        foreach (var t in tables) size += Align4(t.Length);
        if (size > int.MaxValue) throw new InvalidDataException("face too large to extract");

        var output = new byte[size];
        // Keep sfnt version and the binary-search fields of the face's own directory header.
        data.AsSpan(dirOffset, Sfnt.DirectoryHeaderSize).CopyTo(output);
        int at = (int)Align4(headerSize);
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            data.AsSpan((int)t.Offset, (int)t.Length).CopyTo(output.AsSpan(at));
            int record = Sfnt.DirectoryHeaderSize + i * Sfnt.TableRecordSize;
            var r = output.AsSpan(record, Sfnt.TableRecordSize);
            BinaryPrimitives.WriteUInt32BigEndian(r, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(r[4..], t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(r[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(r[12..], t.Length);
            at += (int)Align4(t.Length);
        }
        return output;
    }

    /// <summary>Whether face <paramref name="faceIndex"/> maps <paramref name="codePoint"/> to a glyph.</summary>
    public static bool HasGlyph(ReadOnlySpan<byte> data, int faceIndex, int codePoint) =>
        CharacterMap.Read(data, faceIndex).Contains(codePoint);

    private static long Align4(long n) => (n + 3) & ~3L;
}
