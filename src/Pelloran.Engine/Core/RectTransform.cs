using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle. Units are layout units,
/// y up, origin at the parent's pivot. Anchors are fractions of the parent's rectangle; the
/// offsets are the distances of this rectangle's corners from its anchors.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    /// <summary>Size used when there is no rectangle above this one (a root canvas).</summary>
    private Vector2 _rootSize = new(100, 100);

    /// <summary>Bumped whenever anything that moves or resizes this rectangle changes.</summary>
    public int LayoutVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Size of the rectangle above this one, or the root size.</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Rect.Size : _rootSize;

    /// <summary>This rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Parent is RectTransform ? ParentSize * (_anchorMax - _anchorMin) + _sizeDelta : _rootSize;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size a root rectangle has (a canvas sizes itself to the screen with this).</summary>
    public void SetRootSize(Vector2 size) { _rootSize = size; Relayout(); }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parent = ParentSize;
        var d = _sizeDelta;
        if (horizontal) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Relayout();
    }

    /// <summary>Places the pivot inside the parent's rectangle from the anchors and anchored position.</summary>
    internal void Relayout()
    {
        LayoutVersion++;
        if (Parent is RectTransform)
            SetLocalXYSilently(AnchorReference() + _anchoredPosition);
        foreach (var c in Children)
            if (c is RectTransform rc) rc.Relayout();
    }

    private void SetLocalXYSilently(Vector2 xy)
    {
        var p = LocalPosition;
        if (p.X != xy.X || p.Y != xy.Y) LocalPosition = new Vector3(xy.X, xy.Y, p.Z);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        };
    }

    protected override void OnParentChanged(bool keptWorldPlacement)
    {
        base.OnParentChanged(keptWorldPlacement);
        if (keptWorldPlacement && Parent is RectTransform)
        {
            var lp = LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        Relayout();
    }

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        return new Vector2(
            pr.X + pr.Width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X),
            pr.Y + pr.Height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
    }

    protected internal override void CopyStateTo(Component target, Func<object?, object?> map)
    {
        base.CopyStateTo(target, map);
        var t = (RectTransform)target;
        t._anchorMin = _anchorMin; t._anchorMax = _anchorMax; t._pivot = _pivot;
        t._anchoredPosition = _anchoredPosition; t._sizeDelta = _sizeDelta; t._rootSize = _rootSize;
    }
}
