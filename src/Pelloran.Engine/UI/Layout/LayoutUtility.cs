/*
 * Resolves what an object wants from all its layout elements into one number per property. The
 * public getters pass a property selector to Get, which applies the priority rule and falls back
 * to 0 when no element has an opinion. Layout groups use the results to size children, and
 * ContentSizeFitter uses them to size its own rectangle.
 */
namespace Pelloran.Engine;

/// <summary>Reads the minimum, preferred and flexible sizes of a rectangle from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? Get(rect, static e => e.FlexibleWidth, 0) : Get(rect, static e => e.FlexibleHeight, 0);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);
    /// <summary>
    /// Preferred is never below minimum: minimum 80 with preferred 50 yields 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0));

    public static bool IgnoresLayout(RectTransform rect)
    {
        var le = rect.SceneObject.GetComponent<LayoutElement>();
        // A disabled LayoutElement doesn't exclude its object from layout.
        return le != null && le.Enabled && le.IgnoreLayout;
    }

    private static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        var comps = rect.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled || comps[i].IsDestroyed) continue;
            float v = property(e);
            // Negative means no opinion, so it is skipped before its priority can count.
            if (v < 0) continue;
            int p = e.LayoutPriority;
            // Higher priority wins even with a smaller value: 50 at priority 1 beats 200 at
            // priority 0. On a tie the larger value stays, so component order doesn't matter.
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}
