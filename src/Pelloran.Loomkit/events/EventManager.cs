namespace Pelloran.Loomkit;

/// <summary>Queued cross-thread events; filled in by the events work.</summary>
public class EventManager : ComponentSingleton<EventManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
