namespace Pelloran.Engine;

/// <summary>A component that draws over its object's graphics and children (an input field's caret).</summary>
internal interface IOverlayDrawer
{
    void DrawOverlay(UiDrawContext context);
}
