/*
 * Checks the tree of scene objects: parenting, sibling order, lookup by name or path, cloning, and
 * the layout of rectangles. Objects are built in code and read back through their transforms, with
 * expected values worked out by hand. The tests share no state, because xUnit creates the class,
 * and with it a new World, for each test. Holder is the component that the cloning test fills with
 * one field per kind of value to be copied.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class SceneGraphTests
{
    /// <summary>
    /// New objects are never handed this world, yet they land in its active scene, as the root
    /// lookups in the Find test show. It must therefore exist before a test makes its first object.
    /// </summary>
    private readonly World _world = new();

    /// <summary>
    /// Composed rotations and scales leave rounding errors, so points count as equal when less than
    /// 0.001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_world_or_local_placement_as_asked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        // The parent is scaled by 2, so b needs a local scale of 0.5 to keep its world size of 1.
        Near(Vector3.One * 0.5f, b.Transform.LocalScale);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // Local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and then moved by the
        // parent's (10, 0, 0).
        Near(new Vector3(10, 2, 0), c.Transform.Position); // rotated 90° about Z, scaled by 2

        c.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 0), c.Transform.Position);
        // c is already a child of a, so this would close a loop in the tree; it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        var root = new SceneObject("root");
        var x = SceneObject.CreateChild("x", root.Transform);
        var y = SceneObject.CreateChild("y", root.Transform);
        var z = SceneObject.CreateChild("z", root.Transform);
        // The order goes from x, y, z to z, x, y here, and to z, y, x after the next call.
        z.Transform.SetAsFirstSibling();
        x.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "z", "y", "x" }, root.Transform.Children.Select(c => c.SceneObject.Name));
        y.Transform.SetSiblingIndex(0);
        Assert.Equal(0, y.Transform.GetSiblingIndex());
        var deep = SceneObject.CreateChild("deep", x.Transform);
        // Find takes a path relative to the transform it is called on, while GetPath below starts
        // with the root's own name.
        Assert.Same(deep.Transform, root.Transform.Find("x/deep"));
        Assert.Null(root.Transform.Find("x/none"));
        Assert.Equal("root/x/deep", deep.Transform.GetPath());
    }

    [Fact]
    public void Find_sees_active_visible_objects_by_name_or_path()
    {
        var ui = new SceneObject("UI");
        var panel = SceneObject.CreateChild("Panel", ui.Transform);
        var hidden = new SceneObject("Secret") { HideFlags = HideFlags.HideInHierarchy };
        var off = new SceneObject("Off");
        off.SetActive(false);
        var kept = new SceneObject("Kept");
        SceneObject.DontDestroyOnLoad(kept);

        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(panel, SceneObject.Find("UI/Panel"));
        Assert.Same(panel, SceneObject.Find("/UI/Panel"));
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Null(SceneObject.Find("Secret"));
        Assert.Null(SceneObject.Find("Off"));
        // The path must run from parent to child; both names exist, but in the other order.
        Assert.Null(SceneObject.Find("Panel/UI"));
        // Hidden objects are left out of the root list, while inactive ones stay in it, although
        // Find skips both.
        Assert.DoesNotContain(hidden, _world.ActiveScene.GetRootObjects());
        Assert.Same(off.Transform, _world.ActiveScene.GetRootObjects().Single(r => r.Name == "Off").Transform);
    }

    public class Holder : Component
    {
        public int Count;
        public string Label = "";
        public List<int> Values = new();
        public SceneObject? Partner;
        public Holder? Twin;
        public Texture? Art;
    }

    [Fact]
    public void Instantiate_copies_state_and_maps_references_inside_the_copy()
    {
        var art = new Texture("art", new Image(1, 1));
        var outside = new SceneObject("outside");
        var original = new SceneObject("orig");
        var child = SceneObject.CreateChild("child", original.Transform);
        child.SetActive(false);
        var h = original.AddComponent<Holder>();
        h.Count = 7; h.Label = "seven"; h.Values.Add(1);
        h.Partner = child; h.Art = art;
        var ch = child.AddComponent<Holder>();
        // These references point up to the parent's component and out of the tree, so the mapping
        // is tested in both directions and at its edge.
        ch.Twin = h; ch.Partner = outside;

        var copy = SceneObject.Instantiate(original);
        var hc = copy.GetComponent<Holder>()!;
        var childCopy = copy.Transform.Find("child")!.SceneObject;
        var chc = childCopy.GetComponent<Holder>()!;

        Assert.Equal("orig(Clone)", copy.Name);
        Assert.Equal((7, "seven"), (hc.Count, hc.Label));
        // The list is duplicated: equal contents in a separate instance, so a change to one does
        // not reach the other.
        Assert.NotSame(h.Values, hc.Values);
        Assert.Equal(h.Values, hc.Values);
        Assert.Same(childCopy, hc.Partner);     // inside the copy: mapped
        Assert.Same(hc, chc.Twin);
        Assert.Same(outside, chc.Partner);      // outside the copy: shared
        Assert.Same(art, hc.Art);               // assets are shared
        Assert.False(childCopy.ActiveSelf);

        // The template's root is detached, yet its copy goes under the given parent and is active
        // there.
        var template = new ObjectTemplate(SceneObject.CreateDetached("tpl"));
        template.Root.AddComponent<Holder>().Count = 3;
        var a = SceneObject.Instantiate(template, original.Transform);
        Assert.Equal(3, a.GetComponent<Holder>()!.Count);
        Assert.Same(original.Transform, a.Transform.Parent);
        Assert.True(a.ActiveInHierarchy);
    }

    [Fact]
    public void Rect_transform_layout_follows_anchors_pivot_and_offsets()
    {
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.RectTransform!.SetRootSize(new Vector2(1334, 750));
        var full = SceneObject.CreateChild("full", canvas.Transform, rectTransform: true).RectTransform!;
        full.AnchorMin = Vector2.Zero; full.AnchorMax = Vector2.One;
        full.OffsetMin = new Vector2(10, 20); full.OffsetMax = new Vector2(-30, -40);
        // The anchors span the 1334 x 750 canvas, so the width is 1334 - 10 - 30 = 1294 and the
        // height 750 - 20 - 40 = 690. The rectangle is measured from the centred pivot, hence -647
        // and -345.
        Assert.Equal(new Rect(-647, -345, 1294, 690), full.Rect);

        var corner = SceneObject.CreateChild("corner", full.Transform, rectTransform: true).RectTransform!;
        // With both anchors on one point there is nothing to stretch over, so SizeDelta is the
        // size itself.
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);
        corner.SizeDelta = new Vector2(100, 50);
        corner.AnchoredPosition = new Vector2(-5, -5);
        // The top-right corner of "full" in its own space is (647, 345).
        Assert.Equal(new Vector3(642, 340, 0), corner.LocalPosition);
        // The pivot is the top right corner, so the whole rectangle lies to the left of it and
        // below.
        Assert.Equal(new Rect(-100, -50, 100, 50), corner.Rect);
        // Anchored position minus pivot times size: -5 - 100 and -5 - 50.
        Assert.Equal(new Vector2(-105, -55), corner.OffsetMin);

        // Keeping the world placement under a new parent rewrites the anchored position.
        var world = corner.Position;
        corner.SetParent(canvas.Transform, worldPositionStays: true);
        Near(world, corner.Position);
    }
}
