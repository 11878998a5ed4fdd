/*
 * Tests how single faces are pulled out of font collections, how character maps are queried and
 * how a CJK font is found. TtcBuilder packs two plain fonts into a collection, TrueTypeFaces takes
 * them apart again, and Rasteriser shows whether the result still yields the same glyphs. No
 * window is needed. The font bytes are read once and shared, so a test that damages data has to
 * work on a copy.
 */
using System.Buffers.Binary;
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

public class TrueTypeFacesTests
{
    /// <summary>
    /// Lazy, so missing font files do not break the class while it loads. In the collection the
    /// sans font is face 0 and the serif font face 1.
    /// </summary>
    private static readonly Lazy<(byte[] Sans, byte[] Serif, byte[] Collection)> Fonts = new(() =>
    {
        var sans = File.ReadAllBytes(TestFonts.SansPath);
        var serif = File.ReadAllBytes(TestFonts.SerifPath);
        return (sans, serif, TtcBuilder.Build(sans, serif));
    });

    [FontFact]
    public void Collection_as_it_is_is_rejected_by_the_rasteriser()
    {
        // The reason faces are extracted: handed the collection, the rasteriser gives up.
        Assert.Null(Rasteriser.Glyphs(Fonts.Value.Collection, "A"));
        // Same data and same letter, so extraction is the only thing that can make the difference.
        Assert.NotNull(Rasteriser.Glyphs(TrueTypeFaces.ExtractFace(Fonts.Value.Collection, 0), "A"));
    }

    [FontTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void Extracted_face_has_the_tables_of_its_source_and_rasterises_like_it(int face)
    {
        var (sans, serif, ttc) = Fonts.Value;
        var original = face == 0 ? sans : serif;
        var extracted = TrueTypeFaces.ExtractFace(ttc, face);

        // The result has to begin with a plain font's version number and not with the collection
        // tag.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(extracted));
        var want = TtcBuilder.Tables(original);
        var got = TtcBuilder.Tables(extracted);
        // Comparing the tag sets first catches extra tables as well, and makes the lookup of
        // got[tag] below certain to succeed.
        Assert.Equal(want.Keys.Order(), got.Keys.Order());
        foreach (var (tag, bytes) in want) Assert.True(bytes.AsSpan().SequenceEqual(got[tag]), $"table '{tag}' differs");

        var a = Rasteriser.Glyphs(original, "Ag?@")!;
        var b = Rasteriser.Glyphs(extracted, "Ag?@")!;
        // The record's own equality would compare the Pixels arrays by reference, so the comparer
        // looks at their contents.
        Assert.Equal(a, b, (x, y) => x.Width == y.Width && x.Height == y.Height && x.Advance == y.Advance && x.Pixels.SequenceEqual(y.Pixels));
        // The two faces really are different, so a face mix-up would show.
        var other = Rasteriser.Glyphs(face == 0 ? serif : sans, "Ag?@")!;
        Assert.NotEqual(a.Select(g => g.Pixels.Length), other.Select(g => g.Pixels.Length));
    }

    [FontFact]
    public void Plain_font_is_its_own_single_face()
    {
        var sans = Fonts.Value.Sans;
        Assert.False(TrueTypeFaces.IsCollection(sans));
        Assert.Equal(1, TrueTypeFaces.CountFaces(sans));
        // A plain font comes back as the same array and not a copy, so a caller that changes the
        // result changes its input.
        Assert.Same(sans, TrueTypeFaces.ExtractFace(sans, 0));
        Assert.Equal(2, TrueTypeFaces.CountFaces(Fonts.Value.Collection));
    }

    /// <summary>
    /// A plain font has only face 0 and the collection has 0 and 1, so these are the nearest
    /// invalid indexes.
    /// </summary>
    [FontTheory]
    [InlineData(false, -1)]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Face_index_out_of_range_is_refused(bool collection, int face)
    {
        var data = collection ? Fonts.Value.Collection : Fonts.Value.Sans;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => TrueTypeFaces.ExtractFace(data, face));
        Assert.Contains($"face {face}", e.Message);
    }

    [FontTheory]
    [InlineData("truncated collection")]
    [InlineData("truncated directory")]
    [InlineData("not a font")]
    [InlineData("face offset past the end")]
    public void Damaged_data_is_reported_not_read_past(string damage)
    {
        var ttc = Fonts.Value.Collection;
        // Face 1 is packed last, so keeping half the file loses the end of its tables. Thirty
        // bytes hold the 20-byte header and 10 bytes of face 0's directory, so face 1's offset
        // points past the end.
        byte[] data = damage switch
        {
            "truncated collection" => ttc[..(ttc.Length / 2)],
            "truncated directory" => ttc[..30],
            "not a font" => "hello, this is not a font at all"u8.ToArray(),
            _ => WithFaceOffset(ttc, 1, (uint)ttc.Length + 100),
        };
        // Data that is not a collection counts as one face, so asking for face 1 of the junk text
        // would be refused for its index before the damage could be noticed.
        int face = damage == "truncated collection" ? 1 : damage == "not a font" ? 0 : 1;
        Assert.Throws<InvalidDataException>(() => TrueTypeFaces.ExtractFace(data, face));
    }

    [FontFact]
    public void Character_map_tells_which_code_points_have_glyphs()
    {
        var (sans, _, ttc) = Fonts.Value;
        Assert.True(TrueTypeFaces.HasGlyph(sans, 0, 'A'));
        Assert.True(TrueTypeFaces.HasGlyph(sans, 0, 0x00E9));  // é
        Assert.True(TrueTypeFaces.HasGlyph(sans, 0, 0x0416));  // Ж
        Assert.False(TrueTypeFaces.HasGlyph(sans, 0, 0x4E2D)); // 中
        // A code point above U+FFFF does not fit a 16-bit map, so this fails if only such a map is
        // read.
        Assert.True(TrueTypeFaces.HasGlyph(sans, 0, 0x1F600)); // beyond the basic plane: the full-Unicode map
        Assert.False(TrueTypeFaces.HasGlyph(sans, 0, 0x20000));
        // Read straight from a face of the collection, whose offsets are file-absolute.
        Assert.True(TrueTypeFaces.HasGlyph(ttc, 1, 'g'));
        // U+6587 is 文, which the serif face lacks.
        Assert.False(TrueTypeFaces.HasGlyph(ttc, 1, 0x6587));
    }

    [FontFact(NeedsCjkFont = true)]
    public void Face_of_the_system_cjk_collection_rasterises_han()
    {
        var data = File.ReadAllBytes(TestFonts.CjkPath!);
        var face = TrueTypeFaces.ExtractFace(data, 0);
        Assert.True(TrueTypeFaces.HasGlyph(face, 0, 0x4E2D));
        var glyphs = Rasteriser.Glyphs(face, "中文?", 32)!;
        Assert.NotNull(glyphs);
        var (zhong, wen, question) = (glyphs[0], glyphs[1], glyphs[2]);
        Assert.True(zhong.HasInk && wen.HasInk);
        // At size 32 a full-width glyph advances by about 32.
        Assert.InRange(zhong.Advance, 26, 40); // full width, where '?' is about half
        Assert.True(question.Advance < zhong.Advance * 0.75, $"'?' advance {question.Advance}, 中 {zhong.Advance}");
        Assert.False(zhong.Pixels.SequenceEqual(wen.Pixels));
    }

    [FontFact]
    public void Cjk_finder_takes_the_first_candidate_with_han_and_skips_unreadable_files()
    {
        var junk = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttc");
        File.WriteAllText(junk, "junk");
        try
        {
            // A missing file, a file that is no font and a font without Han are all passed over,
            // and the outcome is null, not an exception.
            Assert.Null(SystemFonts.FindCjkFont(["/no/such/font.ttc", junk, TestFonts.SansPath]));
            // This test also runs on machines without a CJK font, where there is nothing to find.
            if (TestFonts.CjkPath != null)
                Assert.Equal(TestFonts.CjkPath, SystemFonts.FindCjkFont([junk, TestFonts.SansPath, TestFonts.CjkPath]));
        }
        finally { File.Delete(junk); }
    }

    private static byte[] WithFaceOffset(byte[] ttc, int face, uint offset)
    {
        // Cloned because the collection is shared by the other tests.
        var copy = (byte[])ttc.Clone();
        // Face offsets follow the 12-byte header, 4 bytes each, so the one for face 1 is at byte
        // 16.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(12 + 4 * face), offset);
        return copy;
    }
}
