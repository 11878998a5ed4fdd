using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater;

/// <summary>Sets up the platform, opens the start scene and drives frames until asked to stop.</summary>
public sealed class Player
{
    private readonly PlayerOptions _options;

    public Player(PlayerOptions options) { _options = options; }

    /// <summary>This run's crash reports, once its data folder is locked.</summary>
    public CrashReports? Crashes { get; private set; }

    // Lines the start scene logs once the log is up: the development build, the last run's crash report.
    private static readonly List<string> StartNotices = new();

    public int Run()
    {
        string lockFolder;
        if (_options.Release is { } release)
        {
            PlatformLayout.ApplyRelease(_options.InstallFolder!, _options.DataRoot);
            lockFolder = _options.DataRoot;
            SystemLibraries.Check(window: !_options.Headless);
            if (release.DevelopmentBuild)
                StartNotices.Add($"development build: {release.Name} {release.Version} trusts updates signed with the development key, whose private half is public; do not give it to players");
        }
        else
        {
            PlatformLayout.Apply(_options.PlatformFolder, _options.DataRoot);
            lockFolder = Path.Combine(_options.DataRoot, _options.PlatformFolder);
        }
        using var folderLock = DataFolderLock.TryAcquire(lockFolder);
        if (folderLock == null)
            throw new AlreadyRunningException($"the game is already running with the data folder '{lockFolder}'; close that client first");
        Crashes = new CrashReports(PlatformLayout.LogFolder(), lockFolder, _options.Release?.Version ?? "development checkout");
        if (Crashes.Begin() is { } report)
        {
            var line = $"the last run crashed; its crash report is {report}";
            Console.Error.WriteLine($"{_options.ProgramName}: {line}");
            StartNotices.Add(line);
        }
        try
        {
            var code = RunLocked();
            Crashes.End();
            return code;
        }
        catch (Exception e) when (Program.IsStartFailure(e))
        {
            Crashes.End();
            throw;
        }
    }

    private int RunLocked()
    {
        ClientSettings.Load(_options.SettingsFile ?? Path.Combine(_options.DataRoot, "settings.json"));
        LoomkitComponents.Register();
        if (_options.Package != null) PackageInstaller.Install(_options.Package, Application.Platform);
        Application.InternetReachability = _options.Network == PlayerNetwork.Mobile
            ? NetworkReachability.ViaCarrierDataNetwork
            : NetworkReachability.ViaLocalAreaNetwork;

        Map.DrawGridOverlay = _options.MapGrid;
        // Read before anything starts, so a bad script is told about at once.
        var playthrough = _options.Playthrough == null ? null
            : new PlaythroughRunner(PlaythroughScript.Load(_options.Playthrough), _options.PlaythroughShots);
        using var reload = _options.Watch != null ? new DevelopmentReload(_options.Watch) : null;
        Action<World> open = _options.Gallery ? GalleryMode.Open : _options.Media ? MediaMode.Open : _options.MapDemo ? MapDemo.Open : OpenStartScene;
        if (_options.Headless) return RunHeadless(open, reload, playthrough);
        // In a window the start-up screen is drawn; headless it only keeps what it would show.
        StartupManagerEx.ViewFactory = () => new ScreenStartupView();
        return DesktopRunner.Run(_options, open, reload, playthrough);
    }

    /// <summary>Loads the start scene into a fresh world; its entry component starts the application.</summary>
    internal static void OpenStartScene(World world)
    {
        var scenes = new MemorySceneSource();
        scenes.Add(StartScene.Name, StartScene.Text);
        world.Scenes.AddSource(scenes);
        world.Scenes.Load(StartScene.Name);
        DebugManager.Instance.Log($"{AppConst.AppName} {AppConst.AppVer} on {Application.Platform}, data folder {FileUtil.Instance.SavePath}");
        // Before anything can play a clip: the data folder's lock is held, so no other client uses the folder.
        var cleared = PlatformLayout.ClearTemporaryFolder(out var failed);
        if (cleared != null)
        {
            if (failed) DebugManager.Instance.LogError(cleared);
            else DebugManager.Instance.LogWarning(cleared);
        }
        if (!Application.IsMobilePlatform && !EngineState.Current.Platform.ReleaseInstall) DebugManager.Instance.Log(DesktopLayoutLine);
        foreach (var notice in StartNotices) DebugManager.Instance.LogWarning(notice);
    }

    /// <summary>Why a desktop run sends an empty package_ver and never takes an update.</summary>
    public const string DesktopLayoutLine =
        "Desktop layout: the development layout, whose package folder is its data folder: nothing is extracted, "
        + "no packagever.t is written (so the configuration request's package_ver is empty) and no hot update is checked "
        + "or taken; use --platform ios or android to try updates";

    private int RunHeadless(Action<World> open, DevelopmentReload? reload, PlaythroughRunner? playthrough)
    {
        // Nothing is drawn headless, but a screen capture still gets the frame, drawn in software.
        var world = new World();
        world.OnDemandScreen = () => new SoftwareRenderer(world.Screen.Width, world.Screen.Height);
        playthrough?.Attach(world);
        open(world);
        float step = _options.StepMs / 1000f;
        int frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!world.QuitRequested && (_options.Frames == null || frames < _options.Frames))
        {
            if (playthrough != null) playthrough.BeforeFrame(world.Input);
            else world.Input.BeginFrame();
            world.RunFrame(step);
            reload?.Poll();
            frames++;
            if (_options.Realtime)
            {
                var ahead = TimeSpan.FromSeconds(frames * (double)step) - clock.Elapsed;
                if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
            }
        }
        world.Shutdown();
        if (playthrough == null) return 0;
        playthrough.Finish(frameLimitReached: !world.QuitRequested);
        return playthrough.ExitCode;
    }
}
