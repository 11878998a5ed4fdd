/*
 * Copies the application's start settings into the static AppConst and keeps a registry of manager
 * components, all attached to one scene object. Init must run before AddManager, since it looks up
 * that object and empties the registry. Dispose later walks the same registry.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>The application facade: static settings, the "GameManager" host and the manager registry.</summary>
public class GameFacade<T> : Singleton<T> where T : GameFacade<T>, new()
{
    protected int _frameRate;
    protected SceneObject? _gameRoot;
    protected OrderedDictionary<ManagerType, Component> _managerDic = new();

    public int FrameRate => _frameRate;

    /// <summary>The registered managers in registration order.</summary>
    public IReadOnlyList<KeyValuePair<ManagerType, Component>> Managers => _managerDic.ToList();

    public virtual void Init(string appName, string appVer, int frameRate, int designWidth, int designHeight,
        string assetDir, bool debugMode, bool luaBundleMode)
    {
        AppConst.AppName = appName;
        AppConst.AppVer = appVer;
        AppConst.DesignWidth = designWidth;
        AppConst.DesignHeight = designHeight;
        AppConst.AssetDir = assetDir;
        AppConst.DebugMode = debugMode;
        AppConst.LuaBundleMode = luaBundleMode;
        _frameRate = frameRate;
        // A missing object goes unnoticed here; the first AddManager that has to create a
        // component throws.
        _gameRoot = SceneObject.Find("GameManager");
        _managerDic = new OrderedDictionary<ManagerType, Component>();
        Application.TargetFrameRate = FrameRate;
    }

    public virtual void StartUp() { }

    public virtual void Dispose()
    {
        // Runs in registration order, and an exception from one manager leaves the later ones
        // undisposed. A component that isn't an IManager is accepted by AddManager and fails only
        // at this cast.
        foreach (var (_, manager) in _managerDic)
            ((IManager)manager).Dispose();
    }

    /// <summary>
    /// If the name is already held by a component of another type, the cast throws
    /// InvalidCastException.
    /// </summary>
    public TManager AddManager<TManager>(ManagerType name) where TManager : Component, new() =>
        (TManager)AddManager(name, typeof(TManager));

    /// <summary>Adds a manager of component type <paramref name="component"/> under <paramref name="name"/>, or returns the one there.</summary>
    private protected Component AddManager(ManagerType name, Type component)
    {
        // The requested type is ignored for a name already present, so repeating a call adds no
        // second component.
        if (_managerDic.TryGetValue(name, out var existing))
            return existing;
        if (_gameRoot == null)
            throw new NullReferenceException("AddManager: the start scene has no scene object named \"GameManager\"");
        var manager = _gameRoot.AddComponent(component);
        _managerDic.Add(name, manager);
        return manager;
    }
}
