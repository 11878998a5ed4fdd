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
            NineSlice.Draw(context.Renderer, sprite, dest, scale / MathF.Max(PixelsPerUnitMultiplier, 0.0001f), color, FillCenter);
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
