namespace Pelloran.Engine;

/// <summary>An event fired by an animation at a key's time.</summary>
public sealed class SkeletonEvent(EventData data, float time)
{
    public EventData Data { get; } = data;
    public float Time { get; } = time;
    public int Int { get; init; }
    public float Float { get; init; }
    public string? String { get; init; }

    public string Name => Data.Name;
    public override string ToString() => Data.Name;
}
