/*
 * Builds font collections in memory for tests and splits a plain font into its tables for
 * comparison. Build writes a header with one offset per font, then appends each font's directory
 * and tables. Table offsets have to be rewritten, because in a collection they count from the
 * start of the whole file.
 */
using System.Buffers.Binary;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Packs plain font files into a collection, the way collections lay faces out: each face's directory and tables at some offset.</summary>
internal static class TtcBuilder
{
    public static byte[] Build(params byte[][] fonts)
    {
        var output = new MemoryStream();
        // Twelve fixed bytes and a 4-byte offset per font, so 20 bytes for two fonts.
        var header = new byte[12 + 4 * fonts.Length];
        BinaryPrimitives.WriteUInt32BigEndian(header, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(8), (uint)fonts.Length);
        output.Write(header);
        for (int f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            Pad(output);
            int dirAt = (int)output.Position;
            // Patches the header directly in the stream's buffer, which is fetched anew each time
            // because growing the stream replaces it.
            BinaryPrimitives.WriteUInt32BigEndian(output.GetBuffer().AsSpan(12 + 4 * f), (uint)dirAt);
            int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            int dirSize = 12 + 16 * n;
            var dir = font.AsSpan(0, dirSize).ToArray();
            // This copy only reserves the space; its offsets are still the old ones until the
            // directory is written again below.
            output.Write(dir);
            for (int t = 0; t < n; t++)
            {
                int rec = 12 + 16 * t;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
                Pad(output);
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 8), (uint)output.Position);
                output.Write(font, offset, length);
            }
            output.Position = dirAt;
            output.Write(dir);
            // Back to the end, or the next font would overwrite this one's tables.
            output.Position = output.Length;
        }
        return output.ToArray();
    }

    /// <summary>The tables of a plain font file by tag.</summary>
    public static Dictionary<string, byte[]> Tables(byte[] font, int directoryOffset = 0)
    {
        var tables = new Dictionary<string, byte[]>();
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(directoryOffset + 4));
        for (int t = 0; t < n; t++)
        {
            int rec = directoryOffset + 12 + 16 * t;
            string tag = System.Text.Encoding.ASCII.GetString(font, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
            // Offsets count from the start of the array, not from directoryOffset.
            tables[tag] = font.AsSpan(offset, length).ToArray();
        }
        return tables;
    }

    /// <summary>
    /// Pads by Length but writes at Position, so the stream has to be at its end.
    /// </summary>
    private static void Pad(MemoryStream s) { while (s.Length % 4 != 0) s.WriteByte(0); }
}
