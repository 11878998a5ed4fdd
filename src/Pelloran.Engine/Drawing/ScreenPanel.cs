namespace Pelloran.Engine;

/// <summary>A filled rectangle placed by fractions of the screen size (0,0 top-left).</summary>
public sealed class ScreenPanel : Drawable
{
    public Rect Area = new(0, 0, 1, 1);
    public Color Color = Color.Black;

    protected internal override void Draw(IRenderer renderer)
    {
        renderer.DrawRect(new Rect(Area.X * renderer.Width, Area.Y * renderer.Height,
            Area.Width * renderer.Width, Area.Height * renderer.Height), Color);
    }
}
