namespace Pelloran.Engine.Desktop;

/// <summary>
/// Raylib's window creation kills the process (a segmentation fault) when a Linux machine has
/// no display; this turns that into an exception before Raylib is called.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage = "no display: set DISPLAY or run under xvfb-run -a -s \"-screen 0 1280x720x24\"";

    public static bool HasDisplay(Func<string, string?> environment, bool isLinux) =>
        !isLinux || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    public static void Require(Func<string, string?> environment, bool isLinux)
    {
        if (!HasDisplay(environment, isLinux)) throw new InvalidOperationException(NoDisplayMessage);
    }
}
