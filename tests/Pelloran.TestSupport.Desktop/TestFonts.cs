using Pelloran.Engine;
using Pelloran.Engine.Desktop;

namespace Pelloran.TestSupport;

/// <summary>Fonts the tests draw with: Debian's fonts-dejavu-core (Latin, no Han) and a CJK font.</summary>
public static class TestFonts
{
    public const string SansPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string SerifPath = "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf";

    public static readonly string? CjkPath = SystemFonts.FindCjkFont();

    public static Font Sans() => new("DejaVuSans", File.ReadAllBytes(SansPath));
    public static Font Cjk() => new("cjk", File.ReadAllBytes(CjkPath!));
}
