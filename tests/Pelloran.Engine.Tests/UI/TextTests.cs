using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

/// <summary>Headless text uses the simple metric: CJK characters one em wide, others half an em.</summary>
public class TextTests
{
    private static UIText Label(string text, float width, int size = 20, HorizontalWrapMode wrap = HorizontalWrapMode.Wrap)
    {
        var ui = new UiScene();
        var t = ui.Node("t", 0, 0, width, 200).AddComponent<UIText>();
        t.FontSize = size; t.Text = text; t.HorizontalOverflow = wrap;
        return t;
    }

    [Theory]
    [InlineData("hello world", 100, new[] { "hello", "world" })]              // the space at the break is dropped
    [InlineData("hello world", 110, new[] { "hello world" })]                 // 11 x 10 fits exactly
    [InlineData("你好世界", 50, new[] { "你好", "世界" })]                     // CJK breaks between any two characters
    [InlineData("打开Inventory面板", 100, new[] { "打开", "Inventory", "面板" })] // a Latin word stays whole between CJK
    [InlineData("金币x100个", 70, new[] { "金币", "x100个" })]                  // the Latin run moves whole to the next line
    [InlineData("supercalifragilistic", 60, new[] { "superc", "alifra", "gilist", "ic" })]
    [InlineData("a\n\nb", 500, new[] { "a", "", "b" })]
    [InlineData("是否下载？", 80, new[] { "是否下载？" })]                      // closing punctuation hangs, never starts a line
    [InlineData("你好，世界", 40, new[] { "你好，", "世界" })]
    public void Lines_break_at_spaces_and_around_CJK(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Label(text, width).GetLines());
    }

    [Fact]
    public void Overflowing_text_keeps_one_line_and_reports_its_width()
    {
        var t = Label("a long line of text", 50, wrap: HorizontalWrapMode.Overflow);
        Assert.Single(t.GetLines());
        Assert.Equal(190f, t.PreferredWidth);
        Assert.Equal(20f, t.PreferredHeight);
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 1f, 45f, 2)]
    [InlineData(VerticalWrapMode.Truncate, 1.5f, 45f, 1)]
    [InlineData(VerticalWrapMode.Truncate, 1f, 10f, 0)]
    [InlineData(VerticalWrapMode.Overflow, 1f, 10f, 4)]
    public void Truncation_keeps_only_whole_lines_that_fit(VerticalWrapMode mode, float spacing, float height, int visible)
    {
        var t = Label("a b c d", 10);
        t.VerticalOverflow = mode; t.LineSpacing = spacing;
        t.RectTransform.SizeDelta = new(10, height);
        Assert.Equal(4, t.GetLines().Count);
        Assert.Equal(visible, t.GetVisibleLines().Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 80f)]
    [InlineData(TextAnchor.LowerRight, 80f, 160f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float dx, float dyFromTop)
    {
        // Rectangle 100 x 200, one line "abcd" (20 wide at size 10), line height 40 with spacing 4.
        var t = Label("abcd", 100, size: 10);
        t.LineSpacing = 4; t.Alignment = anchor;
        var lines = t.GetVisibleLines();
        var o = t.LineOrigin(lines, 0);
        var r = t.RectTransform.Rect;
        Assert.Equal(dx, o.X - r.X);
        Assert.Equal(dyFromTop, r.YMax - o.Y);
    }
}
