using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// The root of a UI hierarchy. A root canvas sizes its rectangle to the screen (through its
/// <see cref="CanvasScaler"/>), runs the layout of its hierarchy when anything in it changed, and
/// draws its graphics in hierarchy order with <see cref="RectMask"/> clipping. Camera canvases
/// draw with their camera (by depth), overlay canvases after everything; then by
/// <see cref="Drawable.SortingOrder"/>, then hierarchy order. A nested canvas is drawn by its root canvas.
/// <para>Overlay canvases live in a world whose units are screen pixels, y up, origin at the
/// bottom-left corner of the screen. Camera canvases live in the camera's world.</para>
/// </summary>
public sealed class Canvas : Drawable
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera a camera-mode canvas is seen through (the UI camera).</summary>
    public Camera? WorldCamera;
    public float PlaneDistance = 100f;

    [NonSerialized] private long _layoutSignature = long.MinValue;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"canvas '{SceneObject.Name}' needs an object made with a rect transform");

    public bool IsRootCanvas => Transform.Parent == null || Transform.Parent.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The top canvas of this one's hierarchy.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } up) c = up;
            return c;
        }
    }

    /// <summary>Where the world's draw walk puts this canvas: with its camera, or (overlay) after every camera.</summary>
    internal float DrawDepth => EventCamera is { } cam ? cam.Depth : float.MaxValue;

    /// <summary>The camera pointer positions are converted with; null for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceCamera ? root.WorldCamera.OrNull() : null;
        }
    }

    protected internal override void OnEnable()
    {
        var world = SceneObject.World;
        if (world == null) return;
        var reg = UiRegistry.Of(world);
        if (!reg.Canvases.Contains(this)) reg.Canvases.Add(this);
        EventSystem.Ensure(world);
        _layoutSignature = long.MinValue;
        if (IsRootCanvas) UpdatePlacement();
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.World is { } world) UiRegistry.Of(world).Canvases.Remove(this);
    }

    protected internal override void LateUpdate()
    {
        if (!IsRootCanvas) return;
        UpdatePlacement();
        EnsureLayout();
    }

    /// <summary>Sizes, scales and places a root canvas for the current screen (and camera).</summary>
    public void UpdatePlacement()
    {
        if (!IsRootCanvas || SceneObject.RectTransform is not { } rt) return;
        var screen = SceneObject.World?.Screen ?? World.Current?.Screen;
        float w = screen?.Width ?? 1334, h = screen?.Height ?? 750;
        var scaler = GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.Enabled ? scaler.ComputeScale(w, h) : 1f;
        ScaleFactor = s;
        var size = new Vector2(w / s, h / s);
        if (rt.Rect.Size != size) rt.SetRootSize(size);
        var cam = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera.OrNull() : null;
        Vector3 pos, scale;
        Quaternion rot;
        if (cam != null)
        {
            rot = cam.Transform.Rotation;
            var forward = Vector3.Transform(Vector3.UnitZ, rot);
            pos = cam.Transform.Position + forward * PlaneDistance;
            float k = cam.ViewHeightAt(PlaneDistance) / size.Y;
            scale = new Vector3(k, k, k);
        }
        else
        {
            rot = Quaternion.Identity;
            pos = new Vector3(w / 2, h / 2, 0);
            scale = new Vector3(s, s, 1);
        }
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        if (rt.LocalRotation != rot) rt.LocalRotation = rot;
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }

    /// <summary>Runs the layout of this canvas's hierarchy when something in it changed since the last run.</summary>
    public void EnsureLayout()
    {
        var root = RootCanvas;
        if (root != this) { root.EnsureLayout(); return; }
        if (SceneObject.RectTransform is not { } rt) return;
        long sig = LayoutRebuilder.Signature(rt);
        if (sig == _layoutSignature) return;
        LayoutRebuilder.Run(rt);
        _layoutSignature = LayoutRebuilder.Signature(rt);
    }

    /// <summary>Places and lays out every canvas of the current world now.</summary>
    public static void ForceUpdateCanvases()
    {
        if (UiRegistry.Current is not { } reg) return;
        foreach (var c in reg.Canvases.ToArray())
            if (c.IsRootCanvas) { c.UpdatePlacement(); c.EnsureLayout(); }
    }

    /// <summary>Screen pixel (y down) of a point of this canvas's world.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = EventCamera;
        if (cam != null) { var s = cam.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }
        return RectTransformUtility.OverlayToScreen(world);
    }

    protected internal override void Draw(IRenderer renderer)
    {
        if (!IsRootCanvas) return;
        TextMetrics.Use(renderer);
        UpdatePlacement();
        EnsureLayout();
        var ctx = new UiDrawContext(renderer, this);
        DrawNode(SceneObject, ctx);
    }

    private static void DrawNode(SceneObject o, UiDrawContext ctx)
    {
        if (!o.ActiveInHierarchy) return;
        var mask = o.GetComponent<RectMask>();
        bool clip = mask != null && mask.Enabled && o.RectTransform != null;
        if (clip) ctx.Renderer.PushClip(ctx.ToScreen(o.RectTransform!));
        try
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed && o.RectTransform != null)
                {
                    try { g.OnDraw(ctx); }
                    catch (Exception e) { EngineConsole.Error($"{g.GetType().Name} on '{o.Name}' failed to draw: {e}"); }
                }
            }
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) DrawNode(children[i].SceneObject, ctx);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IOverlayDrawer d && comps[i].Enabled) d.DrawOverlay(ctx);
        }
        finally
        {
            if (clip) ctx.Renderer.PopClip();
        }
    }
}
