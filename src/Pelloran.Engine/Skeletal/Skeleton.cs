namespace Pelloran.Engine;

/// <summary>A posable instance of <see cref="SkeletonData"/>.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        var bones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones) bones[b.Index] = new Bone(b, b.Parent == null ? null : bones[b.Parent.Index]);
        Bones = bones;
        Slots = data.Slots.Select(s => new Slot(s, bones[s.Bone.Index], this)).ToArray();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    /// <summary>Parents before children.</summary>
    public IReadOnlyList<Bone> Bones { get; }
    /// <summary>In draw order: later slots cover earlier ones.</summary>
    public IReadOnlyList<Slot> Slots { get; }
    public Skin? Skin { get; private set; }
    /// <summary>Mirrors the whole skeleton left to right.</summary>
    public bool FlipX;
    public bool FlipY;

    public Bone? FindBone(string name) => Bones.FirstOrDefault(b => b.Data.Name == name);
    public Slot? FindSlot(string name) => Slots.FirstOrDefault(s => s.Data.Name == name);

    /// <summary>Chooses a skin by name (null for the default skin only) and shows the setup attachments again.</summary>
    public void SetSkin(string? name)
    {
        if (name == null) Skin = null;
        else Skin = Data.Skins.GetValueOrDefault(name) ?? throw new ArgumentException($"skeleton '{Data.Name}' has no skin '{name}'", nameof(name));
        foreach (var s in Slots) s.SetAttachment(s.Data.Attachment);
    }

    internal RegionAttachment? FindAttachment(int slotIndex, string name) =>
        Skin?.Get(slotIndex, name) ?? Data.DefaultSkin.Get(slotIndex, name);

    public void SetToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
        foreach (var s in Slots) s.SetToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        float sx = FlipX ? -1 : 1, sy = FlipY ? -1 : 1;
        foreach (var b in Bones) b.UpdateWorldTransform(sx, sy);
    }
}
