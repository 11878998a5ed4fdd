using System.Globalization;

namespace Loomkit.Cli.Map;

/// <summary>
/// Makes a <see cref="TiledTileset"/> from a tileset definition in either of the editor's formats,
/// and follows a map's reference to an external tileset file (.tsx, .tsj or .json) whichever format
/// the map itself is in.
/// </summary>
public static class TiledTilesets
{
    /// <summary>A definition's field by its TMX attribute name ("tilewidth", "image", "trans"…) as text; null when absent.</summary>
    public delegate string? Field(string name);

    public static TiledTileset Build(Field field, int firstGid, string defFile, string place, Dictionary<int, Dictionary<string, string>> tileProperties)
    {
        string image = field("image") ?? throw new MapImportException(defFile, place, "has no single image (tilesets of separate images are not supported)");
        if (image.Length == 0) throw new MapImportException(defFile, place, "image without a source");
        int Int(string name, int? dflt = null)
        {
            var v = field(name);
            if (v == null) return dflt ?? throw new MapImportException(defFile, place, $"has no {name}");
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i < 0)
                throw new MapImportException(defFile, place, $"{name} '{v}' is not a whole number of at least 0");
            return i;
        }
        return new TiledTileset
        {
            FirstGid = firstGid, Name = field("name") ?? Path.GetFileNameWithoutExtension(defFile), File = defFile,
            TileWidth = Int("tilewidth"), TileHeight = Int("tileheight"),
            Margin = Int("margin", 0), Spacing = Int("spacing", 0),
            Columns = Int("columns", 0), TileCount = Int("tilecount", 0),
            Image = Path.Combine(Path.GetDirectoryName(defFile)!, image),
            TransparentColor = field("trans")?.TrimStart('#'),
            TileProperties = tileProperties,
        };
    }

    /// <summary>The tileset in <paramref name="source"/> (relative to the map <paramref name="referrer"/>).</summary>
    public static TiledTileset External(string source, int firstGid, string referrer, string place)
    {
        var path = Path.Combine(Path.GetDirectoryName(referrer)!, source);
        var ext = Path.GetExtension(MapLimits.FormatName(path));
        return ext.Equals(".json", StringComparison.OrdinalIgnoreCase) || ext.Equals(".tsj", StringComparison.OrdinalIgnoreCase)
            ? TiledJsonReader.ReadExternalTileset(path, firstGid, referrer, place)
            : TmxReader.ReadExternalTsx(path, firstGid, referrer, place);
    }
}
