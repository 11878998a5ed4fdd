using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A skeleton placed in the world (skeleton pixels / <see cref="PixelsPerUnit"/> world units),
/// animated every frame and drawn through the main (scene) camera.
/// </summary>
public sealed class SkeletonAnimation : WorldDrawable
{
    public SkeletonDataAsset? SkeletonDataAsset;
    public float PixelsPerUnit = 100f;
    /// <summary>Overall opacity, 0 to 1, over every slot's own.</summary>
    public float Alpha = 1f;
    public Color Color = Color.White;
    /// <summary>Mirrors the skeleton left to right.</summary>
    public bool FlipX;
    /// <summary>How far the colours are mixed toward grey, 0 to 1.</summary>
    public float GreyScale;

    [NonSerialized] private SkeletonInstance? _instance;

    public Skeleton? Skeleton => _instance?.Skeleton;
    public AnimationState? AnimationState => _instance?.State;

    /// <summary>Makes a new object named after the asset carrying a ready skeleton animation.</summary>
    public static SkeletonAnimation NewSkeletonAnimationObject(SkeletonDataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var o = new SceneObject(asset.Name);
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataAsset = asset;
        anim.Initialize(true);
        return anim;
    }

    /// <summary>Builds the skeleton and its animation state from the asset; <paramref name="overwrite"/> replaces existing ones.</summary>
    public void Initialize(bool overwrite)
    {
        if (_instance != null && !overwrite) return;
        _instance = SkeletonInstance.Of(SkeletonDataAsset);
        _instance?.Pose(FlipX);
    }

    /// <summary>Grey on or off with a strength, as a material switch would set it.</summary>
    public void SetGray(bool isGray, float grayScale) => GreyScale = isGray ? Math.Clamp(grayScale, 0f, 1f) : 0f;

    protected internal override void Awake() => Initialize(false);

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the animation on by <paramref name="seconds"/> and poses the skeleton.</summary>
    public void Advance(float seconds) => _instance?.Advance(seconds, FlipX);

    protected internal override void Draw(IRenderer renderer)
    {
        var cam = ViewCamera;
        if (_instance == null || cam == null) return;
        _instance.EnsureFlip(FlipX);
        var tint = Color with { A = (byte)Math.Clamp((int)MathF.Round(Color.A * Math.Clamp(Alpha, 0f, 1f)), 0, 255) };
        if (tint.A == 0) return;
        var p = new WorldProjection(Transform.LocalToWorld, cam, 1f / PixelsPerUnit);
        SkeletonRendering.Draw(renderer, _instance.Skeleton, ref p, tint, GreyScale);
    }

    private readonly struct WorldProjection(Matrix4x4 toWorld, Camera camera, float scale) : ISkeletonProjection
    {
        public bool ToScreen(Vector2 point, out Vector2 screen)
        {
            var s = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(point * scale, 0), toWorld));
            screen = new Vector2(s.X, s.Y);
            return camera.Orthographic || (s.Z >= camera.NearClipPlane && s.Z <= camera.FarClipPlane);
        }
    }
}
