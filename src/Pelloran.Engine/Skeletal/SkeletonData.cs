namespace Pelloran.Engine;

/// <summary>Everything a skeleton is made from: bones (parents first), slots (in draw order), skins, events and animations.</summary>
public sealed class SkeletonData
{
    public required string Name { get; init; }
    public required IReadOnlyList<BoneData> Bones { get; init; }
    public required IReadOnlyList<SlotData> Slots { get; init; }
    public required Skin DefaultSkin { get; init; }
    public required IReadOnlyDictionary<string, Skin> Skins { get; init; }
    public required IReadOnlyDictionary<string, EventData> Events { get; init; }
    public required IReadOnlyDictionary<string, SkeletonMotion> Animations { get; init; }

    public SkeletonMotion? FindAnimation(string name) => Animations.GetValueOrDefault(name);
}
