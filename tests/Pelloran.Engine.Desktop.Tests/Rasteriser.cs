using Raylib_cs;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Raylib's own rasteriser (CPU only, no window needed), to see what a face yields.</summary>
internal static unsafe class Rasteriser
{
    public sealed record Glyph(int Width, int Height, int Advance, byte[] Pixels)
    {
        public bool HasInk => Pixels.Any(p => p != 0);
    }

    /// <summary>The glyphs of <paramref name="text"/>, or null when the rasteriser rejects the data.</summary>
    public static Glyph[]? Glyphs(byte[] font, string text, int size = 32)
    {
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        GlyphInfo* infos;
        fixed (byte* f = font) fixed (int* c = cps)
            infos = Raylib.LoadFontData(f, font.Length, size, c, cps.Length, FontType.Default);
        if (infos == null) return null;
        try
        {
            return Enumerable.Range(0, cps.Length).Select(i =>
            {
                var g = infos[i];
                int n = g.Image.Data == null ? 0 : g.Image.Width * g.Image.Height;
                var px = n == 0 ? [] : new ReadOnlySpan<byte>(g.Image.Data, n).ToArray();
                return new Glyph(g.Image.Width, g.Image.Height, g.AdvanceX, px);
            }).ToArray();
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }
    }
}
