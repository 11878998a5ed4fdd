namespace Pelloran.Engine;

/// <summary>
/// A widget event with code listeners. A listener that throws is reported on the console and
/// does not stop the others. Listeners are never copied when an object is instantiated.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineConsole.Error($"UI event listener failed: {e}"); }
        }
    }
}
