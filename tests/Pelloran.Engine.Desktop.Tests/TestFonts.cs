/*
 * Locates the fonts that tests draw with and tells whether the machine has what a test needs, so
 * that a test can be skipped with a reason.
 */
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Fonts the tests draw with: Debian's fonts-dejavu-core (Latin, no Han) and a CJK font.</summary>
internal static class TestFonts
{
    public const string SansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string SerifPath = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";

    /// <summary>
    /// Searched for once, when the class is initialised; null when no such font is found.
    /// </summary>
    public static readonly string? CjkPath = SystemFonts.FindCjkFont();

    public static Font Sans() => new("DejaVuSans", File.ReadAllBytes(SansPath));
    /// <summary>
    /// Needs CjkPath to be non-null, which SkipReason checks when cjk is set.
    /// </summary>
    public static Font Cjk() => new("cjk", File.ReadAllBytes(CjkPath!));

    /// <summary>
    /// Returns null when nothing is missing, otherwise the first unmet need.
    /// </summary>
    public static string? SkipReason(bool window, bool latin, bool cjk, bool xdotool = false)
    {
        if (window && !DesktopWindow.DisplayAvailable) return "no display: set DISPLAY or run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
        if (latin && (!File.Exists(SansPath) || !File.Exists(SerifPath))) return $"needs {SansPath} and {SerifPath} (apt package fonts-dejavu-core)";
        if (cjk && CjkPath == null) return "no font with Han glyphs installed (apt package fonts-wqy-microhei)";
        if (xdotool && !File.Exists("/usr/bin/xdotool")) return "needs xdotool to send input (apt package xdotool)";
        return null;
    }
}
