/*
 * Draws rectangles, pictures, quads and text through Raylib, keeping GPU copies of pictures,
 * render targets and fonts. A copy is made when first needed, stored in its owner's BackendHandle
 * and listed in _resources under a weak key; a periodic sweep in BeginFrame frees copies whose
 * owners have been collected. Frames run from BeginFrame to EndFrame or AbortFrame, and targets
 * nest inside them on the _targets stack. The top of that stack decides the drawing size, the clip
 * list in force and how alpha is blended, so a push or pop must be followed by ApplyClip and
 * SetBlend. _blend remembers the mode last set, so code that changes blending directly must reset
 * it to Unknown.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// Draws through Raylib into the window (between <see cref="BeginFrame"/> and <see cref="EndFrame"/>)
/// or into render targets. Main thread only: the GL context lives there.
/// </summary>
/// <remarks>
/// Render targets hold premultiplied colour, so that drawing with transparency into a transparent
/// target keeps correct alpha; reading a target back returns straight alpha again.
/// </remarks>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// OpenGL's own enum values, as Rlgl's blend factor calls take them.
    /// </summary>
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int SweepEveryFrames = 120;
    /// <summary>
    /// Larger text is stretched from the atlas of this size: size 1024 uses the 512 pixel atlas at
    /// scale 2.
    /// </summary>
    private const int MaxAtlasPixelSize = 512;

    /// <summary>
    /// SetBlend never asks for Unknown, so storing it in _blend makes the next SetBlend apply its
    /// mode whatever it is.
    /// </summary>
    private enum Blend { Unknown, Alpha, AlphaIntoTarget, Premultiplied }

    /// <summary>
    /// One level of target nesting. Each level has its own clip list, so clips pushed outside a
    /// target neither limit drawing inside it nor can be popped there.
    /// </summary>
    private sealed class TargetFrame(RenderTarget target, GpuTexture gpu)
    {
        public RenderTarget Target { get; } = target;
        public GpuTexture Gpu { get; } = gpu;
        public List<Rect> Clips { get; } = new();
    }

    /// <summary>
    /// The key is weak so that this list does not itself keep a picture or font alive; the resource
    /// is held strongly so it can still be disposed once its owner is gone.
    /// </summary>
    private readonly List<(WeakReference<object> Key, IDisposable Resource)> _resources = new();
    private readonly List<Rect> _screenClips = new();
    private readonly Stack<TargetFrame> _targets = new();
    /// <summary>
    /// Scratch space for PrepareAtlas, cleared on each call: the list keeps code points in the
    /// order met, the set keeps duplicates out.
    /// </summary>
    private readonly List<int> _newCodePoints = new();
    private readonly HashSet<int> _newCodePointSet = new();
    /// <summary>
    /// The mode last handed to Raylib, compared in SetBlend to skip needless switches.
    /// </summary>
    private Blend _blend;
    private bool _inFrame;
    private bool _disposed;
    private long _frames;

    /// <summary>Made by <see cref="DesktopWindow.Renderer"/>, which disposes it before closing.</summary>
    internal RaylibRenderer() { }

    public int Width => _targets.Count > 0 ? _targets.Peek().Target.Width : Raylib.GetScreenWidth();
    public int Height => _targets.Count > 0 ? _targets.Peek().Target.Height : Raylib.GetScreenHeight();

    /// <summary>Texture uploads so far (first uploads and re-uploads after a version change).</summary>
    public int TextureUploads { get; private set; }
    /// <summary>Glyph atlas builds so far, over all fonts and sizes.</summary>
    public int AtlasBuilds { get; private set; }
    /// <summary>GPU copies of textures, targets and fonts held now.</summary>
    internal int TrackedResources => _resources.Count;

    public void BeginFrame()
    {
        ThrowIfDisposed();
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        Raylib.BeginDrawing();
        _inFrame = true;
        // Forgetting the cached mode makes the SetBlend below really set it, whatever state the
        // last frame left.
        _blend = Blend.Unknown;
        SetBlend(premultipliedSource: false);
        // The count is raised first, so sweeps fall on frames 120, 240 and so on.
        if (++_frames % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>Presents the frame. Unbalanced targets or clips are unwound, then reported.</summary>
    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame");
        // Counted before Unwind empties both. The errors are thrown only after the frame is
        // presented and _inFrame is cleared, so a caller that catches one can begin the next
        // frame. Clips left inside an open target are not counted; the target itself is reported.
        int openTargets = _targets.Count, openClips = _screenClips.Count;
        Unwind();
        Raylib.EndDrawing();
        _inFrame = false;
        if (openTargets > 0) throw new InvalidOperationException($"frame ended with {openTargets} render target(s) still begun");
        if (openClips > 0) throw new InvalidOperationException($"frame ended with {openClips} clip(s) still pushed");
    }

    /// <summary>Ends a frame that failed part-way: unwinds targets and clips and presents, without reporting.</summary>
    public void AbortFrame()
    {
        // Doing nothing outside a frame lets Dispose call this unconditionally.
        if (!_inFrame) return;
        Unwind();
        Raylib.EndDrawing();
        _inFrame = false;
    }

    public void Clear(Color color)
    {
        Rlgl.DrawRenderBatchActive(); // clearing is immediate, queued draws are not
        // Clearing writes the colour unblended, so for a target it must already be premultiplied:
        // white at alpha 128 is stored as 128, 128, 128, 128.
        Raylib.ClearBackground(ToRaylib(_targets.Count > 0 ? Premultiply(color) : color));
    }

    public void DrawRect(Rect rect, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A == 0) return;
        SetBlend(premultipliedSource: false);
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (dest.Width <= 0 || dest.Height <= 0 || tint.A == 0) return;
        var gpu = Resolve(texture);
        // Done while the source is still in top-down picture coordinates, before the flip for
        // targets below.
        if (!OneToOne(source, dest.Width, dest.Height, dest.X, dest.Y)) source = Inset(source, texture.Width, texture.Height);
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        // Rows 10 to 30 of a 100 pixel high target start at 100 - 10 - 20 = 70 in storage, and the
        // negative height turns them upright. The tint is premultiplied too, because its alpha
        // must also dim colours that blending no longer multiplies by alpha.
        if (gpu.IsTarget)
        {
            // Target textures are stored bottom row first and premultiplied.
            src = new Rectangle(source.X, texture.Height - source.Y - source.Height, source.Width, -source.Height);
            tint = Premultiply(tint);
        }
        SetBlend(premultipliedSource: gpu.IsTarget);
        Raylib.DrawTexturePro(gpu.Texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRaylib(tint));
    }

    public void DrawQuad(Texture texture, Rect source, Quad quad, Color tint, float grey = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (tint.A == 0) return;
        var gpu = Resolve(texture);
        float tw = gpu.Texture.Width, th = gpu.Texture.Height;
        // The lengths of the top and left edges stand for the drawn width and height, since a quad
        // has no rectangle of its own.
        if (!OneToOne(source, Vector2.Distance(quad.TopLeft, quad.TopRight), Vector2.Distance(quad.TopLeft, quad.BottomLeft), quad.TopLeft.X, quad.TopLeft.Y))
            source = Inset(source, tw, th);
        float u0 = source.X / tw, u1 = source.XMax / tw, v0 = source.Y / th, v1 = source.YMax / th;
        // Storage runs bottom row first, so v is mirrored: 0.1 to 0.3 becomes 0.9 to 0.7.
        if (gpu.IsTarget)
        {
            (v0, v1) = (1 - v0, 1 - v1);
            tint = Premultiply(tint);
        }
        SetBlend(premultipliedSource: gpu.IsTarget);
        // The shader has to be switched on before the quad is queued. When it cannot be made this
        // is false, the quad is drawn in plain colours and EndShaderMode is skipped.
        bool greyed = grey > 0 && UseGreyShader(Math.Clamp(grey, 0f, 1f));
        Rlgl.SetTexture(gpu.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Always in the winding the backend's own textured quads use (top-left, bottom-left,
        // bottom-right, top-right of an unmirrored picture), whatever the mirroring, so face culling keeps it.
        var (a, b, c, d) = (quad.TopLeft, quad.BottomLeft, quad.BottomRight, quad.TopRight);
        var (ua, ub, uc, ud) = (new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
        // Cross product of the edges a-b and a-c, whose sign gives the winding with y pointing
        // down. Corners (0,0), (0,10), (10,10) give -100 and stay; the mirrored (10,0), (10,10),
        // (0,10) give 100, so b and d swap. Their texture coordinates swap with them, which
        // reverses the winding without changing the picture.
        float turn = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (turn > 0) { (b, d) = (d, b); (ub, ud) = (ud, ub); }
        // Each vertex takes the texture coordinate set last, so TexCoord2f must come before its
        // Vertex2f.
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(ud.X, ud.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leaving shader mode draws what is queued, so this quad is rendered while its own grey
        // amount is still set.
        if (greyed) Raylib.EndShaderMode();
    }

    /// <summary>
    /// A part of a larger picture (a map tile or a sprite of an atlas) drawn with bilinear filtering
    /// blends in the texels just outside it wherever a pixel lands within half a texel of its
    /// edge: scaled or between pixels, that shows as a seam. Each edge that borders more of the
    /// picture is moved in by half a texel; the picture's own borders are clamped by the sampler.
    /// </summary>
    // Drawn texel for pixel on whole pixels, every sample lands on a texel's centre: nothing
    // bleeds in, and a picture at its own size stays exactly as it is.
    private static bool OneToOne(Rect source, float width, float height, float x, float y)
    {
        // Tolerance in pixels for float error. A 16x16 source drawn 16x16 at (3, 5) passes, at
        // (3.5, 5) it does not. Sizes are compared without sign, so mirrored sources can pass as
        // well.
        const float e = 0.01f;
        return MathF.Abs(MathF.Abs(width) - MathF.Abs(source.Width)) < e && MathF.Abs(MathF.Abs(height) - MathF.Abs(source.Height)) < e
            && MathF.Abs(x - MathF.Round(x)) < e && MathF.Abs(y - MathF.Round(y)) < e;
    }

    /// <summary>
    /// In a 64 wide texture, x 16 to 32 becomes 16.5 to 31.5, while 0 to 16 becomes 0 to 15.5
    /// because the left edge is the picture's own. A mirrored source is put in ascending order
    /// first and turned back at the end, so it shrinks inward too and keeps its negative size.
    /// </summary>
    internal static Rect Inset(Rect source, float textureWidth, float textureHeight)
    {
        float x0 = source.X, x1 = source.XMax, y0 = source.Y, y1 = source.YMax;
        bool flipX = x1 < x0, flipY = y1 < y0;
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (y0, y1) = (y1, y0);
        // a part less than a texel wide has no inside to keep to
        if (x1 - x0 >= 1)
        {
            if (x0 > 0) x0 += 0.5f;
            if (x1 < textureWidth) x1 -= 0.5f;
        }
        if (y1 - y0 >= 1)
        {
            if (y0 > 0) y0 += 0.5f;
            if (y1 < textureHeight) y1 -= 0.5f;
        }
        if (flipX) (x0, x1) = (x1, x0);
        if (flipY) (y0, y1) = (y1, y0);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Raylib binds texture0, colDiffuse, fragTexCoord and fragColor by these names, so they must
    /// not be renamed. The weights add up to 1, so white stays white, and pure red at full grey
    /// becomes 0.299. Colour is only mixed linearly and alpha is kept, so premultiplied texels stay
    /// premultiplied.
    /// </summary>
    private const string GreyFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float greyAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(l), greyAmount), c.a);
        }
        """;

    /// <summary>
    /// An Id of 0 means there is no usable shader.
    /// </summary>
    private Shader _greyShader;
    private int _greyAmountLocation = -1;
    /// <summary>
    /// Set before the first attempt, so a failed compile is not repeated on each grey draw.
    /// </summary>
    private bool _greyShaderTried;

    /// <summary>Switches to the grey-mixing shader for the next draw; false (plain colours) when it cannot be made.</summary>
    private bool UseGreyShader(float amount)
    {
        if (!_greyShaderTried)
        {
            _greyShaderTried = true;
            // Null for the vertex stage selects Raylib's default vertex shader.
            _greyShader = Raylib.LoadShaderFromMemory(null, GreyFragmentShader);
            if (Raylib.IsShaderValid(_greyShader)) _greyAmountLocation = Raylib.GetShaderLocation(_greyShader, "greyAmount");
            else _greyShader = default;
        }
        if (_greyShader.Id == 0) return false;
        Raylib.BeginShaderMode(_greyShader);
        Raylib.SetShaderValue(_greyShader, _greyAmountLocation, amount, ShaderUniformDataType.Float);
        return true;
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A == 0) return;
        // May draw the queued batch and change the atlas, so the atlas texture is read only after
        // it.
        var atlas = PrepareAtlas(font, text, size, out float scale);
        SetBlend(premultipliedSource: false);
        var tint = ToRaylib(color);
        var texture = atlas.Texture;
        // At native size the glyph offsets are whole pixels: a whole-pixel pen keeps edges sharp.
        if (scale == 1f && spacing == MathF.Floor(spacing)) position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            // Moves i past the second half of a surrogate pair, so a pair gives one glyph.
            int cp = NextCodePoint(text, ref i);
            // The pen returns to the left edge and drops by exactly the text size, the same line
            // height MeasureText counts.
            if (cp == '\n') { x = position.X; y += size; continue; }
            // A code point the atlas has no glyph for is skipped without moving the pen.
            if (!TryAdvanceGlyph(atlas, cp, out var glyph)) continue;
            if (glyph.Visible)
            {
                var dst = new Rectangle(x + glyph.OffsetX * scale, y + glyph.OffsetY * scale, glyph.Source.Width * scale, glyph.Source.Height * scale);
                Raylib.DrawTexturePro(texture, glyph.Source, dst, Vector2.Zero, 0, tint);
            }
            x += glyph.Advance * scale + spacing;
        }
    }

    /// <summary>Width of the widest line (no spacing after its last glyph) by the line count times <paramref name="size"/>.</summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing = 0)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        // Uses the same atlas and scale as DrawText, so measured and drawn widths agree; measuring
        // new text can therefore build an atlas.
        var atlas = PrepareAtlas(font, text, size, out float scale);
        float widest = 0, line = 0;
        // Starts at one and grows with each newline, so "ab\n" measures two lines high.
        int lines = 1, glyphsOnLine = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodePoint(text, ref i);
            if (cp == '\n')
            {
                // Takes off the spacing added after the last glyph: two glyphs of advance 10 with
                // spacing 2 add up to 24 and measure 22. A line without glyphs is 0 wide, not
                // minus the spacing.
                widest = MathF.Max(widest, glyphsOnLine > 0 ? line - spacing : 0);
                line = 0; glyphsOnLine = 0; lines++;
                continue;
            }
            if (!TryAdvanceGlyph(atlas, cp, out var glyph)) continue;
            line += glyph.Advance * scale + spacing;
            glyphsOnLine++;
        }
        widest = MathF.Max(widest, glyphsOnLine > 0 ? line - spacing : 0);
        return new Vector2(widest, lines * size);
    }

    public void PushClip(Rect rect)
    {
        var clips = CurrentClips;
        // Intersecting with the clip in force, or with the whole surface, means a nested clip can
        // only narrow the area.
        var clip = (clips.Count > 0 ? clips[^1] : new Rect(0, 0, Width, Height)).Intersect(rect);
        clips.Add(clip);
        ApplyClip();
    }

    public void PopClip()
    {
        var clips = CurrentClips;
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip");
        clips.RemoveAt(clips.Count - 1);
        ApplyClip();
    }

    public void BeginTarget(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfDisposed();
        // Checks the whole stack, not just its top, so a target cannot be reopened from inside
        // another one either.
        foreach (var f in _targets)
            if (ReferenceEquals(f.Target, target)) throw new InvalidOperationException($"render target '{target.Name}' is already being drawn into");
        // Must come before BeginTextureMode, because creating a target binds framebuffers itself.
        var gpu = EnsureTarget(target);
        Raylib.BeginTextureMode(gpu.Target);
        _targets.Push(new TargetFrame(target, gpu));
        // The new level is on the stack with no clips, so this switches off the scissor left by
        // the outer surface.
        ApplyClip();
        SetBlend(premultipliedSource: false);
    }

    public void EndTarget()
    {
        if (_targets.Count == 0) throw new InvalidOperationException("EndTarget without a matching BeginTarget");
        var ended = _targets.Pop();
        Raylib.EndTextureMode();
        // EndTextureMode goes back to the screen rather than to the outer target, so that target
        // has to be bound again.
        if (_targets.Count > 0) Raylib.BeginTextureMode(_targets.Peek().Gpu.Target);
        ApplyClip();
        SetBlend(premultipliedSource: false);
        // Reported last, when the outer surface, its clip and its blending are already restored.
        if (ended.Clips.Count > 0)
            throw new InvalidOperationException($"render target '{ended.Target.Name}' ended with {ended.Clips.Count} clip(s) still pushed");
    }

    public Image ReadPixels() => _targets.Count > 0 ? ReadTarget(_targets.Peek().Target) : ReadScreen();

    /// <summary>The pixels of <paramref name="target"/> (straight alpha, rows top to bottom), current or not.</summary>
    public Image ReadTarget(RenderTarget target) => ReadTarget(target, opaque: false);

    /// <summary>Writes what is drawn so far on the current target as a PNG, creating its folder.</summary>
    public void SaveScreenshot(string path) => PngWriter.Write(path, ReadPixels());

    internal Image ReadTarget(RenderTarget target, bool opaque)
    {
        ArgumentNullException.ThrowIfNull(target);
        // A target not used before is created here and reads as fully transparent.
        var gpu = EnsureTarget(target);
        // Queued draws have not reached the texture yet and would be missing from the result.
        Rlgl.DrawRenderBatchActive();
        var native = Raylib.LoadImageFromTexture(gpu.Target.Texture);
        try
        {
            var image = CopyRgba(native, flipRows: true);
            var px = image.Pixels;
            for (int i = 0; i < px.Length; i += 4)
            {
                // Only alpha is overwritten; the colours stay as stored, without division.
                if (opaque) { px[i + 3] = 255; continue; }
                int a = px[i + 3];
                if (a == 255) continue;
                // No colour can be recovered at alpha 0, and dividing by it would throw.
                if (a == 0) { px[i] = px[i + 1] = px[i + 2] = 0; continue; }
                // Undoes premultiplication with rounding: 64 at alpha 128 gives (16320 + 64) / 128
                // = 128. The cap covers stored colours that are larger than their alpha.
                px[i] = (byte)Math.Min(255, (px[i] * 255 + a / 2) / a);
                px[i + 1] = (byte)Math.Min(255, (px[i + 1] * 255 + a / 2) / a);
                px[i + 2] = (byte)Math.Min(255, (px[i + 2] * 255 + a / 2) / a);
            }
            return image;
        }
        finally
        {
            Raylib.UnloadImage(native);
        }
    }

    /// <summary>Copies <paramref name="target"/> over the whole screen as it is, without blending.</summary>
    internal void CopyToScreen(RenderTarget target)
    {
        var gpu = EnsureTarget(target);
        const int glZero = 0;
        // Source times one plus destination times zero replaces the pixels, alpha included. The
        // factors are set before the custom mode that uses them.
        Rlgl.SetBlendFactors(GlOne, glZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // The mode was changed without SetBlend, so the cache is dropped; otherwise the call at
        // the end could take the old mode as still set and leave blending off.
        _blend = Blend.Unknown;
        Raylib.DrawTexturePro(gpu.Texture, new Rectangle(0, 0, target.Width, -target.Height),
            new Rectangle(0, 0, target.Width, target.Height), Vector2.Zero, 0, RlColor.White);
        SetBlend(premultipliedSource: false);
    }

    /// <summary>
    /// Only looks up: null when this renderer has not yet built an atlas for the font at the
    /// rounded size.
    /// </summary>
    internal GlyphAtlas? FindAtlas(Font font, float size) =>
        font.BackendHandle is FontBackend b && b.Owner == this && b.Atlases.TryGetValue(PixelSizeFor(size), out var a) ? a : null;

    public void Dispose()
    {
        if (_disposed) return;
        // Closes an open frame first, so no target is still bound when its framebuffer is freed.
        AbortFrame();
        foreach (var (_, resource) in _resources) resource.Dispose();
        _resources.Clear();
        if (_greyShader.Id != 0) { Raylib.UnloadShader(_greyShader); _greyShader = default; }
        _disposed = true;
    }

    private List<Rect> CurrentClips => _targets.Count > 0 ? _targets.Peek().Clips : _screenClips;

    private void ApplyClip()
    {
        var clips = CurrentClips;
        if (clips.Count == 0) { Raylib.EndScissorMode(); return; }
        // Edges are rounded rather than the width, so clips sharing an edge at 10.4 both put it at
        // 10, with no gap or overlap. An empty intersection can have its far edge before its near
        // one, hence the floor of 0 on the size.
        var r = clips[^1];
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        int x1 = (int)MathF.Round(r.XMax), y1 = (int)MathF.Round(r.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Unwind()
    {
        while (_targets.Count > 0)
        {
            _targets.Pop();
            Raylib.EndTextureMode();
        }
        _screenClips.Clear();
        Raylib.EndScissorMode();
        // With the stack now empty this selects the screen's blending.
        SetBlend(premultipliedSource: false);
    }

    private void SetBlend(bool premultipliedSource)
    {
        // The choice depends on whether a target is open, so the same argument can mean another
        // mode after a push or pop.
        var want = premultipliedSource ? Blend.Premultiplied : _targets.Count > 0 ? Blend.AlphaIntoTarget : Blend.Alpha;
        if (want == _blend) return;
        switch (want)
        {
            case Blend.Alpha:
                Raylib.BeginBlendMode(BlendMode.Alpha);
                break;
            // White at alpha 128 on an empty target stores colour 128 and alpha 128. Plain alpha
            // blending would also multiply alpha by itself and store about 64.
            case Blend.AlphaIntoTarget:
                // Colour blends as usual; alpha accumulates as coverage: the result is premultiplied.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                break;
            case Blend.Premultiplied:
                Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                break;
        }
        _blend = want;
    }

    private GpuTexture Resolve(Texture texture)
    {
        ThrowIfDisposed();
        // Tested first because a target's pixels live on the GPU, with no upload or version check.
        if (texture is RenderTarget target) return EnsureTarget(target);
        // A handle made by another renderer does not count; a new copy is made and takes its
        // place.
        if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this)
        {
            if (gpu.Version != texture.Version) Upload(texture, gpu);
            return gpu;
        }
        gpu = new GpuTexture(this);
        Upload(texture, gpu);
        // Stored and tracked only after the upload succeeded, so a failed one leaves no handle and
        // is tried again on the next draw.
        texture.BackendHandle = gpu;
        Track(texture, gpu);
        return gpu;
    }

    private void Upload(Texture texture, GpuTexture gpu)
    {
        var image = texture.Image;
        // Pins the managed pixels, since native code reads them through the pointer.
        fixed (byte* p = image.Pixels)
        {
            // At an unchanged size the existing texture is overwritten and keeps its id, filter
            // and wrap; otherwise it is replaced.
            if (gpu.Texture.Id != 0 && gpu.Texture.Width == image.Width && gpu.Texture.Height == image.Height)
            {
                Raylib.UpdateTexture(gpu.Texture, p);
            }
            else
            {
                if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
                // Data points into the pinned managed array, so this image must not be passed to
                // UnloadImage.
                var native = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Raylib.LoadTextureFromImage(native);
                if (gpu.Texture.Id == 0) throw new InvalidOperationException($"could not upload texture '{texture.Name}' ({image.Width}x{image.Height})");
                Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
            }
        }
        gpu.Version = texture.Version;
        TextureUploads++;
    }

    private GpuTexture EnsureTarget(RenderTarget target)
    {
        ThrowIfDisposed();
        if (target.BackendHandle is GpuTexture existing && existing.Owner == this && existing.IsTarget) return existing;
        var gpu = new GpuTexture(this) { Target = Raylib.LoadRenderTexture(target.Width, target.Height) };
        if (gpu.Target.Id == 0) throw new InvalidOperationException($"could not create render target '{target.Name}' ({target.Width}x{target.Height})");
        gpu.Texture = gpu.Target.Texture;
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        target.BackendHandle = gpu;
        Track(target, gpu);

        // Start transparent, whatever is bound or clipped right now.
        Rlgl.DrawRenderBatchActive();
        // A scissor left on would limit the clear to the clipped part.
        Rlgl.DisableScissorTest();
        Rlgl.EnableFramebuffer(gpu.Target.Id);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Binds again whatever was being drawn into, and ApplyClip then restores its scissor, so a
        // target can be created in the middle of a frame.
        if (_targets.Count > 0) Rlgl.EnableFramebuffer(_targets.Peek().Gpu.Target.Id);
        else Rlgl.DisableFramebuffer();
        ApplyClip();
        return gpu;
    }

    private GlyphAtlas PrepareAtlas(Font font, string text, float size, out float scale)
    {
        ThrowIfDisposed();
        if (font.BackendHandle is not FontBackend backend || backend.Owner != this)
        {
            backend = new FontBackend(this, font);
            font.BackendHandle = backend;
            Track(font, backend);
        }
        int pixelSize = PixelSizeFor(size);
        // What the rounded size misses is made up by scaling: size 600 uses 512 and scale
        // 1.171875, size 12 uses 12 and scale 1.
        scale = size / pixelSize;
        backend.Atlases.TryGetValue(pixelSize, out var atlas);
        _newCodePoints.Clear();
        _newCodePointSet.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 32 && c < 127) continue; // always in the atlas
            int cp = NextCodePoint(text, ref i);
            // Control characters such as newline and tab are not requested; the text loops and
            // TryAdvanceGlyph deal with those two.
            if (cp >= 32 && (atlas == null || !atlas.TryGet(cp, out _)) && _newCodePointSet.Add(cp)) _newCodePoints.Add(cp);
        }
        if (atlas == null)
        {
            // The first build already includes the extra code points of this text, so it needs no
            // second build.
            atlas = new GlyphAtlas(backend.Face, backend.Map, pixelSize, _newCodePoints);
            backend.Atlases[pixelSize] = atlas;
            AtlasBuilds++;
        }
        else if (_newCodePoints.Count > 0)
        {
            Rlgl.DrawRenderBatchActive(); // queued glyphs still sample the old atlas
            atlas.Add(_newCodePoints);
            AtlasBuilds++;
        }
        return atlas;
    }

    private static bool TryAdvanceGlyph(GlyphAtlas atlas, int cp, out AtlasGlyph glyph)
    {
        // A tab moves the pen like four spaces, wherever it stands on the line, and draws nothing:
        // a space advance of 5 gives 20.
        if (cp == '\t' && atlas.TryGet(' ', out var space))
        {
            glyph = space with { Advance = space.Advance * 4, Visible = false };
            return true;
        }
        return atlas.TryGet(cp, out glyph);
    }

    /// <summary>
    /// Halves round to the even number, so 12.5 gives 12 and 13.5 gives 14. The lower bound of 1
    /// keeps PrepareAtlas from dividing by zero.
    /// </summary>
    private static int PixelSizeFor(float size) => Math.Clamp((int)MathF.Round(size), 1, MaxAtlasPixelSize);

    /// <summary>
    /// Leaves i on the last char used, so the caller's own i++ reaches the next character. The pair
    /// D83D DE00 gives 0x1F600; half a pair on its own gives the replacement character 0xFFFD.
    /// </summary>
    private static int NextCodePoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    private Image ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var native = Raylib.LoadImageFromScreen();
        // Raylib returns the screen's rows top to bottom already, so they are not flipped as a
        // target's are.
        try { return CopyRgba(native, flipRows: false); }
        finally { Raylib.UnloadImage(native); }
    }

    private static Image CopyRgba(Raylib_cs.Image native, bool flipRows)
    {
        // Callers release the native image in a finally block, so throwing here does not leak it.
        if (native.Data == null || native.Width <= 0 || native.Height <= 0)
            throw new InvalidOperationException("reading pixels back from the GPU failed");
        if (native.Format != PixelFormat.UncompressedR8G8B8A8)
            throw new InvalidOperationException($"unexpected read-back format {native.Format}");
        var image = new Image(native.Width, native.Height);
        int stride = native.Width * 4;
        // Rows are taken as tightly packed, four bytes to a pixel. They are copied into a managed
        // image because the native memory is freed right after.
        var src = new ReadOnlySpan<byte>(native.Data, stride * native.Height);
        for (int y = 0; y < native.Height; y++)
            src.Slice((flipRows ? native.Height - 1 - y : y) * stride, stride).CopyTo(image.Pixels.AsSpan(y * stride, stride));
        return image;
    }

    /// <summary>
    /// Call once for each new resource; a second entry would dispose it twice.
    /// </summary>
    private void Track(object key, IDisposable resource) => _resources.Add((new WeakReference<object>(key), resource));

    /// <summary>Frees GPU copies of textures and fonts that nobody holds any more.</summary>
    private void Sweep()
    {
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _resources.Count - 1; i >= 0; i--)
        {
            if (_resources[i].Key.TryGetTarget(out _)) continue;
            _resources[i].Resource.Dispose();
            _resources.RemoveAt(i);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Adding 127 rounds to the nearest value instead of down: 255 at alpha 128 gives 32767 / 255 =
    /// 128. Alpha itself is unchanged.
    /// </summary>
    private static Color Premultiply(Color c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    private static RlColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);
}
