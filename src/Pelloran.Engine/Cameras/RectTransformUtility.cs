using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Conversions between screen points (pixels, top-left origin, y down) and rectangles. A null
/// camera means an overlay canvas, whose world is screen pixels with y up from the bottom edge.
/// </summary>
public static class RectTransformUtility
{
    private static float ScreenHeight => World.Current?.Screen.Height ?? 750;

    internal static Vector2 OverlayToScreen(Vector3 world) => new(world.X, ScreenHeight - world.Y);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera.IsAlive()) { var s = camera.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }
        return OverlayToScreen(world);
    }

    /// <summary>Where the ray through <paramref name="screenPoint"/> meets the plane of <paramref name="rect"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        Ray ray = camera.IsAlive()
            ? camera.ScreenPointToRay(screenPoint)
            : new Ray(new Vector3(screenPoint.X, ScreenHeight - screenPoint.Y, -1000f), Vector3.UnitZ);
        var normal = Vector3.Transform(Vector3.UnitZ, rect.Rotation);
        float denom = Vector3.Dot(normal, ray.Direction);
        worldPoint = default;
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(normal, rect.Position - ray.Origin) / denom;
        if (t < 0 && camera.IsAlive()) return false;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>The point of <paramref name="rect"/>'s local space (pivot origin, y up) under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var l = rect.InverseTransformPoint(world);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var p)) return false;
        var r = rect.Rect;
        return p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
    }
}
