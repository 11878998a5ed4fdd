/*
 * Hands hand-written JSON layer texts to MapTileObjects.Draw and checks what comes back: the
 * number of objects drawn, or -1 for a text it cannot read. The constructor sets up a small map
 * and an in-memory bundle holding one texture, and each test draws from those two. The children of
 * the element layer show what was really added, and the messages kept by the UI harness show what
 * was skipped or refused. xUnit builds a new instance per test, so child counts and logs start
 * afresh.
 */
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Maps;

/// <summary>What the tile-object drawer does with layers texts it cannot draw from (the drawing itself: tests/Loomkit.Cli.Tests/MapTileObjectTests.cs).</summary>
public class MapTileObjectsTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly Loomkit.Map _map;
    private readonly AssetBundle _bundle;
    private readonly SceneObject _elements;

    public MapTileObjectsTests()
    {
        _map = new SceneObject("Map").AddComponent<Loomkit.Map>();
        var layer = new SceneObject("MapLayer");
        _elements = SceneObject.CreateChild("ElementLayer", layer.Transform);
        _map.Init(null!, layer, SceneObject.CreateChild("GridLayer", layer.Transform), _elements, SceneObject.CreateChild("TileLayer", layer.Transform), false);
        _map.SetMapData(1, Grids.File(["..", ".."], 10).ToBytes(), 10, 10);
        var b = new AssetBundleBuilder("m.bundle");
        // The 20 by 10 texture is cut into two 10 by 10 sprites side by side, so props_1 starts at
        // x = 10.
        b.AddTexture("props", TinyPng.Solid(20, 10, 0, 200, 0), [new SpriteDefinition { Name = "props_0", Rect = [0, 0, 10, 10] }, new SpriteDefinition { Name = "props_1", Rect = [10, 0, 10, 10] }]);
        _bundle = AssetBundle.LoadFromMemory(b.ToArray());
    }

    public void Dispose()
    {
        _bundle.Unload(true);
        _ui.Dispose();
    }

    /// <summary>
    /// An object's sprite number indexes the sprites list: 0 and 1 fall in the props tileset, 2 in
    /// one whose texture the bundle lacks. The outer braces are left out because Objects adds them.
    /// </summary>
    private const string Head = """ "version": 2, "sprites": ["props_0", "props_1", "gone_0"], "tilesets": [{ "texture": "props", "firstSprite": 0, "count": 2 }, { "texture": "gone", "firstSprite": 2, "count": 1 }] """;

    /// <summary>
    /// The objects go in as raw JSON, so several must come already joined by commas.
    /// </summary>
    private static string Objects(string objects, bool layerVisible = true) =>
        "{" + Head + $$""", "objects": [{ "name": "props", "visible": {{(layerVisible ? "true" : "false")}}, "objects": [{{objects}}] }] }""";

    [Fact]
    public void Only_visible_tile_objects_of_visible_layers_are_drawn()
    {
        string shown = """{ "id": 1, "name": "shown", "sprite": 1, "x": 0, "y": 20, "width": 10, "height": 10, "cellY": 1, "visible": true }""";
        string hidden = """{ "id": 2, "name": "hidden", "sprite": 1, "x": 10, "y": 20, "width": 10, "height": 10, "cellY": 1, "visible": false }""";
        // The same object is drawn in the next call, so only the layer's flag can account for the
        // 0.
        Assert.Equal(0, MapTileObjects.Draw(_map, _bundle, Objects(shown, layerVisible: false), 0, 1));
        Assert.Equal(1, MapTileObjects.Draw(_map, _bundle, Objects(shown + "," + hidden), 0, 1));
        Assert.Equal("Tile_shown", _elements.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(1, _elements.Transform.ChildCount);
    }

    [Fact]
    public void Objects_without_a_sprite_are_not_drawn_and_a_sprite_the_bundle_lacks_is_skipped_with_a_warning()
    {
        // A version 1 text: its objects name no sprite.
        Assert.Equal(0, MapTileObjects.Draw(_map, _bundle, """{ "version": 1, "sprites": [], "layers": [], "objects": [{ "name": "spawns", "objects": [{ "id": 1, "x": 5, "y": 5 }] }] }""", 0, 1));
        // Has to be checked before the next Draw, which does log warnings.
        Assert.DoesNotContain(_ui.H.Messages(LogLevel.Warning), m => m.StartsWith("MapTileObjects"));
        // Sprite 2's texture is not in the bundle; sprite 9 is past the list.
        Assert.Equal(1, MapTileObjects.Draw(_map, _bundle, Objects("""
            { "id": 3, "sprite": 2, "x": 0, "y": 10, "cellY": 0 }, { "id": 4, "sprite": 9, "x": 0, "y": 10, "cellY": 0 }, { "id": 5, "sprite": 0, "x": 0, "y": 10, "cellY": 0 }
            """), 0, 1));
        // Object 5 comes after both bad ones and is still drawn, so a missing sprite skips one
        // object and does not end the loop. It also carries no visible key, which therefore counts
        // as visible.
        Assert.Equal(["MapTileObjects Warning:m.bundle has no sprite 2 for object 3", "MapTileObjects Warning:m.bundle has no sprite 9 for object 4"],
            _ui.H.Messages(LogLevel.Warning).Where(m => m.StartsWith("MapTileObjects")));
        Assert.Equal(1, _elements.Transform.ChildCount);
    }

    [Fact]
    public void A_text_that_is_not_a_layers_text_is_logged_and_answers_minus_one()
    {
        Assert.Equal(-1, MapTileObjects.Draw(_map, _bundle, "{ not json", 0, 1));
        // This one parses, but its root is an array and not an object; it gets the same answer and
        // message as broken syntax.
        Assert.Equal(-1, MapTileObjects.Draw(_map, _bundle, "[1, 2]", 0, 1));
        var errors = _ui.H.Messages(LogLevel.Error).Where(m => m.StartsWith("MapTileObjects")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("MapTileObjects Error:layers are not valid JSON: ", e));
        Assert.Equal(0, _elements.Transform.ChildCount);
    }
}
