using System.Numerics;

namespace Pelloran.Engine;

/// <summary>Makes tweens in the current world.</summary>
public static class Tweens
{
    [ThreadStatic] private static Random? _random;

    /// <summary>The randomness of shakes on this thread; tests seed it.</summary>
    public static Random Random
    {
        get => _random ??= new Random();
        set => _random = value;
    }

    private static T Run<T>(T tween) where T : Tween
    {
        var world = World.Current ?? throw new InvalidOperationException("no world is running on this thread");
        TweenRunner.Of(world).Add(tween);
        return tween;
    }

    /// <summary>Calls <paramref name="setter"/> with values from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter) =>
        Run(new FloatTween(from, to, duration, setter ?? throw new ArgumentNullException(nameof(setter))));

    /// <summary>Moves <paramref name="transform"/>'s local position to <paramref name="to"/>.</summary>
    public static Tween LocalMove(Transform transform, Vector3 to, float duration, bool snapping = false) =>
        Run(new MoveTween(transform ?? throw new ArgumentNullException(nameof(transform)), to, duration, snapping));

    /// <summary>Shakes <paramref name="transform"/>'s local position; it ends where it started.</summary>
    /// <param name="strength">Largest distance from the start, in local units.</param>
    /// <param name="vibrato">Jolts per second.</param>
    /// <param name="randomness">Degrees (0 to 180) by which a jolt's direction may stray from the reverse of the last.</param>
    public static Tween ShakePosition(Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Run(new ShakeTween(transform ?? throw new ArgumentNullException(nameof(transform)), duration, strength, vibrato, randomness, snapping, fadeOut, Random));

    /// <summary>Shakes around <paramref name="start"/> in its x-y plane, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Shake(Vector3 start, Action<Vector3> setter, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Run(new ShakeTween(() => start, setter, duration, strength, vibrato, randomness, snapping, fadeOut, Random));
    }

    /// <summary>Kills the tweens of <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (World.Current is not { } world || !UiRegistry.Of(world).TweenRunner.IsAlive()) return 0;
        int n = 0;
        foreach (var t in UiRegistry.Of(world).TweenRunner!.All.ToArray())
            if (t.IsActive && Equals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Tweens still running in the current world.</summary>
    public static int ActiveCount =>
        World.Current is { } w && UiRegistry.Of(w).TweenRunner is { } r && r.IsAlive() ? r.ActiveCount : 0;
}
