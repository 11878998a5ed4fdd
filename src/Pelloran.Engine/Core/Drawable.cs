namespace Pelloran.Engine;

/// <summary>A component that draws itself. Drawn in order of <see cref="SortingOrder"/>, then hierarchy order.</summary>
public abstract class Drawable : Component
{
    public int SortingOrder { get; set; }

    protected internal abstract void Draw(IRenderer renderer);
}
