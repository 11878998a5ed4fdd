using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A skeleton drawn inside a canvas: skeleton pixels are canvas units scaled by <see cref="Scale"/>,
/// with the skeleton's origin at the rectangle's pivot. Pointer hits use the rectangle, so a
/// button on the same object makes it clickable.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    public SkeletonDataAsset? SkeletonDataAsset;
    public float Scale = 1f;
    public bool FlipX;
    public float GreyScale;

    [NonSerialized] private SkeletonInstance? _instance;

    public Skeleton? Skeleton => _instance?.Skeleton;
    public AnimationState? AnimationState => _instance?.State;

    /// <summary>Makes a UI object (with a rect transform) under <paramref name="parent"/> carrying a ready skeleton graphic.</summary>
    public static SkeletonGraphic NewSkeletonGraphicObject(SkeletonDataAsset asset, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var o = new SceneObject(asset.Name, rectTransform: true);
        if (parent != null) o.Transform.SetParent(parent, false);
        var g = o.AddComponent<SkeletonGraphic>();
        g.SkeletonDataAsset = asset;
        g.Initialize(true);
        return g;
    }

    public void Initialize(bool overwrite)
    {
        if (_instance != null && !overwrite) return;
        _instance = SkeletonInstance.Of(SkeletonDataAsset);
        _instance?.Pose(FlipX);
    }

    protected internal override void Awake() => Initialize(false);

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the animation on by <paramref name="seconds"/> and poses the skeleton.</summary>
    public void Advance(float seconds) => _instance?.Advance(seconds, FlipX);

    protected internal override void OnDraw(UiDrawContext context)
    {
        if (_instance == null) return;
        _instance.EnsureFlip(FlipX);
        var tint = DrawColor;
        if (tint.A == 0) return;
        var p = new CanvasProjection(RectTransform.LocalToWorld, context.Canvas, Scale);
        SkeletonRendering.Draw(context.Renderer, _instance.Skeleton, ref p, tint, GreyScale);
    }

    private readonly struct CanvasProjection(Matrix4x4 toWorld, Canvas canvas, float scale) : ISkeletonProjection
    {
        public bool ToScreen(Vector2 point, out Vector2 screen)
        {
            screen = canvas.WorldToScreen(Vector3.Transform(new Vector3(point * scale, 0), toWorld));
            return true;
        }
    }
}
