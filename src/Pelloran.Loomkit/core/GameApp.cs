using Pelloran.Loomkit;

// A global class: scripts and the entry component name it without a namespace.

/// <summary>Starts the log, registers the managers in their fixed order, hands over to the start-up sequence.</summary>
public class GameApp : GameFacade<GameApp>
{
    public override void Init(string appName, string appVer, int frameRate, int designWidth, int designHeight,
        string assetDir, bool debugMode, bool luaBundleMode)
    {
        base.Init(appName, appVer, frameRate, designWidth, designHeight, assetDir, debugMode, luaBundleMode);
        DebugManager.Instance.Init();

        foreach (var entry in ManagerOrder.Entries)
        {
            AddManager(entry.Type, entry.Component);
            entry.Init();
        }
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
