/*
 * Carries script calls to native handlers and brings their answers back. Call swaps each script
 * function for a pooled id, keeps the function in _callbackList and runs the handler found in
 * DesktopNative. Answers come later as queued messages, which Update drains and hands to
 * CallbackFunction or ReleaseFunction. A callback may be answered repeatedly and stays registered
 * until it is released, its call fails, its id is handed out again or the manager is disposed. The
 * map and the pool have no locking and belong to the main thread; the queue in DesktopNative is
 * the crossing point for other threads.
 */
using System.Globalization;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Scripts' calls of the host platform's native methods. Script functions among the parameters are
/// replaced by callback ids; the native side answers with "CallbackFunction" messages carrying the
/// id and releases the function with "ReleaseFunction". Off Android no native method is called,
/// except the stand-ins registered with <see cref="DesktopNative"/>.
/// </summary>
public class PlatformManagerEx : ComponentSingleton<PlatformManagerEx>, IManager
{
    /// <summary>
    /// Ids not in use. An id leaves the pool when Call registers a function and returns on release
    /// or when the call fails.
    /// </summary>
    private IdPool? _idPool;
    /// <summary>
    /// Owns the registered functions: whoever removes an entry must also dispose its function. Null
    /// before Init and after Dispose.
    /// </summary>
    private Dictionary<int, LuaFunction?>? _callbackList;

    internal int PendingCount => _callbackList?.Count ?? 0;

    internal int FreeIdCount => _idPool?.Count ?? 0;

    /// <summary>
    /// Replaces the pool and the map without disposing what the old map held, so it should run with
    /// no callbacks pending.
    /// </summary>
    public void Init()
    {
        _idPool = new IdPool(1, 1000);
        _callbackList = new Dictionary<int, LuaFunction?>();
    }

    /// <summary>
    /// Leaves the map null, which makes the next Call run Init again with a fresh pool. Messages
    /// arriving in between find no function and are logged as warnings.
    /// </summary>
    public void Dispose()
    {
        if (_callbackList == null) return;
        foreach (var fn in _callbackList.Values) fn?.Dispose();
        _callbackList.Clear();
        _callbackList = null;
    }

    // Scripts pass the parameters as trailing arguments; these forms take them one by one.
    public string? CallFunction(string className, string functionName) => Call(className, functionName, null, true);
    /// <summary>
    /// A null argument still counts as one: the handler then gets an array holding a single null,
    /// whereas the form without parameters gives it an empty array.
    /// </summary>
    public string? CallFunction(string className, string functionName, object? p1) => Call(className, functionName, [p1], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2) => Call(className, functionName, [p1, p2], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2, object? p3) => Call(className, functionName, [p1, p2, p3], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2, object? p3, object? p4) => Call(className, functionName, [p1, p2, p3, p4], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5) => Call(className, functionName, [p1, p2, p3, p4, p5], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5, object? p6) => Call(className, functionName, [p1, p2, p3, p4, p5, p6], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5, object? p6, object? p7) => Call(className, functionName, [p1, p2, p3, p4, p5, p6, p7], true);
    public string? CallFunction(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5, object? p6, object? p7, object? p8) => Call(className, functionName, [p1, p2, p3, p4, p5, p6, p7, p8], true);

    /// <summary>Calls a native method and answers its string result, or null.</summary>
    public string? CallFunction(string className, string functionName, object?[]? parameters) => Call(className, functionName, parameters, true);

    /// <summary>
    /// These forms differ from CallFunction in dropping the handler's result. A failure is logged
    /// in the same way and is not visible to the caller.
    /// </summary>
    public void CallFunctionNoneReturn(string className, string functionName) => Call(className, functionName, null, false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1) => Call(className, functionName, [p1], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2) => Call(className, functionName, [p1, p2], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2, object? p3) => Call(className, functionName, [p1, p2, p3], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2, object? p3, object? p4) => Call(className, functionName, [p1, p2, p3, p4], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5) => Call(className, functionName, [p1, p2, p3, p4, p5], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5, object? p6) => Call(className, functionName, [p1, p2, p3, p4, p5, p6], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5, object? p6, object? p7) => Call(className, functionName, [p1, p2, p3, p4, p5, p6, p7], false);
    public void CallFunctionNoneReturn(string className, string functionName, object? p1, object? p2, object? p3, object? p4, object? p5, object? p6, object? p7, object? p8) => Call(className, functionName, [p1, p2, p3, p4, p5, p6, p7, p8], false);

    /// <summary>Calls a native method that answers nothing.</summary>
    public void CallFunctionNoneReturn(string className, string functionName, object?[]? parameters) => Call(className, functionName, parameters, false);

    /// <summary>
    /// Shared by the public forms. With parameters ("pay", fn, 3) and 7 as the next free id, the
    /// handler receives ("pay", 7, 3) and fn is kept under 7. A later DesktopNative.Callback(7,
    /// "ok") queues "7|ok", and the next Update calls fn with "ok".
    /// </summary>
    private string? Call(string className, string functionName, object?[]? parameters, bool returns)
    {
        if (_callbackList == null || _idPool == null) Init();
        // A separate array, so the caller's parameters keep their functions and tables; the
        // finally block goes through them to find the tables to dispose.
        object?[]? args = parameters == null ? null : new object?[parameters.Length];
        // The ids taken by this call, remembered so that a failure undoes its own registrations
        // and no others.
        var allocated = new List<int>();
        if (parameters != null)
        {
            for (int i = 0; i < parameters.Length; i++)
            {
                if (parameters[i] is LuaFunction fn)
                {
                    int id = _idPool!.Pop();
                    // A popped id should have no entry. If one remains, the old function is
                    // disposed before its place is taken, so that its reference is not lost.
                    if (_callbackList!.Remove(id, out var old))
                    {
                        DebugManager.Instance.LogWarning("CallFunction Warning:新申请的callbackId未被释放！" + id);
                        old?.Dispose();
                    }
                    _callbackList[id] = fn;
                    args![i] = id;
                    allocated.Add(id);
                }
                else
                {
                    // Tables go through as they are and are disposed when this method ends, so a
                    // handler must copy what it needs from a table before it returns.
                    args![i] = parameters[i];
                }
            }
        }
        try
        {
            DebugManager.Instance.Log("CallFunction Start " + className + "," + functionName);
            string? result = null;
            // Handlers are looked up before the platform is checked, so a registered one is used
            // on Android too. Elsewhere, a missing handler leaves the result null and the call
            // still counts as successful.
            if (DesktopNative.TryGet(className, functionName, out var handler))
            {
                result = handler(args ?? []);
            }
            else if (Application.Platform == RuntimePlatform.Android)
            {
                // this player carries no Java runtime: a native class that no stand-in answers for fails the call
                throw new InvalidOperationException("no native class " + className + " with method " + functionName);
            }
            DebugManager.Instance.Log("CallFunction Success." + className + "," + functionName);
            // On success the functions stay registered, because the answers may come long after
            // this return.
            return returns ? result : null;
        }
        catch (Exception e)
        {
            // Any exception ends here, so scripts get null both for a failed call and for a
            // handler that answered null.
            DebugManager.Instance.LogWarning("CallFunction Error:" + e.Message);
            foreach (var id in allocated)
            {
                // Undoes the registration: the id becomes free again and the function is disposed.
                // A message already queued for that id then finds no entry, unless the id has been
                // given out again.
                _idPool!.Push(id);
                if (_callbackList!.Remove(id, out var fn)) fn?.Dispose();
            }
            return null;
        }
        finally
        {
            // tables handed over are copies nobody keeps
            if (parameters != null)
                foreach (var p in parameters)
                    if (p is LuaTable t) t.Dispose();
        }
    }

    /// <summary>A result message from the native side: the callback id, "|", then the payload.</summary>
    public void CallbackFunction(string result)
    {
        // Splits at the first bar only, so the payload may contain more of them: "12|a|b" gives id
        // 12 and payload "a|b". "12|" gives an empty payload, while "|a" passes this check and
        // fails when the id is parsed.
        int bar = result == null ? -1 : result.IndexOf('|');
        if (result == null || bar < 0)
        {
            DebugManager.Instance.LogError("CallbackFunction Error:无效的参数返回！" + result);
            return;
        }
        // Parsed with the invariant culture, matching the way DesktopNative.Release writes its
        // ids.
        if (!int.TryParse(result.AsSpan(0, bar), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            DebugManager.Instance.LogError("CallbackFunction Error:无效的参数返回！" + result);
            return;
        }
        var payload = result[(bar + 1)..];
        // The function is looked up but not removed, so one id can receive several results, such
        // as progress followed by completion.
        if (_callbackList != null && _callbackList.TryGetValue(id, out var fn))
        {
            ScriptCall.Invoke(fn, "CallbackFunction", payload);
            DebugManager.Instance.Log("CallbackFunction Success." + id);
        }
        else
        {
            DebugManager.Instance.LogWarning("CallbackFunction Error:在缓存中找不到对应的方法！" + id);
        }
    }

    /// <summary>A release message from the native side: the callback id alone.</summary>
    public void ReleaseFunction(string result)
    {
        if (!int.TryParse(result, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            DebugManager.Instance.LogError("ReleaseFunction Error:无效的参数返回！" + result);
            return;
        }
        // The entry must exist before the id goes back to the pool. A repeated release therefore
        // stops here and cannot put the same id in the pool twice.
        if (_callbackList == null || !_callbackList.Remove(id, out var fn))
        {
            DebugManager.Instance.LogWarning("ReleaseFunction Error:在缓存中找不到对应的方法！" + id);
            return;
        }
        fn?.Dispose();
        // Freed last, once the entry is gone and its function disposed, so the id returns to the
        // pool with nothing attached.
        _idPool?.Push(id);
    }

    // The native side's messages arrive on the main thread, once a frame.
    protected override void Update()
    {
        // Drains the queue in the order of sending, so a result sent before its release still
        // finds its function. Messages queued by a callback during the loop are handled in the
        // same frame.
        while (DesktopNative.TryTake(out var m))
        {
            // Messages with another method name are taken off the queue and dropped without a log
            // line.
            if (m.Method == "CallbackFunction") CallbackFunction(m.Text);
            else if (m.Method == "ReleaseFunction") ReleaseFunction(m.Text);
        }
    }
}
