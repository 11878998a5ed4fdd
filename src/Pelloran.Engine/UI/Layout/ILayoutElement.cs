namespace Pelloran.Engine;

/// <summary>
/// What a component says about the size it wants. Negative values mean "no opinion". Among the
/// components of one object the highest <see cref="LayoutPriority"/> with an opinion wins, and
/// within one priority the largest value.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
