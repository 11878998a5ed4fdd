/*
 * Checks text drawing and measuring by turning rendered frames into ink masks, in which a pixel
 * counts when it differs from the background. InkOf draws strings one at a time at the same spot,
 * so two masks can be compared pixel by pixel to tell whether the glyphs are the same. The atlas
 * test follows the renderer's build counter, and the measuring tests compare sizes with each other
 * instead of with fixed widths. The Latin and CJK fonts are shared between tests through lazy
 * values.
 */
using System.Numerics;
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

[Collection("window")]
public class TextTests(WindowFixture window)
{
    private static readonly Color Background = new(10, 20, 30);
    private static readonly Color Ink = new(250, 250, 250);
    private const int Size = 32;

    /// <summary>
    /// Lazy, so the file is read only once a test asks for it; a skipped test on a machine without
    /// the font does not fail while the class loads.
    /// </summary>
    private static Lazy<Font> LatinFont { get; } = new(TestFonts.Sans);
    private static Lazy<Font> CjkFont { get; } = new(TestFonts.Cjk);

    /// <summary>Draws each string alone at the same place in its own frame and returns the ink mask of the box.</summary>
    private bool[][] InkOf(Font font, params string[] texts) => texts.Select(text =>
    {
        var frame = window.Frame(r => { r.Clear(Background); r.DrawText(font, text, new Vector2(20, 20), Size, Ink); });
        // The box starts 10 pixels left of and above the text position, so ink that strays that
        // way is still caught.
        return Pixels.Ink(frame, 10, 10, 120, 50, Background);
    }).ToArray();

    [WindowFact(NeedsLatinFont = true, NeedsCjkFont = true)]
    public void Latin_and_chinese_text_put_ink_inside_their_measured_boxes()
    {
        var latin = LatinFont.Value;
        var cjk = CjkFont.Value;
        Vector2 latinSize = default, cjkSize = default;
        var frame = window.Frame(r =>
        {
            r.Clear(Background);
            latinSize = r.MeasureText(latin, "Hello, world", Size);
            cjkSize = r.MeasureText(cjk, "中文字体", Size);
            r.DrawText(latin, "Hello, world", new Vector2(10, 10), Size, Ink);
            r.DrawText(cjk, "中文字体", new Vector2(10, 100), Size, new Color(255, 200, 0));
        });
        Assert.Equal(Size, latinSize.Y);
        Assert.InRange(latinSize.X, 150, 230);
        // Four full-width glyphs at 32 come to 128, so the range is 102.4 to 153.6.
        Assert.InRange(cjkSize.X, 4 * Size * 0.8f, 4 * Size * 1.2f); // four full-width glyphs

        var inLatin = Pixels.Count(Pixels.Ink(frame, 10, 10, (int)latinSize.X, Size, Background));
        var inCjk = Pixels.Count(Pixels.Ink(frame, 10, 100, (int)cjkSize.X, Size, Background));
        // The lower bound rules out blank text, and the upper one, half the box, rules out glyphs
        // drawn as solid blocks. A width of 200 would allow 200 * 32 / 2 = 3200 pixels.
        Assert.InRange(inLatin, 300, latinSize.X * Size / 2);
        Assert.InRange(inCjk, 600, cjkSize.X * Size / 2);
        // Nothing spills far out of the boxes.
        Assert.Equal(0, Pixels.Count(Pixels.Ink(frame, 10, 10 + Size + 4, 300, 50, Background)));
        // Looks at a strip 100 wide to the right of the Chinese text, starting 4 pixels past its
        // measured end.
        Assert.Equal(0, Pixels.Count(Pixels.Ink(frame, 10 + (int)cjkSize.X + 4, 100, 100, Size, Background)));
        Pixels.AssertColor(frame, 160, 200, Background);
    }

    [WindowFact(NeedsCjkFont = true)]
    public void Han_characters_draw_as_themselves_not_as_the_fallback()
    {
        // The question mark is drawn as a reference, because a missing glyph would come out
        // looking like it.
        var masks = InkOf(CjkFont.Value, "中", "文", "?");
        var (zhong, wen, question) = (masks[0], masks[1], masks[2]);
        Assert.True(Pixels.Count(zhong) > 80 && Pixels.Count(wen) > 80);
        Assert.True(Pixels.Differences(zhong, wen) > 60, "中 and 文 drew alike");
        Assert.True(Pixels.Differences(zhong, question) > 60, "中 drew like the '?' fallback");
    }

    [WindowFact(NeedsLatinFont = true)]
    public void Code_points_the_face_lacks_draw_and_measure_as_its_question_mark()
    {
        var latin = LatinFont.Value;   // no Han glyphs
        var masks = InkOf(latin, "中", "?");
        Assert.True(Pixels.Count(masks[0]) > 20);
        // Same glyph at the same place, so the masks have to match exactly and need no tolerance.
        Assert.Equal(0, Pixels.Differences(masks[0], masks[1]));
        var (han, marks) = window.Run(w => (w.Renderer.MeasureText(latin, "中文", Size), w.Renderer.MeasureText(latin, "??", Size)));
        // Each missing code point is measured as one question mark, so two of them are as wide as
        // two marks.
        Assert.Equal(marks, han);
    }

    [WindowFact(NeedsCjkFont = true)]
    public void Atlas_grows_only_for_new_code_points_and_keeps_the_glyphs_it_had()
    {
        // The shared font may already hold glyphs from other tests, which would make the build
        // counts depend on test order.
        var font = new Font("fresh", File.ReadAllBytes(TestFonts.CjkPath!)); // its own atlases
        // This first draw builds the atlas, so it has to come before the counter is read.
        var before = InkOf(font, "中")[0];
        int builds = window.Run(w => w.Renderer.AtlasBuilds);
        // The letters are new to this font, yet cause no rebuild, because printable ASCII is in
        // the atlas from its first build.
        for (int i = 0; i < 3; i++)
            window.Frame(r => { r.DrawText(font, "中 and ASCII", new Vector2(0, 0), Size, Ink); r.MeasureText(font, "中", Size); });
        Assert.Equal(builds, window.Run(w => w.Renderer.AtlasBuilds));

        // Two hundred new Han characters in one string: one rebuild, and 中 is still 中.
        var many = string.Concat(Enumerable.Range(0x4E00, 200).Select(cp => (char)cp));
        window.Frame(r => r.DrawText(font, many, new Vector2(0, 100), Size, Ink));
        Assert.Equal(builds + 1, window.Run(w => w.Renderer.AtlasBuilds));
        var atlas = window.Run(w => w.Renderer.FindAtlas(font, Size))!;
        // 中 is U+4E2D, inside the range U+4E00 to U+4EC7, so it is counted once: 295 glyphs and
        // not 296.
        Assert.Equal(95 + 200, atlas.GlyphCount); // printable ASCII, then the Han block's first 200 (中 among them)
        Assert.Equal(0, Pixels.Differences(before, InkOf(font, "中")[0]));

        // Another size is another atlas; the same size again is not rebuilt.
        window.Frame(r => r.DrawText(font, "中", new Vector2(0, 0), 20, Ink));
        Assert.Equal(builds + 2, window.Run(w => w.Renderer.AtlasBuilds));
        // The atlas for size 32 must have survived the building of the one for size 20.
        window.Frame(r => r.DrawText(font, many, new Vector2(0, 100), Size, Ink));
        Assert.Equal(builds + 2, window.Run(w => w.Renderer.AtlasBuilds));
    }

    [WindowFact(NeedsLatinFont = true)]
    public void Glyphs_of_different_heights_share_a_baseline_below_the_top_left_position()
    {
        var masks = InkOf(LatinFont.Value, "A", "a", "g");
        (int Top, int Bottom) Rows(bool[] mask)
        {
            // The mask is stored row by row, 120 wide as in InkOf, so pixel (x, y) is at y * 120 +
            // x. A blank mask gives no rows, and Min then throws and fails the test.
            var rows = Enumerable.Range(0, 50).Where(y => Enumerable.Range(0, 120).Any(x => mask[y * 120 + x])).ToArray();
            return (rows.Min(), rows.Max());
        }
        var (a, small, g) = (Rows(masks[0]), Rows(masks[1]), Rows(masks[2]));
        Assert.InRange(small.Bottom - a.Bottom, -1, 1);   // same baseline
        // Rows count downwards, so a larger top means that the lowercase letter starts lower than
        // the capital.
        Assert.True(small.Top - a.Top > 2, $"'a' top {small.Top}, 'A' top {a.Top}");
        Assert.True(g.Bottom - a.Bottom > 3, $"'g' bottom {g.Bottom}, 'A' bottom {a.Bottom}"); // descender
        // Drawn at y = 20 in a box from y = 10: a capital starts a little below the position, never above it.
        Assert.InRange(a.Top, 10, 20);
    }

    [WindowTheory(NeedsLatinFont = true)]
    [InlineData("", 0, 0)]
    [InlineData("A\nBB\nC", 3, 0)]
    [InlineData("AB", 1, 10)]
    public void Measure_counts_lines_and_spacing_between_glyphs(string text, int lines, float spacing)
    {
        var font = LatinFont.Value;
        var (size, a, b) = window.Run(w => (w.Renderer.MeasureText(font, text, Size, spacing),
            w.Renderer.MeasureText(font, "A", Size), w.Renderer.MeasureText(font, "BB", Size)));
        // The height is whole lines only: three lines give 3 * 32 = 96, and empty text has no line
        // at all, so 0.
        Assert.Equal(lines * Size, size.Y);
        // Half of "BB" is one B, and "AB" has a single gap, so spacing is added once and not after
        // the last glyph. Across several lines the widest one counts, here "BB".
        float expected = text switch { "" => 0, "AB" => a.X + b.X / 2 + spacing, _ => b.X };
        Assert.Equal(expected, size.X, 3);
    }

    [WindowFact(NeedsLatinFont = true)]
    public void Text_scales_with_size_between_atlas_sizes()
    {
        var font = LatinFont.Value;
        var (small, large) = window.Run(w => (w.Renderer.MeasureText(font, "Hello", 20), w.Renderer.MeasureText(font, "Hello", 40)));
        // The exact ratio would be 2; the range allows the widths to be off by a few percent.
        Assert.InRange(large.X / small.X, 1.85, 2.15);
        Assert.Equal(40, large.Y);
    }
}
