namespace Pelloran.Loomkit;

/// <summary>The start-up sequence; the hot-update work fills it in.</summary>
public class StartupManager : ComponentSingleton<StartupManager>, IManager
{
    protected System.Action? _callback;

    public void Init() { }

    /// <summary>Runs the start-up sequence and calls <paramref name="callback"/> when it is complete.</summary>
    public virtual void Startup(System.Action callback)
    {
        _callback = callback;
    }

    public void Dispose() { }
}
