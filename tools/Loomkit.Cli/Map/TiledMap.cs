namespace Loomkit.Cli.Map;

/// <summary>What the importer needs of a map from the Tiled editor, read from TMX or from its JSON.</summary>
public sealed class TiledMap
{
    public required string File { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int TileWidth { get; init; }
    public required int TileHeight { get; init; }
    public List<TiledTileset> Tilesets { get; } = new();
    /// <summary>Tile layers and object layers in file order (groups flattened).</summary>
    public List<TiledLayer> Layers { get; } = new();
}

public sealed class TiledTileset
{
    public required int FirstGid { get; init; }
    public required string Name { get; init; }
    /// <summary>The file that defined it (the map, or its external tileset), for messages and relative paths.</summary>
    public required string File { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public int Margin { get; init; }
    public int Spacing { get; init; }
    /// <summary>0 when the file does not say; worked out from the image then.</summary>
    public int Columns { get; set; }
    public int TileCount { get; set; }
    /// <summary>Absolute path of the tileset's one image; null for collections of single images (not supported).</summary>
    public string? Image { get; init; }
    /// <summary>"rrggbb" drawn transparent, or null.</summary>
    public string? TransparentColor { get; init; }
    /// <summary>The properties of the tiles that have some, by the tile's index in the tileset.</summary>
    public Dictionary<int, Dictionary<string, string>> TileProperties { get; init; } = new();
}

public sealed class TiledLayer
{
    public required string Name { get; init; }
    public required bool IsTileLayer { get; init; }
    /// <summary>Where in the file, for messages: "layer 'Ground'".</summary>
    public required string Place { get; init; }
    /// <summary>Global tile ids, row by row, flip flags removed; tile layers only.</summary>
    public uint[] Gids { get; init; } = [];
    public float Opacity { get; init; } = 1;
    public bool Visible { get; init; } = true;
    public Dictionary<string, string> Properties { get; init; } = new();
    public List<TiledObject> Objects { get; init; } = new();
}

public sealed class TiledObject
{
    public required int Id { get; init; }
    public string Name { get; init; } = "";
    public double X { get; init; }
    public double Y { get; init; }
    /// <summary>0 for a point; a tile object's size is its picture's.</summary>
    public double Width { get; init; }
    public double Height { get; init; }
    /// <summary>The object's class ("type" before the editor renamed it); empty when none.</summary>
    public string Type { get; init; } = "";
    /// <summary>Tile objects stand on their bottom edge.</summary>
    public bool IsTile { get; init; }
    /// <summary>A tile object's global tile id, flip flags removed; 0 for other objects.</summary>
    public uint Gid { get; init; }
    public bool FlipX { get; init; }
    public bool FlipY { get; init; }
    /// <summary>Degrees clockwise round the object's origin (a tile object's bottom-left corner).</summary>
    public double Rotation { get; init; }
    public bool Visible { get; init; } = true;
    public Dictionary<string, string> Properties { get; init; } = new();
}
