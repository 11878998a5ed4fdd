namespace Pelloran.Engine;

/// <summary>A slot's current tint and attachment.</summary>
public sealed class Slot(SlotData data, Bone bone, Skeleton skeleton)
{
    public SlotData Data { get; } = data;
    public Bone Bone { get; } = bone;
    public Color Color = data.Color;
    public RegionAttachment? Attachment { get; private set; }

    /// <summary>Shows the named attachment from the skeleton's skins; null or an unknown name shows nothing.</summary>
    public void SetAttachment(string? name) => Attachment = name == null ? null : skeleton.FindAttachment(Data.Index, name);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.Attachment);
    }
}
