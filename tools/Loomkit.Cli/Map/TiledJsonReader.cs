/*
 * Turns a map stored as Tiled JSON into a TiledMap, and builds a TiledTileset from a tileset kept
 * in a JSON file of its own. Read loads the root object, takes the map's size, then adds the
 * tilesets and last the layers, because ReadLayers compares each tile layer with that size.
 * Tileset definitions go through TiledTilesets.Build and references to other files through
 * TiledTilesets.External, which can call back into ReadExternalTileset. Required fields that are
 * missing or malformed raise a MapImportException naming file and place, while many optional ones
 * fall back to a default.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loomkit.Cli.Map;

/// <summary>Reads maps saved in the Tiled editor's JSON format (and JSON or .tsx external tilesets).</summary>
public static class TiledJsonReader
{
    public static TiledMap Read(string path)
    {
        var root = Load(path, path, "the map");
        // A missing orientation passes as orthogonal; one that is given must match exactly.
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
        int i = 0;
        foreach (var node in Arr(root, "tilesets", path, "map"))
        {
            string place = $"tilesets[{i++}]";
            var ts = node as JsonObject ?? throw new MapImportException(path, place, "not an object");
            // The first id is taken from the map even when the rest of the definition lies in
            // another file, since it depends on how this map shares out its id range.
            int firstGid = Int(ts, "firstgid", path, place);
            map.Tilesets.Add(Str(ts, "source") is { } source
                ? TiledTilesets.External(source, firstGid, path, place)
                : Tileset(ts, firstGid, path, place));
        }
        ReadLayers(Arr(root, "layers", path, "map"), map, path, "");
        return map;
    }

    /// <summary>
    /// Reached through TiledTilesets.External for .json and .tsj, whichever format the map has. A
    /// missing file is reported against the referrer, which holds the bad path; faults in the
    /// definition are reported against the tileset file.
    /// </summary>
    public static TiledTileset ReadExternalTileset(string path, int firstGid, string referrer, string place)
    {
        var root = Load(path, referrer, $"{place}: the tileset '{Path.GetFileName(path)}'");
        return Tileset(root, firstGid, path, "tileset");
    }

    /// <summary>
    /// Gives Build a lookup that answers in text under TMX names: "trans" reads transparentcolor,
    /// and the number 32 becomes "32" for Build to parse again. An absent or null field gives null,
    /// on which Build applies its default or throws.
    /// </summary>
    private static TiledTileset Tileset(JsonObject ts, int firstGid, string file, string place) =>
        TiledTilesets.Build(name => name switch
        {
            "trans" => Str(ts, "transparentcolor"),
            _ => ts[name] is JsonValue v ? (v.TryGetValue<string>(out var s) ? s : v.ToJsonString()) : ts[name]?.ToJsonString(),
        }, firstGid, file, place);

    /// <summary>
    /// Calls itself for groups with the same map, so nested layers land in one flat list in file
    /// order. Layer types without a case here are passed over silently.
    /// </summary>
    private static void ReadLayers(JsonArray layers, TiledMap map, string file, string prefix)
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
                    var data = l["data"];
                    if (data is JsonArray arr)
                    {
                        gids = new uint[arr.Count];
                        // Ids are read as long because one with flip bits set can exceed
                        // int.MaxValue and still fit a uint. A fraction, a negative number or a
                        // string stops the import with the cell's index.
                        for (int k = 0; k < arr.Count; k++)
                            gids[k] = arr[k] is JsonValue v && v.TryGetValue<long>(out var g) && g >= 0 && g <= uint.MaxValue
                                ? (uint)g : throw new MapImportException(file, place, $"cell {k} is not a tile id");
                        if (gids.Length != w * h) throw new MapImportException(file, place, $"holds {gids.Length} cells; the layer's size needs {w * h}");
                        for (int k = 0; k < gids.Length; k++) gids[k] &= ~LayerData.FlipFlags;
                    }
                    else if (data is JsonValue sv && sv.TryGetValue<string>(out var text))
                        gids = LayerData.Decode(text, Str(l, "encoding") ?? "base64", Str(l, "compression"), w * h, file, place);
                    else throw new MapImportException(file, place, "has no data");
                    // Only an explicit false hides the layer; a missing or non-boolean "visible"
                    // counts as true.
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
                    foreach (var on in l["objects"] as JsonArray ?? [])
                    {
                        var ob = on as JsonObject ?? throw new MapImportException(file, $"{place} object[{k}]", "not an object");
                        // An empty class counts as missing, so "type" is tried next. The mere
                        // presence of a gid marks a tile object; its value is not kept.
                        objects.Add(new TiledObject
                        {
                            Id = Int(ob, "id", file, $"{place} object[{k}]", 0), Name = Str(ob, "name") ?? "",
                            X = Num(ob, "x", 0), Y = Num(ob, "y", 0), Width = Num(ob, "width", 0), Height = Num(ob, "height", 0),
                            Type = Str(ob, "class") is { Length: > 0 } c ? c : Str(ob, "type") ?? "", IsTile = ob["gid"] != null, Properties = Properties(ob),
                        });
                        k++;
                    }
                    map.Layers.Add(new TiledLayer { Name = name, IsTileLayer = false, Place = place, Objects = objects, Properties = Properties(l) });
                    break;
                }
                case "group":
                    ReadLayers(Arr(l, "layers", file, place), map, file, $"group '{name}' ");
                    break;
            }
        }
    }

    private static JsonObject Load(string path, string referrer, string what)
    {
        if (!File.Exists(path)) throw new MapImportException(referrer, what, $"'{path}' does not exist");
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new MapImportException(path, "map", "not a JSON object");
        }
        catch (JsonException e) { throw new MapImportException(path, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message); }
    }

    private static Dictionary<string, string> Properties(JsonObject o)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // Entries without a string name, or whose value is null, a list or an object, are skipped;
        // a repeated name keeps its last value. Numbers are stored as text, 5 as "5".
        foreach (var p in o["properties"] as JsonArray ?? [])
            if (p is JsonObject po && Str(po, "name") is { } n && po["value"] is JsonValue v)
                d[n] = v.TryGetValue<string>(out var s) ? s : Convert.ToString(v.GetValue<JsonElement>().ToString(), CultureInfo.InvariantCulture) ?? "";
        return d;
    }

    /// <summary>
    /// Absent and null both give an empty list, so a map without tilesets still loads; another kind
    /// of value is an error.
    /// </summary>
    private static JsonArray Arr(JsonObject o, string name, string file, string place) =>
        o[name] as JsonArray ?? (o[name] == null ? [] : throw new MapImportException(file, place, $"{name} is not a list"));

    /// <summary>
    /// Gives null for a value of the wrong kind as well as for a missing one, so callers treat both
    /// alike.
    /// </summary>
    private static string? Str(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static double Num(JsonObject o, string name, double dflt) => o[name] is JsonValue v && v.TryGetValue<double>(out var d) ? d : dflt;

    /// <summary>
    /// The default covers only a missing or null field. A value that is present must fit: 30.5, -1
    /// and "30" each throw, even where a default was given.
    /// </summary>
    private static int Int(JsonObject o, string name, string file, string place, int? dflt = null)
    {
        var n = o[name];
        if (n == null) return dflt ?? throw new MapImportException(file, place, $"has no {name}");
        if (n is JsonValue v && v.TryGetValue<int>(out int i) && i >= 0) return i;
        throw new MapImportException(file, place, $"{name} '{n.ToJsonString()}' is not a whole number of at least 0");
    }
}
