/*
 * Lays children out in a line, with subclasses passing isVertical to select its direction.
 * CalcAlongAxis turns the children's sizes into the group's own minimum, preferred and flexible
 * totals for an axis. SetChildrenAlongAxis later reads those totals back through the LayoutGroup
 * properties and divides the actual size among the same children. Both go through GetChildSizes,
 * so measuring and placing agree as long as the control and expand settings don't change in
 * between.
 */
namespace Pelloran.Engine;

/// <summary>
/// Children in one row or column, <see cref="Spacing"/> apart. With child control on an axis the
/// group sizes the children from their minimum, preferred and flexible sizes; with force-expand
/// the children share the spare room (as size when controlled, as room around them otherwise).
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;
    /// <summary>
    /// When control is off, the group only moves children on that axis and keeps their SizeDelta.
    /// </summary>
    public bool ChildControlWidth;
    public bool ChildControlHeight;

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child has equal minimum and preferred sizes, so shrinking the group
        // never shrinks its slot.
        if (!controlSize)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Force-expand gives at least one share of the spare room; a child asking for 2 keeps 2.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True across the line: for a vertical group that is axis 0, for a horizontal one axis 1.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the line the children overlap in extent, so the largest one decides.
                // Along the line, sizes add up.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop added a gap after every child, including the last; this removes the extra
            // one.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        // Keeps preferred from falling below minimum, so the interpolation in SetChildrenAlongAxis
        // has a positive divisor whenever the two differ.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Needs CalcAlongAxis to have run for this axis, because the totals and RectChildren come from
    /// the input steps.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool controlSize = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool forceExpand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in RectChildren)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, others stop at their preferred size. With
                // inner size 180, minimum 50 and preferred 100, the result is 180 or 100. The
                // inner MathF.Max keeps the upper bound at or above the minimum, as Math.Clamp
                // throws otherwise.
                float required = Math.Clamp(innerSize, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its size and is aligned within its slot: 100 in a slot of
                    // 180, centred, moves by 40.
                    float childSize = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - childSize) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        float totalMin = axis == 0 ? MinWidth : MinHeight;
        float totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        float itemFlexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole line is aligned instead. Padding is
            // subtracted here because GetStartOffset adds it again.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (totalFlexible > 0) itemFlexibleMultiplier = surplus / totalFlexible;
        }
        float minMaxLerp = 0;
        // Between the totals, children grow in step from minimum to preferred: minimum 100,
        // preferred 200 and size 150 give 0.5. Below the minimum it stays 0 and the children
        // overflow. The test avoids dividing by zero.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            // Flexible room is shared by weight: a surplus of 60 over weights 1 and 2 adds 20 and
            // 40.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children keep the
            // room around them.
            pos += childSize + Spacing;
        }
    }

    internal override int LayoutHash() =>
        HashCode.Combine(base.LayoutHash(), Spacing, ChildForceExpandWidth, ChildForceExpandHeight, ChildControlWidth, ChildControlHeight);
}
