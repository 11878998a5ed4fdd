namespace Pelloran.Engine;

/// <summary>
/// The layout pass over a hierarchy: wanted widths bottom-up, then widths top-down (fitters before
/// groups on one object), then the same for heights, so that a text's height follows the width it
/// was given. Canvases run it when the hierarchy's signature changes.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void Run(RectTransform root)
    {
        Inputs(root, horizontal: true);
        Set(root, horizontal: true);
        Inputs(root, horizontal: false);
        Set(root, horizontal: false);
    }

    /// <summary>Lays out the hierarchy that contains <paramref name="rect"/>: its root canvas when it has one.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>();
        Run(canvas?.RootCanvas.SceneObject.RectTransform ?? rect);
    }

    private static void Inputs(RectTransform t, bool horizontal)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rc && IsLive(rc)) Inputs(rc, horizontal);
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].Enabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Set(RectTransform t, bool horizontal)
    {
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.Enabled)
            {
                if (horizontal) f.SetLayoutHorizontal(); else f.SetLayoutVertical();
            }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled)
            {
                if (horizontal) g.SetLayoutHorizontal(); else g.SetLayoutVertical();
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rc && IsLive(rc)) Set(rc, horizontal);
    }

    private static bool IsLive(RectTransform t) => t.SceneObject.ActiveSelf && !t.SceneObject.IsDestroyed;

    /// <summary>A fingerprint of everything layout depends on below <paramref name="root"/>.</summary>
    internal static long Signature(RectTransform root)
    {
        long h = 17 + TextMetrics.Generation;
        Fold(root, ref h);
        return h;
    }

    private static void Fold(Transform t, ref long h)
    {
        var o = t.SceneObject;
        h = h * 31 + (o.ActiveSelf ? 1 : 2);
        h = h * 31 + t.ChildCount;
        if (t is RectTransform rt) h = h * 31 + rt.LayoutVersion;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            int ch = c switch
            {
                LayoutGroup g => g.LayoutHash(),
                ContentSizeFitter f => f.LayoutHash(),
                LayoutElement le => le.LayoutHash(),
                Graphic gr => gr.LayoutHash(),
                _ => 0,
            };
            h = h * 31 + ch + (c.Enabled ? 1 : 0);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Fold(children[i], ref h);
    }
}
