using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Calls <see cref="ClickCallback"/> when the object's tap target is tapped, unless the pointer is over a UI element.</summary>
public class MapObjectClick : Component, ITapHandler
{
    public Action? ClickCallback;

    public void OnTap()
    {
        var input = SceneObject.World?.Input;
        if (input != null ? EventSystem.IsUIAt(input.PointerPosition) : EventSystem.Current is { IsPointerOverUI: true }) return;
        ClickCallback?.Invoke();
    }
}
