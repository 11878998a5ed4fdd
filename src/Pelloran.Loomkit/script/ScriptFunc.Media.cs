using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Timers, tweens, skeletal animations, audio and network.
public partial class ScriptFunc
{
    // ---- timers ----

    /// <summary>A named timer: updateCallback(count) at every tick, endCallback() once when it ends by count.</summary>
    public void AddTimer(string tid, float interval, int totalNum, [ScriptCallback("count: integer")] LuaFunction? updateCallback, [ScriptCallback("")] LuaFunction? endCallback,
        bool isGlobal = false)
    {
        var record = new TimerRecord(updateCallback, endCallback);
        var timers = TimerManager.Instance;
        timers.AddTimer(tid, interval, totalNum, record.Update, record.End, isGlobal);
        // a refused timer (its name is taken) will never call the record
        if (timers.GetTimer(tid)?.EndCallback?.Target != record) record.Release();
    }

    /// <summary>Removes a timer without its end call; its script handles are let go.</summary>
    public void RemoveTimer(string tid)
    {
        var record = TimerManager.Instance.GetTimer(tid)?.EndCallback?.Target as TimerRecord;
        TimerManager.Instance.RemoveTimer(tid);
        record?.Release();
    }

    private sealed class TimerRecord(LuaFunction? update, LuaFunction? end)
    {
        private LuaFunction? _update = update, _end = end;

        public void Update(int count) => ScriptCall.Invoke(_update, "AddTimer", count);

        // the end handle after its call, then the update handle
        public void End()
        {
            ScriptCall.Invoke(_end, "AddTimer");
            Release();
        }

        public void Release()
        {
            ScriptCall.Release(ref _end);
            ScriptCall.Release(ref _update);
        }
    }

    // ---- tweens ----

    /// <summary>A float tween from <paramref name="startVaule"/> to <paramref name="endValue"/>; callback(value) at every update.</summary>
    public Tween TweenTo([ScriptCallback("value: number")] LuaFunction? callback, float startVaule, float endValue, float duration)
    {
        var record = new TweenRecord(callback);
        return Tweens.Float(startVaule, endValue, duration, v => record.Call(v)).OnEnd(record.Release);
    }

    /// <summary>Shakes around the vector given now; callback(vector) at every update.</summary>
    public Tween TweenShake(Vector3 getter, [ScriptCallback("value: Vector3")] LuaFunction? callback, float duration, float strength, int vibrato, float randomness, bool ignoreZAxis)
    {
        // the engine's shake stays in the x-y plane, so the z axis is always left alone
        var record = new TweenRecord(callback);
        return Tweens.Shake(getter, v => record.Call(v), duration, strength, vibrato, randomness, false, true).OnEnd(record.Release);
    }

    /// <summary>The tween library's ease with the same number.</summary>
    public Ease ConvertToEaseType(int type) => (Ease)type;

    // Lives as long as its tween; the handle goes when the tween stops.
    private sealed class TweenRecord(LuaFunction? callback)
    {
        private LuaFunction? _callback = callback;

        public void Call(object value) => ScriptCall.Invoke(_callback, "Tween", value);

        public void Release() => ScriptCall.Release(ref _callback);
    }

    // ---- skeletal animations ----

    private static void LoadSkeleton(string viewId, string abName, string assetName, Action<object?[]?> done)
    {
        var rm = ResourceManager.Instance;
        rm.LoadAssetBundle<SkeletonDataAsset>(viewId, rm.GetFullAssetPath(abName), [assetName], (_, results) => done(results));
    }

    /// <summary>Loads a skeleton asset and hands the script a new world skeleton animation made from it.</summary>
    public void NewSkeletonAni(string viewId, SceneObject? parent, string abName, string assetName, [ScriptCallback("ani: Pelloran.Engine.SkeletonAnimation")] LuaFunction? callback,
        string actionName = "", bool isLoop = true)
    {
        LoadSkeleton(viewId, abName, assetName, results =>
        {
            try
            {
                if (results is not { Length: > 0 } || results[0] is not SkeletonDataAsset data)
                {
                    DebugManager.Instance.LogError("NewSkeletonAni Error:下载资源失败!" + abName + "," + assetName);
                    return;
                }
                var ani = SkeletonAnimation.NewSkeletonAnimationObject(data);
                if (parent.IsAlive()) ani.Transform.SetParent(parent.Transform, true);
                if (!string.IsNullOrEmpty(actionName)) ani.AnimationState?.SetAnimation(0, actionName, isLoop);
                ScriptCall.Invoke(callback, "NewSkeletonAni", ani);
            }
            catch (Exception e) when (e is not LuaException)
            {
                DebugManager.Instance.LogError("NewSkeletonAni Error:" + e.Message);
            }            finally
            {
                callback?.Dispose();
            }
        });
    }

    /// <summary>Loads a skeleton asset and hands the script a new UI skeleton graphic under <paramref name="parent"/>.</summary>
    public void NewUISkeletonAni(string viewId, SceneObject? parent, string abName, string assetName, [ScriptCallback("graphic: Pelloran.Engine.SkeletonGraphic")] LuaFunction? callback,
        string actionName = "", bool isLoop = true, bool hasButton = false, string? name = null)
    {
        LoadSkeleton(viewId, abName, assetName, results =>
        {
            try
            {
                if (results is not { Length: > 0 } || results[0] is not SkeletonDataAsset data)
                {
                    DebugManager.Instance.LogError("NewUISkeletonAni Error:下载资源失败!" + abName + "," + assetName);
                    return;
                }
                var graphic = SkeletonGraphic.NewSkeletonGraphicObject(data, parent.IsAlive() ? parent.Transform : null);
                if (!string.IsNullOrEmpty(actionName)) graphic.AnimationState?.SetAnimation(0, actionName, isLoop);
                graphic.Transform.LocalPosition = Vector3.Zero;
                if (name != null) graphic.SceneObject.Name = name;
                if (hasButton) graphic.SceneObject.AddComponent<Button>();
                ScriptCall.Invoke(callback, "NewUISkeletonAni", graphic);
            }
            catch (Exception e) when (e is not LuaException)
            {
                DebugManager.Instance.LogError("NewUISkeletonAni Error:" + e.Message);
            }            finally
            {
                callback?.Dispose();
            }
        });
    }

    /// <summary>Gives the graphic another skeleton, replacing the one it had.</summary>
    public void ChangeUISkeletonAni(SkeletonGraphic? graphic, SkeletonDataAsset? data)
    {
        if (graphic == null) return;
        graphic.SkeletonDataAsset = data;
        graphic.Initialize(true);
    }

    /// <summary>eventType 0: callback(track entry) at every completion; otherwise callback(event name) at every event.</summary>
    public void SetSkeletonEvent(AnimationState? state, int eventType, [ScriptCallback("entryOrName: Pelloran.Engine.TrackEntry|string")] LuaFunction? callback)
    {
        if (state == null)
        {
            callback?.Dispose();
            return;
        }
        // the subscription keeps the record, and with it the handle, as long as the state lives
        if (eventType == 0) state.Complete += entry => ScriptCall.Invoke(callback, "SetSkeletonEvent", entry);
        else state.Event += (_, e) => ScriptCall.Invoke(callback, "SetSkeletonEvent", e.Name);
    }

    public void SetSkeletonGray(SkeletonAnimation? ani, bool isGray, float grayScale) => ani?.SetGray(isGray, grayScale);

    public void ClearClipEvents(AnimationClip? clip) => clip?.RemoveAllEvents();

    // ---- audio ----

    public void PlayMusic(string url, bool isLoop) => AudioManager.Instance.Play(url, isLoop);

    public void StopMusic() => AudioManager.Instance.Stop();

    public void SetMusicVolume(float value) => AudioManager.Instance.SetVolume(value);

    public float GetMusicVolume() => AudioManager.Instance.GetVolume();

    /// <summary>Whether background music is playing now (false while its file is still loading or after it failed).</summary>
    public bool IsMusicPlaying() => AudioManager.Instance.IsPlaying();

    public void PlayEffect(string url, bool isLoop = false, bool isBreak = false) => AudioManager.Instance.PlayEffect(url, isLoop, isBreak);

    public void StopEffect() => AudioManager.Instance.StopEffect();

    public void SetEffectVolume(float value) => AudioManager.Instance.SetEffectVolume(value);

    public float GetEffectVolume() => AudioManager.Instance.GetEffectVolume();

    // ---- network ----

    private static NetworkManagerEx Network => (NetworkManagerEx)NetworkManager.Instance;

    /// <summary>Stores the four script callbacks with the network manager and connects; keepAliveCallback is accepted and not used.</summary>
    public void Connect(int id, string ip, int port, bool isReconnect, [ScriptCallback("")] LuaFunction? onConnectedCallback,
        [ScriptCallback("code: integer")] LuaFunction? onConnectErrotCallback, [ScriptCallback("code: integer")] LuaFunction? onDisconnectCallback,
        [ScriptCallback("commandId: integer, buffer: Pelloran.Loomkit.ByteBuffer|integer")] LuaFunction? onReceiveMessageCallback, int keepAlive = 0, int keepAliveSCommandId = 0,
        int keepAliveRCommandId = 0, [ScriptCallback("")] LuaFunction? keepAliveCallback = null)
    {
        keepAliveCallback?.Dispose();
        Network.Connect(id, ip, port, isReconnect, onConnectedCallback, onConnectErrotCallback, onDisconnectCallback, onReceiveMessageCallback,
            keepAlive, keepAliveSCommandId, keepAliveRCommandId);
    }

    public void Disconnect() => NetworkManager.Instance.Disconnect();

    public void SendCommand(ushort commandId, ByteBuffer? buffer) => Network.SendCommand(commandId, buffer);

    /// <summary>An empty buffer for writing; 16-bit values big-endian unless <paramref name="isLittleEndian"/>.</summary>
    public ByteBuffer CreateByteBuffer(bool isLittleEndian = false) => new(isLittleEndian);
}
