namespace Pelloran.Loomkit;

/// <summary>
/// A binary min-heap of grid nodes in a list whose element 0 is a placeholder: the root is
/// element 1, the children of i are 2i and 2i+1. Equal keys keep insertion order near the root.
/// </summary>
public sealed class BinaryHeap
{
    public readonly List<Node?> a = new() { null };
    /// <summary>True when the first node comes before the second; null orders by <see cref="Node.F"/>.</summary>
    public readonly Func<Node, Node, bool>? justMinFun;

    public BinaryHeap(Func<Node, Node, bool>? fun = null)
    {
        justMinFun = fun;
    }

    public int Count => a.Count - 1;

    /// <summary>Empties the heap, keeping its storage.</summary>
    public void Clear()
    {
        a.Clear();
        a.Add(null);
    }

    private bool Before(Node x, Node y) => justMinFun == null ? x.F < y.F : justMinFun(x, y);

    public void Ins(Node node)
    {
        a.Add(node);
        int p = a.Count - 1;
        while (p > 1)
        {
            int up = p / 2;
            var parent = a[up]!;
            if (!Before(node, parent)) break;
            a[p] = parent;
            a[up] = node;
            p = up;
        }
    }

    public Node? Pop()
    {
        int last = a.Count - 1;
        if (last < 1) return null;
        var min = a[1];
        a[1] = a[last];
        a.RemoveAt(last);
        int n = a.Count - 1, i = 1;
        while (2 * i <= n)
        {
            int c = 2 * i;
            if (c + 1 <= n && Before(a[c + 1]!, a[c]!)) c++;
            if (!Before(a[c]!, a[i]!)) break;
            (a[i], a[c]) = (a[c], a[i]);
            i = c;
        }
        return min;
    }
}
