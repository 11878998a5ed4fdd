namespace Pelloran.Engine;

/// <summary>A component told when its object's <see cref="BoxTapTarget"/> was pressed and released on.</summary>
public interface ITapHandler
{
    void OnTap();
}
