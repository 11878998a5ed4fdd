/*
 * Draws by turning each shape into a range of whole pixels, cutting it to the current clip and
 * blending pixel by pixel into the current surface. That surface is the top of a stack of render
 * targets, or the screen when the stack is empty, and each surface carries its own clips. PushClip
 * and PopClip, like BeginTarget and EndTarget, must be paired, and an unmatched pop or end throws.
 * PixelBounds keeps the loops inside the image, which the unchecked pixel accessors rely on.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A renderer that draws into an <see cref="Image"/> on the CPU, for headless checks of layout,
/// masks and drawing order by pixels. Rectangles and textures are filled at pixel centres with
/// alpha blending and nearest-pixel sampling; text is drawn as one box per visible character with
/// the simple metric (wide characters one em, others half an em, boxes inset from their cell).
/// </summary>
public sealed class SoftwareRenderer : IRenderer
{
    /// <summary>
    /// Pairs an image with its clip stack, so starting a target leaves the clips of the surface
    /// below untouched until EndTarget returns to it.
    /// </summary>
    private sealed class Surface(Image image)
    {
        public Image Image { get; } = image;
        public List<Rect> Clips { get; } = new();
    }

    private readonly Surface _screen;
    private readonly Stack<Surface> _targets = new();

    public SoftwareRenderer(int width, int height)
    {
        _screen = new Surface(new Image(width, height));
    }

    /// <summary>The screen's pixels (not a copy).</summary>
    public Image Screen => _screen.Image;

    private Surface Current => _targets.Count > 0 ? _targets.Peek() : _screen;

    public int Width => Current.Image.Width;
    public int Height => Current.Image.Height;

    /// <summary>Draw calls since construction, by kind; useful for checking what was drawn.</summary>
    public int RectCount { get; private set; }
    public int TextureCount { get; private set; }
    public List<(string text, Vector2 position, float size)> TextCalls { get; } = new();

    /// <summary>
    /// Only the last entry is needed because PushClip stores each rectangle already intersected
    /// with the ones below it.
    /// </summary>
    private Rect Clip => Current.Clips.Count > 0 ? Current.Clips[^1] : new Rect(0, 0, Width, Height);

    public void Clear(Color color)
    {
        var (x0, y0, x1, y1) = PixelBounds(Clip);
        var img = Current.Image;
        // Overwrites instead of blending, so clearing with a transparent colour really erases what
        // was there.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) img.SetPixel(x, y, color);
    }

    public void DrawRect(Rect rect, Color color)
    {
        // Counted before the early return, so calls that draw nothing still show in the total.
        RectCount++;
        if (color.A == 0) return;
        var (x0, y0, x1, y1) = PixelBounds(rect.Intersect(Clip));
        var img = Current.Image;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Blend(img, x, y, color);
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        TextureCount++;
        if (dest.Width <= 0 || dest.Height <= 0 || tint.A == 0) return;
        var src = texture.Image;
        var (x0, y0, x1, y1) = PixelBounds(dest.Intersect(Clip));
        var img = Current.Image;
        for (int y = y0; y < y1; y++)
        {
            // Takes the pixel centre as a fraction of the destination. With dest.Y 10, height 4
            // and a source 2 rows high from 0, y = 12 gives 0.625, then 1.25, so row 1.
            float v = (y + 0.5f - dest.Y) / dest.Height;
            // The clamp repeats the edge row when the source rectangle reaches outside the
            // texture, where GetPixel would fail or read wrong pixels.
            int sy = Math.Clamp((int)(source.Y + v * source.Height), 0, src.Height - 1);
            for (int x = x0; x < x1; x++)
            {
                float u = (x + 0.5f - dest.X) / dest.Width;
                int sx = Math.Clamp((int)(source.X + u * source.Width), 0, src.Width - 1);
                Blend(img, x, y, src.GetPixel(sx, sy).Multiply(tint));
            }
        }
    }

    public void DrawQuad(Texture texture, Rect source, Quad quad, Color tint, float grey = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        TextureCount++;
        if (tint.A == 0) return;
        // Texture coordinates come from the inverse of the map from the unit square onto two triangles.
        FillTriangle(texture, source, quad.TopLeft, quad.TopRight, quad.BottomRight, new(0, 0), new(1, 0), new(1, 1), tint, grey);
        // The second triangle shares the diagonal from top left to bottom right, so together the
        // two cover the quad.
        FillTriangle(texture, source, quad.TopLeft, quad.BottomRight, quad.BottomLeft, new(0, 0), new(1, 1), new(0, 1), tint, grey);
    }

    private void FillTriangle(Texture texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2, Color tint, float grey)
    {
        // Twice the signed area. Its sign follows the winding and cancels in the divisions below,
        // so mirrored quads fill too.
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        // A collapsed triangle covers no area and would make the weights divide by zero.
        if (MathF.Abs(area) < 1e-6f) return;
        var box = new Rect(MathF.Min(p0.X, MathF.Min(p1.X, p2.X)), MathF.Min(p0.Y, MathF.Min(p1.Y, p2.Y)), 0, 0);
        box = box with { Width = MathF.Max(p0.X, MathF.Max(p1.X, p2.X)) - box.X, Height = MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y)) - box.Y };
        // The box is grown by a pixel on each side and only limits the search; the weight test
        // decides what is drawn.
        var (x0, y0, x1, y1) = PixelBounds(new Rect(box.X - 1, box.Y - 1, box.Width + 2, box.Height + 2).Intersect(Clip));
        var src = texture.Image;
        var img = Current.Image;
        float g = Math.Clamp(grey, 0f, 1f);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Weights of p1 and p2 at the pixel centre. For corners (0,0), (4,0), (4,4) and
                // centre (2.5,1.5), area is 16, w1 0.25, w2 0.375 and w0 0.375; the first
                // triangle's coordinates then mix to (0.625, 0.375).
                float w1 = ((p.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p.Y - p0.Y)) / area;
                float w2 = ((p1.X - p0.X) * (p.Y - p0.Y) - (p.X - p0.X) * (p1.Y - p0.Y)) / area;
                float w0 = 1 - w1 - w2;
                // A negative weight means the centre lies beyond the opposite edge; centres
                // exactly on an edge count as inside.
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var uv = t0 * w0 + t1 * w1 + t2 * w2;
                int sx = Math.Clamp((int)(source.X + uv.X * source.Width), 0, src.Width - 1);
                int sy = Math.Clamp((int)(source.Y + uv.Y * source.Height), 0, src.Height - 1);
                var c = src.GetPixel(sx, sy).Multiply(tint);
                // Greying follows the tint, so at full grey the tint changes brightness but leaves
                // no hue.
                if (g > 0) c = Grey(c, g);
                Blend(img, x, y, c);
            }
    }

    /// <summary>Mixes a colour toward its luminance by <paramref name="amount"/>.</summary>
    public static Color Grey(Color c, float amount)
    {
        // The weights sum to 1, so a grey input keeps its value. Pure red gives 76.245: amount 1
        // yields 76 in each channel, amount 0.5 yields (166, 38, 38).
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        byte M(byte v) => (byte)Math.Clamp((int)MathF.Round(v + (l - v) * amount), 0, 255);
        return new Color(M(c.R), M(c.G), M(c.B), c.A);
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0)
    {
        ArgumentNullException.ThrowIfNull(font);
        // Recorded before the early return, so empty or invisible text is listed too.
        TextCalls.Add((text, position, size));
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        float x = position.X, y = position.Y;
        foreach (var c in text)
        {
            if (c == '\n') { x = position.X; y += size; continue; }
            // A surrogate pair is one character; its high half has already drawn the box and
            // advanced x.
            if (char.IsLowSurrogate(c)) continue;
            float w = TextMetrics.SimpleWidth(c.ToString(), size);
            // White space draws no box but still advances x below.
            if (!char.IsWhiteSpace(c))
                FillBox(new Rect(x + w * 0.1f, y + size * 0.15f, w * 0.8f, size * 0.7f), color);
            x += w + spacing;
        }
    }

    private void FillBox(Rect r, Color color)
    {
        var (x0, y0, x1, y1) = PixelBounds(r.Intersect(Clip));
        var img = Current.Image;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Blend(img, x, y, color);
    }

    public Vector2 MeasureText(Font font, string text, float size, float spacing = 0)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        var lines = text.Split('\n');
        float widest = 0;
        foreach (var l in lines)
        {
            int glyphs = l.Count(c => !char.IsLowSurrogate(c));
            // Spacing counts only between characters, so three characters add two gaps; the Max
            // keeps an empty line from subtracting one.
            widest = MathF.Max(widest, TextMetrics.SimpleWidth(l, size) + Math.Max(0, glyphs - 1) * spacing);
        }
        // Each line is exactly size high, matching the step in DrawText, and a trailing newline
        // adds a line.
        return new Vector2(widest, lines.Length * size);
    }

    public void PushClip(Rect rect) => Current.Clips.Add(Clip.Intersect(rect));

    public void PopClip()
    {
        var clips = Current.Clips;
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        clips.RemoveAt(clips.Count - 1);
    }

    public void BeginTarget(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A fresh surface starts without clips but shares the target's image, so earlier pixels
        // remain and drawing goes straight into the texture.
        _targets.Push(new Surface(target.Image));
    }

    public void EndTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("EndTarget without a matching BeginTarget");
        _targets.Pop();
    }

    public Image ReadPixels()
    {
        var img = Current.Image;
        var copy = new Image(img.Width, img.Height, (byte[])img.Pixels.Clone());
        // Only the copy of the screen is made opaque; render targets keep their alpha.
        if (_targets.Count == 0)
            for (int i = 3; i < copy.Pixels.Length; i += 4) copy.Pixels[i] = 255;
        return copy;
    }

    /// <summary>Pixels whose centres lie inside <paramref name="r"/>.</summary>
    private (int x0, int y0, int x1, int y1) PixelBounds(Rect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return (0, 0, 0, 0);
        // Pixel x has its centre at x + 0.5, so a rectangle from 1.5 to 3.5 covers pixels 1 and 2.
        // Start is inclusive and end exclusive, so rectangles sharing an edge never draw a pixel
        // twice.
        int x0 = Math.Max(0, (int)MathF.Ceiling(r.X - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Ceiling(r.Y - 0.5f));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r.XMax - 0.5f));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(r.YMax - 0.5f));
        // Keeps the end from falling below the start, so a rectangle outside the surface gives an
        // empty range.
        return (x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private static void Blend(Image img, int x, int y, Color src)
    {
        if (src.A == 255) { img.SetPixel(x, y, src); return; }
        if (src.A == 0) return;
        var dst = img.GetPixel(x, y);
        float a = src.A / 255f, da = dst.A / 255f;
        float outA = a + da * (1 - a);
        if (outA <= 0) { img.SetPixel(x, y, Color.Clear); return; }
        // Straight alpha needs each colour weighted by its own alpha and divided by the combined
        // alpha. Over a fully transparent pixel the source colour survives unchanged; white at
        // alpha 128 over opaque black gives 128.
        byte Mix(byte s, byte d) => (byte)Math.Clamp((int)MathF.Round((s * a + d * da * (1 - a)) / outA), 0, 255);
        img.SetPixel(x, y, new Color(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), (byte)MathF.Round(outA * 255)));
    }
}
