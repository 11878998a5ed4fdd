namespace Pelloran.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks run on the main thread:
/// <see cref="Awake"/> once when the component first lives in an active object of a scene,
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> as it starts and stops ticking,
/// <see cref="Start"/> before its first <see cref="Update"/>, then the per-frame, after-frame and
/// fixed-step ticks, and <see cref="OnDestroy"/> once, at the end of the frame it was destroyed in.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Ticking;
    internal bool DestroyNoticed;
    internal bool PendingStart;
    internal readonly int[] TickIndex = { -1, -1, -1 };
    internal List<FrameTask>? Tasks;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    /// <summary>Disabled components do not tick; their frame tasks keep running, as they belong to the object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.RefreshTicking(this);
        }
    }

    /// <summary>Enabled and on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Runs a routine resumed by the loop; it stops when this component's object is destroyed or deactivated.</summary>
    public FrameTask StartTask(System.Collections.IEnumerator routine)
    {
        var world = SceneObject.World ?? throw new InvalidOperationException($"cannot start a frame task on '{SceneObject.Name}': it is not in a scene");
        if (!SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a frame task on '{SceneObject.Name}': the object is inactive");
        return world.Tasks.Start(routine, this);
    }

    public void StopTask(FrameTask? task) => task?.Stop();

    public void StopAllTasks()
    {
        if (Tasks == null) return;
        foreach (var t in Tasks.ToArray()) t.Stop();
    }

    /// <summary>
    /// Copies this component's state into a fresh copy while an object is instantiated.
    /// The default copies every instance field, mapping references into the copied hierarchy.
    /// </summary>
    protected internal virtual void CopyStateTo(Component target, Func<object?, object?> map) =>
        ComponentCloner.CopyFields(this, target, map);
}
