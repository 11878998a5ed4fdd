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
        // Until the start-up sequence with its first-run extraction exists, make the data folder
        // and its log folder here so that the log reaches its file.
        System.IO.Directory.CreateDirectory(FileUtil.Instance.SavePath + "log");
        DebugManager.Instance.LogWarning("Startup Warning: the start-up sequence is not built yet; staying in the start scene");
    }

    public void Dispose() { }
}
