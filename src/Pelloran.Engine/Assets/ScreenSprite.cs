namespace Pelloran.Engine;

/// <summary>
/// A sprite stretched over an area given in fractions of the screen (0,0 top-left). A stand-in
/// for templates drawn before the UI toolkit is up, and the simplest user of a sprite reference.
/// </summary>
public sealed class ScreenSprite : Drawable
{
    public Sprite? Sprite;
    public Rect Area = new(0, 0, 1, 1);
    public Color Tint = Color.White;
    /// <summary>
    /// For a sprite with borders: the height of one border pixel as a fraction of the screen height,
    /// so the frame keeps its thickness while the area stretches (nine-slice). 0 stretches it all.
    /// </summary>
    public float SliceScale;

    protected internal override void Draw(IRenderer renderer)
    {
        if (!Sprite.IsAlive() || !Sprite.Texture.IsAlive()) return;
        var dest = new Rect(Area.X * renderer.Width, Area.Y * renderer.Height, Area.Width * renderer.Width, Area.Height * renderer.Height);
        if (SliceScale > 0 && NineSlice.HasBorder(Sprite))
        {
            NineSlice.Draw(renderer, Sprite, dest, SliceScale * renderer.Height, Tint);
            return;
        }
        renderer.DrawTexture(Sprite.Texture, Sprite.Rect, dest, Tint);
    }
}
