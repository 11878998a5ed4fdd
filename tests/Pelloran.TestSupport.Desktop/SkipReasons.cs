using Pelloran.Engine.Desktop;

namespace Pelloran.TestSupport;

/// <summary>
/// Why a test cannot run on this machine, in one place: no display, a missing font, a missing
/// program. Null when it can run. The skip attributes ask here.
/// </summary>
public static class SkipReasons
{
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run -a -s \"-screen 0 1280x720x24\" (./test does)";

    public static string? Window => DesktopWindow.DisplayAvailable ? null : NoDisplay;

    public static string? LatinFont =>
        File.Exists(TestFonts.SansPath) && File.Exists(TestFonts.SerifPath)
            ? null
            : $"needs {TestFonts.SansPath} and {TestFonts.SerifPath} (apt package fonts-dejavu-core)";

    public static string? CjkFont => TestFonts.CjkPath != null ? null : "no font with Han glyphs installed (apt package fonts-wqy-microhei)";

    public static string? Xdotool => File.Exists("/usr/bin/xdotool") ? null : "needs xdotool to send input (apt package xdotool)";

    public static string? Tool(string name) =>
        Tools.Find(name) != null ? null : $"'{name}' is not installed (not found on PATH; ./test installs it, or apt-get install it by hand)";

    /// <summary>The first reason that holds among the needs asked for.</summary>
    public static string? For(bool window = false, bool latin = false, bool cjk = false, bool xdotool = false) =>
        (window ? Window : null) ?? (latin ? LatinFont : null) ?? (cjk ? CjkFont : null) ?? (xdotool ? Xdotool : null);
}
