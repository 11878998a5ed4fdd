namespace Pelloran.Engine;

/// <summary>Attachments by slot and name. A skeleton looks in its chosen skin first, then in the default skin.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int slot, string name), RegionAttachment> _attachments = new();

    public string Name { get; } = name;

    public void Add(int slotIndex, RegionAttachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment;

    public RegionAttachment? Get(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));
}
