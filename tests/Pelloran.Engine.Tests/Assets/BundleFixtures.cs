/*
 * Builds two small bundles in memory for tests that load assets and follow references from one
 * bundle into another. ArtBundle packs textures cut into sprites, a font and a text; UiBundle
 * packs a template and a text and declares a dependency on the art bundle. The template's JSON
 * spells out bundle and asset names literally, so renaming something in a builder call means
 * editing that JSON too.
 */
using System.Numerics;

namespace Pelloran.Engine.Tests.Assets;

/// <summary>Small bundles built in memory: a shared art bundle and a UI bundle whose template refers into it.</summary>
public static class BundleFixtures
{
    public const string ArtName = "art/common.bundle";
    public const string UiName = "ui/login.bundle";

    /// <summary>16x8: left half red, right half blue; sprites "left" and "right" cut from it.</summary>
    public static byte[] ArtBundle(string name = ArtName)
    {
        var b = new AssetBundleBuilder(name);
        // Columns 0 to 7 are red and 8 to 15 blue, so the edge between the two sprites falls
        // exactly on the colour change.
        b.AddTexture("halves", TinyPng.Encode(16, 8, (x, _) => x < 8 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)),
        [
            new SpriteDefinition { Name = "left", Rect = [0, 0, 8, 8], Pivot = [0, 1] },
            new SpriteDefinition { Name = "right", Rect = [8, 0, 8, 8], Border = [1, 2, 3, 4] },
        ]);
        b.AddTexture("dot", TinyPng.Solid(2, 2, 0, 255, 0), [new SpriteDefinition { Name = "dot", Rect = [0, 0, 2, 2] }]);
        // These bytes are no real font: tests can check that the asset is found and passed on, but
        // cannot shape glyphs with it.
        b.AddFont("face", "ttcf-not-really-a-font"u8.ToArray(), faceIndex: 2);
        b.AddText("notes", "héllo"u8.ToArray());
        return b.ToArray();
    }

    public const string LoginTemplate = """
        {
          "format": "pelloran.template", "version": 1,
          "objects": [
            { "name": "LoginPanel",
              "components": [ { "type": "AssetHolderProbe", "fields": {
                  "Label": "root",
                  "Icon": { "$asset": { "bundle": "art/common.bundle", "name": "right" } },
                  "Picture": { "$asset": { "bundle": "art/common.bundle", "name": "halves" } },
                  "Face": { "$asset": { "bundle": "art/common.bundle", "name": "face" } },
                  "Notes": { "$asset": { "bundle": "", "name": "readme" } } } } ],
              "children": [ { "name": "Title", "position": [1, 2, 0] } ] }
          ]
        }
        """;

    public static byte[] UiBundle()
    {
        var b = new AssetBundleBuilder(UiName);
        b.AddDependency(ArtName);
        b.AddTemplate("LoginPanel", LoginTemplate);
        b.AddText("readme", "local"u8.ToArray());
        return b.ToArray();
    }

    public static Vector2 Middle => new(0.5f, 0.5f);
}
