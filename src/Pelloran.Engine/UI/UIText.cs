using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Text in a rectangle: font, size in layout units, colour, alignment, wrapping at spaces and
/// around CJK characters (so Chinese and Latin mix in one line), vertical overflow and line
/// spacing. A line is <see cref="FontSize"/> × <see cref="LineSpacing"/> high.
/// </summary>
public class UIText : Graphic, ILayoutElement
{
    public string Text = "";
    /// <summary>The font drawn with; when null, the font registered under <see cref="FontName"/> (or the default font).</summary>
    public Font? Font;
    public string FontName = "";
    public int FontSize = 14;
    public float LineSpacing = 1f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    [NonSerialized] private List<string>? _lines;
    [NonSerialized] private (string text, int size, float width, int gen, Font? font, bool wrap) _linesKey;

    public Font? ResolvedFont => Font.OrNull() ?? FontLibrary.Get(FontName);

    public float LineHeight => FontSize * LineSpacing;

    /// <summary>The lines as laid out in the current rectangle width.</summary>
    public IReadOnlyList<string> GetLines() => Lines(RectTransform.Rect.Width, HorizontalOverflow == HorizontalWrapMode.Wrap);

    /// <summary>Lines that fit the rectangle's height (all lines when overflowing).</summary>
    public IReadOnlyList<string> GetVisibleLines()
    {
        var lines = GetLines();
        if (VerticalOverflow == VerticalWrapMode.Overflow) return lines;
        float h = RectTransform.Rect.Height;
        int fit = Math.Min(lines.Count, (int)MathF.Floor((h + 0.01f) / MathF.Max(LineHeight, 0.0001f)));
        return fit >= lines.Count ? lines : lines.Take(Math.Max(0, fit)).ToList();
    }

    private List<string> Lines(float width, bool wrap)
    {
        var font = ResolvedFont;
        var key = (Text ?? "", FontSize, wrap ? width : -1, TextMetrics.Generation, font, wrap);
        if (_lines != null && key == _linesKey) return _lines;
        _linesKey = key;
        return _lines = TextLayout.Lines(Text ?? "", font, FontSize, width, wrap);
    }

    public float LineWidth(string line) => TextMetrics.Width(ResolvedFont, line, FontSize);

    /// <summary>Top-left corner of line <paramref name="index"/> of <paramref name="lines"/> in local space (y up).</summary>
    public Vector2 LineOrigin(IReadOnlyList<string> lines, int index)
    {
        var r = RectTransform.Rect;
        float col = (int)Alignment % 3 * 0.5f, row = (int)Alignment / 3 * 0.5f;
        float blockHeight = lines.Count * LineHeight;
        float top = r.YMax - (r.Height - blockHeight) * row;
        float x = r.X + (r.Width - LineWidth(lines[index])) * col;
        return new Vector2(x, top - index * LineHeight);
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        var font = ResolvedFont;
        if (font == null || string.IsNullOrEmpty(Text)) return;
        var color = DrawColor;
        if (color.A == 0) return;
        var rt = RectTransform;
        var local = rt.Rect;
        var screen = context.ToScreen(rt, local);
        float scale = local.Height > 0 ? screen.Height / local.Height : local.Width > 0 ? screen.Width / local.Width : 1;
        var lines = GetVisibleLines();
        // Lines are centred in their slot when the spacing is not 1.
        float slotPad = (LineHeight - FontSize) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var o = LineOrigin(lines, i);
            float sx = screen.X + (o.X - local.X) * scale;
            float sy = screen.Y + (local.YMax - o.Y + slotPad) * scale;
            context.Renderer.DrawText(font, lines[i], new Vector2(sx, sy), FontSize * scale, color);
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    /// <summary>The widest line unwrapped.</summary>
    public float PreferredWidth => Lines(0, false).Select(LineWidth).DefaultIfEmpty(0).Max();
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    /// <summary>The height of all lines wrapped at the current width.</summary>
    public float PreferredHeight => Lines(RectTransform.Rect.Width, HorizontalOverflow == HorizontalWrapMode.Wrap).Count * LineHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    internal override int LayoutHash() =>
        HashCode.Combine(Text, FontSize, LineSpacing, HorizontalOverflow, Font, FontName, TextMetrics.Generation);
}
