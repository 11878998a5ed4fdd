/*
 * Deep-copies a hierarchy of scene objects in two passes. CopyStructure first builds objects,
 * components and parent links, recording source-to-copy pairs in a map; Clone then copies
 * component state, using the map to turn references inside the hierarchy into references to the
 * copies. The copy joins a parent or scene only after both passes, so hooks find its state filled
 * in.
 */
namespace Pelloran.Engine;

internal static class Instantiation
{
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, World? world,
        Dictionary<object, object>? map = null)
    {
        if (original.IsDestroyed) throw new InvalidOperationException("cannot instantiate a destroyed object");
        map ??= new Dictionary<object, object>();
        var root = CopyStructure(original, map);
        root.Name = original.Scene != null ? original.Name + "(Clone)" : original.Name;
        root.Transform.Name = root.Name;
        // References to things outside the copied hierarchy are not in the map and stay as they
        // are.
        object? Map(object? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc) sc.CopyStateTo((Component)dst, Map);

        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }
        else if (world != null)
        {
            // Joining a scene root: attach and wake the copy.
            world.ActiveScene.AddRoot(root);
            // HierarchyChanged counts an object without a scene as not live, so the scene must be
            // set first or the copy stays inactive.
            root.SetSceneRecursive(world.ActiveScene);
            root.HierarchyChanged();
        }
        return root;
    }

    private static SceneObject CopyStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObject.CreateDetached(src.Name, src.Transform is RectTransform);
        // Only DontSave is dropped: HideAndDontSave, 15, becomes 13.
        dst.HideFlags = src.HideFlags & ~HideFlags.DontSave;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"{c.GetType().FullName} needs a parameterless constructor to be instantiated"));
            // CopyFields skips Component's own fields, so the enabled flag is carried over here.
            copy.Enabled = c.Enabled;
            dst.AddComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.PendingDestroy) continue;
            var cc = CopyStructure(child.SceneObject, map);
            cc.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }
}
