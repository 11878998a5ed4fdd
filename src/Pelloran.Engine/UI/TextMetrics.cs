namespace Pelloran.Engine;

/// <summary>
/// Text measuring for layout. While a canvas draws through a renderer, that renderer's metrics are
/// used (per thread, since a world lives on one thread); before any drawing, and headless, a simple
/// metric: wide (CJK, full-width) characters are one em, all others half an em, lines one em high.
/// </summary>
internal static class TextMetrics
{
    [ThreadStatic] private static IRenderer? _renderer;
    [ThreadStatic] private static int _generation;

    /// <summary>Changes whenever the measuring renderer does, so that cached layouts are redone.</summary>
    public static int Generation => _generation;

    public static void Use(IRenderer renderer)
    {
        if (ReferenceEquals(renderer, _renderer)) return;
        _renderer = renderer;
        _generation++;
    }

    public static float Width(Font? font, string text, float size)
    {
        if (text.Length == 0) return 0;
        if (font != null && _renderer != null) return _renderer.MeasureText(font, text, size).X;
        return SimpleWidth(text, size);
    }

    public static float SimpleWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text)
        {
            if (char.IsLowSurrogate(c)) continue;
            w += IsWide(c) || char.IsHighSurrogate(c) ? size : size * 0.5f;
        }
        return w;
    }

    /// <summary>Characters drawn one em wide, between which a line may break.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
        or >= '\u2E80' and <= '\uA4CF'
        or >= '\uAC00' and <= '\uD7A3'
        or >= '\uF900' and <= '\uFAFF'
        or >= '\uFE30' and <= '\uFE4F'
        or >= '\uFF00' and <= '\uFF60'
        or >= '\uFFE0' and <= '\uFFE6';
}
