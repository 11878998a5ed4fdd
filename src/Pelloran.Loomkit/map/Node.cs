namespace Pelloran.Loomkit;

/// <summary>One cell of the grid. Searches keep their own state, so a node never changes once its grid is built.</summary>
public sealed class Node(int x, int y, int mask)
{
    public readonly int x = x;
    public readonly int y = y;
    public readonly int mask = mask;
    public readonly List<Link> links = new(8);

    public override string ToString() => $"({x},{y})";
}
