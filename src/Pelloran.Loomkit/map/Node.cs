namespace Pelloran.Loomkit;

/// <summary>One cell of the grid with the state of the search that last touched it.</summary>
public sealed class Node(int x, int y, int mask)
{
    public int x = x;
    public int y = y;
    public int mask = mask;
    public double F;
    public double G;
    public double H;
    public Node? parent;
    public List<Link> links = new();
    /// <summary>Number of the search that last touched this node; stale values mean "not seen yet".</summary>
    public int version = 1;

    public override string ToString() => $"({x},{y})";
}
