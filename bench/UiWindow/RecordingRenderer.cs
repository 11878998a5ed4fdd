using System.Numerics;
using Pelloran.Engine;

/// <summary>
/// Passes drawing on to another renderer and records the textured rectangles and text lines drawn,
/// so that the plain side of the benchmark draws exactly what the toolkit drew.
/// </summary>
sealed class RecordingRenderer(IRenderer inner) : IRenderer
{
    public readonly List<(Texture texture, Rect source, Rect dest, Color tint)> Textures = new();
    public readonly List<(string text, Vector2 position, float size, Color color)> Texts = new();
    public int Rects, Clips;

    public int Width => inner.Width;
    public int Height => inner.Height;
    public void Clear(Color color) => inner.Clear(color);
    public void DrawRect(Rect rect, Color color) { Rects++; inner.DrawRect(rect, color); }
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        Textures.Add((texture, source, dest, tint));
        inner.DrawTexture(texture, source, dest, tint);
    }
    public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0)
    {
        Texts.Add((text, position, size, color));
        inner.DrawText(font, text, position, size, color, spacing);
    }
    public Vector2 MeasureText(Font font, string text, float size, float spacing = 0) => inner.MeasureText(font, text, size, spacing);
    public void PushClip(Rect rect) { Clips++; inner.PushClip(rect); }
    public void PopClip() => inner.PopClip();
    public void BeginTarget(RenderTarget target) => inner.BeginTarget(target);
    public void EndTarget() => inner.EndTarget();
    public Image ReadPixels() => inner.ReadPixels();
}
