namespace Pelloran.Loomkit;

/// <summary>Cell kinds of the map's mask data; compared by equality. Any other value is walkable.</summary>
public static class TileMask
{
    public const int ROAD = 1;
    public const int HINDER = 2;
    public const int SHADOW = 3;
}
