namespace Pelloran.Engine;

/// <summary>A drawable placed in the world and seen through the main (scene) camera; drawn with that camera's depth.</summary>
public abstract class WorldDrawable : Drawable
{
    /// <summary>The camera this is drawn through now: the world's main camera.</summary>
    protected Camera? ViewCamera => SceneObject.World is { } w ? Camera.MainOf(w) : null;
}
