using Loomkit.Cli.Serve;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>
/// A client world on the desktop layout (data folder = the folder under test) with the event,
/// download and update managers, and the development servers on free loopback ports.
/// </summary>
public sealed class ClientFixture : IDisposable
{
    public ClientFixture()
    {
        // The world first: the platform, names and settings below are its own, not the process's.
        _host = new ShellHost();
        TestPlatform.Configure(_host.World, RuntimePlatform.LinuxPlayer, Folder.Combine("app"), Folder.Combine("persistent"));
        ClientSettings.Reset();
        MainThread = Environment.CurrentManagedThreadId;
        Events = _host.Add<EventManager>(ManagerType.EventManager);
        Downloads = _host.Add<DownloadManager>(ManagerType.DownloadManager);
        Updates = _host.Add<UpdateManager>(ManagerType.UpdateManager);
        Events.Init();
        Downloads.Init();
        Updates.Init();
        Servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = Folder.Combine("versions"),
            ConfigFile = Folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
    }

    public TempDir Folder { get; } = new();

    /// <summary>
    /// A clock for the download retries with no real waits, which keeps the delays asked for: a
    /// test that is about retries sets it (<c>Downloads.RetryClock = Delays</c>). Not the default:
    /// an update that fails keeps retrying in the background, and at once would be too soon for
    /// tests that mend the server between two updates.
    /// </summary>
    public InstantDelays Delays { get; } = new();

    private readonly ShellHost _host;

    public World World => _host.World;

    public int MainThread { get; }

    public EventManager Events { get; }

    public DownloadManager Downloads { get; }

    public UpdateManager Updates { get; }

    public DevServers Servers { get; }

    public UpdateServer Server => Servers.Update;

    public string VersionsRoot => Folder.Combine("versions");

    public string SavePath => FileUtil.Instance.SavePath;

    /// <summary>Points downloads at a version folder of the update server.</summary>
    public void UseVersion(string version) => Downloads.SetWebURL(Servers.UpdateUrl + "/" + version);

    /// <summary>Runs the update check to its first answer (state and value).</summary>
    public (int State, string Value) CheckUpdate()
    {
        (int, string)? answer = null;
        Updates.CheckUpdate((state, value) => answer ??= (state, value));
        RunUntil(() => answer != null);
        return answer!.Value;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="timeoutMs"/>.</summary>
    public void RunUntil(Func<bool> done, int timeoutMs = 20000) =>
        FrameWait.Require(World, done, () => "condition not met in " + timeoutMs + " ms", TimeSpan.FromMilliseconds(timeoutMs));

    /// <summary>Runs frames until every download worker has ended: from then on none reports anything more.</summary>
    public void RunUntilDownloadsEnd() => RunUntil(() => Downloads.RunningWorkers == 0);

    /// <summary>Runs frames for a while, for checks that something does not happen; prefer a condition (<see cref="RunUntilDownloadsEnd"/>).</summary>
    public void RunFor(int ms) => FrameWait.Until(World, () => false, TimeSpan.FromMilliseconds(ms));

    public void Dispose()
    {
        Downloads.Dispose();
        // Workers still retrying would log into the next test's lines.
        SpinWait.SpinUntil(() => Downloads.RunningWorkers == 0, 10_000);
        _host.Dispose();
        Servers.Dispose();
        Folder.Dispose();
    }
}
