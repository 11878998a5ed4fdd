using System.Collections.Concurrent;
using System.Reflection;

namespace Pelloran.Engine;

/// <summary>
/// One running game: its scenes, clocks, input and frame tasks, driven frame by frame on the
/// thread that made it (the main thread). A frame is <see cref="Tick"/> (input already read,
/// fixed steps, starts, per-frame ticks, frame tasks, scene loads, after-frame ticks), then
/// <see cref="Draw"/>, then <see cref="EndFrame"/> (end-of-frame waits, pending destructions).
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    private static readonly ConcurrentDictionary<Type, (bool update, bool late, bool fix)> Overrides = new();

    private readonly List<Scene> _scenes = new();
    private readonly TickList _update = new(0);
    private readonly TickList _late = new(1);
    private readonly TickList _fixed = new(2);
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<Drawable> _drawList = new();
    private DrawKey[] _drawKeys = new DrawKey[64];
    private int _sceneHandles;
    private float _fixedAccumulator;
    private bool _shutDown;
    private readonly Action<Component, Exception> _reportHook;
    private IRenderer? _lastRenderer;
    private readonly CancellationTokenSource _quitting = new();

    /// <summary>The world of the calling thread; set by the constructor and by <see cref="MakeCurrent"/>.</summary>
    // A world that has shut down is no thread's: a pooled thread that once ran one must not pass
    // it off as the world of the work it runs next.
    public static World? Current => _current is { _shutDown: false } c ? c : null;

    // Worlds not yet shut down (weakly: a world left without Shutdown may still be collected).
    private static readonly List<WeakReference<World>> Live = new();

    /// <summary>
    /// The clock of the one world that lives in the process (the player's case), read by
    /// <see cref="Pelloran.Engine.Time"/> without the per-thread lookup; null while several live.
    /// </summary>
    internal static volatile GameTime? SoleClock;

    private static void UpdateLive(World world, bool alive)
    {
        lock (Live)
        {
            Live.RemoveAll(w => !w.TryGetTarget(out var o) || o == world || o._shutDown);
            if (alive) Live.Add(new WeakReference<World>(world));
            SoleClock = Live.Count == 1 && Live[0].TryGetTarget(out var sole) ? sole.Time : null;
            if (OneWorldMode.On && SoleClock != null) Pelloran.Engine.Time.OneWorldDelta = SoleClock.DeltaTime;
        }
    }

    private static bool _oneWorldRequested;
    private static bool _oneWorldSettled;

    /// <summary>
    /// Declares, before anything reads the clock or makes a world, that this process runs one world
    /// at a time, as the player does: <see cref="Pelloran.Engine.Time.DeltaTime"/> is then read from
    /// a plain field, and a second live world is refused until the first has shut down.
    /// </summary>
    public static void RunOneWorldPerProcess()
    {
        lock (Live)
        {
            if (_oneWorldSettled) throw new InvalidOperationException("one world per process must be chosen before the first world is made or the clock is read");
            _oneWorldRequested = true;
        }
    }

    internal static bool SettleOneWorldMode()
    {
        lock (Live)
        {
            _oneWorldSettled = true;
            return _oneWorldRequested;
        }
    }

    private static void RefuseSecondWorld()
    {
        if (!OneWorldMode.On) return;
        lock (Live)
        {
            if (Live.Any(w => w.TryGetTarget(out var o) && !o._shutDown))
                throw new InvalidOperationException("this process runs one world at a time: shut the running world down first");
        }
    }

    // Flows to the threads and tasks started after the world was made current, so workers
    // that have no world of their own use the engine state of the world that started them.
    private static readonly AsyncLocal<World?> Flowing = new();

    /// <summary>
    /// The world whose engine state the calling thread uses: its current world while that lives,
    /// else (a worker) the live world it was started from; none otherwise.
    /// </summary>
    internal static World? Ambient =>
        _current is { _shutDown: false } c ? c : Flowing.Value is { _shutDown: false } f ? f : null;

    internal static void ForEachLive(Action<World> action)
    {
        World[] worlds;
        lock (Live) worlds = Live.Select(w => w.TryGetTarget(out var o) ? o : null).OfType<World>().ToArray();
        foreach (var w in worlds) action(w);
    }

    public GameTime Time { get; } = new();
    /// <summary>This world's platform facts, bundles, fonts, component names and console.</summary>
    public EngineState Engine { get; } = new(EngineState.Process);
    public InputState Input { get; }
    public ScreenState Screen { get; }
    public FrameTaskRunner Tasks { get; }
    public SceneLoader Scenes { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public Color ClearColor { get; set; } = new(30, 30, 36);
    /// <summary>Where audio players play; silent (timing kept) until a backend sets its device.</summary>
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();
    /// <summary>The picture gallery of the device; none unless a backend gives one.</summary>
    public IImagePicker? ImagePicker { get; set; }
    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsShutDown => _shutDown;
    /// <summary>Cancelled when the world shuts down; work started for it (web requests) stops then.</summary>
    public CancellationToken Quitting => _quitting.Token;

    /// <summary>Hook exceptions are reported here and do not stop the frame.</summary>
    public event Action<Component, Exception>? HookFailed;

    /// <param name="window">The window the screen size follows; none when headless.</param>
    /// <param name="input">Input filled by a backend each frame; a fresh one (filled by tests) when not given.</param>
    public World(IWindowHost? window = null, InputState? input = null, string firstSceneName = "Start")
    {
        RefuseSecondWorld();
        Input = input ?? new InputState();
        _reportHook = ReportHook;
        Screen = new ScreenState(window);
        Tasks = new FrameTaskRunner(this);
        Scenes = new SceneLoader(this);
        PersistentScene = new Scene(this, "DontDestroyOnLoad", true, ++_sceneHandles);
        ActiveScene = new Scene(this, firstSceneName, false, ++_sceneHandles);
        _scenes.Add(ActiveScene);
        _scenes.Add(PersistentScene);
        _current = this;
        Flowing.Value = this;
        UpdateLive(this, alive: true);
    }

    public void MakeCurrent()
    {
        _current = this;
        Flowing.Value = this;
    }

    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    // ---- the frame ----

    public void Tick(float unscaledDeltaSeconds)
    {
        _current = this;
        Time.BeginFrame(unscaledDeltaSeconds);
        RunStarts();

        _fixedAccumulator += Time.FrameDelta;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / Time.FixedDeltaTime) + 1;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && maxSteps-- > 0)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            Time.DeltaTime = Time.FixedDeltaTime;
            Time.FixedTime += Time.FixedDeltaTime;
            _fixed.Walk(default(TickList.FixedUpdateTick), _reportHook);
            Tasks.ResumeFixedStep();
            RunStarts();
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        Time.DeltaTime = Time.FrameDelta;

        _update.Walk(default(TickList.UpdateTick), _reportHook);
        Tasks.ResumeFrame();
        Scenes.Advance();
        RunStarts();
        _late.Walk(default(TickList.LateUpdateTick), _reportHook);
    }

    /// <summary>
    /// Draws every enabled drawable of the loaded scenes: by camera depth (a camera canvas with its
    /// camera, world sprites with the main camera, overlay canvases last, other drawables at depth 0),
    /// then by <see cref="Drawable.SortingOrder"/>, then in hierarchy order.
    /// </summary>
    public void Draw(IRenderer renderer)
    {
        _lastRenderer = renderer;
        renderer.Clear(ClearColor);
        _drawList.Clear();
        foreach (var scene in _scenes)
            foreach (var root in scene.AllRoots)
                CollectDrawables(root);
        float mainDepth = DrawListHasSprites() ? Camera.MainOf(this)?.Depth ?? 0 : 0;
        int count = _drawList.Count;
        if (_drawKeys.Length < count) _drawKeys = new DrawKey[Math.Max(count, _drawKeys.Length * 2)];
        // Most frames come in order already (hierarchy order, few sorting orders): then no sort.
        bool ordered = true;
        for (int i = 0; i < count; i++)
        {
            var d = _drawList[i];
            _drawKeys[i] = new DrawKey(DrawDepth(d, mainDepth), d.SortingOrder, i);
            if (i > 0 && _drawKeys[i - 1].CompareTo(_drawKeys[i]) > 0) ordered = false;
        }
        // The index as last key makes the order total, so equal orders keep hierarchy order.
        if (!ordered) Array.Sort(_drawKeys, 0, count);
        CollectClearingCameras();
        int nextClear = 0;
        for (int i = 0; i < count; i++)
        {
            // A camera clears its viewport before anything of its depth is drawn.
            while (nextClear < _clearList.Count && _clearList[nextClear].Depth <= _drawKeys[i].Depth)
                ClearViewport(renderer, _clearList[nextClear++]);
            var d = _drawList[_drawKeys[i].Index];
            try { d.Draw(renderer); }
            catch (Exception e) { ReportHook(d, e); }
        }
        while (nextClear < _clearList.Count) ClearViewport(renderer, _clearList[nextClear++]);
    }

    private readonly List<Camera> _clearList = new();

    /// <summary>The enabled cameras that clear to their background colour, by depth (equal depths in registration order).</summary>
    private void CollectClearingCameras()
    {
        _clearList.Clear();
        foreach (var c in UiRegistry.Of(this).Cameras)
        {
            if (!c.IsActiveAndEnabled || c.ClearFlags != CameraClearFlags.SolidColor) continue;
            int at = _clearList.Count;
            while (at > 0 && _clearList[at - 1].Depth > c.Depth) at--;
            _clearList.Insert(at, c);
        }
    }

    private static void ClearViewport(IRenderer renderer, Camera camera)
    {
        if (camera.ViewportRect == new Rect(0, 0, 1, 1)) renderer.Clear(camera.BackgroundColor);
        else renderer.DrawRect(camera.PixelRect, camera.BackgroundColor);
    }

    /// <summary>Where a drawable goes in the frame: camera depth, then sorting order, then hierarchy order.</summary>
    private readonly record struct DrawKey(float Depth, int Order, int Index) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey other)
        {
            int c = Depth.CompareTo(other.Depth);
            if (c != 0) return c;
            c = Order.CompareTo(other.Order);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    private static float DrawDepth(Drawable d, float mainDepth) => d switch
    {
        Canvas c => c.DrawDepth,
        WorldDrawable => mainDepth,
        VideoPlayer v => v.DrawDepth,
        _ => 0,
    };

    private bool DrawListHasSprites()
    {
        foreach (var d in _drawList) if (d is WorldDrawable) return true;
        return false;
    }

    private void CollectDrawables(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is Drawable d && d.Ticking) _drawList.Add(d);
        foreach (var child in o.Transform.Children) CollectDrawables(child.SceneObject);
    }

    /// <summary>
    /// The screen as drawn this frame (RGBA, rows top to bottom), read from the renderer of the
    /// last <see cref="Draw"/>; valid in end-of-frame waits. When nothing was ever drawn (a headless
    /// run) it is drawn now into <see cref="OnDemandScreen"/>'s renderer; without one, null.
    /// </summary>
    public Image? ReadScreen()
    {
        if (_lastRenderer != null) return _lastRenderer.ReadPixels();
        if (OnDemandScreen?.Invoke() is not { } renderer) return null;
        Draw(renderer);
        // Only for this read: the next one draws the world as it is then.
        _lastRenderer = null;
        return renderer.ReadPixels();
    }

    /// <summary>A renderer (of the screen's size) to draw into when <see cref="ReadScreen"/> is asked in a world that is never drawn; none: it answers null.</summary>
    public Func<IRenderer>? OnDemandScreen { get; set; }

    public void EndFrame()
    {
        Tasks.ResumeEndOfFrame();
        ProcessDestroys();
    }

    /// <summary>One whole frame: tick, draw when a renderer is given, end.</summary>
    public void RunFrame(float unscaledDeltaSeconds, IRenderer? renderer = null)
    {
        Tick(unscaledDeltaSeconds);
        if (renderer != null) Draw(renderer);
        EndFrame();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Sends the quit notice to every component, then destroys every object.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _current = this;
        foreach (var c in AllLiveComponents().ToArray())
            Safe(c, () => c.OnApplicationQuit());
        _quitting.Cancel();
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.AllRoots.ToArray())
                DestroyNow(root);
        ProcessDestroys();
        _shutDown = true;
        UpdateLive(this, alive: false);
    }

    public void NotifyFocus(bool hasFocus)
    {
        Engine.Platform.IsFocused = hasFocus;
        foreach (var c in AllLiveComponents().ToArray()) Safe(c, () => c.OnApplicationFocus(hasFocus));
    }

    public void NotifyPause(bool paused)
    {
        foreach (var c in AllLiveComponents().ToArray()) Safe(c, () => c.OnApplicationPause(paused));
    }

    private IEnumerable<Component> AllLiveComponents()
    {
        foreach (var scene in _scenes.ToArray())
            foreach (var root in scene.AllRoots.ToArray())
                foreach (var c in Subtree(root).SelectMany(o => o.Components))
                    if (c.Ticking && !c.IsDestroyed) yield return c;
    }

    internal static IEnumerable<SceneObject> Subtree(SceneObject o)
    {
        yield return o;
        foreach (var child in o.Transform.Children.ToArray())
            foreach (var d in Subtree(child.SceneObject)) yield return d;
    }

    // ---- life cycle of components ----

    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, c.Awake);
        }
        RefreshTicking(c);
    }

    internal void RefreshTicking(Component c)
    {
        var o = c.SceneObject;
        bool should = c.Awoken && c.Enabled && !c.IsDestroyed && o.IsLive && o.ActiveInHierarchy;
        if (should == c.Ticking) return;
        c.Ticking = should;
        if (should)
        {
            Safe(c, c.OnEnable);
            if (!c.Ticking) return; // disabled again inside OnEnable
            if (c.Started) AddToTickLists(c);
            else if (!c.PendingStart) { c.PendingStart = true; _startQueue.Add(c); }
        }
        else
        {
            RemoveFromTickLists(c);
            Safe(c, c.OnDisable);
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var c in batch)
            {
                c.PendingStart = false;
                if (!c.Ticking || c.Started || c.IsDestroyed) continue;
                c.Started = true;
                Safe(c, c.Start);
                if (c.Ticking) AddToTickLists(c);
            }
        }
    }

    private void AddToTickLists(Component c)
    {
        var (u, l, f) = Overrides.GetOrAdd(c.GetType(), static t => (
            Overridden(t, nameof(Component.Update)),
            Overridden(t, nameof(Component.LateUpdate)),
            Overridden(t, nameof(Component.FixedUpdate))));
        if (u) _update.Add(c);
        if (l) _late.Add(c);
        if (f) _fixed.Add(c);
    }

    private void RemoveFromTickLists(Component c)
    {
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
    }

    private static bool Overridden(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    internal int TickingCount => _update.Count;

    private void Safe(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportHook(c, e); }
    }

    private void ReportHook(Component c, Exception e)
    {
        if (HookFailed != null) HookFailed(c, e);
        else EngineConsole.Error($"{c.GetType().Name} on '{c.SceneObject?.Name}': {e}");
    }

    // ---- destruction ----

    internal void Destroy(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        if (obj is Transform t) obj = t.SceneObject;
        if (obj is SceneObject so)
        {
            if (so.PendingDestroy) return;
            so.PendingDestroy = true;
        }
        _pendingDestroy.Add(obj);
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        if (obj is Transform t) obj = t.SceneObject;
        DestroyNow(obj);
    }

    private void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    private void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Component c: DestroyComponent(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    private void DestroyObject(SceneObject so)
    {
        var all = Subtree(so).ToArray();
        // Everything stops ticking first, then each component hears of its end exactly once.
        foreach (var o in all) { o.PendingDestroy = true; }
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
            {
                c.Ticking = c.Ticking && c.Enabled;
                if (c.Ticking) { c.Ticking = false; RemoveFromTickLists(c); Safe(c, c.OnDisable); }
            }
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                NoticeDestroy(c);
        var parent = so.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(so.Transform);
        else so.Scene?.RemoveRoot(so);
        so.Transform.ClearParentForDestroy();
        foreach (var o in all)
        {
            foreach (var c in o.Components) { c.IsDestroyed = true; c.StopAllTasks(); }
            o.IsDestroyed = true;
        }
        foreach (var o in all) o.MarkDetachedFromScene();
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform) { DestroyObject(c.SceneObject); return; }
        if (c.Ticking) { c.Ticking = false; RemoveFromTickLists(c); Safe(c, c.OnDisable); }
        NoticeDestroy(c);
        c.IsDestroyed = true;
        c.StopAllTasks();
        c.SceneObject.RemoveComponentForDestroy(c);
    }

    private void NoticeDestroy(Component c)
    {
        if (c.DestroyNoticed || !c.Awoken) return;
        c.DestroyNoticed = true;
        Safe(c, c.OnDestroy);
    }

    // ---- scenes ----

    internal void MakePersistent(SceneObject root)
    {
        if (root.Scene == PersistentScene) return;
        if (root.Transform.Parent != null) throw new InvalidOperationException($"only root objects can be kept across scene loads; '{root.Name}' has a parent");
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.SetSceneRecursive(PersistentScene);
    }

    /// <summary>Replaces the active scene: the old one's objects are destroyed (its unload notice first), the new one becomes active.</summary>
    internal Scene ReplaceActiveScene(string name, Action<Scene> build)
    {
        var old = ActiveScene;
        foreach (var root in old.AllRoots.ToArray()) DestroyNow(root);
        old.IsLoaded = false;
        _scenes.Remove(old);
        Scenes.RaiseUnloaded(old);

        var scene = new Scene(this, name, false, ++_sceneHandles);
        _scenes.Insert(0, scene);
        ActiveScene = scene;
        build(scene);
        return scene;
    }

    internal Scene NewSceneObjectHolder(string name) => new(this, name, false, ++_sceneHandles);

    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var scene in _scenes)
                foreach (var root in scene.AllRoots)
                {
                    if (root.Name != rootName || Hidden(root)) continue;
                    var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                    if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        foreach (var scene in _scenes)
            foreach (var root in scene.AllRoots)
            {
                if (Hidden(root)) continue;
                var found = FindByName(root, nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    private static bool Hidden(SceneObject o) => (o.HideFlags & HideFlags.HideInHierarchy) != 0 || o.IsDestroyed;

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || Hidden(o)) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindByName(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first live component of type T in the loaded scenes, hidden objects included.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var scene in _scenes)
            foreach (var root in scene.AllRoots)
                foreach (var o in Subtree(root))
                {
                    var c = o.GetComponent<T>();
                    if (c != null && o.ActiveInHierarchy) return c;
                }
        return null;
    }
}
