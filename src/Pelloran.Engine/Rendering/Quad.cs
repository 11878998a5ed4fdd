/*
 * Carries four independent corners, which need not form an upright rectangle, and reduces them to
 * an enclosing Rect for backends that cannot draw shapes.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Four screen points (pixels, y down) onto which a texture rectangle's corners are drawn.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public Rect Bounds
    {
        // Compares all four corners because rotation or mirroring can put any of them at an
        // extreme, so width and height never come out negative.
        get
        {
            float x0 = MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X));
            float y0 = MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y));
            float x1 = MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X));
            float y1 = MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }
}
