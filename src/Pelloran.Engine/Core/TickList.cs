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
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    // Reads _items at every step: a component added during the walk may grow the array, and one
    // removed leaves its hole in the current array.
    private void Run<TTick>(TTick tick, ref int at, int n) where TTick : struct, ITick
    {
        for (int i = at; i < n; i++)
        {
            at = i;
            var c = _items[i];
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
