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
        new SceneObject("GameManager");
        GameApp.Instance.Init("Brackwater", "0.0.1", 60, 1334, 750, Application.RawAssetsFolderName, false, true);
        View = new HeadlessStartupView();
        Startup.View = View;
        StartupManager.Instance.Startup(() => Completed = true);
        RunUntil(until ?? (c => c.Completed), timeoutMs);
    }

    /// <summary>Runs frames (20 ms of game time each) until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<StartupClient, bool> done, int timeoutMs = 30000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!done(this))
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("condition not met in " + timeoutMs + " ms; status lines: " + string.Join(" | ", View.Tips));
            World!.RunFrame(0.02f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while, for checks that something does not happen.</summary>
    public void RunFor(int ms)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            World!.RunFrame(0.02f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Ends the running launch as a shutdown would: managers disposed, world shut down.</summary>
    public void Stop()
    {
        if (World == null) return;
        GameApp.Instance.Dispose();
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
