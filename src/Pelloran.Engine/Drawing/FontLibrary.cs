namespace Pelloran.Engine;

/// <summary>Fonts known by name; the player registers the system font as the default.</summary>
public static class FontLibrary
{
    private static readonly Dictionary<string, Font> Fonts = new();

    public static Font? Default { get; set; }

    public static void Register(Font font) { lock (Fonts) Fonts[font.Name] = font; }

    public static Font? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        lock (Fonts) return Fonts.TryGetValue(name, out var f) ? f : Default;
    }
}
