using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A view of the world from this object's placement, looking along its local +z with +y up.
/// Screen points are pixels with the origin at the top-left corner and y down (as input and the
/// renderer use them), z the distance in front of the camera; viewport points are the same as
/// fractions of the camera's pixel rectangle. The pixel size is the world's screen.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic;
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Cameras with a lower depth come first.</summary>
    public float Depth;
    /// <summary>The part of the screen drawn into, as fractions (0,0 top-left).</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(49, 77, 121);

    /// <summary>The camera tagged "MainCamera" of the current world, else the enabled camera of lowest depth.</summary>
    public static Camera? Main => World.Current is { } w ? MainOf(w) : null;

    internal static Camera? MainOf(World world)
    {
        Camera? lowest = null;
        foreach (var c in UiRegistry.Of(world).Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.SceneObject.Tag == "MainCamera") return c;
            if (lowest == null || c.Depth < lowest.Depth) lowest = c;
        }
        return lowest;
    }

    /// <summary>The enabled cameras of the current world by depth.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        UiRegistry.Current is { } reg
            ? reg.Cameras.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList()
            : Array.Empty<Camera>();

    protected internal override void OnEnable()
    {
        if (SceneObject.World is { } w && !UiRegistry.Of(w).Cameras.Contains(this)) UiRegistry.Of(w).Cameras.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.World is { } w) UiRegistry.Of(w).Cameras.Remove(this);
    }

    private ScreenState? Screen => SceneObject?.World?.Screen ?? World.Current?.Screen;

    /// <summary>The pixel rectangle drawn into (top-left origin).</summary>
    public Rect PixelRect
    {
        get
        {
            float w = Screen?.Width ?? 1334, h = Screen?.Height ?? 750;
            return new Rect(ViewportRect.X * w, ViewportRect.Y * h, ViewportRect.Width * w, ViewportRect.Height * h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);
    public float Aspect { get { var r = PixelRect; return r.Height > 0 ? r.Width / r.Height : 1; } }

    /// <summary>Vertical field of view in degrees that shows <paramref name="height"/> world units at <paramref name="distance"/>.</summary>
    public static float FieldOfViewForHeight(float height, float distance) =>
        MathF.Abs(2f * MathF.Atan(height * 0.5f / distance) * (180f / MathF.PI));

    /// <summary>World units of view height at <paramref name="distance"/> in front of the camera.</summary>
    public float ViewHeightAt(float distance) =>
        Orthographic ? OrthographicSize * 2f : 2f * distance * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);

    private Matrix4x4 CameraToWorld =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    private Matrix4x4 WorldToCamera
    {
        get { Matrix4x4.Invert(CameraToWorld, out var inv); return inv; }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCamera);
        float halfH = Orthographic ? OrthographicSize : c.Z * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        if (halfH == 0) halfH = 1e-6f;
        float nx = c.X / (halfH * Aspect), ny = c.Y / halfH;
        return new Vector3((nx + 1) * 0.5f, (1 - ny) * 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2 - 1, ny = 1 - viewport.Y * 2;
        float z = viewport.Z;
        float halfH = Orthographic ? OrthographicSize : z * MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var c = new Vector3(nx * halfH * Aspect, ny * halfH, z);
        return Vector3.Transform(c, CameraToWorld);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (screen.X - r.X) / r.Width : 0, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at screen (x, y) and <paramref name="screen"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
        if (Orthographic)
            return new Ray(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), forward);
        var p = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(p - origin));
    }
}
