namespace Pelloran.Engine;

/// <summary>
/// Components that receive one kind of tick. Removal leaves a hole that is compacted after the
/// walk, so components may enable, disable or destroy each other while ticks run; components added
/// during a walk tick from the next walk on.
/// </summary>
internal sealed class TickList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public TickList(int slot) { _slot = slot; }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.TickIndex[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.TickIndex[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.TickIndex[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.TickIndex[_slot] = -1;
        _holes++;
        if (_walking == 0) Compact();
    }

    public void Walk(Action<Component> tick, Action<Component, Exception> onError)
    {
        int n = _count;
        _walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                try { tick(c); }
                catch (Exception e) { onError(c, e); }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.TickIndex[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
