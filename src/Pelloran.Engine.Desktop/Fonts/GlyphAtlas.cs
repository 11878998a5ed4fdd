/*
 * Turns code points into rectangles of one texture, with the metrics to place them. Add sorts new
 * code points into those the face has and those it lacks, Rasterise appends bitmaps for the former
 * to _raster, and Pack lays out all of _raster again, refills _glyphs and replaces the texture.
 * The constructor runs the same path once. Because Pack moves glyphs, an AtlasGlyph or Texture
 * fetched before an Add must be fetched again after it.
 */
using Raylib_cs;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// The glyphs of one face at one pixel size, packed into one GPU texture. Only the code points
/// asked for are rasterised (a whole Han atlas would be hundreds of megabytes); a string that
/// brings new ones rasterises just those and repacks the union, so steady-state frames never
/// rebuild. Code points the face lacks draw as its '?'.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Empty pixels kept around every glyph so that filtering never bleeds in a neighbour.</summary>
    public const int Padding = 2;
    private const int MaxAtlasSize = 16384;

    private readonly byte[] _sfnt;
    private readonly CharacterMap _cmap;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    /// <summary>
    /// Bitmaps stay in memory after upload, so that a repack need not rasterise the older glyphs
    /// again.
    /// </summary>
    private readonly List<RasterGlyph> _raster = new();
    private readonly HashSet<int> _missing = new();
    private Texture2D _texture;

    public int PixelSize { get; }
    public Texture2D Texture => _texture;
    public int Rebuilds { get; private set; }
    public int GlyphCount => _glyphs.Count;
    public int AtlasWidth => _texture.Width;
    public int AtlasHeight => _texture.Height;

    /// <summary>Builds the atlas with printable ASCII and <paramref name="codePoints"/>.</summary>
    public GlyphAtlas(byte[] sfnt, CharacterMap cmap, int pixelSize, List<int> codePoints)
    {
        _sfnt = sfnt; _cmap = cmap; PixelSize = pixelSize;
        var initial = new List<int>(96 + codePoints.Count);
        for (int c = 32; c < 127; c++) initial.Add(c);
        initial.AddRange(codePoints);
        Add(initial);
    }

    /// <summary>
    /// False means the code point was not added yet; one the face lacks is found, with the fallback
    /// glyph.
    /// </summary>
    public bool TryGet(int codePoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    /// <summary>Adds code points not yet present (callers pass only new ones) and rebuilds the texture.</summary>
    public void Add(List<int> codePoints)
    {
        var present = new List<int>(codePoints.Count);
        foreach (int cp in codePoints)
        {
            if (_glyphs.ContainsKey(cp) || _missing.Contains(cp)) continue;
            if (_cmap.Contains(cp)) present.Add(cp); else _missing.Add(cp);
        }
        if (present.Count > 0) Rasterise(present);
        // Needed even when nothing was rasterised, since Pack is what gives newly missing code
        // points their fallback entry.
        Pack();
        Rebuilds++;
    }

    private void Rasterise(List<int> codePoints)
    {
        var cps = codePoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* font = _sfnt)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(font, _sfnt.Length, PixelSize, cp, cps.Length, FontType.Default);
        if (infos == null) throw new InvalidDataException($"the font rasteriser rejected the face ({_sfnt.Length} bytes)");
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                int w = info.Image.Data == null ? 0 : info.Image.Width, h = info.Image.Data == null ? 0 : info.Image.Height;
                var pixels = new byte[w * h];
                if (w * h > 0) new ReadOnlySpan<byte>(info.Image.Data, w * h).CopyTo(pixels);
                // A glyph without any coverage, such as a space, is stored with size 0: it takes
                // no atlas room but keeps its advance.
                bool visible = pixels.AsSpan().IndexOfAnyExcept((byte)0) >= 0;
                float advance = info.AdvanceX != 0 ? info.AdvanceX : w;
                _raster.Add(new RasterGlyph(cps[i], visible ? w : 0, visible ? h : 0, visible ? pixels : [], info.OffsetX, info.OffsetY, advance));
            }
        }
        finally
        {
            // The native bitmaps can go here because the loop has copied their pixels into managed
            // arrays.
            Raylib.UnloadFontData(infos, cps.Length);
        }
    }

    private void Pack()
    {
        const int cell = 2 * Padding;
        long area = 0; int widest = 1;
        foreach (var g in _raster)
        {
            area += (long)(g.Width + cell) * (g.Height + cell);
            widest = Math.Max(widest, g.Width + cell);
        }
        // Tallest first, so that glyphs sharing a row have similar heights and little of the row
        // is wasted.
        var order = Enumerable.Range(0, _raster.Count).Where(i => _raster[i].Width > 0)
            .OrderByDescending(i => _raster[i].Height).ThenByDescending(i => _raster[i].Width).ToArray();

        // Starts from a square of the total area plus a tenth: 95 glyphs of 12x16 take 16x20
        // cells, area 30400, root of 33440 about 182, so width 256. They then fill 6 rows of 16,
        // 120 pixels high, rounded up to 128.
        int width = (int)Math.Max(64, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Sqrt(area * 1.1))));
        var places = new (int X, int Y)[_raster.Count];
        int height;
        while (true)
        {
            int x = 0, y = 0, rowHeight = 0;
            foreach (int i in order)
            {
                var g = _raster[i];
                // The row is full: the next one starts below its tallest cell.
                if (x + g.Width + cell > width) { x = 0; y += rowHeight; rowHeight = 0; }
                places[i] = (x + Padding, y + Padding);
                x += g.Width + cell;
                rowHeight = Math.Max(rowHeight, g.Height + cell);
            }
            height = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, y + rowHeight));
            // A layout more than twice as high as wide is redone at double width, until the width
            // reaches the limit.
            if (height <= width * 2 || width >= MaxAtlasSize) break;
            width *= 2;
        }
        // Thrown before _glyphs and _texture are touched, so an atlas built earlier keeps its
        // entries and texture.
        if (width > MaxAtlasSize || height > MaxAtlasSize)
            throw new InvalidOperationException($"glyph atlas of {_raster.Count} glyphs at {PixelSize} px needs {width}x{height}, more than {MaxAtlasSize}");

        // Grey-alpha: white everywhere, coverage in alpha, so the draw colour tints it.
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        _glyphs.Clear();
        for (int i = 0; i < _raster.Count; i++)
        {
            var g = _raster[i];
            var (px, py) = places[i];
            for (int row = 0; row < g.Height; row++)
            {
                // Two bytes per pixel; the 1 skips the grey byte to reach alpha.
                int dst = ((py + row) * width + px) * 2 + 1;
                for (int col = 0; col < g.Width; col++) pixels[dst + col * 2] = g.Pixels[row * g.Width + col];
            }
            // The source takes in the padding, so the offsets move back by the same amount and the
            // visible pixels stay in place.
            var source = new Rectangle(px - Padding, py - Padding, g.Width + cell, g.Height + cell);
            _glyphs[g.CodePoint] = new AtlasGlyph(source, g.OffsetX - Padding, g.OffsetY - Padding, g.Advance, g.Width > 0);
        }
        // A face without '?' gets an invisible fallback that advances half the pixel size.
        var fallback = _glyphs.TryGetValue('?', out var q) ? q : new AtlasGlyph(default, 0, 0, PixelSize / 2f, false);
        foreach (int cp in _missing) _glyphs[cp] = fallback;

        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        if (_texture.Id == 0) throw new InvalidOperationException($"could not upload a {width}x{height} glyph atlas");
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        // Id 0 marks no texture, which makes a second call harmless.
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }

    /// <summary>
    /// Pixels holds one coverage byte per pixel, row by row, and is empty when Width and Height are
    /// 0.
    /// </summary>
    private readonly record struct RasterGlyph(int CodePoint, int Width, int Height, byte[] Pixels, int OffsetX, int OffsetY, float Advance);
}

