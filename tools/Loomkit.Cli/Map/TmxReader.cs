/*
 * Parses TMX maps and .tsx tilesets as XML and builds the same TiledMap and TiledTileset objects
 * as the JSON reader. Read loads the root element, checks the map's kind and size, then collects
 * the tilesets and finally walks the layers, recursing into groups. Tileset definitions, embedded
 * or external, meet in FromDefinition, which passes their attributes to TiledTilesets.Build
 * through a lookup function. External references go by way of TiledTilesets.External, so a TMX map
 * may use a JSON tileset and a JSON map may reach ReadExternalTsx here. Problems found on the way
 * are thrown as MapImportException with the file and the place in it.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Loomkit.Cli.Map;

/// <summary>Reads TMX maps (and external .tsx tilesets) into a <see cref="TiledMap"/>.</summary>
public static class TmxReader
{
    public static TiledMap Read(string path)
    {
        var root = Load(path, path, "map", "the map");
        var file = path;
        if (Attr(root, "orientation") is { } o && o != "orthogonal")
            throw new MapImportException(file, "map", $"orientation '{o}': only orthogonal maps have square cells");
        if (Attr(root, "infinite") == "1") throw new MapImportException(file, "map", "infinite maps are not supported: give the map a fixed size");
        var map = new TiledMap
        {
            File = file,
            Width = Int(root, "width", file, "map"),
            Height = Int(root, "height", file, "map"),
            TileWidth = Int(root, "tilewidth", file, "map"),
            TileHeight = Int(root, "tileheight", file, "map"),
        };
        // Has to precede ReadLayers: layers must equal the map's size, so this check also limits
        // the cell count that LayerData.Decode is asked for.
        MapLimits.CheckSize(file, map.Width, map.Height, map.TileWidth, map.TileHeight);
        int i = 0;
        // Direct children are taken in file order, and the index in the place counts from 0, so
        // the second tileset is reported as tileset[1].
        foreach (var ts in root.Elements("tileset"))
            map.Tilesets.Add(ReadTileset(ts, file, $"tileset[{i++}]"));
        ReadLayers(root, map, file, "", 0);
        return map;
    }

    /// <summary>
    /// Visits child elements in file order, so tile and object layers keep their relative order and
    /// groups are flattened into it. Elements without a case, such as tileset or properties, are
    /// passed over.
    /// </summary>
    private static void ReadLayers(XElement parent, TiledMap map, string file, string prefix, int depth)
    {
        foreach (var e in parent.Elements())
        {
            string name = Attr(e, "name") ?? "";
            string place = $"{prefix}{e.Name.LocalName} '{name}'";
            switch (e.Name.LocalName)
            {
                case "layer":
                {
                    int w = Int(e, "width", file, place), h = Int(e, "height", file, place);
                    if (w != map.Width || h != map.Height)
                        throw new MapImportException(file, place, $"is {w}x{h} cells; the map is {map.Width}x{map.Height}");
                    var data = e.Element("data") ?? throw new MapImportException(file, place, "has no data");
                    if (data.Elements("chunk").Any()) throw new MapImportException(file, place, "chunked data (infinite maps) is not supported");
                    // Encoding and compression go to Decode as found, null when absent; the JSON
                    // reader instead fills in base64. The long product is the number of cells
                    // expected. Visibility is lost just by an explicit "0".
                    map.Layers.Add(new TiledLayer
                    {
                        Name = name, IsTileLayer = true, Place = place,
                        Gids = LayerData.Decode(data.Value, Attr(data, "encoding"), Attr(data, "compression"), (long)w * h, file, place),
                        Opacity = Float(e, "opacity", 1), Visible = Attr(e, "visible") != "0",
                        Properties = Properties(e),
                    });
                    break;
                }
                case "objectgroup":
                {
                    var objects = new List<TiledObject>();
                    int k = 0;
                    foreach (var ob in e.Elements("object"))
                    {
                        string op = $"{place} object[{k++}]";
                        uint gid = 0;
                        // NumberStyles.None takes bare digits, so a sign or a space is refused,
                        // and uint leaves room for the flip bits. Without the attribute gid stays
                        // 0.
                        if (Attr(ob, "gid") is { } g && !uint.TryParse(g, NumberStyles.None, CultureInfo.InvariantCulture, out gid))
                            throw new MapImportException(file, op, $"gid '{g}' is not a tile id");
                        // Gid drops the flip bits that FlipX and FlipY are read from. IsTile
                        // follows the attribute's presence, so gid="0" still marks a tile object.
                        // A class attribute wins over type even when it is empty.
                        objects.Add(new TiledObject
                        {
                            Id = Int(ob, "id", file, op, 0), Name = Attr(ob, "name") ?? "",
                            X = Double(ob, "x", file, op), Y = Double(ob, "y", file, op),
                            Width = Double(ob, "width", file, op), Height = Double(ob, "height", file, op),
                            Type = Attr(ob, "class") ?? Attr(ob, "type") ?? "",
                            IsTile = Attr(ob, "gid") != null, Gid = gid & ~LayerData.FlipFlags,
                            FlipX = (gid & LayerData.FlipXFlag) != 0, FlipY = (gid & LayerData.FlipYFlag) != 0,
                            Rotation = Double(ob, "rotation", file, op), Visible = Attr(ob, "visible") != "0",
                            Properties = Properties(ob),
                        });
                    }
                    map.Layers.Add(new TiledLayer { Name = name, IsTileLayer = false, Place = place, Objects = objects, Properties = Properties(e), Visible = Attr(e, "visible") != "0" });
                    break;
                }
                case "group":
                    // Nesting is bounded so that a file of thousands of groups is refused, not a stack overflow.
                    if (depth >= MapLimits.MaxGroupDepth) throw new MapImportException(file, place, $"groups are nested more than {MapLimits.MaxGroupDepth} deep");
                    // Top-level groups are met at depth 0, so 64 nested groups pass and the 65th,
                    // met at depth 64, is refused. The prefix names the nearest group, not the
                    // whole chain.
                    ReadLayers(e, map, file, $"group '{name}' ", depth + 1);
                    break;
            }
        }
    }

    /// <summary>
    /// firstgid is read before the source is followed because the map assigns it; an external
    /// definition is given the value as a parameter.
    /// </summary>
    private static TiledTileset ReadTileset(XElement ts, string file, string place)
    {
        int firstGid = Int(ts, "firstgid", file, place);
        if (Attr(ts, "source") is { } source) return TiledTilesets.External(source, firstGid, file, place);
        return FromDefinition(ts, firstGid, file, place);
    }

    /// <summary>
    /// defFile is the file that holds the definition, the map or the .tsx, and Build resolves the
    /// image path against that file's folder.
    /// </summary>
    private static TiledTileset FromDefinition(XElement def, int firstGid, string defFile, string place)
    {
        var image = def.Element("image");
        var tiles = new Dictionary<int, Dictionary<string, string>>();
        foreach (var t in def.Elements("tile"))
        {
            // Read for each tile element, with or without properties, so a tile lacking an id is
            // refused here.
            int id = Int(t, "id", defFile, $"{place} tile");
            var props = Properties(t);
            if (props.Count > 0) tiles[id] = props;
        }
        // Keeps two failures apart for Build: no image element gives null, reported as having no
        // single image, while an image without a source gives an empty string, reported as such.
        // The transparent colour sits on the image element, the other fields on the tileset.
        return TiledTilesets.Build(name => name switch
        {
            "image" => image == null ? null : Attr(image, "source") ?? "",
            "trans" => image == null ? null : Attr(image, "trans"),
            _ => Attr(def, name),
        }, firstGid, defFile, place, tiles);
    }

    /// <summary>An external .tsx tileset named by a map (TMX or JSON).</summary>
    public static TiledTileset ReadExternalTsx(string tsxPath, int firstGid, string referrer, string place)
    {
        var def = Load(tsxPath, referrer, "tileset", $"{place}: the tileset '{Path.GetFileName(tsxPath)}'");
        return FromDefinition(def, firstGid, tsxPath, "tileset");
    }

    /// <summary>
    /// Reports a missing file against the referrer and later faults against the file itself. The
    /// bytes are read in full under the size cap before the XML parser sees them.
    /// </summary>
    private static XElement Load(string path, string referrer, string rootName, string what)
    {
        if (!File.Exists(path)) throw new MapImportException(referrer, what, $"'{path}' does not exist");
        var bytes = MapLimits.ReadFile(path, MapLimits.MaxTextBytes, path, "file", $"the {rootName} file");
        XDocument doc;
        try { doc = XDocument.Load(new MemoryStream(bytes)); }
        catch (XmlException e) { throw new MapImportException(path, $"line {e.LineNumber}", "not valid XML: " + e.Message); }
        // A document that loaded without XmlException has a root element, so Root is not null
        // here.
        var root = doc.Root!;
        // Guards against the wrong kind of file, such as a tileset opened as a map, whose missing
        // attributes would otherwise give a misleading message.
        if (root.Name.LocalName != rootName) throw new MapImportException(path, root.Name.LocalName, $"expected a <{rootName}> file");
        return root;
    }

    /// <summary>
    /// A property without a value attribute takes the element's text, which is how the editor
    /// stores multi-line strings. Nameless entries are skipped, and a repeated name keeps its last
    /// value.
    /// </summary>
    private static Dictionary<string, string> Properties(XElement e)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in e.Element("properties")?.Elements("property") ?? [])
            if (Attr(p, "name") is { } n) d[n] = Attr(p, "value") ?? p.Value;
        return d;
    }

    private static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;

    /// <summary>
    /// The default applies to an absent attribute alone; text that is present must parse.
    /// Surrounding spaces and a plus sign are accepted, while "-1", "1.5" and numbers beyond int
    /// are refused.
    /// </summary>
    private static int Int(XElement e, string name, string file, string place, int? dflt = null)
    {
        var v = Attr(e, name);
        if (v == null) return dflt ?? throw new MapImportException(file, place, $"has no {name}");
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 0)
            throw new MapImportException(file, place, $"{name} '{v}' is not a whole number of at least 0");
        return i;
    }

    /// <summary>
    /// Absent means 0, but unreadable text is refused, so a broken coordinate does not quietly move
    /// an object to the edge. The invariant culture keeps "1.5" independent of the machine's
    /// settings.
    /// </summary>
    private static double Double(XElement e, string name, string file, string place)
    {
        var v = Attr(e, name);
        if (v == null) return 0;
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : throw new MapImportException(file, place, $"{name} '{v}' is not a number");
    }

    /// <summary>
    /// More forgiving than Double: both an absent attribute and unreadable text give the default,
    /// as TryParse returns false for null too.
    /// </summary>
    private static float Float(XElement e, string name, float dflt) =>
        float.TryParse(Attr(e, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : dflt;
}
