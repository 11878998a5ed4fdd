using System.Collections;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;
using Pelloran.Engine;

namespace Pelloran.Bramble;

/// <summary>
/// Wait support for script coroutines: a coroutine asks to be resumed after some seconds, at the
/// next fixed step, at the end of the frame, or when an engine wait object completes; the wait runs
/// as a frame task of the runner component and can be stopped. The script side (bramble.lua) yields
/// right after asking, so no C# frame is live while the coroutine sleeps. A wait is dropped (its
/// reference released) when its task is stopped, the runner among the causes; only the running
/// coroutine may wait, and a wait resumes its coroutine only while it is still suspended for it.
/// </summary>
public sealed unsafe class LuaWaits
{
    private readonly LuaState _state;
    private readonly Component _runner;
    private readonly Dictionary<IntPtr, Entry> _waiting = new();

    private sealed class Entry
    {
        public FrameTask? Task;
        public int Ref;
    }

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
            !IsSeconds(L) ? ArgCodec.Fail(L, "WaitSeconds: a finite number of seconds expected") : s.Waits!.Wait(L, new WaitForSeconds((float)ArgCodec.ToNumber(L, 2))));
        state.RegisterFunction("Bramble.WaitRealSeconds", static (L, s) =>
            !IsSeconds(L) ? ArgCodec.Fail(L, "WaitRealSeconds: a finite number of seconds expected") : s.Waits!.Wait(L, new WaitForRealSeconds((float)ArgCodec.ToNumber(L, 2))));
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

    private static bool IsSeconds(IntPtr L) => ArgCodec.IsNumber(L, 2) && double.IsFinite(ArgCodec.ToNumber(L, 2));

    private int Wait(IntPtr L, object? wait)
    {
        var co = LuaNative.lua_tothread(L, 1);
        if (co == IntPtr.Zero) return ArgCodec.Fail(L, "a coroutine expected");
        // the coroutine yields right after asking: any other one is not suspended for this wait
        if (co != L) return ArgCodec.Fail(L, "a coroutine can only wait for itself (it must be the running one)");
        if (!_runner.IsAlive()) return ArgCodec.Fail(L, "the wait runner is gone");
        StopThread(co);
        LuaNative.lua_pushvalue(L, 1);
        var entry = new Entry { Ref = LuaState.PopRef(L) };
        _waiting[co] = entry;
        try
        {
            var task = _runner.StartTask(Run(co, entry, wait));
            entry.Task = task;
            task.Ended += t =>
            {
                // stopped, with the runner or by hand: the coroutine will not be resumed
                if (!t.Finished) Drop(co, entry);
            };
        }
        catch
        {
            Drop(co, entry);
            throw;
        }
        return 0;
    }

    private IEnumerator Run(IntPtr co, Entry entry, object? wait)
    {
        yield return wait;
        Resume(co, entry);
    }

    private void Resume(IntPtr co, Entry entry)
    {
        if (!_waiting.TryGetValue(co, out var current) || current != entry || _state.IsClosing) return;
        _waiting.Remove(co);
        _state.Enter();
        try
        {
            // resumed by hand in the meantime and ended (or never suspended here): not ours to resume
            if (LuaNative.lua_status(co) != 1) return;
            LuaNative.lua_settop(co, 0);
            LuaNative.lua_pushlightuserdata(co, LuaState.WakeToken);
            int status = LuaNative.lua_resume(co, 1);
            if (status > 1) _state.ErrorLog(_state.CoroutineError(co, entry.Ref));
            if (status != 1) LuaNative.lua_settop(co, 0);
        }
        finally
        {
            if (!_state.IsClosed) LuaNative.luaL_unref(_state.L, LuaState.RegistryIndex, entry.Ref);
            _state.Exit();
        }
    }

    private bool Stop(IntPtr L)
    {
        var co = LuaNative.lua_tothread(L, 1);
        return co != IntPtr.Zero && StopThread(co);
    }

    private bool StopThread(IntPtr co)
    {
        if (!_waiting.TryGetValue(co, out var entry)) return false;
        Drop(co, entry);
        entry.Task?.Stop();
        return true;
    }

    private void Drop(IntPtr co, Entry entry)
    {
        if (!_waiting.TryGetValue(co, out var current) || current != entry) return;
        _waiting.Remove(co);
        if (!_state.IsClosed) LuaNative.luaL_unref(_state.L, LuaState.RegistryIndex, entry.Ref);
    }

    /// <summary>Stops every wait (the state is closing or the runner goes away).</summary>
    public void StopAll()
    {
        foreach (var co in _waiting.Keys.ToArray()) StopThread(co);
    }
}
