namespace Pelloran.Engine;

/// <summary>Which attachment a slot shows over time (always stepped); a null name hides the slot.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly float[] _times;
    private readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        if (times.Length == 0 || times.Length != names.Length) throw new ArgumentException("an attachment timeline needs one name per key, at least one key");
        SlotIndex = slotIndex; _times = times; _names = names;
    }

    public int SlotIndex { get; }
    public override float Duration => _times[^1];

    public override void Apply(Skeleton skeleton, float time)
    {
        if (time < _times[0]) return; // the setup attachment until the first key
        int i = 0;
        while (i + 1 < _times.Length && _times[i + 1] <= time) i++;
        skeleton.Slots[SlotIndex].SetAttachment(_names[i]);
    }
}
