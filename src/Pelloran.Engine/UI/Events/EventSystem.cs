using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Turns the world's pointer and keyboard input into UI events, once a frame in its per-frame tick.
/// The pointer hits the topmost graphic that is a raycast target, inside every mask above it;
/// events go to the nearest object at or above the hit that handles them. Order within a frame:
/// exit/enter, down (which moves the keyboard focus), begin-drag and drag, up, click, end-drag,
/// scroll, then the focused object's per-frame update. A canvas makes one (kept across scene
/// loads) when none exists.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Pixels the pointer must move, pressed, before a drag begins.</summary>
    public float DragThreshold = 10f;
    /// <summary>Seconds within which a second click on the same object counts as a double click.</summary>
    public float DoubleClickTime = 0.3f;

    [NonSerialized] private PointerEventData? _pointer;
    [NonSerialized] private BaseEventData? _baseData;
    [NonSerialized] private SceneObject? _selected;
    [NonSerialized] private bool _selecting;

    /// <summary>The event system of the current world.</summary>
    public static EventSystem? Current => UiRegistry.Current?.EventSystem.OrNull();

    public SceneObject? CurrentSelected => _selected.OrNull();

    public PointerEventData Pointer => _pointer ??= new PointerEventData(this);

    /// <summary>True when the pointer is over a raycast-target graphic.</summary>
    public bool IsPointerOverUI => Pointer.CurrentRaycast.IsAlive();

    /// <summary>
    /// Whether a raycast-target graphic lies under the screen point now. Unlike <see cref="IsPointerOverUI"/>,
    /// which answers as of this system's last pass, it holds for a pointer that moved this frame.
    /// </summary>
    public static bool IsUIAt(Vector2 screenPoint) => Current is { } es && es.RaycastTop(screenPoint) != null;

    internal static EventSystem Ensure(World world)
    {
        var reg = UiRegistry.Of(world);
        if (reg.EventSystem.IsAlive()) return reg.EventSystem;
        var prev = World.Current;
        world.MakeCurrent();
        try
        {
            // Kept across scene loads, so canvases kept with it still get input after a load.
            var o = new SceneObject("EventSystem");
            SceneObject.DontDestroyOnLoad(o);
            var es = o.AddComponent<EventSystem>();
            reg.EventSystem = es;
            return es;
        }
        finally { prev?.MakeCurrent(); }
    }

    protected internal override void OnEnable()
    {
        var reg = SceneObject.World is { } w ? UiRegistry.Of(w) : null;
        if (reg != null && !reg.EventSystem.IsAlive()) reg.EventSystem = this;
    }

    protected internal override void OnDestroy()
    {
        var reg = SceneObject.World is { } w ? UiRegistry.Of(w) : UiRegistry.Current;
        if (reg != null && reg.EventSystem == this) reg.EventSystem = null;
    }

    /// <summary>Moves the keyboard focus, telling the old object (deselect) and then the new one (select).</summary>
    public void SetSelectedGameObject(SceneObject? target)
    {
        if (_selecting) return;
        target = target.OrNull();
        if (target == _selected.OrNull()) return;
        _selecting = true;
        try
        {
            var old = _selected.OrNull();
            _selected = target;
            var data = BaseData();
            if (old != null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
            if (target != null) ExecuteEvents.Execute<ISelectHandler>(target, h => h.OnSelect(data));
        }
        finally { _selecting = false; }
    }

    private BaseEventData BaseData()
    {
        _baseData ??= new BaseEventData(this);
        _baseData.Reset();
        return _baseData;
    }

    protected internal override void Update()
    {
        var world = SceneObject.World;
        if (world == null || UiRegistry.Of(world).EventSystem != this) return;
        ProcessPointer(world);
        var sel = _selected.OrNull();
        if (sel != null)
        {
            var data = BaseData();
            ExecuteEvents.Execute<IUpdateSelectedHandler>(sel, h => h.OnUpdateSelected(data));
        }
    }

    /// <summary>Raycast-target graphics under a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var result = new List<Graphic>();
        var world = SceneObject.World ?? World.Current;
        if (world == null) return result;
        var canvases = OrderedCanvases(world);
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            int before = result.Count;
            Walk(canvases[ci], screenPoint, result);
            result.Reverse(before, result.Count - before);
        }
        return result;
    }

    /// <summary>The topmost raycast-target graphic under a screen point.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        var world = SceneObject.World ?? World.Current;
        if (world == null) return null;
        var canvases = OrderedCanvases(world);
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            Graphic? last = null;
            WalkTop(canvases[ci], screenPoint, ref last);
            if (last != null) return last;
        }
        return null;
    }

    [NonSerialized] private List<Canvas> _ordered = new();
    [NonSerialized] private List<(Canvas c, float depth, int order, int scene, int root)> _keys = new();

    /// <summary>Root canvases in drawing order: camera depth, sorting order, then scene and root order.</summary>
    private List<Canvas> OrderedCanvases(World world)
    {
        _keys.Clear();
        var scenes = world.LoadedScenes;
        foreach (var c in UiRegistry.Of(world).Canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var root = c.Transform.Root;
            int scene = 0;
            for (int i = 0; i < scenes.Count; i++) if (scenes[i] == root.SceneObject.Scene) { scene = i; break; }
            _keys.Add((c, c.DrawDepth, c.SortingOrder, scene, root.GetSiblingIndex()));
        }
        _keys.Sort(static (a, b) =>
            a.depth != b.depth ? a.depth.CompareTo(b.depth)
            : a.order != b.order ? a.order.CompareTo(b.order)
            : a.scene != b.scene ? a.scene.CompareTo(b.scene)
            : a.root.CompareTo(b.root));
        _ordered.Clear();
        foreach (var k in _keys) _ordered.Add(k.c);
        return _ordered;
    }

    // Hits are tested in the canvas plane: the screen point is carried down the hierarchy in each
    // object's local space, so no per-object matrix inverse is needed.
    private static bool CanvasPoint(Canvas canvas, Vector2 sp, out Vector3 local)
    {
        local = default;
        var rt = canvas.SceneObject.RectTransform;
        if (rt == null || !RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, sp, canvas.EventCamera, out var world)) return false;
        local = rt.InverseTransformPoint(world);
        return true;
    }

    private static void Walk(Canvas canvas, Vector2 sp, List<Graphic> into)
    {
        if (!CanvasPoint(canvas, sp, out var p)) return;
        Graphic? unused = null;
        Visit(canvas.SceneObject, p, into, ref unused);
    }

    private static void WalkTop(Canvas canvas, Vector2 sp, ref Graphic? last)
    {
        if (!CanvasPoint(canvas, sp, out var p)) return;
        Visit(canvas.SceneObject, p, null, ref last);
    }

    private static void Visit(SceneObject o, Vector3 p, List<Graphic>? into, ref Graphic? last)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.RectTransform;
        var comps = o.Components;
        if (rt != null)
        {
            var lp = new Vector2(p.X, p.Y);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask { Enabled: true } && !Inside(rt.Rect, lp)) return; // nothing below a mask is hit outside it
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled || !g.RaycastTarget || g.IsDestroyed) continue;
                if (!g.IsRaycastLocationValid(lp)) continue;
                last = g;
                into?.Add(g);
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Visit(child.SceneObject, ToLocal(child, p), into, ref last);
        }
    }

    private static bool Inside(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;

    /// <summary>A point of the parent's space in <paramref name="t"/>'s local space.</summary>
    private static Vector3 ToLocal(Transform t, Vector3 parentPoint)
    {
        var v = parentPoint - t.LocalPosition;
        var q = t.LocalRotation;
        if (q != Quaternion.Identity) v = Vector3.Transform(v, Quaternion.Conjugate(q));
        var s = t.LocalScale;
        return new Vector3(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
    }

    private void ProcessPointer(World world)
    {
        var input = world.Input;
        var data = Pointer;
        data.Reset();
        var pos = input.PointerPosition;
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.Button = 0;
        var hit = RaycastTop(pos);
        data.CurrentRaycast = hit;
        data.EnterEventCamera = hit?.Canvas?.EventCamera;
        var over = hit?.SceneObject;

        HandleEnterExit(data, over);

        // Every press and release in the order received, so a click inside one frame still clicks,
        // each where the pointer was when it happened: a quick drag presses where it began.
        foreach (var e in input.ButtonEvents)
        {
            if (e.Button != 0) continue;
            var (eventOver, eventHit) = (over, hit);
            if (e.Position != data.Position)
            {
                data.Delta = e.Position - data.Position;
                data.Position = e.Position;
                eventHit = RaycastTop(e.Position);
                eventOver = eventHit?.SceneObject;
            }
            if (e.Pressed)
            {
                Press(data, eventOver, eventHit, world);
                continue;
            }
            if (data.PointerDrag.IsAlive()) Drag(data);
            Release(data, eventOver);
        }
        if (data.Position != pos)
        {
            data.Delta = pos - data.Position;
            data.Position = pos;
        }
        if (input.GetButton(0) && data.PointerDrag.IsAlive()) Drag(data);

        if (input.ScrollDelta != 0)
        {
            data.ScrollDelta = new Vector2(0, input.ScrollDelta);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(data));
            data.ScrollDelta = Vector2.Zero;
        }
    }

    private void Press(PointerEventData data, SceneObject? over, Graphic? hit, World world)
    {
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressRaycast = hit;
        data.PressEventCamera = data.EnterEventCamera;

        // Pressing outside the focused object takes the focus away.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != _selected.OrNull()) SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(data))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        double now = world.Time.UnscaledTime;
        if (pressed != null && pressed == _lastPressed && now - data.ClickTime < DoubleClickTime) data.ClickCount++;
        else data.ClickCount = 1;
        _lastPressed = pressed;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    [NonSerialized] private SceneObject? _lastPressed;

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving) return;
        if (!data.Dragging)
        {
            bool past = !data.UseDragThreshold || (data.Position - data.PressPosition).Length() >= DragThreshold;
            if (!past) return;
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }
        // A drag takes the press over: the pressed object hears its release now and gets no click.
        if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        target = target.OrNull();
        data.Hovered.RemoveAll(o => !o.IsAlive());
        var old = data.PointerEnter.OrNull();
        if (old == target && target != null) return;
        if (target == null || old == null)
        {
            for (int i = data.Hovered.Count - 1; i >= 0; i--)
                ExecuteEvents.Execute<IPointerExitHandler>(data.Hovered[i], x => x.OnPointerExit(data));
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target == null) return;
            old = null;
        }
        var common = CommonRoot(old, target);
        if (old != null)
        {
            for (var t = old.Transform; t != null && t.SceneObject != common; t = t.Parent)
            {
                ExecuteEvents.Execute<IPointerExitHandler>(t.SceneObject, x => x.OnPointerExit(data));
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        var entered = new List<SceneObject>();
        for (var t = target.Transform; t != null && t.SceneObject != common; t = t.Parent) entered.Add(t.SceneObject);
        int at = data.Hovered.Count;
        foreach (var o in entered)
        {
            ExecuteEvents.Execute<IPointerEnterHandler>(o, x => x.OnPointerEnter(data));
            data.Hovered.Insert(at, o);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }
}
