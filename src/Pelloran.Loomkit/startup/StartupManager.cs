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
        // On desktop the package folder is the data folder, so the scripts can start without
        // extraction or update; mobile layouts wait for the start-up sequence.
        bool packaged = System.IO.File.Exists(FileUtil.Instance.GetFilePath("files.t", false));
        if (!Pelloran.Engine.Application.IsMobilePlatform && packaged)
        {
            DebugManager.Instance.LogWarning("Startup Warning: the start-up sequence is not built yet; starting the scripts of the installed package");
            callback();
            return;
        }
        DebugManager.Instance.LogWarning("Startup Warning: the start-up sequence is not built yet; staying in the start scene");
    }

    public void Dispose() { }
}
