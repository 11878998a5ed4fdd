using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Draws a sprite nine-sliced: corners at a fixed scale, edges stretched along, the middle both ways.</summary>
internal static class NineSlice
{
    /// <summary>
    /// <paramref name="scale"/> is destination pixels per sprite pixel of the borders. Borders that
    /// do not fit the destination shrink together, keeping their proportion.
    /// </summary>
    public static void Draw(IRenderer r, Sprite sprite, Rect dest, float scale, Color color, bool fillCenter = true)
    {
        var src = sprite.Rect;
        var border = sprite.Border;
        float l = border.X * scale, t = border.Y * scale, rt = border.Z * scale, b = border.W * scale;
        if (l + rt > dest.Width && l + rt > 0) { float k = dest.Width / (l + rt); l *= k; rt *= k; }
        if (t + b > dest.Height && t + b > 0) { float k = dest.Height / (t + b); t *= k; b *= k; }
        Span<float> sx = stackalloc float[] { src.X, src.X + border.X, src.XMax - border.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + border.Y, src.YMax - border.W, src.YMax };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.XMax - rt, dest.XMax };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t, dest.YMax - b, dest.YMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var s = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                r.DrawTexture(sprite.Texture, s, d, color);
            }
    }

    public static bool HasBorder(Sprite sprite) => sprite.Border != Vector4.Zero;
}
