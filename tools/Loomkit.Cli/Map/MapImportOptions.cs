namespace Loomkit.Cli.Map;

public sealed class MapImportOptions
{
    /// <summary>A .tmx or a Tiled .json map.</summary>
    public required string Input { get; init; }
    public required string Output { get; init; }
    /// <summary>Base name of the outputs; the input's name when null.</summary>
    public string? Name { get; init; }
    /// <summary>Tile layer whose tiles are the cell kinds (first tile of its tileset 1, the next 2, ...).</summary>
    public string? KindsLayer { get; init; }
    /// <summary>Layer property whose value is the kind of every cell where that layer has a tile.</summary>
    public string? KindsProperty { get; init; }
    public string? BuildingsLayer { get; init; }
    public string ResProperty { get; init; } = "res";
    public float Scale { get; init; } = 1;
}
