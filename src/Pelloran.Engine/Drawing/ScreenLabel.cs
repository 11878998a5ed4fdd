using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// One line of text placed on the screen by a fraction of its size, centred there. A stand-in for
/// screens drawn before the UI toolkit is up (the player's start scene).
/// </summary>
public sealed class ScreenLabel : Drawable
{
    public string Text = "";
    public string FontName = "";
    /// <summary>Text height as a fraction of the screen height.</summary>
    public float Size = 0.05f;
    public Color Color = Color.White;
    /// <summary>Centre of the line, as fractions of the screen size (0,0 top-left).</summary>
    public Vector2 Anchor = new(0.5f, 0.5f);

    protected internal override void Draw(IRenderer renderer)
    {
        var font = FontLibrary.Get(FontName);
        if (font == null || Text.Length == 0) return;
        float px = MathF.Max(8, MathF.Round(Size * renderer.Height));
        var size = renderer.MeasureText(font, Text, px);
        var pos = new Vector2(Anchor.X * renderer.Width - size.X / 2, Anchor.Y * renderer.Height - size.Y / 2);
        renderer.DrawText(font, Text, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, Color);
    }
}
