namespace Pelloran.Engine;

/// <summary>
/// Components that receive one kind of tick. Removal leaves a hole that is compacted after the
/// walk, so components may enable, disable or destroy each other while ticks run; components added
/// during a walk wait beside the list and tick from the next walk on, so the array a walk reads
/// stays the same array while it runs.
/// </summary>
internal sealed class TickList
{
    private const int Waiting = -2;

    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;
    private readonly List<Component> _waiting = new();

    public TickList(int slot) { _slot = slot; }

    public int Count => _count - _holes + _waiting.Count;

    public void Add(Component c)
    {
        if (c.TickIndex[_slot] != -1) return;
        if (_walking > 0)
        {
            c.TickIndex[_slot] = Waiting;
            _waiting.Add(c);
            return;
        }
        Append(c);
    }

    private void Append(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.TickIndex[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.TickIndex[_slot];
        if (i == -1) return;
        c.TickIndex[_slot] = -1;
        if (i == Waiting)
        {
            _waiting.Remove(c);
            return;
        }
        _items[i] = null;
        _holes++;
        if (_walking == 0) Compact();
    }

    /// <summary>The tick a walk gives each component; a struct, so that the walk calls it directly.</summary>
    public interface ITick
    {
        void Run(Component c);
    }

    public readonly struct UpdateTick : ITick
    {
        public void Run(Component c) => c.Update();
    }

    public readonly struct LateUpdateTick : ITick
    {
        public void Run(Component c) => c.LateUpdate();
    }

    public readonly struct FixedUpdateTick : ITick
    {
        public void Run(Component c) => c.FixedUpdate();
    }

    public void Walk<TTick>(TTick tick, Action<Component, Exception> onError) where TTick : struct, ITick
    {
        int n = _count;
        int i = 0;
        _walking++;
        try
        {
            // The handler sits outside the loop, which then runs as a plain loop (a handler per
            // component costs about half the walk); after a failing hook the walk goes on with the next.
            while (i < n)
            {
                try
                {
                    Run(tick, ref i, n);
                }
                catch (Exception e)
                {
                    var failed = _items[i];
                    i++;
                    if (failed != null) onError(failed, e);
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0)
            {
                if (_holes > 0) Compact();
                if (_waiting.Count > 0)
                {
                    foreach (var c in _waiting) Append(c);
                    _waiting.Clear();
                }
            }
        }
    }

    // The array does not change while a walk runs (additions wait beside it), and a component
    // removed during the walk leaves its hole in it, so it is read once.
    private void Run<TTick>(TTick tick, ref int at, int n) where TTick : struct, ITick
    {
        var items = _items.AsSpan(0, n);
        for (int i = at; i < items.Length; i++)
        {
            at = i;
            var c = items[i];
            if (c != null) tick.Run(c);
        }
        at = n;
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
