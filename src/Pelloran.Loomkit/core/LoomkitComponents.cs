using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>The shell's component types; whoever reads the shell's scenes and templates calls <see cref="Register"/> first.</summary>
public static class LoomkitComponents
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AnimationEventEx), typeof(ButtonEx), typeof(DragButton), typeof(LuaComponent), typeof(global::Main),
        typeof(PanelMouseEvent), typeof(AlertClicks), typeof(AudioManager), typeof(AutoScaler), typeof(BaseBehaviour),
        typeof(BaseCamera), typeof(DownloadManager), typeof(DrawGrid), typeof(EventManager), typeof(GamePoolManager), typeof(GuideFollower),
        typeof(LuaManager), typeof(Map), typeof(MapObjectClick), typeof(NetworkManager), typeof(NetworkManagerEx),
        typeof(PlatformManagerEx), typeof(ResourceManager), typeof(SceneCamera),
        typeof(SceneManager), typeof(SceneManagerEx), typeof(StartupManager), typeof(StartupManagerEx),
        typeof(StoreManager), typeof(TimerManager), typeof(UpdateManager), typeof(VideoPlayerEx),
        typeof(UITableView), typeof(UITableViewCell),
    ];

    /// <summary>Registers the shell's component types for every world; calling again does nothing more.</summary>
    public static void Register() => ComponentRegistry.RegisterTypes(Types);
}
