namespace Pelloran.Loomkit;

/// <summary>Registry key of the managers. The values are fixed: scripts and saved data use them.</summary>
public enum ManagerType
{
    DebugManager = 0,
    ResourceManager = 1,
    LuaManager = 2,
    SceneManager = 3,
    TimerManager = 4,
    NetworkManager = 5,
    StartupManager = 6,
    StoreManager = 7,
    AudioManager = 8,
    DownloadManager = 9,
    EventManager = 10,
    UpdateManager = 11,
    PlatformManager = 12,
    GamePoolManager = 13,
}
