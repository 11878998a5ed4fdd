using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Something a canvas draws inside its rectangle. Graphics draw in hierarchy order (a parent
/// before its children), so later siblings cover earlier ones; the topmost graphic under the
/// pointer with <see cref="RaycastTarget"/> set receives pointer events.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the event system's raycast can hit this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>Tint set by a selectable's state (pressed, disabled...); multiplies <see cref="Color"/>.</summary>
    [NonSerialized] internal Color StateTint = Color.White;
    /// <summary>Visibility set by a widget (a toggle's mark, a field's placeholder), 0 to 1.</summary>
    [NonSerialized] internal float WidgetAlpha = 1f;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"graphic on '{SceneObject.Name}' needs an object made with a rect transform");

    /// <summary>The colour drawn: <see cref="Color"/> with the widget tint and alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color.Multiply(StateTint);
            return WidgetAlpha >= 1f ? c : c with { A = (byte)(c.A * Math.Clamp(WidgetAlpha, 0f, 1f)) };
        }
    }

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Whether a point in this rectangle's local space counts as a hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint)
    {
        var r = RectTransform.Rect;
        return localPoint.X >= r.X && localPoint.X <= r.XMax && localPoint.Y >= r.Y && localPoint.Y <= r.YMax;
    }

    protected internal abstract void OnDraw(UiDrawContext context);

    /// <summary>Part of the layout signature: changes of what this graphic contributes to layout.</summary>
    internal virtual int LayoutHash() => 0;
}
