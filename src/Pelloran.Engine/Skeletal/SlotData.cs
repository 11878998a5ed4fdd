namespace Pelloran.Engine;

/// <summary>A place in the draw order where a bone shows one attachment at a time.</summary>
public sealed class SlotData
{
    public required string Name { get; init; }
    public required int Index { get; init; }
    public required BoneData Bone { get; init; }
    public Color Color { get; init; } = Color.White;
    /// <summary>The attachment shown in the setup pose; null for none.</summary>
    public string? Attachment { get; init; }
}
