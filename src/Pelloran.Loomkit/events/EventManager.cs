using Pelloran.Bramble;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The shell's event bus. Any thread may <see cref="Dispatch"/>; the payloads are delivered on the
/// main thread in the next per-frame tick, to the listeners registered under their name. The same
/// tick watches the back key and the first press of the primary pointer for the scripts.
/// </summary>
public class EventManager : ComponentSingleton<EventManager>, IManager
{
    /// <summary>Called when the back key (Escape) goes down.</summary>
    public delegate void ReturnDelegate();

    /// <summary>Called when the primary pointer goes down, with its point in the tip layer (z is 0).</summary>
    public delegate void TouchDelegate(Vector3 pos);

    // An entry, once made, stays until Dispose, even when its list runs empty: HandleEvent clears
    // the payloads of names that have an entry and leaves the others alone.
    private readonly Dictionary<string, List<EventHandler<GameEventArgs>>> _eventHandlerList = new(StringComparer.Ordinal);

    // The queue object is also the lock that guards it.
    private readonly Queue<GameEvent> _eventList = new();

    private ReturnDelegate? _returnDelegate;
    private TouchDelegate? _touchDelegate;

    /// <summary>
    /// Maps a screen point to a local point of the current scene's tip layer as the scene's UI camera
    /// sees it; null while there is no current scene, and then a pointer press calls nothing. The
    /// scene framework supplies it (the current scene's <c>TipLayer</c> rectangle and <c>UICamera</c>);
    /// whatever it throws is ignored.
    /// </summary>
    internal Func<Vector2, Vector2>? TipLayerPoint { get; set; }

    public void Init()
    {
    }

    public void AddEventListener(string? id, EventHandler<GameEventArgs>? handler)
    {
        if (handler == null)
        {
            DebugManager.Instance.LogError("EventManager AddEventListener Error:handler is null.");
            return;
        }
        if (id == null)
        {
            // No payload can carry a null name, so the listener could never be called.
            DebugManager.Instance.LogError("EventManager AddEventListener Error:id is null.");
            return;
        }
        if (!_eventHandlerList.TryGetValue(id, out var list))
        {
            list = new List<EventHandler<GameEventArgs>>();
            _eventHandlerList.Add(id, list);
        }
        list.Add(handler);
    }

    public void RemoveEventListener(string? id, EventHandler<GameEventArgs>? handler)
    {
        if (handler == null)
        {
            DebugManager.Instance.LogError("EventManager RemoveEventListener Error:handler is null.");
            return;
        }
        if (id == null || !_eventHandlerList.TryGetValue(id, out var list)) return;
        // Delegates are equal when bound to the same target and method; the last registration goes.
        int index = list.LastIndexOf(handler);
        if (index >= 0) list.RemoveAt(index);
    }

    /// <summary>Queues the payload for the next tick; never delivers at once. Any thread.</summary>
    public void Dispatch(object? sender, GameEventArgs? e)
    {
        // A null payload would be dropped on delivery anyway.
        if (e == null) return;
        var ev = new GameEvent(sender, e);
        lock (_eventList)
        {
            _eventList.Enqueue(ev);
        }
    }

    /// <summary>Delivers at once on the calling thread, then clears the payload if its name has an entry.</summary>
    [ScriptHidden]
    public void HandleEvent(object? sender, GameEventArgs? e)
    {
        if (e == null) return;
        var id = e.Id;
        if (id == null || !_eventHandlerList.TryGetValue(id, out var list)) return;
        if (list.Count > 0)
        {
            // A listener may add or remove listeners of this name (a one-shot listener removes
            // itself); this delivery goes to the listeners registered when it began.
            foreach (var handler in list.ToArray())
            {
                handler(sender, e);
            }
        }
        e.Clear();
    }

    /// <summary>Drops every queued event undelivered and uncleared; listeners stay. Any thread.</summary>
    public void ClearAllEvent()
    {
        lock (_eventList)
        {
            _eventList.Clear();
        }
    }

    public void Dispose()
    {
        ClearAllEvent();
        _eventHandlerList.Clear();
    }

    public void SetReturnDelegate(ReturnDelegate? del) => _returnDelegate = del;

    public void SetTouchDelegate(TouchDelegate? del) => _touchDelegate = del;

    protected override void Update()
    {
        DrainQueue();

        var input = SceneObject.World?.Input;
        if (input == null) return;

        // The back key has priority: a frame with both signals calls only the return callback.
        if (input.GetKeyDown(KeyCode.Escape))
        {
            _returnDelegate?.Invoke();
            return;
        }
        if (input.GetButtonDown(0))
        {
            OnPointerDown(input.PointerPosition);
        }
    }

    // A listener that throws ends the tick here: the events behind it stay queued for the next tick.
    private void DrainQueue()
    {
        while (true)
        {
            GameEvent ev;
            lock (_eventList)
            {
                if (_eventList.Count == 0) return;
                ev = _eventList.Dequeue();
            }
            HandleEvent(ev.Sender, ev.EventArgs);
        }
    }

    private void OnPointerDown(Vector2 screenPos)
    {
        var map = TipLayerPoint;
        if (map == null) return;
        try
        {
            var local = map(screenPos);
            _touchDelegate?.Invoke(new Vector3(local.X, local.Y, 0));
        }
        catch (Exception)
        {
            // A missing tip layer or camera, or a layer without a UI rectangle, is not worth a message.
        }
    }
}
