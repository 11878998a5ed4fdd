/*
 * Follows tile objects from a small tmx map through the importer to pixels on a rendered screen.
 * Files writes the map, its two tilesets and their pictures to a scratch folder, with the objects
 * under test passed in as xml. Two tests stop at the importer's outcome, the layers JSON or an
 * exception. The last one packs that outcome into a bundle, loads it into a Map component, has
 * MapTileObjects draw the prop and reads colours back from a software renderer. The expected
 * numbers rest on the gids, tile counts and sizes set here, so changing those means working them
 * out again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Loomkit.Cli.Map;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Tests;

/// <summary>Tile objects (props placed as tiles in an object layer): imported into the layers text and drawn by the client in row order.</summary>
public class MapTileObjectTests
{
    /// <summary>
    /// The two tiles take gids 1 and 2, which is why the props tileset starts at firstgid 3 and its
    /// green second tile is gid 4.
    /// </summary>
    private const string KindsTsx = """
        <tileset name="kinds" tilewidth="10" tileheight="10" tilecount="2" columns="2"><image source="kinds.png" width="20" height="10"/></tileset>
        """;

    // A 10 x 20 green prop, second tile of its tileset (the first is grey).
    private const string PropsTsx = """
        <tileset name="props" tilewidth="10" tileheight="20" tilecount="2" columns="2"><image source="props.png" width="20" height="20"/></tileset>
        """;

    /// <summary>6 × 6 cells of 10 px; the prop stands with its bottom-left corner at (20, 40): cells (2, 2) and (2, 3), row 3.</summary>
    private static string Map(string objects) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" width="6" height="6" tilewidth="10" tileheight="10" infinite="0">
         <tileset firstgid="1" source="kinds.tsx"/>
         <tileset firstgid="3" source="props.tsx"/>
         <layer id="1" name="kinds" width="6" height="6"><data encoding="csv">{string.Join(",", Enumerable.Repeat(1, 36))}</data></layer>
         <objectgroup id="2" name="props">{objects}</objectgroup>
         <objectgroup id="3" name="spawns"><object id="9" name="hero" type="hero" x="5" y="5"/></objectgroup>
        </map>
        """;

    /// <summary>
    /// The caller owns the returned folder and disposes it. The map names its tilesets, and they
    /// their pictures, by bare file name, so the five files must lie side by side.
    /// </summary>
    private static Scratch Files(string objects)
    {
        var s = new Scratch();
        s.Write("kinds.tsx", KindsTsx);
        // Solid black, so that bare ground cannot pass for green, red or blue in the pixel checks.
        s.Write("kinds.png", TinyPng.Solid(20, 10, 0, 0, 0));
        s.Write("props.tsx", PropsTsx);
        // Left half grey, right half green: drawing the wrong tile would give 90 in the green
        // channel and fail the Green check.
        s.Write("props.png", TinyPng.Encode(20, 20, (x, _) => x < 10 ? ((byte)90, (byte)90, (byte)90, (byte)255) : ((byte)20, (byte)220, (byte)20, (byte)255)));
        s.Write("m.tmx", Map(objects));
        return s;
    }

    [Fact]
    public void Tile_objects_name_their_sprite_and_take_their_tiles_size_when_saved_without_one()
    {
        // The second has no size and is flipped horizontally (bit 31 of its gid).
        using var s = Files("""<object id="4" name="bush" gid="4" x="20" y="40" width="10" height="20"/><object id="5" gid="2147483652" x="40" y="60"/>""");
        var map = MapImporter.Import(new MapImportOptions { Input = s["m.tmx"], Output = "" });
        var layers = JsonNode.Parse(map.LayersJson)!;
        Assert.Equal(2, (int)layers["version"]!);
        // firstSprite runs on across the tilesets: kinds holds sprites 0 and 1, so props starts at
        // 2. Gid 4 therefore becomes 2 + (4 - 3) = 3, the sprite named props_1.
        Assert.Equal("""[{"texture":"kinds","firstSprite":0,"count":2},{"texture":"props","firstSprite":2,"count":2}]""", layers["tilesets"]!.ToJsonString());
        var props = layers["objects"]![0]!["objects"]!.AsArray();
        // y = 40 is the line between rows 3 and 4. The prop stands above it, so its cellY is 3 and
        // not 40 / 10 = 4.
        Assert.Equal((3, "props_1", 10.0, 20.0, false, 3), ((int)props[0]!["sprite"]!, (string)layers["sprites"]![(int)props[0]!["sprite"]!]!,
            (double)props[0]!["width"]!, (double)props[0]!["height"]!, (bool)props[0]!["flipX"]!, (int)props[0]!["cellY"]!));
        // 2147483652 is 2^31 + 4: without the flip bit gid 4 remains, which is sprite 3 again. The
        // object gives no size, so 10 × 20 has to come from the tileset.
        Assert.Equal((3, 10.0, 20.0, true), ((int)props[1]!["sprite"]!, (double)props[1]!["width"]!, (double)props[1]!["height"]!, (bool)props[1]!["flipX"]!));
        // A point object is no tile object: it names no sprite.
        Assert.Null(layers["objects"]![1]!["objects"]![0]!["sprite"]);
    }

    [Fact]
    public void A_tile_object_of_no_tileset_is_refused()
    {
        // The gids in use end at 4. As 40 lies above the last firstgid, finding the nearest
        // tileset below it is not enough; the tile count has to be checked as well.
        using var s = Files("""<object id="4" name="bush" gid="40" x="20" y="40"/>""");
        var e = Assert.Throws<MapImportException>(() => MapImporter.Import(new MapImportOptions { Input = s["m.tmx"], Output = "" }));
        Assert.Equal($"{s["m.tmx"]}: objectgroup 'props' object 4 'bush': tile id 40 belongs to no tileset", e.Message);
    }

    [Fact]
    public void The_client_draws_a_prop_on_its_bottom_edge_between_the_rows_before_and_after_it()
    {
        using var s = Files("""<object id="4" name="bush" gid="4" x="20" y="40" width="10" height="20"/>""");
        var imported = MapImporter.Import(new MapImportOptions { Input = s["m.tmx"], Output = "" });
        var world = new World();
        try
        {
            world.Screen.SetResolution(1334, 750, false);
            var builder = new AssetBundleBuilder("m.bundle");
            imported.AddTo(builder);
            builder.AddTexture("probes", TinyPng.Encode(20, 10, (x, _) => x < 10 ? ((byte)220, (byte)20, (byte)20, (byte)255) : ((byte)20, (byte)20, (byte)220, (byte)255)),
                [new SpriteDefinition { Name = "red", Rect = [0, 0, 10, 10] }, new SpriteDefinition { Name = "blue", Rect = [10, 0, 10, 10] }]);
            var bundle = AssetBundle.LoadFromMemory(builder.ToArray());

            // One map pixel is one screen pixel: 7.5 world units fill the 750-pixel screen.
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            // The distance of 10 matches the camera's z of -10. 750 pixels over 7.5 units make 100
            // pixels a unit, the factor Walker divides by.
            camera.FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
            var map = new SceneObject("Map").AddComponent<Pelloran.Loomkit.Map>();
            var layer = new SceneObject("MapLayer");
            var elements = SceneObject.CreateChild("ElementLayer", layer.Transform);
            map.Init(new CameraHolder(camera), layer, SceneObject.CreateChild("GridLayer", layer.Transform), elements, SceneObject.CreateChild("TileLayer", layer.Transform), false);
            // The assets bear the map file's base name: m for the cell data, m_layers for the
            // layers text read below.
            map.SetMapData(1, bundle.LoadAsset<TextAsset>("m")!.Bytes, 10, 10);

            // Orders as the sample game gives them: row r at 10 + 2r, things standing on the map one more.
            Assert.Equal(1, MapTileObjects.Draw(map, bundle, bundle.LoadAsset<TextAsset>("m_layers")!.Text, 11, 2));
            var prop = elements.Transform.Find("Tile_bush")!.SceneObject;
            // 11 + 3 × 2 = 17: the row of the bottom edge counts, although the prop also covers
            // row 2.
            Assert.Equal(17, prop.GetComponent<SpriteRenderer>()!.SortingOrder);

            // A walker one row further down overlaps the prop's lower right, one a row further up its upper left.
            var sprites = bundle.LoadAssetWithSubAssets("probes").OfType<Sprite>().ToDictionary(p => p.Name);
            // Puts a 10 × 10 probe under the same parent as the prop and at z 0, so that the
            // sorting order decides which of them covers the other.
            void Walker(string sprite, float cellX, float cellY, int order)
            {
                var go = SceneObject.CreateChild(sprite, elements.Transform);
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = sprites[sprite];
                r.SortingOrder = order;
                go.Transform.LocalPosition = new Vector3(map.TileToWorldPosX(cellX) / 100, map.TileToWorldPosY(cellY) / 100, 0);
            }
            // The probes get orders 18 and 14, one on either side of the prop's 17.
            Walker("red", 2.5f, 3.5f, 10 + 4 * 2);
            Walker("blue", 1.5f, 1.5f, 10 + 2 * 2);

            // Same size as the resolution set above. Its centre (667, 375) less half the 60-pixel
            // map gives the corner (637, 345) used by At.
            var screen = new SoftwareRenderer(1334, 750);
            world.RunFrame(0.02f, screen);
            // The 60 × 60 map round the screen's centre: its top-left corner at (637, 345); the prop covers map pixels 20-30 × 20-40.
            Color At(int mapX, int mapY) => screen.Screen.GetPixel(637 + mapX, 345 + mapY);
            // The prop is (20, 220, 20); the grey tile, the black ground and both probes stay at
            // 90 or below in green.
            static bool Green(Color c) => c.G > 150 && c.R < 80;
            Assert.True(Green(At(22, 30)), "the prop stands on its bottom edge: " + At(22, 30));
            Assert.True(Green(At(25, 22)), "its top is 20 pixels up");
            Assert.False(Green(At(25, 42)), "nothing below its bottom edge");
            Assert.False(Green(At(32, 30)), "nothing right of it");
            Assert.True(At(28, 38).R > 150, "the walker a row down is drawn in front: " + At(28, 38));
            Assert.True(Green(At(22, 22)), "the walker a row up is drawn behind: " + At(22, 22));
            Assert.True(At(18, 18).B > 150, "where the prop does not reach, the walker behind it shows: " + At(18, 18));
        }
        finally { world.Shutdown(); }
    }

    private sealed class CameraHolder(Camera c) : ICamera
    {
        public Camera? GetCamera() => c;
    }
}
