/*
 * Provides the input that the pack tests share: a temporary folder, a small but complete game
 * source, and a component for its templates to use. A test creates a Scratch, hands it to
 * PackFixtures.WriteGame, and then packs the "game" folder inside it. The tests assert the names,
 * pixels and texts written here, so a change to the fixture usually needs a change to their
 * expectations.
 */
using System.Text;
using Pelloran.Engine;

namespace Loomkit.Cli.Tests;

/// <summary>A component whose fields refer to assets of other bundles.</summary>
public class PackProbe : Component
{
    /// <summary>
    /// Templates fill these fields by name, so renaming one breaks the JSON that mentions it.
    /// </summary>
    public Sprite? Icon;
    public Texture? Picture;
    public Font? Face;
    /// <summary>
    /// LoginTemplate leaves this unset. The dependency-cycle case in PackErrorTests uses it to
    /// point from art/common back to ui/login.
    /// </summary>
    public TextAsset? Notes;
    public string Label = "";
}

/// <summary>A fresh folder that writes files by relative path, removed on dispose.</summary>
public sealed class Scratch : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the members below write that name in
    /// full.
    /// </summary>
    public string Path => _dir.Path;

    public string this[string rel] => System.IO.Path.Combine(Path, rel);

    /// <summary>
    /// GetBytes adds no byte order mark; a test that wants one puts it in the text itself.
    /// </summary>
    public string Write(string rel, string text) => Write(rel, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders, overwrites an existing file and returns the full path.
    /// </summary>
    public string Write(string rel, byte[] bytes)
    {
        var p = this[rel];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    public void Dispose() => _dir.Dispose();
}

/// <summary>
/// A small game source: art/common (an image cut into two sprites, a font), ui/login (a template
/// referring into art/common), scripts in two folders, a language file and a schema.
/// </summary>
public static class PackFixtures
{
    /// <summary>
    /// The round-trip test compares the loaded font's data with this array, so the bytes must pass
    /// through packing unchanged.
    /// </summary>
    public static readonly byte[] FakeFont = "\0\u0001\0\0not-a-real-font-but-bytes"u8.ToArray();

    /// <summary>
    /// The three references spell one bundle in three ways, "Art/Common", "art/common.bundle" and
    /// "art/common", so packing this template also shows that case and suffix do not matter.
    /// </summary>
    public const string LoginTemplate = """
        {
          "format": "pelloran.template", "version": 1,
          "objects": [ {
            "name": "LoginPanel",
            "components": [ { "type": "PackProbe", "fields": {
              "Label": "登录",
              "Icon": { "$asset": { "bundle": "Art/Common", "name": "right" } },
              "Picture": { "$asset": { "bundle": "art/common.bundle", "name": "halves" } },
              "Face": { "$asset": { "bundle": "art/common", "name": "face" } } } } ],
            "children": [ { "name": "Title" } ] } ]
        }
        """;

    public static void WriteGame(Scratch s, string root = "game")
    {
        // The left half (x below 8) is red and the right half blue, so a single pixel tells which
        // half a sprite shows.
        s.Write($"{root}/res/art/common/halves.png", TinyPng.Encode(16, 8, (x, _) => x < 8 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)));
        s.Write($"{root}/res/art/common/halves.sprites.json", """{ "sprites": [ { "name": "left", "rect": [0, 0, 8, 8] }, { "name": "right", "rect": [8, 0, 8, 8], "pivot": [0, 0] } ] }""");
        s.Write($"{root}/res/art/common/face.ttf", FakeFont);
        // Has no sprites file beside it, unlike halves.png.
        s.Write($"{root}/res/art/common/dot.png", TinyPng.Solid(3, 5, 0, 255, 0));
        s.Write($"{root}/res/ui/login/LoginPanel.template.json", LoginTemplate);
        s.Write($"{root}/res/ui/login/notes.txt", "plain text asset");
        s.Write($"{root}/res/music/theme.ogg", "not really music");
        s.Write($"{root}/res/scenes/hall/Hall.scene.json", """
            { "format": "pelloran.scene", "version": 1, "name": "Hall",
              "objects": [ { "name": "Lamp", "components": [ { "type": "PackProbe", "fields": {
                "Picture": { "$asset": { "bundle": "art/common", "name": "halves" } } } } ] } ] }
            """);
        s.Write($"{root}/src/code/main.lua", "function Main() end\n");
        s.Write($"{root}/src/code/ui/LoginView.lua", "return {}\n");
        s.Write($"{root}/src/config/language/uitext_cn.txt", "LoginPanel|Title\n欢迎\n");
        s.Write($"{root}/src/protobuf/login.proto", "syntax = \"proto3\";\npackage t;\nmessage Hello { string name = 1; }\n");
    }
}
