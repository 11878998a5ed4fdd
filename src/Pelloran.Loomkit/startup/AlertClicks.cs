using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Passes a released left click on the alert, as a fraction of the screen, to its view.</summary>
internal sealed class AlertClicks : Component
{
    internal ScreenStartupView? View;

    protected override void Update()
    {
        var world = SceneObject.World;
        if (world == null || View == null || !world.Input.GetButtonUp(0)) return;
        var width = world.Screen.Width;
        var height = world.Screen.Height;
        if (width <= 0 || height <= 0) return;
        var p = world.Input.PointerPosition;
        View.Click(p.X / width, p.Y / height);
    }
}
