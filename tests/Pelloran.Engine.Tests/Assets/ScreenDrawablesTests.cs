using System.Numerics;

namespace Pelloran.Engine.Tests.Assets;

[Collection("bundles")]
public class ScreenDrawablesTests
{
    /// <summary>Keeps the texture and text calls a frame makes.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<(Texture Texture, Rect Source, Rect Dest)> Textures = new();
        public readonly List<(Font Font, string Text, Vector2 At, float Size)> Texts = new();
        public int Width => 200;
        public int Height => 100;
        public void Clear(Color color) { }
        public void DrawRect(Rect rect, Color color) { }
        public void DrawTexture(Texture texture, Rect source, Rect dest, Color tint) => Textures.Add((texture, source, dest));
        public void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0) => Texts.Add((font, text, position, size));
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
            var world = new World();
            SceneObject.Instantiate(ui.LoadAsset<ObjectTemplate>("Panel")!);
            world.RunFrame(0.02f);
            var r = new RecordingRenderer();
            world.Draw(r);
            var (tex, source, dest) = Assert.Single(r.Textures);
            Assert.Same(art.LoadAsset<Texture>("halves"), tex);
            Assert.Equal((new Rect(8, 0, 8, 8), new Rect(100, 0, 100, 50)), (source, dest));
            var (font, text, at, size) = Assert.Single(r.Texts);
            Assert.Same(art.LoadAsset<Font>("face"), font);
            Assert.Equal(("ok", new Vector2(90, 40), 20f), (text, at, size));

            art.Unload(true); // destroyed assets are no longer drawn
            var after = new RecordingRenderer();
            world.Draw(after);
            Assert.Empty(after.Textures);
        }
        finally
        {
            art.Unload(true);
            ui.Unload(true);
        }
    }
}
