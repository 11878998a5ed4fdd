/*
 * Turns the text of one tile layer into an array of tile ids, one per cell. Decode picks the
 * reader by encoding: Csv parses numbers, while Base64 decodes bytes, unpacks them through Inflate
 * when a compression is named, and joins each four bytes into an id. Whichever path ran, Decode
 * then checks the cell count and clears the flag bits. Bad input ends in a MapImportException that
 * carries the caller's file and place.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Loomkit.Cli.Map;

/// <summary>Decodes a tile layer's data: CSV, or base64 of little-endian 32-bit ids, raw, zlib or gzip.</summary>
public static class LayerData
{
    /// <summary>
    /// The top four bits of a stored id are flags, and the two constants below are among them; the
    /// low 28 bits are the tile id itself.
    /// </summary>
    public const uint FlipFlags = 0xF0000000;
    public const uint FlipXFlag = 0x80000000;
    public const uint FlipYFlag = 0x40000000;

    /// <summary>
    /// The expected count is a long, so the byte count passed to Base64, four times as large, does
    /// not wrap.
    /// </summary>
    public static uint[] Decode(string text, string? encoding, string? compression, long expected, string file, string place)
    {
        uint[] gids = encoding switch
        {
            "csv" => Csv(text, file, place),
            "base64" => Base64(text, compression, expected * 4, file, place),
            null or "" => throw new MapImportException(file, place, "layer data without an encoding (XML tile elements) is not supported: save the map with CSV or base64 layer data"),
            _ => throw new MapImportException(file, place, $"unknown encoding '{encoding}' (csv or base64)"),
        };
        // Inflate stops data that is too long but lets short data through, and raw base64 and CSV
        // have no cap of their own, so this check settles the length for each path.
        if (gids.Length != expected)
            throw new MapImportException(file, place, $"holds {gids.Length} cells; the layer's size needs {expected}");
        // A cell stored as 0x80000005 comes out as 5, so the flip is lost and ids can be looked up
        // directly.
        for (int i = 0; i < gids.Length; i++) gids[i] &= ~FlipFlags;
        return gids;
    }

    private static uint[] Csv(string text, string file, string place)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        // Splitting an empty string gives one empty part; returning no cells makes Decode report a
        // count mismatch and not a bad id in cell 0.
        if (parts.Length == 1 && parts[0].Length == 0) return [];
        var gids = new uint[parts.Length];
        // NumberStyles.None refuses signs, and uint leaves room for ids with flag bits set. A
        // trailing comma makes an empty last part, which is refused here.
        for (int i = 0; i < parts.Length; i++)
            if (!uint.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out gids[i]))
                throw new MapImportException(file, place, $"cell {i}: '{parts[i]}' is not a tile id");
        return gids;
    }

    private static uint[] Base64(string text, string? compression, long needBytes, string file, string place)
    {
        byte[] raw;
        try { raw = Convert.FromBase64String(text.Trim()); }
        catch (FormatException) { throw new MapImportException(file, place, "layer data is not valid base64"); }
        byte[] bytes;
        // An unknown compression throws MapImportException, which the catch below does not take,
        // so its message arrives unchanged.
        try
        {
            bytes = compression switch
            {
                null or "" => raw,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(raw), CompressionMode.Decompress), needBytes, compression, file, place),
                "gzip" => Inflate(new GZipStream(new MemoryStream(raw), CompressionMode.Decompress), needBytes, compression, file, place),
                _ => throw new MapImportException(file, place, $"unknown compression '{compression}' (zlib, gzip or none)"),
            };
        }
        catch (InvalidDataException e) { throw new MapImportException(file, place, $"{compression} data is damaged: {e.Message}"); }
        // Ten bytes would leave two over after two ids; without this check the division below
        // would drop them silently.
        if (bytes.Length % 4 != 0) throw new MapImportException(file, place, $"{bytes.Length} bytes of layer data is not a whole number of 4-byte tile ids");
        var gids = new uint[bytes.Length / 4];
        for (int i = 0; i < gids.Length; i++) gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        return gids;
    }

    /// <summary>Stops as soon as the data runs past what the layer's cells need: a small bomb never unpacks in full.</summary>
    private static byte[] Inflate(Stream s, long needBytes, string compression, string file, string place)
    {
        using (s)
            return MapLimits.ReadCapped(s, needBytes, file, place, $"{compression} data unpacks to more than the {needBytes} bytes the layer's cells need");
    }
}
