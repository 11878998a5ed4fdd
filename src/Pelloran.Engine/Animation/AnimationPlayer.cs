using System.Reflection;

namespace Pelloran.Engine;

/// <summary>
/// Plays one clip on game time and, as the play head passes each event, calls the event's method
/// on every component of this object that has one (taking the string parameter, or nothing).
/// </summary>
public sealed class AnimationPlayer : Component
{
    public AnimationClip? Clip;
    public float Speed = 1f;
    public bool PlayOnStart;
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }

    public void Play(AnimationClip? clip = null)
    {
        if (clip != null) Clip = clip;
        Time = 0;
        IsPlaying = Clip != null;
        // An event at time 0 fires as the clip starts.
        if (IsPlaying) Fire(-1, 0);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Start()
    {
        if (PlayOnStart && Clip != null && !IsPlaying) Play();
    }

    protected internal override void Update()
    {
        var clip = Clip;
        if (!IsPlaying || clip == null) return;
        float from = Time, to = Time + SceneObject.World!.Time.DeltaTime * Speed;
        if (to < clip.Length || !clip.Loop)
        {
            Fire(from, MathF.Min(to, clip.Length));
            Time = MathF.Min(to, clip.Length);
            if (to >= clip.Length && !clip.Loop) IsPlaying = false;
            return;
        }
        // Wrapping: the rest of this lap, then the start of the next (one lap at most per frame).
        Fire(from, clip.Length);
        float rest = clip.Length > 0 ? (to - clip.Length) % clip.Length : 0;
        Fire(-1, rest);
        Time = rest;
    }

    // Events with from < time <= to.
    private void Fire(float from, float to)
    {
        var clip = Clip!;
        foreach (var e in clip.Events.ToArray())
            if (e.Time > from && e.Time <= to) Send(e);
    }

    private void Send(AnimationEvent e)
    {
        foreach (var c in SceneObject.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var withString = t.GetMethod(e.FunctionName, flags, new[] { typeof(string) });
            if (withString != null) { withString.Invoke(c, new object[] { e.StringParameter }); continue; }
            t.GetMethod(e.FunctionName, flags, Type.EmptyTypes)?.Invoke(c, null);
        }
    }
}
