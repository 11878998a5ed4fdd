namespace Pelloran.Engine;

/// <summary>A texture (or, without one, a plain colour) stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? Texture;
    /// <summary>Part of the texture drawn, as fractions of its size (0,0 top-left).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    protected internal override void OnDraw(UiDrawContext context)
    {
        var color = DrawColor;
        if (color.A == 0) return;
        var dest = context.ToScreen(RectTransform);
        var tex = Texture.OrNull();
        if (tex == null) { context.Renderer.DrawRect(dest, color); return; }
        var src = new Rect(UvRect.X * tex.Width, UvRect.Y * tex.Height, UvRect.Width * tex.Width, UvRect.Height * tex.Height);
        context.Renderer.DrawTexture(tex, src, dest, color);
    }
}
