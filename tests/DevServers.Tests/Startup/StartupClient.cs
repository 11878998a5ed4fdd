using Loomkit.Cli.Serve;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>
/// The client as a player starts it, in-process and headless: the iOS layout under a temp data
/// root with a package installed in its "Raw" folder, the thirteen managers registered by
/// <see cref="GameApp"/>, the start-up screen on a headless view, and the development servers on
/// free loopback ports. Each <see cref="Run"/> is one launch of the application: a fresh world over
/// the same folders.
/// </summary>
public sealed class StartupClient : IDisposable
{
    private readonly RuntimePlatform _platform = Application.Platform;
    private readonly string _dataPath = Application.DataPath;
    private readonly string _persistent = Application.PersistentDataPath;
    private readonly NetworkReachability _reachability = Application.InternetReachability;

    public StartupClient()
    {
        Application.Configure(RuntimePlatform.IPhonePlayer, Folder.Combine("ios", "Brackwater.app", "Data"),
            Folder.Combine("ios", "Documents"), "zh");
        Directory.CreateDirectory(PackageFolder);
        ClientSettings.Reset();
        Servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = VersionsRoot,
            ConfigFile = Folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
    }

    public TempDir Folder { get; } = new();

    public DevServers Servers { get; }

    public string VersionsRoot => Folder.Combine("versions");

    /// <summary>The installed application's packaged files (iOS: the application folder's "Raw").</summary>
    public string PackageFolder => Folder.Combine("ios", "Brackwater.app", "Data", "Raw");

    /// <summary>The writable data folder: the documents folder + the application name.</summary>
    public string SavePath => Folder.Combine("ios", "Documents", "Brackwater");

    public string Save(string relative) => Path.Combine(SavePath, relative);

    public World? World { get; private set; }

    public HeadlessStartupView View { get; private set; } = new();

    public StartupManagerEx Startup => (StartupManagerEx)StartupManager.Instance;

    public bool Completed { get; private set; }

    /// <summary>Launches the client: start scene, managers, start-up sequence; returns once <paramref name="until"/> holds.</summary>
    public void Run(Func<StartupClient, bool>? until = null, int timeoutMs = 30000)
    {
        Stop();
        Completed = false;
        World = new World();
        _log.Clear();
        World.Engine.Console.LineWritten += (level, line) => _log.Enqueue(level + " " + line);
        new SceneObject("GameManager");
        GameApp.Instance.Init("Brackwater", "0.0.1", 60, 1334, 750, Application.RawAssetsFolderName, false, true);
        View = new HeadlessStartupView();
        Startup.View = View;
        StartupManager.Instance.Startup(() => Completed = true);
        RunUntil(until ?? (c => c.Completed), timeoutMs);
    }

    /// <summary>Runs frames (20 ms of game time each) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<StartupClient, bool> done, int timeoutMs = 30000) =>
        FrameWait.Require(World!, () => done(this), () => "condition not met in " + timeoutMs + " ms; status lines: " + string.Join(" | ", View.Tips)
            + "\nthe launch's last log lines:\n" + string.Join("\n", _log.TakeLast(40)), TimeSpan.FromMilliseconds(timeoutMs));

    // The running launch's log lines, for the message of a wait that runs out.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _log = new();

    /// <summary>Runs frames for a while, for checks that something does not happen.</summary>
    public void RunFor(int ms) => FrameWait.Until(World!, () => false, TimeSpan.FromMilliseconds(ms));

    /// <summary>Ends the running launch as a shutdown would: managers disposed, world shut down.</summary>
    public void Stop()
    {
        if (World == null) return;
        var downloads = DownloadManager.HasInstance ? DownloadManager.Instance : null;
        GameApp.Instance.Dispose();
        // The launch's download workers end with it: what they log belongs to this launch, not the next one's lines.
        if (downloads != null) SpinWait.SpinUntil(() => downloads.RunningWorkers == 0, 10_000);
        World.Shutdown();
        World = null;
    }

    public void Dispose()
    {
        Stop();
        Servers.Dispose();
        ClientSettings.Reset();
        Application.InternetReachability = _reachability;
        Application.Configure(_platform, _dataPath, _persistent);
        Folder.Dispose();
    }
}
