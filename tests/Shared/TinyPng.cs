/*
 * Encodes PNG by hand with only the .NET libraries: pixels become filtered rows, the rows are
 * compressed with zlib, and the result is written as length-prefixed, checksummed chunks after the
 * signature.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pelloran.TestSupport;

/// <summary>Writes small RGBA PNG files for fixtures, so tests know every pixel they read back.</summary>
public static class TinyPng
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with filter type 0, meaning unfiltered bytes, so a 2-wide row takes
            // 1 + 8 = 9 bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var z = new MemoryStream();
        // The zlib stream must be disposed before z is read, since that writes its last block and
        // checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // 8 bits per channel and colour type 6, RGBA; the remaining three bytes stay 0 for
        // standard compression, standard filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Solid(int w, int h, byte r, byte g, byte b) => Encode(w, h, (_, _) => (r, g, b, 255));

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        // The checksum covers the type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(head, Crc(body));
        s.Write(head);
    }

    private static uint Crc(byte[] data)
    {
        // Bitwise CRC-32 with the reflected polynomial, starting from all ones and inverted at the
        // end, as PNG requires.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
