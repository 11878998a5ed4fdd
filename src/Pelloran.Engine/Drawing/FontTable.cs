namespace Pelloran.Engine;

/// <summary>A world's fonts by name and its default; what a world lacks it takes from the process's.</summary>
public sealed class FontTable
{
    private readonly Dictionary<string, Font> _fonts = new();
    private readonly FontTable? _process;
    private Font? _default;

    internal FontTable(FontTable? process) => _process = process;

    public Font? Default
    {
        get => _default ?? _process?.Default;
        set => _default = value;
    }

    public void Register(Font font) { lock (_fonts) _fonts[font.Name] = font; }

    public Font? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        return Find(name) ?? Default;
    }

    private Font? Find(string name)
    {
        lock (_fonts)
            if (_fonts.TryGetValue(name, out var f)) return f;
        return _process?.Find(name);
    }
}
