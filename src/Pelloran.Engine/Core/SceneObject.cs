namespace Pelloran.Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform and components. Objects made
/// with the plain constructor join the active scene of the current world; detached objects
/// (object templates) belong to no scene and run no hooks until a copy of them is instantiated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene? Scene { get; private set; }
    public World? World => Scene?.World;
    public HideFlags HideFlags { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself and every ancestor active; false for detached objects' hooks, which never run.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;
    internal bool IsLive => Scene != null && !IsDestroyed;
    internal bool PendingDestroy;

    /// <summary>Creates an object at the root of the current world's active scene.</summary>
    public SceneObject(string name = "SceneObject", bool rectTransform = false)
        : this(name, rectTransform, World.Current?.ActiveScene) { }

    private SceneObject(string name, bool rectTransform, Scene? scene)
    {
        Name = name;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        Transform.Name = name;
        _components.Add(Transform);
        if (scene != null)
        {
            scene.AddRoot(this);
            SetSceneRecursive(scene);
            _activeInHierarchy = true;
        }
    }

    /// <summary>An object outside every scene, used as the root or part of an object template.</summary>
    public static SceneObject CreateDetached(string name, bool rectTransform = false) => new(name, rectTransform, null);

    /// <summary>Creates an object as a child of <paramref name="parent"/>, keeping local placement at zero.</summary>
    public static SceneObject CreateChild(string name, Transform parent, bool rectTransform = false)
    {
        var o = new SceneObject(name, rectTransform, null);
        o.Transform.SetParent(parent, false);
        return o;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform; it is made with the object", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to the destroyed object '{Name}'");
        c.SceneObject = this;
        c.Name = Name;
        _components.Add(c);
        if (IsLive && _activeInHierarchy) World!.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first live component of the class named <paramref name="typeName"/> (short or full name) or of a class derived from it.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        HierarchyChanged();
    }

    private void SetActiveInHierarchy(bool now)
    {
        var changed = new List<SceneObject>();
        MarkActive(now, changed);
        NotifyActiveChanged(changed, now);
    }

    // Flags first, hooks after: a component waking up sees its whole hierarchy already active.
    private void MarkActive(bool now, List<SceneObject> changed)
    {
        if (_activeInHierarchy == now) return;
        _activeInHierarchy = now;
        changed.Add(this);
        foreach (var child in Transform.Children)
        {
            var co = child.SceneObject;
            co.MarkActive(now && co._activeSelf, changed);
        }
    }

    private static void NotifyActiveChanged(List<SceneObject> changed, bool now)
    {
        foreach (var o in changed)
        {
            var world = o.World;
            if (world == null || o._activeInHierarchy != now) continue;
            foreach (var c in o._components.ToArray())
            {
                if (now) world.Activate(c);
                else { world.RefreshTicking(c); c.StopAllTasks(); }
            }
        }
    }

    /// <summary>Wakes freshly attached roots together, so that each one's hooks can find the others.</summary>
    internal static void ActivateRoots(IReadOnlyList<SceneObject> roots)
    {
        var changed = new List<SceneObject>();
        foreach (var r in roots)
            if (r.IsLive && r._activeSelf) r.MarkActive(true, changed);
        NotifyActiveChanged(changed, true);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the active-in-hierarchy flags below this object and sends enable/disable notices.</summary>
    internal void HierarchyChanged()
    {
        var parent = Transform.Parent;
        bool now = IsLive && _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now != _activeInHierarchy) SetActiveInHierarchy(now);
    }

    /// <summary>Finds an active object by name, or by a "/"-separated path from a root, in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current?.Find(nameOrPath);

    /// <summary>Destroys the object with its descendants at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current?.Destroy(obj);

    /// <summary>Destroys at once. Prefer <see cref="Destroy"/> while hooks are running.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current?.DestroyImmediate(obj);

    /// <summary>Keeps a root object (and so its hierarchy) when another scene replaces the active one.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        var world = root.World ?? World.Current ?? throw new InvalidOperationException("no world is running");
        world.MakePersistent(root);
    }

    /// <summary>A deep copy of <paramref name="original"/> with its components' state, placed under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiation.Clone(original, parent, worldPositionStays, World.Current);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiation.Clone(template.Root, parent, worldPositionStays, World.Current);

    /// <summary>Copies the object that carries <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var map = new Dictionary<object, object>();
        var copy = Instantiation.Clone(component.SceneObject, parent, false, World.Current, map);
        return (T)map[component];
    }

    internal void RemoveComponentForDestroy(Component c) => _components.Remove(c);

    internal void MarkDetachedFromScene() => Scene = null;

    internal void SetActiveSelfSilently(bool v) => _activeSelf = v;
}
