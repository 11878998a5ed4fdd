/*
 * Converts a Tiled map into a binary map data file, tile textures with their sprites, and a JSON
 * text of layers and objects. Import picks a reader by file extension, checks names and sizes,
 * then derives cell kinds, buildings and tile assets in that order; Run packs the result into a
 * bundle and writes both files. The cells array is shared: Kinds creates it and Buildings marks
 * footprints in it, so it must be serialized after both. Global tile ids link everything: a tile's
 * id is its tileset's FirstGid plus its number within that tileset.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Map;

/// <summary>
/// Turns a map from the Tiled editor into the client's map data file (cells and buildings) and a
/// bundle of its tiles (see docs/formats.md, "Maps from Tiled"). Everything is built in memory
/// first: a bad map writes nothing.
/// </summary>
public static class MapImporter
{
    /// <summary>
    /// These defaults apply when the matching option is null. A missing default layer has a
    /// fallback, while a missing layer the user named is an error.
    /// </summary>
    public const string DefaultKindsLayer = "kinds";
    public const string DefaultBuildingsLayer = "buildings";
    /// <summary>The tile property that gives a cell its kind when the map has no kinds layer.</summary>
    public const string TileKindProperty = "kind";
    /// <summary>2 added tile objects' sprites and the tilesets' sprite ranges; a reader of 1 reads 2 as before.</summary>
    public const int LayersVersion = 2;

    /// <summary>
    /// Import and the bundle's ToArray both finish before the output folder is touched, so a
    /// refused map leaves no trace on disk.
    /// </summary>
    public static MapImportResult Run(MapImportOptions options)
    {
        var imported = Import(options);
        // The name given to the builder is lower-cased; the two file names below keep the case of
        // the map's name.
        var builder = new AssetBundleBuilder((imported.Name + BundleFormat.Extension).ToLowerInvariant());
        imported.AddTo(builder);
        var bundleBytes = builder.ToArray();

        Directory.CreateDirectory(options.Output);
        var mapFile = Path.Combine(options.Output, imported.Name + ".bytes");
        var bundleFile = Path.Combine(options.Output, imported.Name + BundleFormat.Extension);
        AtomicFile.Write(mapFile, imported.MapBytes);
        AtomicFile.Write(bundleFile, bundleBytes);
        return new MapImportResult(mapFile, bundleFile, imported.Columns, imported.Rows, imported.Buildings, imported.Tilesets, imported.Tiles);
    }

    /// <summary>Reads and converts a map in memory; <c>Output</c> is not used.</summary>
    public static ImportedMap Import(MapImportOptions options)
    {
        var input = options.Input;
        if (!File.Exists(input)) throw new MapImportException(options.Input, "file", "does not exist");
        // NAME.tmx.gz and NAME.tmj.gz / NAME.json.gz are read through gzip; the name before ".gz" tells the format.
        var formatName = MapLimits.FormatName(input);
        // The format is judged from the name without ".gz", but the readers get the real path
        // because they open the file themselves.
        var map = Path.GetExtension(formatName).ToLowerInvariant() switch
        {
            ".tmx" => TmxReader.Read(input),
            ".json" or ".tmj" => TiledJsonReader.Read(input),
            var ext => throw new MapImportException(options.Input, "file", $"'{Path.GetExtension(input)}' is not a Tiled map (.tmx, .json or .tmj, each also gzipped as .gz)"),
        };
        // A dot left in the name is refused below: town.v2.tmx gives "town.v2", so that map needs
        // --name.
        string name = options.Name ?? Path.GetFileNameWithoutExtension(formatName);
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('.'))
            throw new MapImportException(options.Input, "--name", $"'{name}' cannot name the outputs (no dots or path characters)");
        // Written as a negated comparison so that NaN is refused too, since NaN > 0 is false.
        if (!(options.Scale > 0) || float.IsInfinity(options.Scale)) throw new MapImportException(options.Input, "--scale", "must be a positive number");

        var file = map.File;
        // The readers checked the size before reading any layer.
        MapLimits.CheckSize(file, map.Width, map.Height, map.TileWidth, map.TileHeight);

        // Kinds must come before Buildings, which writes blocked cells over the kinds in this same
        // array.
        var cells = Kinds(map, options);
        // These fields are 16 bits wide, and an unchecked cast wraps: 40000 pixels would turn into
        // -25536. The size check above has to stay ahead of the casts.
        var data = new MapDataFile
        {
            MapWidth = (short)(map.Width * map.TileWidth), MapHeight = (short)(map.Height * map.TileHeight),
            RowNum = (short)map.Height, ColNum = (short)map.Width, Scale = options.Scale,
            Cells = cells,
            Buildings = Buildings(map, options, cells),
        };
        var mapBytes = data.ToBytes();
        var (textures, layersJson, tiles) = TileAssets(map, name);
        // Paths can repeat, for instance when two tilesets use one picture, so duplicates are
        // dropped at the end by exact, case-sensitive comparison.
        var sources = new List<string> { Path.GetFullPath(map.File) };
        foreach (var ts in map.Tilesets)
        {
            sources.Add(Path.GetFullPath(ts.File));
            if (ts.Image != null) sources.Add(Path.GetFullPath(ts.Image));
        }
        return new ImportedMap
        {
            Name = name, MapBytes = mapBytes, LayersJson = layersJson, Textures = textures,
            SourceFiles = sources.Distinct(StringComparer.Ordinal).ToList(),
            Columns = map.Width, Rows = map.Height, Buildings = data.Buildings?.Count ?? 0, Tilesets = map.Tilesets.Count, Tiles = tiles,
        };
    }

    /// <summary>
    /// Finds one kind per cell, row by row, from the first source that applies: the layer property
    /// if asked for, then the kinds layer, then the tiles' own properties. Having none of them is
    /// an error, so a map cannot pass with its kinds left out by accident.
    /// </summary>
    private static short[] Kinds(TiledMap map, MapImportOptions options)
    {
        var file = map.File;
        var cells = new short[map.Width * map.Height];
        if (options.KindsLayer != null && options.KindsProperty != null)
            throw new MapImportException(options.Input, "options", "give --kinds-layer or --kinds-property, not both");
        if (options.KindsProperty is { } prop)
        {
            // Cells that no marked layer covers keep this value.
            Array.Fill(cells, (short)TileMask.ROAD);
            bool any = false;
            foreach (var layer in map.Layers.Where(l => l.IsTileLayer))
            {
                if (!layer.Properties.TryGetValue(prop, out var text)) continue;
                any = true;
                int kind = ParseKind(text) ?? throw new MapImportException(file, layer.Place, $"property {prop} '{text}' is not a cell kind (a whole number, road, hinder or shadow)");
                CheckKind(file, layer.Place, kind);
                // Layers are taken in map order, so where two marked layers both have a tile, the
                // later one sets the kind.
                for (int i = 0; i < cells.Length; i++)
                    if (layer.Gids[i] != 0) cells[i] = (short)kind;
            }
            if (!any) throw new MapImportException(file, "layers", $"no tile layer has the property '{prop}'");
            return cells;
        }
        var layerName = options.KindsLayer ?? DefaultKindsLayer;
        // The search includes object layers, so an object layer of this name is found and refused
        // below instead of being passed over.
        var kinds = map.Layers.FirstOrDefault(l => l.Name == layerName);
        if (kinds == null)
        {
            // Tile properties are tried when no layer was asked for by name; a mistyped
            // --kinds-layer therefore fails and does not quietly use another source.
            if (options.KindsLayer == null && KindsFromTiles(map) is { } fromTiles) return fromTiles;
            var names = string.Join(", ", map.Layers.Where(l => l.IsTileLayer).Select(l => $"'{l.Name}'"));
            throw new MapImportException(file, "layers", options.KindsLayer == null
                ? $"no cell kinds: there is no tile layer \"{DefaultKindsLayer}\" and no tile has a \"{TileKindProperty}\" property (a whole number, road, hinder or shadow); "
                  + $"paint a \"{DefaultKindsLayer}\" layer, give the tiles that block or shade a \"{TileKindProperty}\" property, or name a tile layer with --kinds-layer (this map has {names}) or a layer property with --kinds-property"
                : $"there is no layer '{layerName}' (tile layers: {names})");
        }
        if (!kinds.IsTileLayer) throw new MapImportException(file, kinds.Place, "is not a tile layer");
        for (int i = 0; i < cells.Length; i++)
        {
            uint gid = kinds.Gids[i];
            // Empty cells stay 0 here, whereas the two property routes fill them with road.
            if (gid == 0) continue;
            var ts = TilesetOf(map, gid) ?? throw new MapImportException(file, $"{kinds.Place} cell ({i % map.Width},{i / map.Width})", $"tile id {gid} belongs to no tileset");
            // The tile's position in its tileset, counted from 1, is the kind: with FirstGid 101,
            // tile id 102 gives kind 2.
            long kind = gid - (long)ts.FirstGid + 1;
            CheckKind(file, $"{kinds.Place} cell ({i % map.Width},{i / map.Width})", kind);
            cells[i] = (short)kind;
        }
        return cells;
    }

    /// <summary>
    /// Kinds carried by the tiles themselves: a cell takes the "kind" of the tile on the uppermost tile
    /// layer whose tile has one; cells no such tile covers are road. Null when no tile has the property.
    /// </summary>
    private static short[]? KindsFromTiles(TiledMap map)
    {
        // Keyed by global tile id, so layer cells can be looked up without finding their tileset
        // first.
        var kindOf = new Dictionary<uint, short>();
        foreach (var ts in map.Tilesets)
            foreach (var (id, props) in ts.TileProperties)
            {
                if (!props.TryGetValue(TileKindProperty, out var text)) continue;
                string place = $"tileset '{ts.Name}' tile {id}";
                int kind = ParseKind(text) ?? throw new MapImportException(ts.File, place, $"property {TileKindProperty} '{text}' is not a cell kind (a whole number, road, hinder or shadow)");
                CheckKind(ts.File, place, kind);
                // Tile numbers in a tileset start at 0: tile 4 of a tileset with FirstGid 101 is
                // stored under 105.
                kindOf[(uint)(ts.FirstGid + (long)id)] = (short)kind;
            }
        // Null lets Kinds report that the map has no kinds at all; a filled array would hide that
        // as a map of plain road.
        if (kindOf.Count == 0) return null;
        var cells = new short[map.Width * map.Height];
        Array.Fill(cells, (short)TileMask.ROAD);
        // Later layers overwrite earlier ones, but a tile without a kind changes nothing: a flower
        // with no kind above a "hinder" water tile leaves the cell blocked.
        foreach (var layer in map.Layers.Where(l => l.IsTileLayer))
            for (int i = 0; i < cells.Length; i++)
                if (layer.Gids[i] != 0 && kindOf.TryGetValue(layer.Gids[i], out var k)) cells[i] = k;
        return cells;
    }

    /// <summary>
    /// Case and outer spaces are ignored, so " Shadow " matches. Other text must be a whole number,
    /// and a minus sign is accepted; null means neither, and callers turn it into an error with
    /// their own place. The range is left to CheckKind.
    /// </summary>
    private static int? ParseKind(string text) => text.Trim().ToLowerInvariant() switch
    {
        "road" => TileMask.ROAD,
        "hinder" => TileMask.HINDER,
        "shadow" => TileMask.SHADOW,
        var t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : null,
    };

    /// <summary>
    /// Takes a long because a kind worked out from two uint tile ids can exceed an int. Callers run
    /// it before casting to short, which would otherwise wrap.
    /// </summary>
    private static void CheckKind(string file, string place, long kind)
    {
        if (kind is < short.MinValue or > short.MaxValue)
            throw new MapImportException(file, place, $"cell kind {kind} is out of range ({short.MinValue} to {short.MaxValue})");
    }

    /// <summary>
    /// Returns null when the default layer is missing and an empty list when the layer has no
    /// objects; Import reports both as 0 buildings. Besides building the list, it changes the cells
    /// passed in.
    /// </summary>
    private static List<MapBuilding>? Buildings(TiledMap map, MapImportOptions options, short[] cells)
    {
        var file = map.File;
        var layerName = options.BuildingsLayer ?? DefaultBuildingsLayer;
        // A tile layer with this name is skipped, so it counts as no buildings layer.
        var layer = map.Layers.FirstOrDefault(l => l.Name == layerName && !l.IsTileLayer);
        if (layer == null)
        {
            if (options.BuildingsLayer != null) throw new MapImportException(file, "layers", $"there is no object layer '{layerName}'");
            return null;
        }
        var list = new List<MapBuilding>();
        var ids = new HashSet<int>();
        foreach (var o in layer.Objects)
        {
            string place = $"{layer.Place} object {o.Id}" + (o.Name.Length > 0 ? $" '{o.Name}'" : "");
            // The object's own id stands unless an "id" property exists; TryParse then overwrites
            // it, and a failed parse throws before the value is used.
            int id = o.Id;
            if (o.Properties.TryGetValue("id", out var idText) && !int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out id))
                throw new MapImportException(file, place, $"property id '{idText}' is not a whole number");
            if (id is < short.MinValue or > short.MaxValue) throw new MapImportException(file, place, $"building id {id} does not fit 16 bits");
            // Own ids and property ids share one set: object 7 without a property clashes with
            // object 3 whose "id" is 7.
            if (!ids.Add(id)) throw new MapImportException(file, place, $"building id {id} is used twice");
            if (!o.Properties.TryGetValue(options.ResProperty, out var res) || res.Length == 0)
                throw new MapImportException(file, place, $"has no \"{options.ResProperty}\" property (the building's resource path)");
            // The limit counts UTF-8 bytes, not characters, so a path with accented letters
            // reaches it sooner.
            if (Encoding.UTF8.GetByteCount(res) > short.MaxValue) throw new MapImportException(file, place, "resource path is too long");
            var (cx, cy) = CellOf(map, o);
            // Tests the cell the object is anchored to; its rectangle may still reach past the
            // grid, and Block then marks just the cells inside.
            if (cx < 0 || cy < 0 || cx >= map.Width || cy >= map.Height)
                throw new MapImportException(file, place, $"cell ({cx},{cy}) lies outside the {map.Width}x{map.Height} grid");
            list.Add(new MapBuilding { Id = id, X = cx, Y = cy, ResPath = res });
            Block(map, o, cells);
        }
        return list;
    }

    /// <summary>A building with a size stands on the cells whose centres its rectangle covers: nothing walks through it.</summary>
    private static void Block(TiledMap map, TiledObject o, short[] cells)
    {
        // Point objects have no size: they become buildings but block no cell.
        if (!(o.Width > 0 && o.Height > 0)) return;
        // A tile object's Y is its bottom edge, so the top lies one height above it; other
        // objects' Y is already the top.
        double top = o.IsTile ? o.Y - o.Height : o.Y;
        for (int y = 0; y < map.Height; y++)
        {
            // Centres are tested against a range that includes its start and excludes its end, so
            // rectangles that touch do not both claim a cell. With 32-pixel cells, X 10 and width
            // 40 cover 10 to 50: centres 16 and 48 are inside, 80 is not, so columns 0 and 1 are
            // blocked.
            double cy = (y + 0.5) * map.TileHeight;
            if (cy < top || cy >= top + o.Height) continue;
            for (int x = 0; x < map.Width; x++)
            {
                double cx = (x + 0.5) * map.TileWidth;
                // Replaces whatever kind the cell had from Kinds.
                if (cx >= o.X && cx < o.X + o.Width) cells[y * map.Width + x] = (short)TileMask.HINDER;
            }
        }
    }

    /// <summary>
    /// Floor, and not a plain cast, sends positions left of or above the map to negative cells: X
    /// -5 with 32-pixel tiles gives -1, where a cast would give 0 and slip past the bounds check in
    /// Buildings. A tile object with Y 64 lands in row 1, since 63 / 32 rounds down to 1.
    /// </summary>
    private static (int x, int y) CellOf(TiledMap map, TiledObject o)
    {
        // A tile object stands on its bottom edge: its cell is the one above that edge.
        double y = o.IsTile ? o.Y - 1 : o.Y;
        return ((int)Math.Floor(o.X / map.TileWidth), (int)Math.Floor(y / map.TileHeight));
    }

    /// <summary>
    /// Picks the tileset with the highest FirstGid not above the id, whatever the order of the
    /// list. It does not check the tileset's tile count, so an id past the last tile still finds
    /// one; TileAssets refuses such ids through its sprite table.
    /// </summary>
    private static TiledTileset? TilesetOf(TiledMap map, uint gid)
    {
        TiledTileset? found = null;
        foreach (var ts in map.Tilesets)
            if (ts.FirstGid <= gid && (found == null || ts.FirstGid > found.FirstGid)) found = ts;
        return found;
    }

    /// <summary>
    /// Numbers all sprites in one run across the tilesets. The list spriteNames holds them in that
    /// order and spriteOf maps a global tile id to its index, which the layers and objects in the
    /// JSON then use.
    /// </summary>
    private static (List<ImportedTexture> textures, string layersJson, int tiles) TileAssets(TiledMap map, string name)
    {
        var textures = new List<ImportedTexture>();
        var spriteNames = new List<string>();
        var spriteOf = new Dictionary<uint, int>();
        var tilesets = new JsonArray();
        // Seeded with the map's two text assets, so a tileset named like the map gets a suffix and
        // cannot collide with them in the bundle.
        var usedNames = new HashSet<string>(StringComparer.Ordinal) { name, name + "_layers" };
        int tiles = 0;
        // Going by FirstGid makes sprite numbers rise with tile ids, independent of the order in
        // the map.
        foreach (var ts in map.Tilesets.OrderBy(t => t.FirstGid))
        {
            string place = $"tileset '{ts.Name}'";
            if (ts.Image == null || !File.Exists(ts.Image)) throw new MapImportException(ts.File, place, $"image '{ts.Image}' does not exist");
            if (ts.TileWidth <= 0 || ts.TileHeight <= 0) throw new MapImportException(ts.File, place, "tiles need a width and a height");
            byte[] bytes = ReadImage(ts, place);
            Image image;
            try { image = ImageCodec.Decode(bytes); }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
            { throw new MapImportException(ts.File, place, $"image '{Path.GetFileName(ts.Image)}' cannot be read: {e.Message}"); }
            // The colour key is applied to the pixels themselves, because the output carries no
            // separate field for it.
            if (ts.TransparentColor is { } trans)
            {
                // The length test refuses short forms that would parse as hex; "ff00ff" splits
                // into 255, 0 and 255.
                if (trans.Length != 6 || !int.TryParse(trans, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
                    throw new MapImportException(ts.File, place, $"transparent colour '{trans}' is not rrggbb");
                var px = image.Pixels;
                // Pixels are four bytes each, red, green, blue and alpha; a match clears alpha and
                // leaves the colour.
                for (int i = 0; i < px.Length; i += 4)
                    if (px[i] == (rgb >> 16 & 255) && px[i + 1] == (rgb >> 8 & 255) && px[i + 2] == (rgb & 255)) px[i + 3] = 0;
                // The bytes read from disk lack the cleared alpha, so the picture is encoded
                // again; tilesets without a colour key keep their file's bytes.
                bytes = ImageCodec.EncodePng(image, alpha: true);
            }
            // A stated column count wins. Otherwise one spacing is added because the last tile has
            // none after it: width 100, margin 1, spacing 1 and 32-pixel tiles give (100 - 2 + 1)
            // / 33 = 3.
            int columns = ts.Columns > 0 ? ts.Columns : (image.Width - 2 * ts.Margin + ts.Spacing) / (ts.TileWidth + ts.Spacing);
            int rows = (image.Height - 2 * ts.Margin + ts.Spacing) / (ts.TileHeight + ts.Spacing);
            int count = ts.TileCount > 0 ? ts.TileCount : columns * rows;
            if (columns <= 0 || count <= 0) throw new MapImportException(ts.File, place, $"its {image.Width}x{image.Height} image holds no {ts.TileWidth}x{ts.TileHeight} tile");
            string texture = Unique(Safe(ts.Name), usedNames);
            var sprites = new List<SpriteDefinition>();
            for (int id = 0; id < count; id++)
            {
                // With 3 columns, margin 1, spacing 1 and 32-pixel tiles, tile 4 is in column 1 of
                // row 1, at (34,34).
                int x = ts.Margin + id % columns * (ts.TileWidth + ts.Spacing), y = ts.Margin + id / columns * (ts.TileHeight + ts.Spacing);
                // Columns and tile count can come from the tileset and disagree with the picture,
                // so each rectangle is checked.
                if (x + ts.TileWidth > image.Width || y + ts.TileHeight > image.Height)
                    throw new MapImportException(ts.File, place, $"tile {id} at ({x},{y}) runs past the {image.Width}x{image.Height} image");
                string sprite = Unique($"{texture}_{id}", usedNames);
                sprites.Add(new SpriteDefinition { Name = sprite, Rect = [x, y, ts.TileWidth, ts.TileHeight] });
                // Must run before the name is added, while the count still equals the new sprite's
                // index.
                spriteOf[(uint)(ts.FirstGid + id)] = spriteNames.Count;
                spriteNames.Add(sprite);
            }
            textures.Add(new ImportedTexture(texture, bytes, sprites));
            // The names are already in the list, so subtracting this tileset's count gives the
            // index of its first sprite.
            tilesets.Add(new JsonObject { ["texture"] = texture, ["firstSprite"] = spriteNames.Count - count, ["count"] = count });
            tiles += count;
        }

        var layers = new JsonArray();
        foreach (var layer in map.Layers.Where(l => l.IsTileLayer))
        {
            var cells = new JsonArray();
            for (int i = 0; i < layer.Gids.Length; i++)
            {
                uint gid = layer.Gids[i];
                // Empty cells become -1, since 0 is the index of the first sprite.
                if (gid == 0) { cells.Add(-1); continue; }
                // The kinds layer passes through here as well, so an id that Kinds accepted beyond
                // a tileset's last tile stops the import at this point.
                if (!spriteOf.TryGetValue(gid, out int s))
                    throw new MapImportException(map.File, $"{layer.Place} cell ({i % map.Width},{i / map.Width})", $"tile id {gid} belongs to no tileset");
                cells.Add(s);
            }
            layers.Add(new JsonObject { ["name"] = layer.Name, ["opacity"] = layer.Opacity, ["visible"] = layer.Visible, ["cells"] = cells });
        }
        // The order of "sprites" matters: cells, tilesets and tile objects refer to it by index.
        var doc = new JsonObject
        {
            ["version"] = LayersVersion, ["cols"] = map.Width, ["rows"] = map.Height,
            ["tileWidth"] = map.TileWidth, ["tileHeight"] = map.TileHeight,
            ["sprites"] = new JsonArray(spriteNames.Select(n => (JsonNode)n).ToArray()),
            ["tilesets"] = tilesets,
            ["layers"] = layers,
            ["objects"] = ObjectLayers(map, spriteOf),
        };
        return (textures, doc.ToJsonString(), tiles);
    }

    /// <summary>
    /// Every object layer with its objects, so scripts can place what the map file has no field for
    /// (spawns, sizes, names); a tile object also names its sprite, so the client can draw it.
    /// </summary>
    private static JsonArray ObjectLayers(TiledMap map, Dictionary<uint, int> spriteOf)
    {
        var result = new JsonArray();
        foreach (var layer in map.Layers.Where(l => !l.IsTileLayer))
        {
            var objects = new JsonArray();
            foreach (var o in layer.Objects)
            {
                // Not checked against the grid, so objects outside the map keep negative or large
                // cell numbers.
                var (cx, cy) = CellOf(map, o);
                var props = new JsonObject();
                // Sorted by key so that the same map yields the same text whatever order the
                // dictionary gives.
                foreach (var (k, v) in o.Properties.OrderBy(p => p.Key, StringComparer.Ordinal)) props[k] = v;
                double width = o.Width, height = o.Height;
                var entry = new JsonObject { ["id"] = o.Id, ["name"] = o.Name, ["type"] = o.Type };
                if (o.IsTile)
                {
                    string place = $"{layer.Place} object {o.Id}" + (o.Name.Length > 0 ? $" '{o.Name}'" : "");
                    // The tileset supplies the default size below; the sprite lookup is what
                    // proves that the tile exists.
                    var ts = TilesetOf(map, o.Gid);
                    if (o.Gid == 0 || ts == null || !spriteOf.TryGetValue(o.Gid, out int sprite))
                        throw new MapImportException(map.File, place, $"tile id {o.Gid} belongs to no tileset");
                    // A tile object saved without a size has its tile's.
                    if (!(width > 0)) width = ts.TileWidth;
                    if (!(height > 0)) height = ts.TileHeight;
                    entry["sprite"] = sprite;
                    entry["flipX"] = o.FlipX;
                    entry["flipY"] = o.FlipY;
                }
                // The position is written as stored, so for a tile object y is the bottom edge
                // while cellY is the cell above it.
                entry["x"] = o.X; entry["y"] = o.Y; entry["width"] = width; entry["height"] = height;
                entry["rotation"] = o.Rotation;
                entry["visible"] = o.Visible;
                entry["cellX"] = cx; entry["cellY"] = cy; entry["properties"] = props;
                objects.Add(entry);
            }
            result.Add(new JsonObject { ["name"] = layer.Name, ["visible"] = layer.Visible, ["objects"] = objects });
        }
        return result;
    }

    /// <summary>The tileset's picture file, refused before decoding when the file or the picture it declares is too large.</summary>
    private static byte[] ReadImage(TiledTileset ts, string place)
    {
        string image = Path.GetFileName(ts.Image!);
        var bytes = MapLimits.ReadFile(ts.Image!, MapLimits.MaxImageBytes, ts.File, place, $"image '{image}'");
        // Reads the dimensions from the picture's header without unpacking its pixels. An
        // unrecognized format gives null and passes on to the decoder in TileAssets, which reports
        // it.
        if (StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes)) is { } info)
        {
            // The product is computed as a long, because two large sides multiplied as ints could
            // wrap to a small number and pass.
            if (info.Width > MapLimits.MaxImageSide || info.Height > MapLimits.MaxImageSide || (long)info.Width * info.Height > MapLimits.MaxImagePixels)
                throw new MapImportException(ts.File, place, $"image '{image}' is {info.Width}x{info.Height} pixels; a tileset picture is at most {MapLimits.MaxImageSide} pixels a side and {MapLimits.MaxImagePixels} pixels in all");
        }
        return bytes;
    }

    /// <summary>
    /// Letters and digits of any alphabet stay, so "Town tiles.1" becomes "Town_tiles_1". Different
    /// names can end up equal, which Unique then resolves.
    /// </summary>
    private static string Safe(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s) sb.Append(char.IsLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        return sb.Length == 0 ? "tiles" : sb.ToString();
    }

    /// <summary>
    /// Add returns false for a name already taken, so a second "tiles" becomes "tiles_2" and a
    /// third "tiles_3". The chosen name is recorded by the same call, which keeps later callers off
    /// it.
    /// </summary>
    private static string Unique(string s, HashSet<string> used)
    {
        var candidate = s;
        for (int n = 2; !used.Add(candidate); n++) candidate = $"{s}_{n}";
        return candidate;
    }

}
