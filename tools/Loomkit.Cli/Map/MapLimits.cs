using System.IO.Compression;

namespace Loomkit.Cli.Map;

/// <summary>
/// The bounds the map reader holds a map to, so that a hostile or broken file is refused with a
/// line before it can exhaust the stack or memory. Every file the reader opens goes through
/// <see cref="ReadFile"/>.
/// </summary>
public static class MapLimits
{
    /// <summary>Layer groups inside groups, deepest allowed.</summary>
    public const int MaxGroupDepth = 64;

    /// <summary>Cells of a map: 2048 × 2048, which every map of 16-pixel tiles or larger stays under (its pixel size must fit 16 bits).</summary>
    public const long MaxCells = 2048 * 2048;

    /// <summary>A map or tileset file, after gzip.</summary>
    public const long MaxTextBytes = 128L << 20;

    /// <summary>A tileset's picture file.</summary>
    public const long MaxImageBytes = 64L << 20;

    /// <summary>A tileset's picture, decoded: its width or height.</summary>
    public const int MaxImageSide = 16384;

    /// <summary>A tileset's picture, decoded: width × height (256 MiB of RGBA).</summary>
    public const long MaxImagePixels = 64L << 20;

    public static bool IsGzip(string path) => path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file's name without ".gz": what tells its format.</summary>
    public static string FormatName(string path) => IsGzip(path) ? path[..^3] : path;

    /// <summary>
    /// The file's bytes (ungzipped when its name ends in ".gz"), refused past <paramref name="cap"/>
    /// bytes without reading further: a device such as /dev/zero or a gzip bomb stops there.
    /// </summary>
    public static byte[] ReadFile(string path, long cap, string file, string place, string what)
    {
        try
        {
            using var raw = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!IsGzip(path)) return ReadCapped(raw, cap, file, place, $"{what} is larger than {Size(cap)}");
            using var gz = new GZipStream(raw, CompressionMode.Decompress);
            try { return ReadCapped(gz, cap, file, place, $"{what} unpacks to more than {Size(cap)}"); }
            catch (InvalidDataException e) { throw new MapImportException(file, place, $"{what} is not valid gzip: {e.Message}"); }
        }
        catch (UnauthorizedAccessException e) { throw new MapImportException(file, place, $"{what} cannot be read: {e.Message}"); }
    }

    /// <summary>All of <paramref name="s"/>, or a refusal with <paramref name="tooLarge"/> once more than <paramref name="cap"/> bytes came.</summary>
    public static byte[] ReadCapped(Stream s, long cap, string file, string place, string tooLarge)
    {
        // Chunks rather than a growing buffer: a refusal never holds more than the cap.
        const int ChunkSize = 1 << 20;
        var chunks = new List<byte[]>();
        long total = 0;
        while (true)
        {
            var chunk = new byte[(int)Math.Min(ChunkSize, cap + 1 - total)];
            int filled = 0, n;
            while (filled < chunk.Length && (n = s.Read(chunk, filled, chunk.Length - filled)) > 0) filled += n;
            total += filled;
            if (total > cap) throw new MapImportException(file, place, tooLarge);
            if (filled < chunk.Length)
            {
                var all = new byte[total];
                long at = 0;
                foreach (var c in chunks) { c.CopyTo(all, at); at += c.Length; }
                Array.Copy(chunk, 0, all, at, filled);
                return all;
            }
            chunks.Add(chunk);
        }
    }

    /// <summary>A map's size, checked as soon as it is known and before any layer is read.</summary>
    public static void CheckSize(string file, int width, int height, int tileWidth, int tileHeight)
    {
        if (width <= 0 || height <= 0) throw new MapImportException(file, "map", "has no cells");
        CheckShort(file, "column count", width);
        CheckShort(file, "row count", height);
        CheckShort(file, $"width in pixels ({width} x {tileWidth})", (long)width * tileWidth);
        CheckShort(file, $"height in pixels ({height} x {tileHeight})", (long)height * tileHeight);
        long cells = (long)width * height;
        if (cells > MaxCells) throw new MapImportException(file, "map", $"{width}x{height} is {cells} cells; a map holds at most {MaxCells}");
    }

    private static void CheckShort(string file, string what, long value)
    {
        if (value > short.MaxValue) throw new MapImportException(file, "map", $"{what} {value} does not fit the map file's 16-bit field (at most {short.MaxValue})");
    }

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";
}
