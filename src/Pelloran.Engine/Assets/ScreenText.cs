using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// One line of text in a font asset, centred on a point given in fractions of the screen. A
/// stand-in for templates drawn before the UI toolkit is up; without a font it uses the default one.
/// </summary>
public sealed class ScreenText : Drawable
{
    public string Text = "";
    public Font? Font;
    /// <summary>Text height as a fraction of the screen height.</summary>
    public float Size = 0.05f;
    public Color Color = Color.White;
    public Vector2 Anchor = new(0.5f, 0.5f);

    protected internal override void Draw(IRenderer renderer)
    {
        var font = Font.OrNull() ?? FontLibrary.Default;
        if (font == null || Text.Length == 0) return;
        float px = MathF.Max(8, MathF.Round(Size * renderer.Height));
        var size = renderer.MeasureText(font, Text, px);
        var pos = new Vector2(Anchor.X * renderer.Width - size.X / 2, Anchor.Y * renderer.Height - size.Y / 2);
        renderer.DrawText(font, Text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, Color);
    }
}
