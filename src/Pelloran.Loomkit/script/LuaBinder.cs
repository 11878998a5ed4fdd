using Pelloran.Bramble;
using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>
/// The classes scripts may touch, in registration order. Their members, base classes (generic
/// ones under flattened names such as ComponentSingleton_Pelloran_Loomkit_StartupManager) and
/// delegate converters are generated from the types by the binding layer.
/// </summary>
public static partial class LuaBinder
{
    // The registrations of Types written at build time (LuaBinderRegistrations.cs, `./loomkit api`):
    // without that file the classes are registered by reflection instead.
    static partial void InstallGenerated();

    public static readonly Type[] Types =
    {
        typeof(AppConst),
        typeof(ByteBuffer),
        typeof(StartupManagerEx),
        typeof(DownloadManager),
        typeof(StoreManager),
        typeof(DebugManager),
        typeof(NetworkManagerEx),
        typeof(SceneManagerEx),
        typeof(TimerManager),
        typeof(ResourceManager),
        typeof(AudioManager),
        typeof(PlatformManagerEx),
        typeof(EventManager),
        typeof(ScriptFunc),
        typeof(Util),
        typeof(FileUtil),
        typeof(GamePoolManager),
        typeof(GameObjectPool),
        typeof(StartupManager),
        typeof(NetworkManager),
        typeof(SceneManager),
        typeof(LuaManager),
        typeof(BaseView),
        typeof(BaseUI),
        typeof(BaseModule),
        typeof(BasePopup),
        typeof(BaseScene),
        typeof(BaseGuide),
        typeof(BaseBehaviour),
        typeof(LuaComponent),
        typeof(BaseCamera),
        typeof(SceneCamera),
        typeof(ButtonEx),
        typeof(AnimationEventEx),
        typeof(Pelloran.Engine.AnimationClip),
        typeof(DragButton),
        typeof(PanelMouseEvent),
        typeof(Map),
        typeof(MapObject),
        typeof(MapHero),
        typeof(MapNPC),
        typeof(MapBuilding),
        typeof(Node),
        typeof(MapObjectDirection),
        typeof(MapObjectState),
        typeof(DrawGrid),
        typeof(Pelloran.Engine.SkeletonAnimation),
        typeof(Pelloran.Engine.SkeletonGraphic),
        typeof(Pelloran.Engine.SkeletonDataAsset),
        typeof(Pelloran.Engine.AnimationState),
        typeof(Pelloran.Engine.TrackEntry),
        typeof(Pelloran.Engine.SkeletonEvent),
        typeof(UITableView),
        typeof(UITableViewCell),
        typeof(VideoPlayerEx),
        // what scripts need of the engine to change the screen
        typeof(Pelloran.Engine.EngineObject),
        typeof(Pelloran.Engine.SceneObject),
        typeof(Pelloran.Engine.Component),
        typeof(Pelloran.Engine.Transform),
        typeof(Pelloran.Engine.RectTransform),
        typeof(Pelloran.Engine.UIText),
        typeof(Pelloran.Engine.UIImage),
        typeof(Pelloran.Engine.RawImage),
        typeof(Pelloran.Engine.Toggle),
        typeof(Pelloran.Engine.Button),
        typeof(Pelloran.Engine.Slider),
        typeof(Pelloran.Engine.InputField),
        typeof(Pelloran.Engine.Sprite),
        typeof(Pelloran.Engine.Texture),
        // what the map's ground and buildings are drawn with, and the map data they come from
        typeof(Pelloran.Engine.SpriteRenderer),
        typeof(Pelloran.Engine.TextAsset),
        // keys and typed text, for a script that waits for "any key" or reads Enter
        typeof(Pelloran.Engine.Input),
        typeof(Pelloran.Engine.KeyCode),
        // a canvas seen through the UI camera carries the names over the map's walkers
        typeof(Pelloran.Engine.Canvas),
        typeof(Pelloran.Engine.CanvasScaler),
        typeof(Pelloran.Engine.Tween),
        typeof(Pelloran.Engine.Ease),
        typeof(ScriptTypes),
        typeof(DesktopNative),
    };

    // typeof(Class) gives the type a registered class stands for, for GetComponent.
    private const string TypeOfHelper = """
        function typeof(cls)
          local name = type(cls) == "string" and cls or (type(cls) == "table" and rawget(cls, ".name"))
          if not name then error("typeof expects a registered class", 2) end
          local t = Pelloran.Loomkit.ScriptTypes.Find(name)
          if t == nil then error("typeof: " .. tostring(name) .. " is not a registered class", 2) end
          return t
        end
        """;

    /// <summary>Applies the script names (root classes) before anything reads them; <see cref="Bind"/> does it too.</summary>
    public static void EnsureNames()
    {
        // Scripts know these at the root, whatever their namespace.
        ClassNaming.SetModule(typeof(AppConst), "");
    }

    /// <summary>Registers every class; one that cannot be registered is logged and skipped.</summary>
    public static void Bind(LuaState state)
    {
        EnsureNames();
        InstallGenerated();
        foreach (var t in Types)
        {
            try
            {
                state.Register(t);
            }
            catch (Exception e)
            {
                DebugManager.Instance.LogError("LuaBinder Error:" + t.FullName + " " + e.Message);
            }
        }
        state.DoString(TypeOfHelper, "=typeof");
    }
}
