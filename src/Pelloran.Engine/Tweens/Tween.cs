namespace Pelloran.Engine;

/// <summary>
/// A change over time, advanced by the world's <see cref="TweenRunner"/> from the frame after it
/// was made, on game time (or unscaled time with <see cref="SetUpdate"/>). It ends by completing
/// (the last value is applied, then the completion callback runs once) or by being killed (no
/// callback unless asked). A tween whose target object is destroyed stops silently.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete, _onUpdate, _onEnd;
    private float _delayLeft;
    private bool _started;
    internal int AddedFrame = -1;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0, duration);
    }

    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    /// <summary>What the tween acts on; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; protected set; }
    /// <summary>Seconds played, not counting the delay.</summary>
    public float Elapsed { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = _delayLeft = MathF.Max(0, seconds); return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action callback) { _onComplete = callback; return this; }
    public Tween OnUpdate(Action callback) { _onUpdate = callback; return this; }
    /// <summary>Runs once when the tween stops for any reason (completed, killed, target gone), after any completion callback.</summary>
    public Tween OnEnd(Action callback) { _onEnd = callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/>, first jumps to its end and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Elapsed = Duration;
            Apply(1f);
            Finish();
        }
        End();
    }

    private void End()
    {
        IsActive = false;
        var cb = _onEnd;
        _onEnd = null;
        Call(cb);
    }

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (TargetGone()) { End(); return; }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        Elapsed = MathF.Min(Duration, Elapsed + dt);
        float t = Duration <= 0 ? 1f : Elapsed / Duration;
        Apply(t);
        Call(_onUpdate);
        if (t >= 1f)
        {
            Finish();
            End();
        }
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        OnStart();
    }

    private void Finish()
    {
        IsComplete = true;
        var cb = _onComplete;
        _onComplete = null;
        Call(cb);
    }

    private static void Call(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { EngineConsole.Error($"tween callback failed: {e}"); }
    }

    /// <summary>Eased progress for linear time fraction <paramref name="t"/>.</summary>
    protected float Eased(float t) => EaseCurves.Evaluate(Ease, t);

    /// <summary>Captures start values, on the first step.</summary>
    protected virtual void OnStart() { }

    /// <summary>Applies the state at linear time fraction <paramref name="t"/> (0 to 1).</summary>
    protected abstract void Apply(float t);

    protected virtual bool TargetGone() => Target is EngineObject eo && eo.IsDestroyed;
}
