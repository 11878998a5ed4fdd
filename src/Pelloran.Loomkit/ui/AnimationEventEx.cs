using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>Puts one event on an animation clip that reports its string parameter to a script function.</summary>
public class AnimationEventEx : Component
{
    private LuaFunction? _callback;

    /// <summary>Replaces every event of <paramref name="clip"/> with one at <paramref name="time"/> seconds calling <see cref="OnEvent"/>.</summary>
    public void AddEvent(SceneObject target, AnimationClip clip, float time, string param, [ScriptCallback("param: string")] LuaFunction? callback)
    {
        // Only the last callback is kept; the one it replaces will not be called again.
        if (!ReferenceEquals(_callback, callback)) ScriptCallbacks.Release(ref _callback);
        _callback = callback;
        clip.RemoveAllEvents();
        clip.AddEvent(new AnimationEvent { Time = time, FunctionName = nameof(OnEvent), StringParameter = param, ObjectReferenceParameter = target });
    }

    public void OnEvent(string param) => ScriptCallbacks.Invoke(_callback, nameof(AnimationEventEx), param);

    protected override void OnDestroy() => ScriptCallbacks.Release(ref _callback);
}
