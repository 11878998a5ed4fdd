/*
 * Forwards rendering calls to a wrapped renderer and adds one to a counter for those that clear or
 * draw. Measuring, clipping, target switches and pixel reads pass through uncounted. Over must run
 * before any other forwarding member, since there is no inner renderer until then. DevOverlay
 * calls it through Counting for the world's drawing and reads the total afterwards.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Brackwater;

/// <summary>Passes drawing on to another renderer and counts the draw calls, for the development overlay.</summary>
public sealed class CountingRenderer : IRenderer
{
    private IRenderer _inner = null!;

    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame's count over <paramref name="inner"/>.</summary>
    public CountingRenderer Over(IRenderer inner)
    {
        _inner = inner;
        // The count restarts here, so DrawCalls keeps the last frame's total until the next call
        // to Over.
        DrawCalls = 0;
        return this;
    }

    public int Width => _inner.Width;
    public int Height => _inner.Height;
    /// <summary>
    /// Counted before forwarding, so a call that throws in the inner renderer is still in the
    /// total.
    /// </summary>
    public void Clear(Color color) { DrawCalls++; _inner.Clear(color); }
    public void DrawRect(Rect rect, Color color) { DrawCalls++; _inner.DrawRect(rect, color); }
    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) { DrawCalls++; _inner.DrawTexture(texture, source, dest, tint); }
    public void DrawQuad(Texture texture, Rect source, Quad quad, Color tint, float grey = 0) { DrawCalls++; _inner.DrawQuad(texture, source, quad, tint, grey); }
    public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0) { DrawCalls++; _inner.DrawText(font, text, position, size, color, spacing); }
    public Vector2 MeasureText(Font font, string text, float size, float spacing = 0) => _inner.MeasureText(font, text, size, spacing);
    public void PushClip(Rect rect) => _inner.PushClip(rect);
    public void PopClip() => _inner.PopClip();
    public void BeginTarget(RenderTarget target) => _inner.BeginTarget(target);
    public void EndTarget() => _inner.EndTarget();
    public Image ReadPixels() => _inner.ReadPixels();
}
