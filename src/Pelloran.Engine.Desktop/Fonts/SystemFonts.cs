namespace Pelloran.Engine.Desktop;

/// <summary>Finding fonts installed on the machine.</summary>
public static class SystemFonts
{
    private const int Zhong = 0x4E2D; // 中

    // Sans faces first; for Noto CJK collections face 0 is the Japanese cut, which still covers Han.
    private static readonly string[] CjkCandidates =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/System/Library/Fonts/PingFang.ttc",
        "/System/Library/Fonts/STHeiti Medium.ttc",
        "/Library/Fonts/Arial Unicode.ttf",
        @"C:\Windows\Fonts\msyh.ttc",
        @"C:\Windows\Fonts\simhei.ttf",
        @"C:\Windows\Fonts\simsun.ttc",
    ];

    /// <summary>The folder beside the assemblies where a published build keeps the fonts it carries.</summary>
    public const string InstallFontFolder = "fonts";

    /// <summary>Path of a font whose first face has Han glyphs (a published build's own first, then the system's), or null when there is none.</summary>
    public static string? FindCjkFont() => FindCjkFont(InstallFonts().Concat(CjkCandidates));

    private static IEnumerable<string> InstallFonts()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, InstallFontFolder);
        return Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal) : [];
    }

    internal static string? FindCjkFont(IEnumerable<string> candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            try
            {
                if (TrueTypeFaces.HasGlyph(File.ReadAllBytes(path), 0, Zhong)) return path;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // An unreadable or foreign file is simply not a candidate.
            }
        }
        return null;
    }

    /// <summary>Loads face <paramref name="faceIndex"/> of the file at <paramref name="path"/>.</summary>
    public static Font Load(string path, int faceIndex = 0) =>
        new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), faceIndex);
}
