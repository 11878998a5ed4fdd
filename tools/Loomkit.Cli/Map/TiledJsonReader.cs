/*
 * Turns a map or a tileset saved as JSON into the same TiledMap and TiledTileset objects that the
 * TMX reader produces. Read parses the whole file into a node tree, checks its kind and size, then
 * adds the tilesets and lastly the layers, entering groups by recursion. A tileset kept in its own
 * file goes out through TiledTilesets.External, which comes back to ReadExternalTileset for JSON
 * and turns to TmxReader otherwise. The small typed getters at the end decide whether a missing or
 * wrongly typed field is refused or replaced by a default. No state outlives a call: the map being
 * built is passed along.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loomkit.Cli.Map;

/// <summary>Reads maps saved in the Tiled editor's JSON format (and JSON or .tsx external tilesets).</summary>
public static class TiledJsonReader
{
    /// <summary>
    /// Refuses maps of the wrong kind before tilesets or layers are read, so the later steps can
    /// rely on a fixed, orthogonal grid. A missing orientation passes, because the test needs a
    /// string to compare.
    /// </summary>
    public static TiledMap Read(string path)
    {
        var root = Load(path, path, "the map");
        if (Str(root, "orientation") is { } o && o != "orthogonal")
            throw new MapImportException(path, "map", $"orientation '{o}': only orthogonal maps have square cells");
        if (root["infinite"] is JsonValue inf && inf.TryGetValue<bool>(out var isInfinite) && isInfinite)
            throw new MapImportException(path, "map", "infinite maps are not supported: give the map a fixed size");
        var map = new TiledMap
        {
            File = path,
            Width = Int(root, "width", path, "map"),
            Height = Int(root, "height", path, "map"),
            TileWidth = Int(root, "tilewidth", path, "map"),
            TileHeight = Int(root, "tileheight", path, "map"),
        };
        // Must come before ReadLayers: tile layers have to match this size, so the limit here also
        // bounds the cell count handed to LayerData.Decode. With 8-pixel tiles, 3000 x 3000 fits
        // the 16-bit fields but is refused for its 9000000 cells.
        MapLimits.CheckSize(path, map.Width, map.Height, map.TileWidth, map.TileHeight);
        int i = 0;
        foreach (var node in Arr(root, "tilesets", path, "map"))
        {
            string place = $"tilesets[{i++}]";
            var ts = node as JsonObject ?? throw new MapImportException(path, place, "not an object");
            int firstGid = Int(ts, "firstgid", path, place);
            // firstgid belongs to the map's entry even when the definition lies in another file,
            // so it is read first and passed down. An entry without a source string is taken as
            // the definition itself.
            map.Tilesets.Add(Str(ts, "source") is { } source
                ? TiledTilesets.External(source, firstGid, path, place)
                : Tileset(ts, firstGid, path, place));
        }
        ReadLayers(Arr(root, "layers", path, "map"), map, path, "", 0);
        return map;
    }

    /// <summary>
    /// Once Load has found the file, the tileset's own path takes the referrer's place, so that
    /// messages name it and Build resolves the image relative to it rather than to the map.
    /// </summary>
    public static TiledTileset ReadExternalTileset(string path, int firstGid, string referrer, string place)
    {
        var root = Load(path, referrer, $"{place}: the tileset '{Path.GetFileName(path)}'");
        return Tileset(root, firstGid, path, "tileset");
    }

    private static TiledTileset Tileset(JsonObject ts, int firstGid, string file, string place)
    {
        var tiles = new Dictionary<int, Dictionary<string, string>>();
        int k = 0;
        foreach (var node in Arr(ts, "tiles", file, place))
        {
            string tp = $"{place} tiles[{k++}]";
            var t = node as JsonObject ?? throw new MapImportException(file, tp, "not an object");
            var props = Properties(t);
            // The id is read just for a tile that has properties, so a tile without them may lack
            // one. When an id comes twice, the later properties replace the earlier.
            if (props.Count > 0) tiles[Int(t, "id", file, tp)] = props;
        }
        // Build asks for fields by TMX attribute name; "trans" is the one mapped to a different
        // JSON key. Numbers are handed over as their JSON text, so 16 becomes "16" and Build
        // parses it again. A JSON null counts as absent.
        return TiledTilesets.Build(name => name switch
        {
            "trans" => Str(ts, "transparentcolor"),
            _ => ts[name] is JsonValue v ? (v.TryGetValue<string>(out var s) ? s : v.ToJsonString()) : ts[name]?.ToJsonString(),
        }, firstGid, file, place, tiles);
    }

    /// <summary>
    /// Adds layers to the map depth first, which flattens groups while keeping file order. A type
    /// without a case here adds nothing and raises no error.
    /// </summary>
    private static void ReadLayers(JsonArray layers, TiledMap map, string file, string prefix, int depth)
    {
        int i = 0;
        foreach (var node in layers)
        {
            var l = node as JsonObject ?? throw new MapImportException(file, $"{prefix}layers[{i}]", "not an object");
            string name = Str(l, "name") ?? "";
            string type = Str(l, "type") ?? "";
            string place = $"{prefix}layer '{name}'";
            i++;
            switch (type)
            {
                case "tilelayer":
                {
                    int w = Int(l, "width", file, place), h = Int(l, "height", file, place);
                    if (w != map.Width || h != map.Height)
                        throw new MapImportException(file, place, $"is {w}x{h} cells; the map is {map.Width}x{map.Height}");
                    if (l["chunks"] != null) throw new MapImportException(file, place, "chunked data (infinite maps) is not supported");
                    uint[] gids;
                    // Cells come either as a list of numbers, checked here, or as a string, left
                    // to LayerData.Decode with base64 assumed when no encoding is named.
                    var data = l["data"];
                    if (data is JsonArray arr)
                    {
                        gids = new uint[arr.Count];
                        // Read as long because an id with flip flags may use the full unsigned 32
                        // bits, beyond int; the range test then refuses -1 or 4294967296 instead
                        // of letting the cast wrap them.
                        for (int k = 0; k < arr.Count; k++)
                            gids[k] = arr[k] is JsonValue v && v.TryGetValue<long>(out var g) && g >= 0 && g <= uint.MaxValue
                                ? (uint)g : throw new MapImportException(file, place, $"cell {k} is not a tile id");
                        if (gids.Length != (long)w * h) throw new MapImportException(file, place, $"holds {gids.Length} cells; the layer's size needs {(long)w * h}");
                        // TiledLayer.Gids promises plain ids, so the flip bits are cleared; flips
                        // of cells in a layer are not kept, unlike those of objects.
                        for (int k = 0; k < gids.Length; k++) gids[k] &= ~LayerData.FlipFlags;
                    }
                    else if (data is JsonValue sv && sv.TryGetValue<string>(out var text))
                        gids = LayerData.Decode(text, Str(l, "encoding") ?? "base64", Str(l, "compression"), (long)w * h, file, place);
                    else throw new MapImportException(file, place, "has no data");
                    map.Layers.Add(new TiledLayer
                    {
                        Name = name, IsTileLayer = true, Place = place, Gids = gids,
                        Opacity = (float)Num(l, "opacity", 1), Visible = l["visible"] is not JsonValue vis || !vis.TryGetValue<bool>(out var b) || b,
                        Properties = Properties(l),
                    });
                    break;
                }
                case "objectgroup":
                {
                    var objects = new List<TiledObject>();
                    int k = 0;
                    // A missing "objects", or one that is not a list, yields an empty object layer
                    // rather than a refusal.
                    foreach (var on in l["objects"] as JsonArray ?? [])
                    {
                        string op = $"{place} object[{k}]";
                        var ob = on as JsonObject ?? throw new MapImportException(file, op, "not an object");
                        uint gid = 0;
                        // The last test is there for its assignment: it stores the checked value
                        // in gid, and within the range it holds. An absent or null gid skips the
                        // whole condition and leaves 0.
                        if (ob["gid"] is { } g && !(g is JsonValue gv && gv.TryGetValue<long>(out var gl) && gl is >= 0 and <= uint.MaxValue && (gid = (uint)gl) == gl))
                            throw new MapImportException(file, op, $"gid {g.ToJsonString()} is not a tile id");
                        // The flips are taken from the raw gid, while Gid gets it with the flags
                        // masked off. IsTile depends on a gid being present, not on its value. An
                        // empty class falls back to the older "type".
                        objects.Add(new TiledObject
                        {
                            Id = Int(ob, "id", file, op, 0), Name = Str(ob, "name") ?? "",
                            X = Num(ob, "x", 0), Y = Num(ob, "y", 0), Width = Num(ob, "width", 0), Height = Num(ob, "height", 0),
                            Type = Str(ob, "class") is { Length: > 0 } c ? c : Str(ob, "type") ?? "", IsTile = ob["gid"] != null,
                            Gid = gid & ~LayerData.FlipFlags, FlipX = (gid & LayerData.FlipXFlag) != 0, FlipY = (gid & LayerData.FlipYFlag) != 0,
                            Rotation = Num(ob, "rotation", 0), Visible = Bool(ob, "visible", true),
                            Properties = Properties(ob),
                        });
                        k++;
                    }
                    map.Layers.Add(new TiledLayer { Name = name, IsTileLayer = false, Place = place, Objects = objects, Properties = Properties(l), Visible = Bool(l, "visible", true) });
                    break;
                }
                case "group":
                    if (depth >= MapLimits.MaxGroupDepth) throw new MapImportException(file, place, $"groups are nested more than {MapLimits.MaxGroupDepth} deep");
                    // The prefix is replaced, not extended, so a message names the innermost group
                    // alone: a layer in B inside A reads "group 'B' layer 'x'".
                    ReadLayers(Arr(l, "layers", file, place), map, file, $"group '{name}' ", depth + 1);
                    break;
            }
        }
    }

    /// <summary>
    /// A missing file is reported against the referrer, which named it; later errors name the file
    /// itself. JsonException counts lines from 0, hence the + 1 in the message.
    /// </summary>
    private static JsonObject Load(string path, string referrer, string what)
    {
        if (!File.Exists(path)) throw new MapImportException(referrer, what, $"'{path}' does not exist");
        var bytes = MapLimits.ReadFile(path, MapLimits.MaxTextBytes, path, "file", "the file");
        try
        {
            // A key given twice is a format error here, not an ArgumentException on first use.
            return JsonNode.Parse(bytes, null, new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new MapImportException(path, "map", "not a JSON object");
        }
        catch (JsonException e) { throw new MapImportException(path, e.LineNumber is { } line ? $"line {line + 1}" : "file", "not valid JSON: " + e.Message); }
    }

    /// <summary>
    /// Flattens the name/value list to text. Entries without a name, or whose value is null, a list
    /// or an object, are skipped. A number keeps its written digits, a boolean becomes "True" or
    /// "False", and a repeated name keeps its last value.
    /// </summary>
    private static Dictionary<string, string> Properties(JsonObject o)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in o["properties"] as JsonArray ?? [])
            if (p is JsonObject po && Str(po, "name") is { } n && po["value"] is JsonValue v)
                d[n] = v.TryGetValue<string>(out var s) ? s : Convert.ToString(v.GetValue<JsonElement>().ToString(), CultureInfo.InvariantCulture) ?? "";
        return d;
    }

    /// <summary>
    /// Absent or null means an empty list, so optional lists need no check by the caller; another
    /// kind of value is refused.
    /// </summary>
    private static JsonArray Arr(JsonObject o, string name, string file, string place) =>
        o[name] as JsonArray ?? (o[name] == null ? [] : throw new MapImportException(file, place, $"{name} is not a list"));

    /// <summary>
    /// A value of another kind, such as a number, gives null just as an absent one does, so callers
    /// cannot tell the two apart.
    /// </summary>
    private static string? Str(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static bool Bool(JsonObject o, string name, bool dflt) => o[name] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : dflt;

    /// <summary>
    /// Lenient, unlike Int: a value that is not a number silently becomes the default.
    /// </summary>
    private static double Num(JsonObject o, string name, double dflt) => o[name] is JsonValue v && v.TryGetValue<double>(out var d) ? d : dflt;

    /// <summary>
    /// The default covers an absent or null field alone. A value that is present but negative,
    /// fractional, quoted or too large for int is refused even where a default is given.
    /// </summary>
    private static int Int(JsonObject o, string name, string file, string place, int? dflt = null)
    {
        var n = o[name];
        if (n == null) return dflt ?? throw new MapImportException(file, place, $"has no {name}");
        if (n is JsonValue v && v.TryGetValue<int>(out int i) && i >= 0) return i;
        throw new MapImportException(file, place, $"{name} '{n.ToJsonString()}' is not a whole number of at least 0");
    }
}
