namespace Pelloran.Engine;

/// <summary>Clips the drawing of everything below this object to its rectangle, and pointer hits likewise.</summary>
public class RectMask : Component
{
    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"mask on '{SceneObject.Name}' needs an object made with a rect transform");
}
