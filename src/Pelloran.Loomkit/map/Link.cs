namespace Pelloran.Loomkit;

/// <summary>A precomputed step to a neighbouring cell.</summary>
public sealed class Link(Node node, double cost)
{
    public readonly Node node = node;
    public readonly double cost = cost;
}
