/*
 * Answers which glyph, if any, a font face has for a code point. Read ranks the subtables of the
 * face's cmap table and copies the best one out, so the instance keeps no hold on the font data.
 * GlyphIndex then searches that copy by halves, in the layout chosen at load, and gives 0 where no
 * glyph exists.
 */
namespace Pelloran.Engine.Desktop;

/// <summary>
/// The Unicode character map of one face: which code points have a glyph. Reads cmap formats
/// 12 (full Unicode) and 4 (the basic plane), the two that Unicode fonts carry.
/// </summary>
internal sealed class CharacterMap
{
    private readonly byte[] _sub;
    private readonly int _format;

    private CharacterMap(byte[] subtable, int format) { _sub = subtable; _format = format; }

    public static CharacterMap Read(ReadOnlySpan<byte> data, int faceIndex)
    {
        var tables = Sfnt.DirectoryAt(data, Sfnt.DirectoryOffset(data, faceIndex));
        var cmap = Sfnt.Find(tables, "cmap") ?? throw new InvalidDataException("font has no 'cmap' table");
        var table = data.Slice((int)cmap.Offset, (int)cmap.Length);
        Sfnt.Need(table, 0, 4, "cmap header");
        int n = Sfnt.U16(table, 2);
        Sfnt.Need(table, 4, n * 8, "cmap encodings");
        int best = -1, bestRank = 0, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int platform = Sfnt.U16(table, 4 + i * 8), encoding = Sfnt.U16(table, 6 + i * 8);
            int offset = (int)Sfnt.U32(table, 8 + i * 8);
            if (offset + 2 > table.Length) continue;
            int format = Sfnt.U16(table, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Format 12 beats format 4, and rank 0 can never win; among equals the first one
            // listed stays.
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) { best = offset; bestRank = rank; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map of format 4 or 12");
        // The length is 32 bits at byte 4 in format 12, but 16 bits at byte 2 in format 4.
        int length = bestFormat == 12 ? (int)Sfnt.U32(table, best + 4) : Sfnt.U16(table, best + 2);
        Sfnt.Need(table, best, length, $"cmap format {bestFormat} subtable");
        return new CharacterMap(table.Slice(best, length).ToArray(), bestFormat);
    }

    public bool Contains(int codePoint) => GlyphIndex(codePoint) != 0;

    public int GlyphIndex(int codePoint)
    {
        if (codePoint < 0) return 0;
        return _format == 12 ? Format12(codePoint) : Format4(codePoint);
    }

    private int Format12(int cp)
    {
        ReadOnlySpan<byte> s = _sub;
        int groups = (int)Sfnt.U32(s, 12);
        // The stated group count is capped by what fits after the 16-byte header at 12 bytes a
        // group.
        int lo = 0, hi = Math.Min(groups, (s.Length - 16) / 12) - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1, g = 16 + mid * 12;
            uint start = Sfnt.U32(s, g), end = Sfnt.U32(s, g + 4);
            // A group maps a run of code points to consecutive glyphs: if it starts at 0x4E00 with
            // glyph 100, 0x4E05 gives 105.
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(Sfnt.U32(s, g + 8) + ((uint)cp - start));
        }
        return 0;
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        ReadOnlySpan<byte> s = _sub;
        int segs = Sfnt.U16(s, 6) / 2;
        // Four parallel arrays follow the 14-byte header, with a 2-byte pad after the first: 3
        // segments put them at 14, 22, 28 and 34.
        int ends = 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        if (ranges + segs * 2 > s.Length) return 0;
        int lo = 0, hi = segs - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int end = Sfnt.U16(s, ends + mid * 2);
            if (cp > end) { lo = mid + 1; continue; }
            int start = Sfnt.U16(s, starts + mid * 2);
            if (cp < start) { hi = mid - 1; continue; }
            int delta = Sfnt.S16(s, deltas + mid * 2);
            int rangeAt = ranges + mid * 2, range = Sfnt.U16(s, rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            // A non-zero range is a byte distance from its own slot, hence rangeAt in the sum.
            int at = rangeAt + range + (cp - start) * 2;
            if (at + 2 > s.Length) return 0;
            int glyph = Sfnt.U16(s, at);
            // Glyph 0 means missing, so the delta must not turn it into a real index.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }
}
