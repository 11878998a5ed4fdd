namespace Pelloran.Engine;

/// <summary>One animation playing on one track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonMotion animation, bool loop)
    {
        TrackIndex = trackIndex; Animation = animation; Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonMotion Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds since the animation started on this track (not wrapped).</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Loops completed so far (1 once a non-looping animation reached its end).</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>The time within the animation that is applied now.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            if (!Loop) return MathF.Min(TrackTime, d);
            float t = TrackTime % d;
            return t < 0 ? t + d : t;
        }
    }

    public override string ToString() => Animation.Name;
}
