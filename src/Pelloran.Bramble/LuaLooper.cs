using Pelloran.Engine;

namespace Pelloran.Bramble;

/// <summary>
/// Forwards the engine's beats to the base script: every frame Update(deltaTime, unscaledDeltaTime),
/// after every frame LateUpdate(), every fixed step FixedUpdate(fixedDeltaTime). The base script
/// turns these into its beat events (UpdateBeat, LateUpdateBeat, FixedUpdateBeat).
/// </summary>
public sealed class LuaLooper : Component
{
    private LuaFunction? _update;
    private LuaFunction? _lateUpdate;
    private LuaFunction? _fixedUpdate;

    public LuaState? State { get; private set; }

    public void Bind(LuaState state)
    {
        Release();
        State = state;
        _update = state.GetFunction("Update", false);
        _lateUpdate = state.GetFunction("LateUpdate", false);
        _fixedUpdate = state.GetFunction("FixedUpdate", false);
    }

    // A script error in one beat is reported and the next beat runs as usual.
    protected override void Update()
    {
        if (_update == null) return;
        var time = SceneObject.World!.Time;
        try { _update.Call(time.DeltaTime, time.UnscaledDeltaTime); }
        catch (LuaException e) { State?.ErrorLog(e.Message); }
    }

    protected override void LateUpdate()
    {
        if (_lateUpdate == null) return;
        try { _lateUpdate.Call(); }
        catch (LuaException e) { State?.ErrorLog(e.Message); }
    }

    protected override void FixedUpdate()
    {
        if (_fixedUpdate == null) return;
        try { _fixedUpdate.Call(SceneObject.World!.Time.FixedDeltaTime); }
        catch (LuaException e) { State?.ErrorLog(e.Message); }
    }

    /// <summary>Stops the beats and removes the looper from its object.</summary>
    public void Destroy()
    {
        Release();
        SceneObject.Destroy(this);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        _update?.Dispose();
        _lateUpdate?.Dispose();
        _fixedUpdate?.Dispose();
        _update = _lateUpdate = _fixedUpdate = null;
        State = null;
    }
}
