using Pelloran.Engine;

namespace Brackwater;

/// <summary>Runs the world in a native window.</summary>
internal static class DesktopRunner
{
    public static int Run(PlayerOptions options, Action<World> openStartScene)
    {
        throw new InvalidOperationException("the windowed player is not wired yet; use --headless");
    }
}
