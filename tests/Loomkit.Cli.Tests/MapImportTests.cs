/*
 * Checks the map importer from source file to the bytes the game reads. Most tests write a small
 * map with its tileset and picture into a scratch folder, or take a fixture saved by the editor,
 * run MapImporter, and decode the resulting map file through Cell and Header or the engine's own
 * classes. The made maps share one 3x2 grid and one six-cell pattern, so the encodings and file
 * forms can be held against the same expected kinds. Refused maps are checked by the text of their
 * exception, and imported bundles are unloaded by the test that asked for them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Loomkit.Cli.Map;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Tests;

public class MapImportTests
{
    /// <summary>
    /// The fixtures are looked up beside the test binaries, so they have to be copied there by the
    /// build.
    /// </summary>
    private static string Tiled(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "tiled", name);

    /// <summary>
    /// Runs the importer to disk and reads both outputs back, so the tests see what was written and
    /// not what was held in memory. The caller has to unload the bundle.
    /// </summary>
    private static (MapImportResult result, byte[] map, AssetBundle bundle) Import(string input, string output, string? kindsLayer = null, string? kindsProperty = null, string? buildings = null)
    {
        var r = MapImporter.Run(new MapImportOptions { Input = input, Output = output, KindsLayer = kindsLayer, KindsProperty = kindsProperty, BuildingsLayer = buildings });
        return (r, File.ReadAllBytes(r.MapFile), AssetBundle.LoadFromMemory(File.ReadAllBytes(r.BundleFile)));
    }

    /// <summary>
    /// Cells are little-endian 16-bit values stored row by row after a 12-byte header, and the
    /// column count is read from byte 6. In a map of 3 columns, cell (2,1) has index 1 * 3 + 2 = 5
    /// and so starts at byte 12 + 10 = 22.
    /// </summary>
    private static short Cell(byte[] map, int x, int y)
    {
        int cols = BinaryPrimitives.ReadInt16LittleEndian(map.AsSpan(6));
        return BinaryPrimitives.ReadInt16LittleEndian(map.AsSpan(12 + (y * cols + x) * 2));
    }

    /// <summary>
    /// The header is four 16-bit numbers followed by a float at byte 8. Rows come before columns,
    /// the reverse of the width and height ahead of them; only a map that is not square, such as
    /// the 3x2 one, would show the two swapped.
    /// </summary>
    private static (short w, short h, short rows, short cols, float scale) Header(byte[] map) => (
        BinaryPrimitives.ReadInt16LittleEndian(map), BinaryPrimitives.ReadInt16LittleEndian(map.AsSpan(2)),
        BinaryPrimitives.ReadInt16LittleEndian(map.AsSpan(4)), BinaryPrimitives.ReadInt16LittleEndian(map.AsSpan(6)),
        BinaryPrimitives.ReadSingleLittleEndian(map.AsSpan(8)));

    // Cell values read off the editor's own files: desert's Ground is tile 30 at (0,0) (kind 30, firstgid 1);
    // sewers' Top has tile 54 down column 36; perspective_walls' Walls has 5 then 14 on row 11.
    [Theory]
    [InlineData("desert.tmx", "Ground", 40, 32, 0, 0, 30, 48)]
    [InlineData("sewers.tmx", "Top", 50, 24, 36, 2, 54, 72)]
    [InlineData("perspective_walls.tmx", "Walls", 32, 31, 7, 11, 14, 16)]
    public void Maps_saved_by_the_editor_import(string file, string layer, int size, int tile, int x, int y, int kind, int tiles)
    {
        using var s = new Scratch();
        var (r, map, bundle) = Import(Tiled(file), s.Path, kindsLayer: layer);
        try
        {
            // Width and height are in pixels: desert has 40 cells of 32 pixels, which gives 1280
            // each way, with 40 rows and 40 columns.
            Assert.Equal(((short)(size * tile), (short)(size * tile), (short)size, (short)size, 1f), Header(map));
            Assert.Equal(12 + size * size * 2, map.Length);   // no buildings layer: no building section
            Assert.Equal(kind, Cell(map, x, y));
            Assert.Equal(tiles, r.Tiles);
            // The bundle carries the map bytes under the input's base name and the drawing data as
            // JSON under the same name with "_layers" added.
            Assert.Equal(map, bundle.LoadAsset<TextAsset>(Path.GetFileNameWithoutExtension(file))!.Bytes);
            var layers = JsonNode.Parse(bundle.LoadAsset<TextAsset>(Path.GetFileNameWithoutExtension(file) + "_layers")!.Text)!;
            Assert.Equal(tiles, layers["sprites"]!.AsArray().Count);
            Assert.Equal(size * size, layers["layers"]![0]!["cells"]!.AsArray().Count);
            // The client reads the file as it is.
            var tilesGrid = new Tiles(map, size, size);
            Assert.Equal(kind, tilesGrid.GetNode(x, y)!.mask);
        }
        finally { bundle.Unload(true); }
    }

    [Fact]
    public void Tiles_are_cut_with_margin_and_spacing_and_the_transparent_colour_is_cleared()
    {
        using var s = new Scratch();
        var (_, _, desert) = Import(Tiled("desert.tmx"), s.Path, kindsLayer: "Ground");
        try
        {
            // Desert: 8 columns of 32 px, 1 px margin and spacing.
            var t9 = desert.LoadAssetWithSubAssets("Desert").OfType<Sprite>().First(p => p.Name == "Desert_9");
            // Tile 9 of 8 columns sits in column 1, row 1. Each step is 32 pixels plus 1 of
            // spacing, after a margin of 1, so the rectangle starts at 1 + 33 = 34 on both axes.
            Assert.Equal(new Rect(1 + 1 * 33, 1 + 1 * 33, 32, 32), t9.Rect);
        }
        finally { desert.Unload(true); }
        var (_, _, sewers) = Import(Tiled("sewers.tmx"), s.Path, kindsLayer: "Top");
        try
        {
            var texture = sewers.LoadAsset<Texture>("sewer_tileset")!;
            var source = ImageCodec.Decode(File.ReadAllBytes(Tiled("sewer_tileset.png")));
            int keyed = 0;
            // Pixels take four bytes with alpha last. Each one that is pure magenta in the source
            // picture must have alpha 0 at the same offset in the imported texture, so the texture
            // has to keep the picture's size and pixel order.
            for (int i = 0; i < source.Pixels.Length; i += 4)
                if (source.Pixels[i] == 255 && source.Pixels[i + 1] == 0 && source.Pixels[i + 2] == 255)
                {
                    keyed++;
                    Assert.Equal(0, texture.Image.Pixels[i + 3]);
                }
            // Without this the loop would also pass on a picture that holds no magenta pixel at
            // all.
            Assert.True(keyed > 0);
        }
        finally { sewers.Unload(true); }
    }

    private const string Tsx = """
        <?xml version="1.0" encoding="UTF-8"?>
        <tileset name="kinds" tilewidth="8" tileheight="8" tilecount="3" columns="3">
         <image source="kinds.png" width="24" height="8"/>
        </tileset>
        """;

    /// <summary>
    /// The parameters w and h size the layer only; the map stays 3x2, which lets a test make a
    /// layer that disagrees with its map. The extra text goes in after the layer, and is used for
    /// object groups.
    /// </summary>
    private static string Tmx(string data, string encodingAttrs, int w = 3, int h = 2, string extra = "", string mapAttrs = "") => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" width="3" height="2" tilewidth="50" tileheight="50" infinite="0" {mapAttrs}>
         <tileset firstgid="1" source="kinds.tsx"/>
         <layer id="1" name="kinds" width="{w}" height="{h}">
          <data {encodingAttrs}>{data}</data>
         </layer>
         {extra}
        </map>
        """;

    /// <summary>
    /// Bit 31 is a flip flag on top of the tile number, so the importer has to mask it off before
    /// it takes the kind.
    /// </summary>
    private static readonly uint[] Gids = [1, 2, 3, 0, 1, 0x80000002];   // the last one flipped: kind 2

    /// <summary>
    /// Packs the six numbers as 24 little-endian bytes, four for each cell, and passes them through
    /// the given compressor, or through none when wrap is null. The compressor is disposed before
    /// the buffer is read, because its last block is written only then.
    /// </summary>
    private static string Base64(Func<Stream, Stream>? wrap)
    {
        var raw = new byte[Gids.Length * 4];
        for (int i = 0; i < Gids.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(raw.AsSpan(i * 4), Gids[i]);
        if (wrap == null) return Convert.ToBase64String(raw);
        var ms = new MemoryStream();
        using (var z = wrap(ms)) z.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// Writes the map next to kinds.tsx and kinds.png, since the map names its tileset by a
    /// relative path and the tileset its picture likewise. The 24x8 picture holds exactly three 8x8
    /// tiles. The caller disposes the folder.
    /// </summary>
    private static Scratch MadeMap(string mapFile, string text)
    {
        var s = new Scratch();
        s.Write("kinds.tsx", Tsx);
        s.Write("kinds.png", TinyPng.Solid(24, 8, 10, 200, 10));
        s.Write(mapFile, text);
        return s;
    }

    /// <summary>
    /// The csv text spells out the same numbers as Gids: 2147483650 is 0x80000002, the flipped tile
    /// 2. It also breaks the line after a row, which the reader has to accept.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "csv", Tmx("1,2,3,\n0,1,2147483650", "encoding=\"csv\"") },
        { "base64", Tmx(Base64(null), "encoding=\"base64\"") },
        { "zlib", Tmx(Base64(m => new ZLibStream(m, CompressionLevel.Optimal)), "encoding=\"base64\" compression=\"zlib\"") },
        { "gzip", Tmx(Base64(m => new GZipStream(m, CompressionLevel.Optimal)), "encoding=\"base64\" compression=\"gzip\"") },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_layer_encoding_gives_the_same_cells(string label, string tmx)
    {
        using var s = MadeMap("m.tmx", tmx);
        var (_, map, bundle) = Import(s["m.tmx"], s["out"]);
        bundle.Unload(true);
        // Index i runs along the rows, so i % 3 is the column and i / 3 the row; index 5 is cell
        // (2,1), the flipped tile, expected as 2.
        var cells = Enumerable.Range(0, 6).Select(i => Cell(map, i % 3, i / 3)).ToArray();
        Assert.True(new short[] { 1, 2, 3, 0, 1, 2 }.SequenceEqual(cells), label + ": " + string.Join(",", cells));
        Assert.Equal(((short)150, (short)100, (short)2, (short)3, 1f), Header(map));
    }

    [Fact]
    public void Editor_json_maps_and_buildings_from_an_object_layer()
    {
        // Two tile layers carry a "kind" property of their own, and an object group holds one
        // point object and one tile object. The walls reuse Gids through Base64, so a compressed
        // layer inside JSON is covered as well.
        var json = new JsonObject
        {
            ["width"] = 3, ["height"] = 2, ["tilewidth"] = 50, ["tileheight"] = 50, ["orientation"] = "orthogonal", ["infinite"] = false,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "kinds.tsx" }),
            ["layers"] = new JsonArray(
                new JsonObject { ["type"] = "tilelayer", ["name"] = "ground", ["width"] = 3, ["height"] = 2, ["data"] = new JsonArray(1, 1, 1, 1, 1, 1),
                    ["properties"] = new JsonArray(new JsonObject { ["name"] = "kind", ["type"] = "string", ["value"] = "road" }) },
                new JsonObject { ["type"] = "tilelayer", ["name"] = "walls", ["width"] = 3, ["height"] = 2, ["encoding"] = "base64", ["compression"] = "gzip",
                    ["data"] = Base64(m => new GZipStream(m, CompressionLevel.Optimal)),
                    ["properties"] = new JsonArray(new JsonObject { ["name"] = "kind", ["type"] = "string", ["value"] = "hinder" }) },
                new JsonObject { ["type"] = "objectgroup", ["name"] = "buildings", ["objects"] = new JsonArray(
                    new JsonObject { ["id"] = 4, ["name"] = "tower", ["x"] = 120.0, ["y"] = 20.0, ["properties"] = new JsonArray(new JsonObject { ["name"] = "res", ["value"] = "map/塔" }) },
                    new JsonObject { ["id"] = 5, ["gid"] = 1, ["x"] = 0.0, ["y"] = 100.0,
                        ["properties"] = new JsonArray(new JsonObject { ["name"] = "res", ["value"] = "map/well" }, new JsonObject { ["name"] = "id", ["type"] = "int", ["value"] = 77 }) }) }),
        };
        using var s = MadeMap("m.json", json.ToJsonString());
        // With a kinds property the layer's value decides, not the tile number: hinder gives 2 and
        // road gives 1. The walls' only empty cell is index 3, so (0,1) is the one place where the
        // ground's road shows through.
        var (r, map, bundle) = Import(s["m.json"], s["out"], kindsProperty: "kind");
        bundle.Unload(true);
        // Walls give 2 where they have tiles; everything else the ground's road.
        Assert.Equal([2, 2, 2, 1, 2, 2], Enumerable.Range(0, 6).Select(i => (int)Cell(map, i % 3, i / 3)));
        Assert.Equal(2, r.Buildings);

        // The map bytes are loaded through the engine's Map component, so the building section is
        // checked by the code that reads it in the game.
        var world = new World();
        var m = new SceneObject("Map").AddComponent<Pelloran.Loomkit.Map>();
        m.SetMapData(1, map, 50, 50);
        var list = m.GetBuildingList();
        // Pixels become cells by dividing by the 50-pixel tile: 120 falls in column 2 and 20 in
        // row 0. This object has no "id" property, so its own id 4 is kept.
        Assert.Equal((4, 2, 0, "map/塔"), (list[0].Id, list[0].X, list[0].Y, list[0].ResPath));
        // The "id" property 77 takes the place of object id 5. Its y of 100 divided by 50 would be
        // row 2, outside the grid; counted as a bottom edge it belongs to row 1.
        Assert.Equal((77, 0, 1, "map/well"), (list[1].Id, list[1].X, list[1].Y, list[1].ResPath));   // a tile object stands on its bottom edge
        world.Shutdown();
    }

    /// <summary>
    /// Each row gives the map file's name, its text, an optional --kinds-layer setting and the
    /// start of the message after the path. Places are counted from zero: 40000 is the sixth value
    /// of a 3-column layer and so cell (2,1), and x 400 with 50-pixel tiles is column 8.
    /// </summary>
    public static TheoryData<string, string, string, string> BadMaps => new()
    {
        { "m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"xml64\""), "", "layer 'kinds': unknown encoding 'xml64' (csv or base64)" },
        { "m.tmx", Tmx(Base64(null), "encoding=\"base64\" compression=\"zstd\""), "", "layer 'kinds': unknown compression 'zstd' (zlib, gzip or none)" },
        { "m.tmx", Tmx("1,2,3,0,1,2,3,0", "encoding=\"csv\"", w: 4), "", "layer 'kinds': is 4x2 cells; the map is 3x2" },
        { "m.tmx", Tmx("1,2,3,0,1", "encoding=\"csv\""), "", "layer 'kinds': holds 5 cells; the layer's size needs 6" },
        { "m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\"").Replace("kinds.tsx", "gone.tsx"), "", "tileset[0]: the tileset 'gone.tsx': " },
        { "m.tmx", Tmx("1,2,3,0,1,40000", "encoding=\"csv\""), "", "layer 'kinds' cell (2,1): cell kind 40000 is out of range (-32768 to 32767)" },
        { "m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\"", mapAttrs: "").Replace("orthogonal", "isometric"), "", "map: orientation 'isometric': only orthogonal maps have square cells" },
        { "m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\"", extra: "<objectgroup name=\"buildings\"><object id=\"3\" name=\"hut\" x=\"10\" y=\"10\"/></objectgroup>"), "", "objectgroup 'buildings' object 3 'hut': has no \"res\" property (the building's resource path)" },
        { "m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\"", extra: "<objectgroup name=\"buildings\"><object id=\"3\" x=\"400\" y=\"10\"><properties><property name=\"res\" value=\"a\"/></properties></object></objectgroup>"), "", "objectgroup 'buildings' object 3: cell (8,0) lies outside the 3x2 grid" },
        { "m.tmx", "<map><layer", "", "line 1: not valid XML" },
        { "m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\""), "--kinds-layer=ground", "layers: there is no layer 'ground' (tile layers: 'kinds')" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Bad_maps_stop_with_file_place_and_reason_and_write_nothing(string file, string text, string option, string expected)
    {
        using var s = MadeMap(file, text);
        var e = Assert.Throws<MapImportException>(() => MapImporter.Run(new MapImportOptions
        {
            Input = s[file], Output = s["out"],
            KindsLayer = option.StartsWith("--kinds-layer=") ? option["--kinds-layer=".Length..] : null,
        }));
        // Only the start is compared, because some rows, such as the missing tileset, leave the
        // rest of the reason open.
        Assert.StartsWith(s[file] + ": " + expected, e.Message);
        // The output folder must not exist even as an empty one, so a map has to be fully checked
        // before the importer creates anything.
        Assert.False(Directory.Exists(s["out"]));
    }

    private static byte[] Gzip(string text)
    {
        var ms = new MemoryStream();
        using (var z = new GZipStream(ms, CompressionLevel.Optimal)) z.Write(Encoding.UTF8.GetBytes(text));
        return ms.ToArray();
    }

    /// <summary>
    /// Holds the same size and cells as the csv text of the gzip test, so both forms share one
    /// expected result. The "infinite" key is left out here, and the import must work without it.
    /// </summary>
    private static string JsonMap() => new JsonObject
    {
        ["width"] = 3, ["height"] = 2, ["tilewidth"] = 50, ["tileheight"] = 50, ["orientation"] = "orthogonal",
        ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "kinds.tsx" }),
        ["layers"] = new JsonArray(new JsonObject { ["type"] = "tilelayer", ["name"] = "kinds", ["width"] = 3, ["height"] = 2, ["data"] = new JsonArray(1, 2, 3, 0, 1, 2) }),
    }.ToJsonString();

    [Theory]
    [InlineData("m.tmx.gz")]
    [InlineData("m.tmj.gz")]
    [InlineData("m.json.gz")]
    public void Gzipped_maps_import_as_their_plain_form_under_the_name_before_the_extension(string file)
    {
        string text = file.StartsWith("m.tmx") ? Tmx("1,2,3,\n0,1,2", "encoding=\"csv\"") : JsonMap();
        // Cutting the last three characters drops ".gz", so the plain map is written first and its
        // packed twin is put beside it in the same folder.
        using var s = MadeMap(file[..^3], text);
        s.Write(file, Gzip(text));
        // Import returns the map bytes in memory, which is why the output can stay empty here,
        // while the packed file goes through Run and is read back from disk.
        var plain = MapImporter.Import(new MapImportOptions { Input = s[file[..^3]], Output = "" });
        var (r, map, bundle) = Import(s[file], s["out"]);
        bundle.Unload(true);
        // Both extensions have to go: m.tmx.gz becomes m.bytes, not m.tmx.bytes.
        Assert.Equal(s["out/m.bytes"], r.MapFile);
        Assert.Equal(plain.MapBytes, map);
        Assert.Equal(new short[] { 1, 2, 3, 0, 1, 2 }, Enumerable.Range(0, 6).Select(i => Cell(map, i % 3, i / 3)));
    }

    [Fact]
    public void The_packer_imports_a_gzipped_map_of_a_res_folder()
    {
        using var s = new Scratch();
        s.Write("game/src/code/main.lua", "function Main() end\n");
        s.Write("game/res/map/kinds.tsx", Tsx);
        s.Write("game/res/map/kinds.png", TinyPng.Solid(24, 8, 10, 200, 10));
        s.Write("game/res/map/town.tmx.gz", Gzip(Tmx("1,2,3,0,1,2", "encoding=\"csv\"")));
        // The map lies in res/map, and the packer is expected to store that folder as the single
        // bundle res/map.bundle, with the import's results inside.
        var build = Loomkit.Cli.Pack.Packer.Build(new Loomkit.Cli.Pack.PackOptions { Source = s["game"], Output = s["pkg"] });
        var bundle = AssetBundle.LoadFromMemory(build.Stored.Single(f => f.Path == "res/map.bundle").Bytes);
        try
        {
            // Byte 14 is the second cell, (1,0), which was painted with tile 2.
            Assert.Equal((short)2, BinaryPrimitives.ReadInt16LittleEndian(bundle.LoadAsset<TextAsset>("town")!.Bytes.AsSpan(12 + 2)));
            Assert.NotNull(bundle.LoadAsset<TextAsset>("town_layers"));
            // The map's sources are its own, not assets of the bundle: only the import's texture of its tileset.
            Assert.Equal(["kinds", "town", "town_layers"], bundle.GetAllAssetNames().Order(StringComparer.Ordinal));
        }
        finally { bundle.Unload(true); }
    }

    // Tiles 0-2 of a tileset whose second tile blocks and whose third shades; the first carries nothing.
    private const string KindTiles = """
        <tile id="1"><properties><property name="kind" value="hinder"/></properties></tile>
        <tile id="2"><properties><property name="kind" type="int" value="3"/><property name="look" value="bush"/></properties></tile>
        """;

    [Fact]
    public void Without_a_kinds_layer_the_tiles_kind_property_gives_the_cells_their_kinds()
    {
        // Ground everywhere (tile 1: no kind), a wall (tile 2) and a bush (tile 3) on the upper layer; the bush's cell is walled below it.
        string tmx = $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.10" orientation="orthogonal" width="3" height="2" tilewidth="8" tileheight="8" infinite="0">
             <tileset firstgid="1" name="ground" tilewidth="8" tileheight="8" tilecount="3" columns="3"><image source="kinds.png" width="24" height="8"/>{KindTiles}</tileset>
             <layer id="1" name="ground" width="3" height="2"><data encoding="csv">1,2,1,1,2,1</data></layer>
             <group name="decor"><layer id="2" name="over" width="3" height="2"><data encoding="csv">0,0,2,0,3,0</data></layer></group>
            </map>
            """;
        // The same map as JSON, with both layers at the top level; in the XML form the upper layer
        // lies inside a group, which must make no difference to the kinds.
        var json = new JsonObject
        {
            ["width"] = 3, ["height"] = 2, ["tilewidth"] = 8, ["tileheight"] = 8,
            ["tilesets"] = new JsonArray(new JsonObject
            {
                ["firstgid"] = 1, ["name"] = "ground", ["tilewidth"] = 8, ["tileheight"] = 8, ["tilecount"] = 3, ["columns"] = 3, ["image"] = "kinds.png",
                ["tiles"] = new JsonArray(
                    new JsonObject { ["id"] = 1, ["properties"] = new JsonArray(new JsonObject { ["name"] = "kind", ["type"] = "string", ["value"] = "hinder" }) },
                    new JsonObject { ["id"] = 2, ["properties"] = new JsonArray(new JsonObject { ["name"] = "kind", ["type"] = "int", ["value"] = 3 }) }),
            }),
            ["layers"] = new JsonArray(
                new JsonObject { ["type"] = "tilelayer", ["name"] = "ground", ["width"] = 3, ["height"] = 2, ["data"] = new JsonArray(1, 2, 1, 1, 2, 1) },
                new JsonObject { ["type"] = "tilelayer", ["name"] = "over", ["width"] = 3, ["height"] = 2, ["data"] = new JsonArray(0, 0, 2, 0, 3, 0) }),
        }.ToJsonString();
        foreach (var (file, text) in new[] { ("m.tmx", tmx), ("m.json", json) })
        {
            using var s = MadeMap(file, text);
            var (_, map, bundle) = Import(s[file], s["out"]);
            bundle.Unload(true);
            // The topmost tile that has a kind wins. Index 2 has plain ground below and the wall
            // above, giving 2; index 4 has the wall below and the bush above, giving 3; index 1
            // has nothing above and keeps the ground's wall. Where no tile has a kind, the cell is
            // 1.
            Assert.True(new short[] { 1, 2, 2, 1, 3, 1 }.SequenceEqual(Enumerable.Range(0, 6).Select(i => Cell(map, i % 3, i / 3))), file);
        }
    }

    [Fact]
    public void A_map_without_kinds_anywhere_is_refused_with_the_rule()
    {
        // The search text includes "width" so that it renames just the layer. Neither the layer's
        // name nor a tile then supplies kinds, and the message has to list the ways out along with
        // the tile layers the map does have.
        using var s = MadeMap("m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\"").Replace("name=\"kinds\" width", "name=\"ground\" width"));
        var e = Assert.Throws<MapImportException>(() => MapImporter.Import(new MapImportOptions { Input = s["m.tmx"], Output = "" }));
        Assert.Equal($"{s["m.tmx"]}: layers: no cell kinds: there is no tile layer \"kinds\" and no tile has a \"kind\" property (a whole number, road, hinder or shadow); "
            + "paint a \"kinds\" layer, give the tiles that block or shade a \"kind\" property, or name a tile layer with --kinds-layer (this map has 'ground') or a layer property with --kinds-property",
            e.Message);

        using var bad = MadeMap("m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"csv\"").Replace("name=\"kinds\" width", "name=\"ground\" width"));
        // Overwrites the tileset that MadeMap wrote with one whose first tile has an unknown kind.
        // The error must name the tileset file, where the value stands, and not the map that
        // refers to it.
        bad.Write("kinds.tsx", Tsx.Replace("</tileset>", "<tile id=\"0\"><properties><property name=\"kind\" value=\"lava\"/></properties></tile></tileset>"));
        var e2 = Assert.Throws<MapImportException>(() => MapImporter.Import(new MapImportOptions { Input = bad["m.tmx"], Output = "" }));
        Assert.Equal($"{bad["kinds.tsx"]}: tileset 'kinds' tile 0: property kind 'lava' is not a cell kind (a whole number, road, hinder or shadow)", e2.Message);
    }

    [Fact]
    public void The_command_reports_a_bad_map_on_one_line_and_fails()
    {
        // Goes through Program.Main to check what the importer tests cannot see: the "loomkit map:
        // " prefix and the exit code.
        using var s = MadeMap("m.tmx", Tmx("1,2,3,0,1,2", "encoding=\"xml64\""));
        var err = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back in a finally block even
        // when the command throws.
        var saved = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(["map", s["m.tmx"], "--out", s["out"]]); }
        finally { Console.SetError(saved); }
        Assert.Equal(1, code);
        Assert.Equal($"loomkit map: {s["m.tmx"]}: layer 'kinds': unknown encoding 'xml64' (csv or base64)", err.ToString().Trim());
        // Asking for help is a success and needs no map file.
        Assert.Equal(0, Program.Main(["map", "--help"]));
    }
}
