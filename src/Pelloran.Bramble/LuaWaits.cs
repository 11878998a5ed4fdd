using System.Collections;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;
using Pelloran.Engine;

namespace Pelloran.Bramble;

/// <summary>
/// Wait support for script coroutines: a coroutine asks to be resumed after some seconds, at the
/// next fixed step, at the end of the frame, or when an engine wait object completes; the wait runs
/// as a frame task of the runner component and can be stopped. The script side (bramble.lua) yields
/// right after asking, so no C# frame is live while the coroutine sleeps.
/// </summary>
public sealed unsafe class LuaWaits
{
    private readonly LuaState _state;
    private readonly Component _runner;
    private readonly Dictionary<IntPtr, (FrameTask Task, int Ref)> _waiting = new();

    private LuaWaits(LuaState state, Component runner)
    {
        _state = state;
        _runner = runner;
    }

    /// <summary>Number of coroutines now waiting.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Installs Bramble.WaitSeconds/WaitFixedStep/WaitEndOfFrame/WaitFor/StopWait into the state.</summary>
    public static LuaWaits Register(LuaState state, Component runner)
    {
        var w = new LuaWaits(state, runner);
        state.Waits = w;
        state.RegisterFunction("Bramble.WaitSeconds", static (L, s) =>
            !ArgCodec.IsNumber(L, 2) ? ArgCodec.Fail(L, "WaitSeconds: number expected") : s.Waits!.Wait(L, new WaitForSeconds((float)ArgCodec.ToNumber(L, 2))));
        state.RegisterFunction("Bramble.WaitRealSeconds", static (L, s) =>
            !ArgCodec.IsNumber(L, 2) ? ArgCodec.Fail(L, "WaitRealSeconds: number expected") : s.Waits!.Wait(L, new WaitForRealSeconds((float)ArgCodec.ToNumber(L, 2))));
        state.RegisterFunction("Bramble.WaitFrame", static (L, s) => s.Waits!.Wait(L, null));
        state.RegisterFunction("Bramble.WaitFixedStep", static (L, s) => s.Waits!.Wait(L, WaitForFixedStep.Instance));
        state.RegisterFunction("Bramble.WaitEndOfFrame", static (L, s) => s.Waits!.Wait(L, WaitForEndOfFrame.Instance));
        state.RegisterFunction("Bramble.WaitFor", static (L, s) =>
        {
            var o = s.Objects.Get(L, 2);
            return o == null ? ArgCodec.Fail(L, "WaitFor: engine wait object expected") : s.Waits!.Wait(L, o);
        });
        state.RegisterFunction("Bramble.StopWait", static (L, s) => ArgCodec.PushBool(L, s.Waits!.Stop(L)));
        return w;
    }

    private int Wait(IntPtr L, object? wait)
    {
        var co = LuaNative.lua_tothread(L, 1);
        if (co == IntPtr.Zero) return ArgCodec.Fail(L, "a coroutine expected");
        if (!_runner.IsAlive()) return ArgCodec.Fail(L, "the wait runner is gone");
        StopThread(co);
        LuaNative.lua_pushvalue(L, 1);
        int reference = LuaNative.luaL_ref(L, LuaState.RegistryIndex);
        var task = _runner.StartTask(Run(co, wait));
        _waiting[co] = (task, reference);
        return 0;
    }

    private IEnumerator Run(IntPtr co, object? wait)
    {
        yield return wait;
        Resume(co);
    }

    private void Resume(IntPtr co)
    {
        if (!_waiting.Remove(co, out var entry) || _state.IsClosed) return;
        LuaNative.lua_settop(co, 0);
        int status = LuaNative.lua_resume(co, 0);
        if (status > 1)
        {
            var msg = ArgCodec.ToStr(co, -1) ?? "coroutine error";
            LuaState.ErrorLog(msg);
        }
        if (status != 1) LuaNative.lua_settop(co, 0);
        LuaNative.luaL_unref(_state.L, LuaState.RegistryIndex, entry.Ref);
    }

    private bool Stop(IntPtr L)
    {
        var co = LuaNative.lua_tothread(L, 1);
        return co != IntPtr.Zero && StopThread(co);
    }

    private bool StopThread(IntPtr co)
    {
        if (!_waiting.Remove(co, out var entry)) return false;
        entry.Task.Stop();
        if (!_state.IsClosed) LuaNative.luaL_unref(_state.L, LuaState.RegistryIndex, entry.Ref);
        return true;
    }

    /// <summary>Stops every wait (the state is closing or the runner goes away).</summary>
    public void StopAll()
    {
        foreach (var co in _waiting.Keys.ToArray()) StopThread(co);
    }
}
