using Pelloran.Bramble;
using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>
/// The classes scripts may touch, in registration order. Their members, base classes (generic
/// ones under flattened names such as ComponentSingleton_Pelloran_Loomkit_StartupManager) and
/// delegate converters are generated from the types by the binding layer.
/// </summary>
[GenerateRegistrations(nameof(Types))]
[ScriptEnum(typeof(Pelloran.Engine.Ease), "Ease")]
public static partial class LuaBinder
{
    // The registrations of Types, generated at build time (Pelloran.Bramble.Generator).
    static partial void InstallGenerated();

    // The global tables of the [ScriptEnum] enumerations (UIEvent, SceneLoadingType, ...), generated with them.
    static partial void OpenGeneratedEnums(LuaState state);

    public static readonly Type[] Types =
    {
        // the shell, in this order
        typeof(AppConst),
        typeof(LuaComponent),
        typeof(ButtonEx),
        typeof(DragButton),
        typeof(UITableView),
        typeof(UITableViewCell),
        typeof(PanelMouseEvent),
        typeof(AnimationEventEx),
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
        typeof(BaseScene),
        typeof(BasePopup),
        typeof(BaseUI),
        typeof(BaseModule),
        typeof(BaseGuide),
        typeof(ScriptFunc),
        typeof(Util),
        typeof(FileUtil),
        typeof(GamePoolManager),
        typeof(GameObjectPool),
        typeof(VideoPlayerEx),
        typeof(SceneCamera),
        typeof(Map),
        typeof(MapHero),
        typeof(MapNPC),
        typeof(Tiles),
        typeof(DrawGrid),
        typeof(MapBuilding),
        typeof(MapTileObjects),
        typeof(BaseBehaviour),
        typeof(StartupManager),
        typeof(NetworkManager),
        typeof(SceneManager),
        typeof(BaseView),
        typeof(BaseCamera),
        typeof(MapObject),
        // the shell's helpers for scripts: component types by name, the desktop's native side, map enumerations
        typeof(ScriptTypes),
        typeof(DesktopNative),
        typeof(MapObjectDirection),
        typeof(MapObjectState),
        // skeletal animation
        typeof(Pelloran.Engine.AnimationState),
        typeof(Pelloran.Engine.TrackEntry),
        typeof(Pelloran.Engine.Skeleton),
        typeof(Pelloran.Engine.SkeletonEvent),
        typeof(Pelloran.Engine.SkeletonGraphic),
        typeof(Pelloran.Engine.SkeletonAnimation),
        typeof(Pelloran.Engine.SkeletonDataAsset),
        typeof(Pelloran.Engine.SkeletonData),
        // the engine
        typeof(Pelloran.Engine.EngineObject),
        typeof(Pelloran.Engine.SceneObject),
        typeof(Pelloran.Engine.Transform),
        typeof(Pelloran.Engine.RectTransform),
        typeof(Pelloran.Engine.Component),
        typeof(Pelloran.Engine.Camera),
        typeof(Pelloran.Engine.SpriteRenderer),
        typeof(Pelloran.Engine.TextAsset),
        typeof(Pelloran.Engine.CameraClearFlags),
        typeof(Pelloran.Engine.Texture),
        typeof(Pelloran.Engine.Sprite),
        typeof(Pelloran.Engine.Font),
        typeof(Pelloran.Engine.AudioPlayer),
        typeof(Pelloran.Engine.AudioClip),
        typeof(Pelloran.Engine.AssetBundle),
        typeof(Pelloran.Engine.AsyncOperation),
        typeof(Pelloran.Engine.AssetBundleRequest),
        typeof(Pelloran.Engine.AssetBundleCreateRequest),
        typeof(Pelloran.Engine.SceneLoadOperation),
        typeof(Pelloran.Engine.WebRequest),
        typeof(Pelloran.Engine.AnimationPlayer),
        typeof(Pelloran.Engine.AnimationClip),
        typeof(Pelloran.Engine.Input),
        typeof(Pelloran.Engine.KeyCode),
        typeof(Pelloran.Engine.TouchPhase),
        typeof(Pelloran.Engine.ScreenState),
        typeof(Pelloran.Engine.Time),
        typeof(Pelloran.Engine.Application),
        typeof(Pelloran.Engine.RuntimePlatform),
        typeof(Pelloran.Engine.HideFlags),
        // the UI toolkit
        typeof(Pelloran.Engine.Canvas),
        typeof(Pelloran.Engine.CanvasScaler),
        typeof(Pelloran.Engine.ScrollRect),
        typeof(Pelloran.Engine.ScrollMovementType),
        typeof(Pelloran.Engine.Slider),
        typeof(Pelloran.Engine.SliderDirection),
        typeof(Pelloran.Engine.UIImage),
        typeof(Pelloran.Engine.ImageType),
        typeof(Pelloran.Engine.RawImage),
        typeof(Pelloran.Engine.UIText),
        typeof(Pelloran.Engine.TextAnchor),
        typeof(Pelloran.Engine.HorizontalWrapMode),
        typeof(Pelloran.Engine.VerticalWrapMode),
        typeof(Pelloran.Engine.ContentSizeFitter),
        typeof(Pelloran.Engine.FitMode),
        typeof(Pelloran.Engine.Toggle),
        typeof(Pelloran.Engine.ToggleGroup),
        typeof(Pelloran.Engine.HorizontalLayoutGroup),
        typeof(Pelloran.Engine.VerticalLayoutGroup),
        typeof(Pelloran.Engine.GridLayoutGroup),
        typeof(Pelloran.Engine.LayoutElement),
        typeof(Pelloran.Engine.InputField),
        typeof(Pelloran.Engine.Dropdown),
        typeof(Pelloran.Engine.Button),
        typeof(Pelloran.Engine.Selectable),
        typeof(Pelloran.Engine.SelectionTransition),
        typeof(Pelloran.Engine.Graphic),
        typeof(Pelloran.Engine.PointerEventData),
        typeof(Pelloran.Engine.BaseEventData),
        typeof(Pelloran.Engine.VideoPlayer),
        // tweens
        typeof(Pelloran.Engine.Tween),
        typeof(Pelloran.Engine.Tweens),
        typeof(Pelloran.Engine.Ease),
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

    /// <summary>Registers every class; one that cannot be registered is logged and skipped.</summary>
    public static void Bind(LuaState state)
    {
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
        OpenGeneratedEnums(state);
        state.DoString(TypeOfHelper, "=typeof");
    }
}
