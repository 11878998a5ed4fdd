using System.Numerics;

namespace Pelloran.Engine;

/// <summary>A sprite (or, without one, a plain colour) filling its rectangle, simple or nine-sliced.</summary>
public class UIImage : Graphic, ILayoutElement
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary>Simple images only: keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect;
    /// <summary>Sliced images only: draw the middle patch.</summary>
    public bool FillCenter = true;
    /// <summary>Sprite pixels per layout unit of the borders (2 draws the borders at half size).</summary>
    public float PixelsPerUnitMultiplier = 1f;

    protected internal override void OnDraw(UiDrawContext context)
    {
        var color = DrawColor;
        if (color.A == 0) return;
        var rt = RectTransform;
        var dest = context.ToScreen(rt);
        var sprite = Sprite.OrNull();
        if (sprite == null || !sprite.Texture.IsAlive())
        {
            context.Renderer.DrawRect(dest, color);
            return;
        }
        var border = sprite.Border;
        if (Type == ImageType.Sliced && border != Vector4.Zero)
        {
            var local = rt.Rect;
            float scale = local.Height > 0 ? dest.Height / local.Height : 1;
            DrawSliced(context.Renderer, sprite, dest, border, scale / MathF.Max(PixelsPerUnitMultiplier, 0.0001f), color);
            return;
        }
        if (PreserveAspect && sprite.Rect.Height > 0 && dest.Height > 0)
        {
            float sa = sprite.Rect.Width / sprite.Rect.Height, da = dest.Width / dest.Height;
            if (da > sa) { float w = dest.Height * sa; dest = new Rect(dest.X + (dest.Width - w) / 2, dest.Y, w, dest.Height); }
            else { float h = dest.Width / sa; dest = new Rect(dest.X, dest.Y + (dest.Height - h) / 2, dest.Width, h); }
        }
        context.Renderer.DrawTexture(sprite.Texture, sprite.Rect, dest, color);
    }

    private void DrawSliced(IRenderer r, Sprite sprite, Rect dest, Vector4 border, float scale, Color color)
    {
        var src = sprite.Rect;
        float l = border.X * scale, t = border.Y * scale, rt = border.Z * scale, b = border.W * scale;
        // Borders that do not fit shrink together, keeping their proportion.
        if (l + rt > dest.Width && l + rt > 0) { float k = dest.Width / (l + rt); l *= k; rt *= k; }
        if (t + b > dest.Height && t + b > 0) { float k = dest.Height / (t + b); t *= k; b *= k; }
        Span<float> sx = stackalloc float[] { src.X, src.X + border.X, src.XMax - border.Z, src.XMax };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + border.Y, src.YMax - border.W, src.YMax };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l, dest.XMax - rt, dest.XMax };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t, dest.YMax - b, dest.YMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var s = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (s.Width <= 0 || s.Height <= 0 || d.Width <= 0 || d.Height <= 0) continue;
                r.DrawTexture(sprite.Texture, s, d, color);
            }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => Sprite.OrNull()?.Rect.Width ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Sprite.OrNull()?.Rect.Height ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    internal override int LayoutHash() => Sprite?.GetHashCode() ?? 0;
}
