namespace Pelloran.Engine;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton with them; higher tracks are applied
/// over lower ones. Notices are raised in <see cref="Update"/>: events of the passed time first,
/// then completions; <see cref="SetAnimation(int, string, bool)"/> raises the replaced entry's end and the new entry's start.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> _tracks = new();

    public AnimationState(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData Data { get; }
    public float TimeScale { get; set; } = 1;

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryEventDelegate? Event;

    public IReadOnlyList<TrackEntry?> Tracks => _tracks;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>Starts the named animation on a track at its beginning, replacing whatever played there.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName)
            ?? throw new ArgumentException($"skeleton '{Data.Name}' has no animation '{animationName}'", nameof(animationName));
        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletonMotion animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        var old = _tracks[trackIndex];
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        if (old != null) End?.Invoke(old);
        Start?.Invoke(entry);
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        var old = GetCurrent(trackIndex);
        if (old == null) return;
        _tracks[trackIndex] = null;
        End?.Invoke(old);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds and raises the notices of the passed time.</summary>
    public void Update(float delta)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            float step = delta * TimeScale * entry.TimeScale;
            float prev = entry.TrackTime, now = prev + step;
            entry.TrackTime = now;
            if (step <= 0) continue;
            RaiseEvents(entry, prev, now);
            // A handler may have replaced the entry; its completions are its own.
            if (_tracks[i] != entry) continue;
            RaiseCompletions(entry, prev, now);
        }
    }

    private void RaiseEvents(TrackEntry entry, float prev, float now)
    {
        var anim = entry.Animation;
        var events = anim.Events;
        if (events.Count == 0 || Event == null) return;
        float d = anim.Duration;
        if (!entry.Loop || d <= 0)
        {
            foreach (var e in events)
            {
                if (e.Time < prev) continue;
                // Keys at the very end fire once, when the end is reached.
                if (e.Time < now || (entry.CompletedLoops == 0 && now >= d && e.Time <= d)) Event?.Invoke(entry, e);
            }
            return;
        }
        // Each passed loop fires its keys in [prev, now) once.
        for (int k = (int)MathF.Floor(prev / d); k * d < now; k++)
            foreach (var e in events)
            {
                float t = k * d + e.Time;
                if (t >= prev && t < now) Event?.Invoke(entry, e);
                if (_tracks[entry.TrackIndex] != entry) return;
            }
    }

    private void RaiseCompletions(TrackEntry entry, float prev, float now)
    {
        float d = entry.Animation.Duration;
        if (!entry.Loop || d <= 0)
        {
            if (entry.CompletedLoops == 0 && now >= d)
            {
                entry.CompletedLoops = 1;
                Complete?.Invoke(entry);
            }
            return;
        }
        int before = (int)MathF.Floor(prev / d), after = (int)MathF.Floor(now / d);
        for (int k = before; k < after; k++)
        {
            entry.CompletedLoops++;
            Complete?.Invoke(entry);
            if (_tracks[entry.TrackIndex] != entry) return;
        }
    }

    /// <summary>Poses <paramref name="skeleton"/>: the setup pose, then every track in order.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetToSetupPose();
        foreach (var entry in _tracks)
            entry?.Animation.Apply(skeleton, entry.AnimationTime);
    }
}
