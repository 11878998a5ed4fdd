/*
 * Drives the application's life through three calls made by the entry component: Init from Awake,
 * StartUp from Start and Dispose from OnDestroy. Init must come first, because it creates the
 * managers that the other two use. StartUp only hands a callback to the startup manager, and the
 * Lua side starts when that callback runs.
 */
using Pelloran.Loomkit;

// A global class: scripts and the entry component name it without a namespace.

/// <summary>Starts the log, registers the managers in their fixed order, hands over to the start-up sequence.</summary>
public class GameApp : GameFacade<GameApp>
{
    public override void Init(string appName, string appVer, int frameRate, int designWidth, int designHeight,
        string assetDir, bool debugMode, bool luaBundleMode)
    {
        // Must run before the AddManager calls: it finds the object that hosts the managers,
        // empties the registry and sets the AppConst.AssetDir passed to ResourceManager below.
        base.Init(appName, appVer, frameRate, designWidth, designHeight, assetDir, debugMode, luaBundleMode);
        DebugManager.Instance.Init();

        AddManager<PlatformManagerEx>(ManagerType.PlatformManager);
        PlatformManagerEx.Instance.Init();
        AddManager<EventManager>(ManagerType.EventManager);
        EventManager.Instance.Init();
        AddManager<StoreManager>(ManagerType.StoreManager);
        StoreManager.Instance.Init();
        AddManager<TimerManager>(ManagerType.TimerManager);
        TimerManager.Instance.Init();
        AddManager<DownloadManager>(ManagerType.DownloadManager);
        DownloadManager.Instance.Init();
        AddManager<ResourceManager>(ManagerType.ResourceManager);
        ResourceManager.Instance.Init(AppConst.AssetDir);
        AddManager<UpdateManager>(ManagerType.UpdateManager);
        UpdateManager.Instance.Init();
        AddManager<SceneManagerEx>(ManagerType.SceneManager);
        SceneManager.Instance.Init();
        AddManager<LuaManager>(ManagerType.LuaManager);
        LuaManager.Instance.Init();
        AddManager<NetworkManagerEx>(ManagerType.NetworkManager);
        NetworkManager.Instance.Init();
        AddManager<AudioManager>(ManagerType.AudioManager);
        AudioManager.Instance.Init();
        AddManager<StartupManagerEx>(ManagerType.StartupManager);
        StartupManager.Instance.Init();
        AddManager<GamePoolManager>(ManagerType.GamePoolManager);
        GamePoolManager.Instance.Init();
    }

    public override void StartUp()
    {
        StartupManager.Instance.Startup(OnStartUpComplete);
    }

    public override void Dispose()
    {
        // Managers go first, in registration order. DebugManager is not in the registry, so the
        // base call does not reach it and it needs its own Dispose.
        base.Dispose();
        DebugManager.Instance.Dispose();
        Util.ClearMemory();
    }

    public void OnStartUpComplete()
    {
        LuaManager.Instance.Startup();
    }
}
