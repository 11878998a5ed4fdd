using System.Numerics;

namespace Pelloran.Engine;

/// <summary>What a graphic needs while its canvas draws it: the renderer and the mapping to screen pixels.</summary>
public sealed class UiDrawContext
{
    public IRenderer Renderer { get; }
    public Canvas Canvas { get; }

    internal UiDrawContext(IRenderer renderer, Canvas canvas)
    {
        Renderer = renderer; Canvas = canvas;
    }

    /// <summary>Screen rectangle (pixels, y down) covering <paramref name="local"/> of <paramref name="rect"/>.</summary>
    public Rect ToScreen(RectTransform rect, Rect local)
    {
        var m = rect.LocalToWorld;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector3> corners = stackalloc Vector3[4]
        {
            new(local.X, local.Y, 0), new(local.X, local.YMax, 0), new(local.XMax, local.YMax, 0), new(local.XMax, local.Y, 0),
        };
        foreach (var c in corners)
        {
            var s = Canvas.WorldToScreen(Vector3.Transform(c, m));
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The whole rectangle of <paramref name="rect"/> on screen.</summary>
    public Rect ToScreen(RectTransform rect) => ToScreen(rect, rect.Rect);
}
