namespace Pelloran.Loomkit;

/// <summary>Task ids handed out oldest first; −1 when none is left.</summary>
public class IdPool
{
    private readonly Queue<int> _pool = new();

    public IdPool(int min, int max)
    {
        for (int i = min; i <= max; i++)
        {
            _pool.Enqueue(i);
        }
    }

    public int Count => _pool.Count;

    public int Pop() => _pool.Count > 0 ? _pool.Dequeue() : -1;

    /// <summary>Appends <paramref name="value"/> unless it is already queued.</summary>
    public void Push(int value)
    {
        if (!_pool.Contains(value)) _pool.Enqueue(value);
    }
}
