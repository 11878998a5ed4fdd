/*
 * Draws whole frames through a renderer that paints nothing and records its texture and text
 * calls, then compares those calls with rectangles and positions worked out by hand. A test makes
 * a world, adds components to it, runs one frame and calls Draw. The renderer reports 200 by 100
 * pixels and measures 10 pixels per character, and the expected numbers follow from those figures.
 */
using System.Numerics;

namespace Pelloran.Engine.Tests.Assets;

public class ScreenDrawablesTests : IDisposable
{
    private readonly BundleScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>Keeps the texture and text calls a frame makes.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<(Texture Texture, Rect Source, Rect Dest)> Textures = new();
        public readonly List<(Font Font, string Text, Vector2 At, float Size)> Texts = new();
        /// <summary>
        /// Components give areas as fractions of the screen, so changing this size changes the
        /// expected pixels in all three tests.
        /// </summary>
        public int Width => 200;
        public int Height => 100;
        public void Clear(Color color) { }
        public void DrawRect(Rect rect, Color color) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) => Textures.Add((texture, source, dest));
        public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0) => Texts.Add((font, text, position, size));
        /// <summary>
        /// Width depends on the character count alone and height is the font size: "ok" at size 20
        /// measures 20 by 20.
        /// </summary>
        public Vector2 MeasureText(Font font, string text, float size, float spacing = 0) => new(text.Length * 10, size);
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public void BeginTarget(RenderTarget target) { }
        public void EndTarget() { }
        public Image ReadPixels() => new(1, 1);
    }

    [Fact]
    public void A_template_from_a_bundle_draws_its_sprite_rectangle_and_its_font()
    {
        var world = new World();
        // This bundle exists just in memory, so it has to be open before the template is loaded
        // and its references are resolved.
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        var b = new AssetBundleBuilder("ui/draw.bundle");
        b.AddDependency(BundleFixtures.ArtName);
        b.AddTemplate("Panel", """
            { "format": "pelloran.template", "version": 1, "objects": [ { "name": "Panel", "components": [
              { "type": "ScreenSprite", "fields": { "Sprite": { "$asset": { "bundle": "art/common.bundle", "name": "right" } },
                "Area": { "X": 0.5, "Y": 0, "Width": 0.5, "Height": 0.5 } } },
              { "type": "ScreenText", "fields": { "Text": "ok", "Font": { "$asset": { "bundle": "art/common.bundle", "name": "face" } },
                "Size": 0.2, "Anchor": [0.5, 0.5] } } ] } ] }
            """);
        var ui = AssetBundle.LoadFromMemory(b.ToArray());
        try
        {
            SceneObject.Instantiate(ui.LoadAsset<ObjectTemplate>("Panel")!);
            world.RunFrame(0.02f);
            var r = new RecordingRenderer();
            world.Draw(r);
            var (tex, source, dest) = Assert.Single(r.Textures);
            // Same checks identity: the template must have received the very texture the bundle
            // hands out, not a second copy.
            Assert.Same(art.LoadAsset<Texture>("halves"), tex);
            // The source is the rectangle of the sprite "right". The area (0.5, 0, 0.5, 0.5) of a
            // 200 by 100 screen gives (100, 0, 100, 50).
            Assert.Equal((new Rect(8, 0, 8, 8), new Rect(100, 0, 100, 50)), (source, dest));
            var (font, text, at, size) = Assert.Single(r.Texts);
            Assert.Same(art.LoadAsset<Font>("face"), font);
            // Size 0.2 of the height 100 is 20 pixels. The anchor is the point (100, 50), and the
            // 20 by 20 text is centred on it, so it starts at (90, 40).
            Assert.Equal(("ok", new Vector2(90, 40), 20f), (text, at, size));

            art.Unload(true); // destroyed assets are no longer drawn
            var after = new RecordingRenderer();
            world.Draw(after);
            Assert.Empty(after.Textures);
        }
        finally
        {
            // When the test passes, art has already been unloaded above; this call is for a run
            // that stops at an earlier assertion.
            art.Unload(true);
            ui.Unload(true);
        }
    }

    [Fact]
    public void A_screen_text_with_a_width_wraps_into_centred_lines_inside_it()
    {
        var world = new World();
        var text = new SceneObject("Question").AddComponent<ScreenText>();
        // The renderer is 200 wide and each character 10: a width of 0.5 holds 10 characters.
        text.Font = new Font("test", Array.Empty<byte>());
        text.Text = "一二三四五六七八九十甲乙丙";
        // Size is a fraction of the height, here 10 pixels, and the line spacing multiplies it to
        // 15.
        text.Size = 0.1f;
        text.Width = 0.5f;
        text.LineSpacing = 1.5f;
        world.RunFrame(0.02f);
        var r = new RecordingRenderer();
        world.Draw(r);

        // Thirteen characters split into 10 and 3, so the lines are 100 and 30 pixels wide and
        // start at 100 - 50 = 50 and 100 - 15 = 85. The tops 37.5 and 52.5 become 38 and 52, as
        // rounding halves to the even number gives.
        Assert.Equal(["一二三四五六七八九十", "甲乙丙"], r.Texts.Select(t => t.Text));
        // Centred as a block of two 10-pixel lines, 15 apart, on the anchor (100, 50): tops 37.5 and 52.5.
        Assert.Equal([new Vector2(50, 38), new Vector2(85, 52)], r.Texts.Select(t => t.At));
    }

    [Fact]
    public void A_screen_sprite_with_a_slice_scale_keeps_its_borders_and_stretches_the_middle()
    {
        var world = new World();
        var texture = new Texture("frame", new Image(30, 30));
        var sprite = new SceneObject("Panel").AddComponent<ScreenSprite>();
        sprite.Sprite = new Sprite("frame", texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), new Vector4(10, 10, 10, 10));
        sprite.Area = new Rect(0.25f, 0.25f, 0.5f, 0.5f);  // 100 x 50 at (50, 25)
        sprite.SliceScale = 0.005f;                      // half a pixel per border pixel at 100 high
        world.RunFrame(0.02f);
        var r = new RecordingRenderer();
        world.Draw(r);

        // Nine pieces form a three by three grid: index 0 is the top left corner, 4 the middle and
        // 8 the bottom right corner. Borders of 10 shrink to 5, leaving 100 - 10 = 90 by 50 - 10 =
        // 40 for the middle, and the last corner starts at (150 - 5, 75 - 5).
        Assert.Equal(9, r.Textures.Count);
        Assert.Equal((new Rect(0, 0, 10, 10), new Rect(50, 25, 5, 5)), (r.Textures[0].Source, r.Textures[0].Dest));
        Assert.Equal((new Rect(10, 10, 10, 10), new Rect(55, 30, 90, 40)), (r.Textures[4].Source, r.Textures[4].Dest));
        Assert.Equal(new Rect(145, 70, 5, 5), r.Textures[8].Dest);

        sprite.SliceScale = 0;  // without a scale the whole sprite stretches, as before
        // No frame runs between the change and this draw, so Draw must read the scale afresh.
        var plain = new RecordingRenderer();
        world.Draw(plain);
        Assert.Equal(new Rect(50, 25, 100, 50), Assert.Single(plain.Textures).Dest);
    }
}
