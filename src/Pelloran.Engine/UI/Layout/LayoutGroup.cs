/*
 * Provides the shared base of the layout groups: the child list, the reported sizes and the
 * arithmetic that positions a child. Subclasses store their totals through SetLayoutInputForAxis,
 * and LayoutUtility reads them back through the ILayoutElement properties when a parent group or a
 * fitter asks. The horizontal input step must run first, since it rebuilds the child list that all
 * later steps use.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Places the active child rectangles of its object. Children it places are anchored to the
/// parent's top-left corner. Its own wanted size is the children's plus the padding.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    [NonSerialized] protected readonly List<RectTransform> RectChildren = new();
    /// <summary>
    /// Indexed by axis: 0 is horizontal, 1 is vertical.
    /// </summary>
    [NonSerialized] private readonly float[] _min = new float[2], _preferred = new float[2], _flexible = new float[2];

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"layout group on '{SceneObject.Name}' needs an object made with a rect transform");

    public float MinWidth => _min[0];
    public float PreferredWidth => _preferred[0];
    public float FlexibleWidth => _flexible[0];
    public float MinHeight => _min[1];
    public float PreferredHeight => _preferred[1];
    public float FlexibleHeight => _flexible[1];
    /// <summary>
    /// Below LayoutElement's default of 1, so an element on the same object overrides the group
    /// wherever it has an opinion.
    /// </summary>
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // Rebuilt on each pass in hierarchy order, which becomes the placement order. Inactive,
        // destroyed and layout-ignoring children take no room.
        RectChildren.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt && rt.SceneObject.ActiveSelf && !rt.SceneObject.IsDestroyed && !LayoutUtility.IgnoresLayout(rt)) RectChildren.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        _min[axis] = min; _preferred[axis] = preferred; _flexible[axis] = flexible;
    }

    /// <summary>
    /// Relies on TextAnchor being numbered in rows of three: value 5 gives 1 horizontally (5 % 3 *
    /// 0.5) and 0.5 vertically (5 / 3 * 0.5).
    /// </summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        // Content of 200 with padding 10 on both sides in a width of 300 leaves 80; centred, it
        // starts at 10 + 40 = 50. When content is too large the surplus is negative, so centred or
        // far-aligned content starts before the padding.
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Anchors <paramref name="rect"/> to the top-left and puts its edge <paramref name="pos"/> from the parent's left/top edge.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        var topLeft = new Vector2(0, 1);
        if (rect.AnchorMin != topLeft) rect.AnchorMin = topLeft;
        if (rect.AnchorMax != topLeft) rect.AnchorMax = topLeft;
        var sd = rect.SizeDelta;
        // Without a given size, the child's current SizeDelta is used for the pivot offset and
        // left unchanged.
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size.HasValue)
        {
            if (axis == 0) sd.X = s; else sd.Y = s;
            if (rect.SizeDelta != sd) rect.SizeDelta = sd;
        }
        var ap = rect.AnchoredPosition;
        // AnchoredPosition locates the pivot, so the pivot's share of the size is added to the
        // edge. With pos 10, size 100 and pivot 0.5, X is 60 and Y is -60; Y is negated because
        // pos counts downward from the top.
        if (axis == 0) ap.X = pos + s * rect.Pivot.X;
        else ap.Y = -pos - s * (1 - rect.Pivot.Y);
        if (rect.AnchoredPosition != ap) rect.AnchoredPosition = ap;
    }

    /// <summary>
    /// Feeds LayoutRebuilder.Signature. A setting that affects layout must be included here or in
    /// the override, or changing it alone won't alter the signature.
    /// </summary>
    internal virtual int LayoutHash() => HashCode.Combine(Padding.Left, Padding.Right, Padding.Top, Padding.Bottom, ChildAlignment);
}
