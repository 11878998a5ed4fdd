/*
 * Starts the game from a small scene held in memory and checks what the start-up leaves behind:
 * settings, managers, window size and log. The constructor sets the platform and registers Main,
 * then Boot creates the world and loads the scene, which runs the initialisation before any frame.
 * Window sizing and the log folder come only with the first frame, so the tests that need them run
 * one. The last two tests skip Boot and build their own world to show what happens when a manager
 * is asked for too early or GameManager is missing.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static singletons.
/// </summary>
[Collection("static-state")]
public sealed class BootstrapTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly PlatformScope _platform;
    /// <summary>
    /// Each test must create a world, through Boot or directly, because Dispose uses this field
    /// without a null check.
    /// </summary>
    private World _world = null!;

    public BootstrapTests()
    {
        _platform = new PlatformScope(RuntimePlatform.LinuxPlayer, _dir.Combine("data"), _dir.Combine("persist"));
        // The scene names its component by the string "Main", so the name has to be known before
        // the scene is loaded.
        ComponentRegistry.Register<global::Main>("Main");
    }

    public void Dispose()
    {
        // One test shuts the world down itself. The world goes first because ending it can still
        // write the log, which needs the platform paths and folder undone below.
        if (!_world.IsShutDown) _world.Shutdown();
        _platform.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Initialisation puts the managers on the object named GameManager, so the scene must hold it
    /// as well as Main.
    /// </summary>
    private const string Start = """
    { "format": "pelloran.scene", "version": 1, "objects": [ { "name": "GameManager" }, { "name": "Main", "components": [ { "type": "Main" } ] } ] }
    """;

    private World Boot(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        // Set before the world is created, since a world takes its platform facts from those
        // configured at that time.
        Application.Configure(platform, _dir.Combine("data"), _dir.Combine("persist"));
        _world = new World();
        var src = new MemorySceneSource();
        src.Add("Start", Start);
        _world.Scenes.AddSource(src);
        _world.Scenes.Load("Start");
        return _world;
    }

    [Fact]
    public void Init_fills_the_settings_and_registers_the_thirteen_managers_in_order_on_GameManager()
    {
        Boot();
        Assert.Equal(("Brackwater", "0.0.1", 1334, 750f), (AppConst.AppName, AppConst.AppVer, AppConst.DesignWidth, AppConst.DesignHeight));
        Assert.IsType<float>(AppConst.DesignHeight);
        Assert.False(AppConst.DebugMode);
        Assert.Equal(!AppConst.DebugMode, AppConst.LuaBundleMode);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(60, GameApp.Instance.FrameRate);

        var managers = GameApp.Instance.Managers;
        // the tests' shell host adds managers in this same order
        Assert.Equal(ShellHost.RegistryOrder, managers.Select(m => m.Key));
        Assert.Equal(new[]
        {
            typeof(PlatformManagerEx), typeof(EventManager), typeof(StoreManager), typeof(TimerManager), typeof(DownloadManager),
            typeof(ResourceManager), typeof(UpdateManager), typeof(SceneManagerEx), typeof(LuaManager), typeof(NetworkManagerEx),
            typeof(AudioManager), typeof(StartupManagerEx), typeof(GamePoolManager),
        }, managers.Select(m => m.Value.GetType()));
        var root = SceneObject.Find("GameManager")!;
        Assert.All(managers, m => Assert.Same(root, m.Value.SceneObject));
        // The object came with the Start scene but has been moved to the persistent one, so the
        // managers do not depend on that scene.
        Assert.Same(_world.PersistentScene, root.Scene);
        // Script-facing subclasses are reached through their base's singleton.
        Assert.IsType<SceneManagerEx>(SceneManager.Instance);
        Assert.IsType<StartupManagerEx>(StartupManager.Instance);
        Assert.IsType<NetworkManagerEx>(NetworkManager.Instance);
        // Index 7 is the eighth entry of the list above, SceneManagerEx: the registered component
        // and the singleton are the same object.
        Assert.Same(managers[7].Value, SceneManager.Instance);
    }

    [Fact]
    public void Registering_a_key_again_returns_the_first_component_and_adds_nothing()
    {
        Boot();
        var root = SceneObject.Find("GameManager")!;
        int before = root.Components.Count;
        var again = GameApp.Instance.AddManager<TimerManager>(ManagerType.TimerManager);
        Assert.Same(TimerManager.Instance, again);
        Assert.Equal(before, root.Components.Count);
        // The key decides which component is returned, so asking for it as another manager type
        // fails in the cast.
        Assert.Throws<InvalidCastException>(() => GameApp.Instance.AddManager<AudioManager>(ManagerType.TimerManager));
    }

    /// <summary>
    /// The height gives the factor, 525 / 750 = 0.7. The width is then 1334 * 0.7 = 933.8, cut to
    /// 933 where rounding would give 934.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, 933, 525)]
    [InlineData(RuntimePlatform.WindowsPlayer, 933, 525)]
    [InlineData(RuntimePlatform.Android, 1334, 750)] // mobile keeps the device screen
    public void The_first_frame_sizes_the_desktop_window_from_the_design_size_cut_not_rounded(RuntimePlatform platform, int w, int h)
    {
        var world = Boot(platform);
        // Loading alone leaves the screen at the design size on each platform; only the first
        // frame changes it.
        Assert.Equal((1334, 750), (world.Screen.Width, world.Screen.Height));
        world.RunFrame(0.016f);
        Assert.Equal((w, h), (world.Screen.Width, world.Screen.Height));
        Assert.Equal(Main.SleepTimeoutNeverSleep, Application.SleepTimeout);
    }

    [Fact]
    public void Destroying_Main_disposes_the_managers_then_flushes_the_log()
    {
        var world = Boot();
        world.RunFrame(0.016f); // StartUp makes the log folder
        DebugManager.Instance.Log("before shutdown");
        // Shutting the world down destroys Main, and the log is read only after that, once its
        // lines have been flushed to disk.
        world.Shutdown();
        var logDir = FileUtil.Instance.SavePath + "log";
        var text = string.Join("\n", Directory.GetFiles(logDir, "*.log").Select(File.ReadAllText));
        Assert.Contains("]:before shutdown", text);
    }

    [Fact]
    public void Asking_for_a_manager_before_registration_makes_the_registration_destroy_GameManager()
    {
        _world = new World();
        var gm = new SceneObject("GameManager");
        // With no such component yet, Instance makes one on a hidden object of its own, which
        // SceneObject.Find does not return.
        var early = TimerManager.Instance;
        Assert.NotSame(gm, early.SceneObject);
        Assert.Equal(HideFlags.HideAndDontSave, early.SceneObject.HideFlags);
        Assert.Null(SceneObject.Find(early.SceneObject.Name));

        gm.AddComponent<TimerManager>();
        // The late copy gives way to the first one and takes its whole object with it; the result
        // is checked after a frame.
        _world.RunFrame(0.016f);
        Assert.False(gm.IsAlive());
        Assert.Same(early, TimerManager.Instance);
    }

    [Fact]
    public void A_start_scene_without_GameManager_stops_at_the_first_manager()
    {
        _world = new World();
        // Init is called directly because this world has no scene and so no Main to call it.
        var e = Record.Exception(() => GameApp.Instance.Init("Brackwater", "0.0.1", 60, 1334, 750, "RawAssets", false, true));
        Assert.IsType<NullReferenceException>(e);
        Assert.Contains("GameManager", e.Message);
        // The failure comes before the first manager is recorded, so no half-filled list is left.
        Assert.Empty(GameApp.Instance.Managers);
        // No Main exists here to close the log at shutdown, so the test disposes of it itself.
        DebugManager.Instance.Dispose();
    }
}
