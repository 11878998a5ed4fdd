namespace Pelloran.Loomkit;

/// <summary>
/// The managers in the order the application registers and starts them (a later one may use an
/// earlier one as it starts). <see cref="GameApp"/> walks this table; the tests' shell host keeps to it.
/// </summary>
public static class ManagerOrder
{
    /// <summary>One manager: its key, the component that carries it, and how it starts once added.</summary>
    internal sealed record Entry(ManagerType Type, Type Component, Action Init);

    internal static readonly IReadOnlyList<Entry> Entries =
    [
        new(ManagerType.PlatformManager, typeof(PlatformManagerEx), () => PlatformManagerEx.Instance.Init()),
        new(ManagerType.EventManager, typeof(EventManager), () => EventManager.Instance.Init()),
        new(ManagerType.StoreManager, typeof(StoreManager), () => StoreManager.Instance.Init()),
        new(ManagerType.TimerManager, typeof(TimerManager), () => TimerManager.Instance.Init()),
        new(ManagerType.DownloadManager, typeof(DownloadManager), () => DownloadManager.Instance.Init()),
        new(ManagerType.ResourceManager, typeof(ResourceManager), () => ResourceManager.Instance.Init(AppConst.AssetDir)),
        new(ManagerType.UpdateManager, typeof(UpdateManager), () => UpdateManager.Instance.Init()),
        new(ManagerType.SceneManager, typeof(SceneManagerEx), () => SceneManager.Instance.Init()),
        new(ManagerType.LuaManager, typeof(LuaManager), () => LuaManager.Instance.Init()),
        new(ManagerType.NetworkManager, typeof(NetworkManagerEx), () => NetworkManager.Instance.Init()),
        new(ManagerType.AudioManager, typeof(AudioManager), () => AudioManager.Instance.Init()),
        new(ManagerType.StartupManager, typeof(StartupManagerEx), () => StartupManager.Instance.Init()),
        new(ManagerType.GamePoolManager, typeof(GamePoolManager), () => GamePoolManager.Instance.Init()),
    ];

    /// <summary>The manager keys in registration order.</summary>
    public static IReadOnlyList<ManagerType> Types { get; } = Entries.Select(e => e.Type).ToArray();

    /// <summary>The place of <paramref name="type"/> in the order, or -1 when the application registers no such manager.</summary>
    public static int IndexOf(ManagerType type)
    {
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Type == type) return i;
        return -1;
    }
}
