using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Text in a font asset, centred on a point given in fractions of the screen: one line, or lines
/// wrapped to a width and centred as a block. A stand-in for templates drawn before the UI toolkit
/// is up; without a font it uses the default one.
/// </summary>
public sealed class ScreenText : Drawable
{
    public string Text = "";
    public Font? Font;
    /// <summary>Text height as a fraction of the screen height.</summary>
    public float Size = 0.05f;
    public Color Color = Color.White;
    public Vector2 Anchor = new(0.5f, 0.5f);
    /// <summary>Wrap width as a fraction of the screen width; 0 keeps the text on one line.</summary>
    public float Width;
    /// <summary>Distance between wrapped lines, in text heights.</summary>
    public float LineSpacing = 1.3f;

    protected internal override void Draw(IRenderer renderer)
    {
        var font = Font.OrNull() ?? FontLibrary.Default;
        if (font == null || Text.Length == 0) return;
        float px = MathF.Max(8, MathF.Round(Size * renderer.Height));
        TextMetrics.Use(renderer);
        var lines = TextLayout.Lines(Text, font, px, Width * renderer.Width, Width > 0);
        float step = MathF.Round(px * LineSpacing);
        float top = Anchor.Y * renderer.Height - (step * (lines.Count - 1) + px) / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            var size = renderer.MeasureText(font, lines[i], px);
            var pos = new Vector2(Anchor.X * renderer.Width - size.X / 2, top + i * step + (px - size.Y) / 2);
            renderer.DrawText(font, lines[i], new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, Color);
        }
    }
}
