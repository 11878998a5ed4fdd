namespace Pelloran.Engine;

/// <summary>A widget event carrying a value (a toggle's state, a slider's value, a field's text...).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    // The listeners as of the last change: a listener may add or remove listeners while the event
    // runs, and a scroll area invokes its event every frame it moves, so the copy is kept, not made per call.
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) { _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener))); _snapshot = null; }
    public void RemoveListener(Action<T> listener) { if (_listeners.Remove(listener)) _snapshot = null; }
    public void RemoveAllListeners() { _listeners.Clear(); _snapshot = null; }

    public void Invoke(T value)
    {
        foreach (var l in _snapshot ??= _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineConsole.Error($"UI event listener failed: {e}"); }
        }
    }
}
