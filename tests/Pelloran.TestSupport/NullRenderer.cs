/*
 * Drawing calls do nothing and no state is kept, so clips and targets need not balance; only the
 * size, text measure and pixel read-back give answers.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.TestSupport;

/// <summary>Takes every drawing call and does nothing, to time the toolkit without the GPU.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Width => 1280;
    public int Height => 720;
    public void Clear(Color color) { }
    public void DrawRect(Rect rect, Color color) { }
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) { }
    public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0) { }
    /// <summary>
    /// Counts each char as half the size wide, ignoring font and spacing: "abcd" at size 20 gives
    /// 40 by 20.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing = 0) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void BeginTarget(RenderTarget target) { }
    public void EndTarget() { }
    public Image ReadPixels() => new(1, 1);
}
