namespace Pelloran.Engine;

/// <summary>
/// Advances the tweens of one world in its per-frame tick. It lives on a hidden object kept across
/// scene loads, made on first use.
/// </summary>
public sealed class TweenRunner : Component
{
    [NonSerialized] private readonly List<Tween> _tweens = new();

    public int ActiveCount => _tweens.Count(t => t.IsActive);
    internal IReadOnlyList<Tween> All => _tweens;

    internal static TweenRunner Of(World world)
    {
        var reg = UiRegistry.Of(world);
        if (reg.TweenRunner.IsAlive()) return reg.TweenRunner;
        var prev = World.Current;
        world.MakeCurrent();
        try
        {
            var o = new SceneObject("TweenRunner") { HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave };
            SceneObject.DontDestroyOnLoad(o);
            reg.TweenRunner = o.AddComponent<TweenRunner>();
            return reg.TweenRunner;
        }
        finally { prev?.MakeCurrent(); }
    }

    internal void Add(Tween t)
    {
        t.AddedFrame = SceneObject.World?.Time.FrameCount ?? 0;
        _tweens.Add(t);
    }

    protected internal override void Update()
    {
        var time = SceneObject.World!.Time;
        foreach (var t in _tweens.ToArray())
        {
            if (t.AddedFrame == time.FrameCount) continue; // starts on the frame after it was made
            t.Advance(t.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }
}
