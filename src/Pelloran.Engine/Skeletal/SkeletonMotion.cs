namespace Pelloran.Engine;

/// <summary>A named animation of a skeleton: timelines over bones and slots, and events at given times.</summary>
public sealed class SkeletonMotion
{
    public SkeletonMotion(string name, IReadOnlyList<Timeline> timelines, IReadOnlyList<SkeletonEvent> events, float? duration = null)
    {
        Name = name;
        Timelines = timelines;
        Events = events.OrderBy(e => e.Time).ToArray();
        float d = 0;
        foreach (var t in timelines) d = MathF.Max(d, t.Duration);
        foreach (var e in Events) d = MathF.Max(d, e.Time);
        Duration = duration ?? d;
    }

    public string Name { get; }
    public IReadOnlyList<Timeline> Timelines { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events { get; }
    public float Duration { get; }

    public void Apply(Skeleton skeleton, float time)
    {
        for (int i = 0; i < Timelines.Count; i++) Timelines[i].Apply(skeleton, time);
    }
}
