namespace Pelloran.Loomkit;

/// <summary>A building record of the map data file; scripts place the buildings themselves.</summary>
public sealed class MapBuilding
{
    public int Id { get; set; }
    public int X { get; set; }
    public int Y { get; set; }
    public string ResPath { get; set; } = "";
}
