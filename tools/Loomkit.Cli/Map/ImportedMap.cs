using Pelloran.Engine;

namespace Loomkit.Cli.Map;

/// <summary>A converted map, held in memory until written as its own bundle or added to another.</summary>
public sealed class ImportedMap
{
    public required string Name { get; init; }
    /// <summary>The client's map data file.</summary>
    public required byte[] MapBytes { get; init; }
    /// <summary>The tile layers, sprite names and object layers (text asset NAME_layers).</summary>
    public required string LayersJson { get; init; }
    public required List<ImportedTexture> Textures { get; init; }
    /// <summary>Full paths of the files the map was made from: the map, its external tilesets, their pictures.</summary>
    public required List<string> SourceFiles { get; init; }
    public int Columns { get; init; }
    public int Rows { get; init; }
    public int Buildings { get; init; }
    public int Tilesets { get; init; }
    public int Tiles { get; init; }

    /// <summary>The names this map's assets take in a bundle: NAME, NAME_layers and one texture per tileset.</summary>
    public IEnumerable<(string name, string type)> AssetNames =>
        new[] { (Name, BundleFormat.TextType), (Name + "_layers", BundleFormat.TextType) }
            .Concat(Textures.Select(t => (t.Name, BundleFormat.TextureType)));

    public void AddTo(AssetBundleBuilder builder)
    {
        builder.AddText(Name, MapBytes);
        foreach (var t in Textures) builder.AddTexture(t.Name, t.Png, t.Sprites);
        builder.AddText(Name + "_layers", System.Text.Encoding.UTF8.GetBytes(LayersJson));
    }
}
