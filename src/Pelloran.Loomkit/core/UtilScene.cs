using System.Globalization;
using System.Numerics;
using System.Reflection;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Colours, child lookups, screen and scene positions, and event clearing for scripts.
public sealed partial class Util
{
    /// <summary>A colour from exactly eight hex digits RRGGBBAA.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex == null || hex.Length != 8) throw new FormatException("HexToColor expects eight hex digits RRGGBBAA: " + hex);
        byte P(int i) => byte.Parse(hex.AsSpan(i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return new Color(P(0), P(2), P(4), P(6));
    }

    /// <summary>The object at path <paramref name="subnode"/> ("a/b" descends) under <paramref name="go"/>, or null.</summary>
    public static SceneObject? Child(SceneObject? go, string subnode) => go.IsAlive() ? go!.Transform.Find(subnode)?.SceneObject : null;

    public static SceneObject? Child(Transform? go, string subnode) => Child(go?.SceneObject, subnode);

    /// <summary>The path lookup under <paramref name="go"/>, else a depth-first search of its children.</summary>
    public static SceneObject? FindChild(SceneObject? go, string childName)
    {
        if (!go.IsAlive()) return null;
        var direct = go!.Transform.Find(childName);
        if (direct != null) return direct.SceneObject;
        foreach (var child in go.Transform.Children.ToArray())
        {
            var found = FindChild(child.SceneObject, childName);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The path lookup of <paramref name="subnode"/> under the parent of <paramref name="go"/>.</summary>
    public static SceneObject? Peer(SceneObject? go, string subnode) =>
        go.IsAlive() && go!.Transform.Parent is { } parent ? parent.Find(subnode)?.SceneObject : null;

    public static SceneObject? Peer(Transform? go, string subnode) => Peer(go?.SceneObject, subnode);

    /// <summary>The screen point of a world position seen through the current scene's UI canvas camera.</summary>
    public static Vector2 WorldToScenePosition(Vector2 worldPosition) =>
        RectTransformUtility.WorldToScreenPoint(UiCanvas()?.WorldCamera, new Vector3(worldPosition, 0));

    /// <summary>The world point on the current scene's UI root under a screen point; zero when it misses the plane.</summary>
    public static Vector3 SceneToWorldPosition(Vector2 scenePosition)
    {
        var canvas = UiCanvas();
        var rect = SceneManager.Instance.CurrScene?.UiRoot?.RectTransform ?? canvas?.SceneObject.RectTransform;
        if (rect == null) return Vector3.Zero;
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, scenePosition, canvas?.WorldCamera, out var world) ? world : Vector3.Zero;
    }

    private static Canvas? UiCanvas()
    {
        var root = SceneManager.HasInstance ? SceneManager.Instance.CurrScene?.UiRoot : null;
        var canvas = root.IsAlive() ? root!.GetComponentInParent<Canvas>() : null;
        return canvas ?? SceneObject.Find("/Canvas")?.GetComponent<Canvas>();
    }

    /// <summary>The screen in design units: the design size widened or heightened to the screen's proportions.</summary>
    public static Vector2 GetScreenSize()
    {
        float w = AppConst.DesignWidth, h = AppConst.DesignHeight;
        var screen = World.Current?.Screen;
        if (screen == null || screen.Height == 0) return new Vector2(w, h);
        float r = (float)screen.Width / screen.Height;
        float d = w / h;
        if (d < r) w = MathF.Ceiling(r * h);
        else if (d > r) h = MathF.Ceiling(w / r);
        return new Vector2(w, h);
    }

    /// <summary>Removes every handler of the event <paramref name="eventName"/> of <paramref name="target"/>; never fails.</summary>
    public static void ClearEvents(object? target, string eventName)
    {
        if (target == null) return;
        try
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            for (var t = target.GetType(); t != null; t = t.BaseType)
            {
                if (t.GetEvent(eventName, flags | BindingFlags.DeclaredOnly) == null) continue;
                // a field-like event keeps its handlers in a field of the same name
                var field = t.GetField(eventName, flags | BindingFlags.DeclaredOnly);
                field?.SetValue(target, null);
                return;
            }
        }
        catch (Exception)
        {
            // clearing is best effort
        }
    }
}
