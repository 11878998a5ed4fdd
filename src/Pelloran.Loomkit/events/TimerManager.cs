namespace Pelloran.Loomkit;

/// <summary>Named timers; filled in by the events work.</summary>
public class TimerManager : ComponentSingleton<TimerManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
