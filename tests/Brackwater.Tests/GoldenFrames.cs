using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Desktop;

namespace Brackwater.Tests;

/// <summary>Draws a few frames of a world, in a real window or headless, and hands back the last one.</summary>
public static class GoldenFrames
{
    /// <summary>
    /// Through the desktop renderer into a target of the given size. The input is our own, with the
    /// pointer off the window, so that no hover tint depends on where the mouse is.
    /// </summary>
    public static Image InWindow(string title, int width, int height, int frames, Action<World> open)
    {
        using var window = new DesktopWindow(title, width, height);
        var input = new InputState();
        var world = new World(window, input);
        open(world);
        var renderer = window.Renderer;
        var target = new RenderTarget(title, width, height);
        Image? shot = null;
        for (int i = 0; i < frames; i++)
        {
            input.BeginFrame();
            input.SetPointer(new Vector2(-500, -500));
            renderer.BeginFrame();
            renderer.BeginTarget(target);
            world.Tick(1 / 60f);
            world.Draw(renderer);
            renderer.EndTarget();
            if (i == frames - 1) shot = renderer.ReadTarget(target);
            renderer.EndFrame();
            world.EndFrame();
        }
        world.Shutdown();
        return shot!;
    }

    /// <summary>Through the software renderer, with no window.</summary>
    public static Image Headless(int width, int height, int frames, Action<World> open)
    {
        var world = new World();
        world.Screen.SetResolution(width, height, false);
        open(world);
        var renderer = new SoftwareRenderer(width, height);
        for (int i = 0; i < frames; i++)
        {
            world.Input.BeginFrame();
            world.Tick(1 / 60f);
            world.Draw(renderer);
            world.EndFrame();
        }
        world.Shutdown();
        return renderer.Screen;
    }
}
