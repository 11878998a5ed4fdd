namespace Pelloran.Engine;

/// <summary>Overrides the sizes a layout group gives this object; -1 leaves a value to the other components.</summary>
public class LayoutElement : Component, ILayoutElement
{
    /// <summary>Layout groups leave this object alone.</summary>
    public bool IgnoreLayout;
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    internal int LayoutHash() => HashCode.Combine(IgnoreLayout, MinWidth, MinHeight, PreferredWidth, PreferredHeight, FlexibleWidth, FlexibleHeight, LayoutPriority);
}
