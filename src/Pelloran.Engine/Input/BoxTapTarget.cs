using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A box in its object's local x-y plane (centre <see cref="Offset"/>, <see cref="Size"/> in world
/// units) that the primary pointer can tap through the main camera: when the pointer goes down
/// and comes up again over it, every <see cref="ITapHandler"/> on the object hears of it.
/// </summary>
public sealed class BoxTapTarget : Component
{
    public Vector2 Offset;
    public Vector2 Size = Vector2.One;

    [NonSerialized] private bool _pressed;

    protected internal override void Update()
    {
        var input = SceneObject.World?.Input;
        if (input == null) return;
        if (input.GetButtonDown(0)) _pressed = HitsPointer(input.PointerPosition);
        if (!input.GetButtonUp(0)) return;
        bool tapped = _pressed && HitsPointer(input.PointerPosition);
        _pressed = false;
        if (!tapped) return;
        foreach (var c in SceneObject.Components.ToArray())
            if (c is ITapHandler h && c.Enabled && !c.IsDestroyed) h.OnTap();
    }

    /// <summary>Whether the screen point, seen through the main camera, falls inside the box.</summary>
    public bool HitsPointer(Vector2 screen)
    {
        var cam = SceneObject.World is { } w ? Camera.MainOf(w) : null;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        var toWorld = Transform.LocalToWorld;
        var origin = Vector3.Transform(Vector3.Zero, toWorld);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, toWorld));
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (t < 0) return false;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var local = Vector3.Transform(ray.Origin + ray.Direction * t, toLocal);
        return MathF.Abs(local.X - Offset.X) <= Size.X * 0.5f && MathF.Abs(local.Y - Offset.Y) <= Size.Y * 0.5f;
    }
}
