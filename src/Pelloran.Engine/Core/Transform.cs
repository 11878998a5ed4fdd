/*
 * Keeps an object's placement relative to its parent and the links that make up the hierarchy.
 * World values are not stored: each read works them out by climbing the parent chain, so a moved
 * parent shows in its descendants at their next read, and a read costs more the deeper the object
 * sits. The property setters end in the Changed hook, which subclasses can override. SetParent
 * rewires the links, or the scene's root list for an object without a parent, carries the subtree
 * into the new scene and then raises the hooks.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Placement of a scene object and its place in the hierarchy (parent and ordered children).</summary>
public class Transform : Component
{
    /// <summary>
    /// Mirrors the parent's _children list, so both sides must change together. Null means a root,
    /// whose sibling order the scene keeps instead.
    /// </summary>
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Changed(); } }

    /// <summary>Euler angles in degrees (X, Y, Z), applied Z, then X, then Y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            return _parent == null ? m : m * _parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Vectors are rows here, so the leftmost factor applies first and the offset is not scaled by
    /// the object's own scale: with scale 2 and position (10, 0, 0), the point (1, 0, 0) lands on
    /// (12, 0, 0).
    /// </summary>
    internal Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        // The value is brought into the parent's space and goes through the LocalPosition setter,
        // so Changed runs for world moves too.
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : _localRotation * _parent.Rotation;
        set => LocalRotation = _parent == null ? value : value * Quaternion.Inverse(_parent.Rotation);
    }

    /// <summary>Scale as seen in world space, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world placement (adjusting the local one) instead of the local one.</param>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Starting at the new parent itself also catches parenting to oneself. A cycle would leave
        // Root, GetPath and the world getters climbing without end.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent!.Name}'");
        if (parent != null && parent.IsDestroyed) throw new InvalidOperationException($"cannot parent '{Name}' under a destroyed object");

        // Read before the links change, since all three are computed through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var obj = SceneObject;
        var oldScene = obj.Scene;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(obj);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene == null && oldScene != null)
                throw new InvalidOperationException($"cannot move live object '{Name}' under the detached object '{parent.Name}'");
        }
        // An object moved to the root stays in the scene it was in.
        var newScene = parent != null ? parent.SceneObject.Scene : oldScene;
        if (parent == null) newScene?.AddRoot(obj);
        obj.SetSceneRecursive(newScene);

        if (worldPositionStays)
        {
            // Fields are written directly, so Changed does not run on half-updated placement;
            // OnParentChanged below announces the finished result once.
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
            _localRotation = parent == null ? worldRot : worldRot * Quaternion.Inverse(parent.Rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Undoes the parent's scale axis by axis: world scale 6 under a parent of scale 2
            // becomes local 3.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged(worldPositionStays);
        obj.HierarchyChanged();
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            // Clamped after the removal, so the count is the last valid slot: with three children,
            // int.MaxValue becomes 2, the end, and a negative index becomes 0.
            _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        }
        else SceneObject.Scene?.MoveRoot(SceneObject, index);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names separated by "/"; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Skipping empty parts makes "a//b" equal "a/b", and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first child with the name wins and the search never backs up, so a path that
            // exists only under a later namesake gives null.
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // A transform counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Names from the root down to this object, separated by "/".</summary>
    public string GetPath()
    {
        var names = new List<string>();
        for (var t = this; t != null; t = t._parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
    internal void ClearParentForDestroy() => _parent = null;

    protected virtual void Changed() { }
    /// <summary>
    /// An override that skips the base call also loses Changed for the new placement.
    /// </summary>
    protected virtual void OnParentChanged(bool keptWorldPlacement) => Changed();
    protected virtual void OnSiblingOrderChanged() { }

    protected internal override void CopyStateTo(Component target, Func<object?, object?> map)
    {
        var t = (Transform)target;
        // Only the local placement is copied, without raising Changed; the target keeps its own
        // parent and children.
        t._localPosition = _localPosition;
        t._localRotation = _localRotation;
        t._localScale = _localScale;
    }

    /// <summary>
    /// A parent axis of zero scale gives 0 rather than infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    internal static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(deg.Y * r, deg.X * r, deg.Z * r);
    }

    internal static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin gives NaN, so it is pinned to 90
        // degrees. Pitch stays within 90 degrees either way, so angles may read back in another
        // form: (100, 0, 0) returns as about (80, 180, 180).
        float pitch = MathF.Abs(sinPitch) >= 1 ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float d = 180f / MathF.PI;
        return new Vector3(Norm(pitch * d), Norm(yaw * d), Norm(roll * d));
    }

    private static float Norm(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        // Brings angles into 0 to 360, so -90 reads as 270, while a rounding leftover such as
        // 359.9995 reads as 0.
        return MathF.Abs(a - 360f) < 1e-3f ? 0 : a;
    }
}
