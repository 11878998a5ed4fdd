/*
 * Tests the bridge that lets scripts call native methods, with handlers registered in
 * DesktopNative giving the answers. A script function among the arguments is replaced by an id
 * from a pool; the native side answers through that id, and the function stays referenced until
 * the id is released. Tests therefore compare the pool, the pending count and the state's live
 * references with their values before the call. The handlers are static, so they are cleared both
 * before and after each test.
 */
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The platform bridge with the desktop native side standing in for native methods.</summary>
public sealed class PlatformBridgeTests : IDisposable
{
    private readonly UiHarness _u = new(scriptHost: true);
    private readonly PlatformManagerEx _bridge;

    public PlatformBridgeTests()
    {
        DesktopNative.Clear();
        _bridge = SceneObject.Find("GameManager")!.AddComponent<PlatformManagerEx>();
        _bridge.Init();
    }

    public void Dispose()
    {
        // The bridge goes before the harness, because disposing it releases pending script
        // functions and that needs the Lua state still open.
        _bridge.Dispose();
        DesktopNative.Clear();
        _u.Dispose();
    }

    /// <summary>
    /// Gives each chunk the local P and a global "received", which is created only once so that
    /// later chunks still see what callbacks have put there.
    /// </summary>
    private object?[] Run(string code) => _u.Lua.DoString("local P = Pelloran.Loomkit.PlatformManagerEx.Instance\nreceived = received or {}\n" + code);

    private List<string> Received()
    {
        var list = new List<string>();
        // The handle to the table is itself a live reference, so it is disposed to keep it out of
        // the counts that tests compare. Lua arrays start at 1.
        using var t = _u.Eval<LuaTable>("received");
        for (int i = 1; i <= t.Length; i++) list.Add((string)t[i]!);
        return list;
    }

    [Fact]
    public void Off_Android_with_no_stand_in_the_call_answers_null_and_both_lines_are_logged()
    {
        Assert.Null(Run("return P:CallFunction('com.game.Sdk', 'Login', 'user', 3)")[0]);
        Assert.Equal(1, _u.H.Console.All.Count(l => l.Text.EndsWith("CallFunction Start com.game.Sdk,Login", StringComparison.Ordinal)));
        Assert.Equal(1, _u.H.Console.All.Count(l => l.Text.EndsWith("CallFunction Success.com.game.Sdk,Login", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stand_in_answers_through_callback_ids_until_it_releases_them()
    {
        object?[]? seen = null;
        DesktopNative.Register("com.game.Sdk", "Pay", args =>
        {
            seen = args;
            // The second argument was a script function and arrives as an int id. The answers
            // cover text with a bar in it, empty text, and one sent after the release, which must
            // only be reported.
            int id = (int)args[1]!;
            DesktopNative.Callback(id, "a|b");
            DesktopNative.Callback(id, "");
            DesktopNative.Release(id);
            DesktopNative.Callback(id, "late");
            return "started";
        });
        int before = _u.Lua.LiveReferenceCount;
        var r = Run("return P:CallFunction('com.game.Sdk', 'Pay', 'sku', function(s) table.insert(received, s) end, 2.5)");
        Assert.Equal("started", r[0]);
        // The pool's first id is 1, and it takes the function's place among the arguments while
        // the others pass unchanged.
        Assert.Equal(new object?[] { "sku", 1, 2.5 }, seen);
        // The handler answered while the call was still running, so a frame is run before the
        // results are read.
        _u.Frame();
        Assert.Equal(["a|b", ""], Received());
        Assert.Equal(1, _u.Warnings("CallbackFunction Error:在缓存中找不到对应的方法！1"));
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
        Assert.Equal(1000, _bridge.FreeIdCount);
    }

    [Fact]
    public void A_failing_call_frees_every_id_it_took_and_releases_their_functions()
    {
        DesktopNative.Register("Sdk", "Boom", _ => throw new InvalidOperationException("native said no"));
        int before = _u.Lua.LiveReferenceCount;
        // The same function is passed three times and takes an id each time, so the failure has
        // three ids and three references to give back.
        var r = Run("local f = function() end return P:CallFunction('Sdk', 'Boom', f, 1, f, 'x', f)");
        Assert.Null(r[0]);
        Assert.Equal(1, _u.Warnings("CallFunction Error:native said no"));
        Assert.Equal(0, _bridge.PendingCount);
        Assert.Equal(1000, _bridge.FreeIdCount);
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void Three_functions_among_five_parameters_take_three_ids_in_order()
    {
        object?[]? seen = null;
        DesktopNative.Register("Sdk", "Many", args => { seen = args; return null; });
        Run("local f = function() end P:CallFunctionNoneReturn('Sdk', 'Many', f, 1, f, 'x', f)");
        // Ids are ints and script numbers are doubles, which is why the callback's 1 and the plain
        // 1.0 beside it can be told apart.
        Assert.Equal(new object?[] { 1, 1.0, 2, "x", 3 }, seen);
        Assert.Equal(3, _bridge.PendingCount);
    }

    [Fact]
    public void Messages_without_a_bar_or_for_unknown_ids_are_reported_and_call_nothing()
    {
        // "7" has no bar and cannot be split, which is an error; "9|x" is well formed but its id
        // is unknown, which is only a warning. ReleaseFunction takes the bare id.
        _bridge.CallbackFunction("7");
        _bridge.CallbackFunction("9|x");
        _bridge.ReleaseFunction("9");
        Assert.Equal(1, _u.Errors("CallbackFunction Error:无效的参数返回！7"));
        Assert.Equal(1, _u.Warnings("CallbackFunction Error:在缓存中找不到对应的方法！9"));
        Assert.Equal(1, _u.Warnings("ReleaseFunction Error:在缓存中找不到对应的方法！9"));
    }

    [Fact]
    public void An_exhausted_pool_reuses_minus_one_with_the_warning()
    {
        DesktopNative.Register("Sdk", "Keep", _ => null);
        int before = _u.Lua.LiveReferenceCount;
        // The pool holds 1000 ids. Call 1001 gets -1; call 1002 gets -1 again, warns, and takes
        // the place of the function held there. That leaves 1000 + 1 pending entries and as many
        // references.
        Run("for i = 1, 1002 do P:CallFunctionNoneReturn('Sdk', 'Keep', function() end) end");
        Assert.Equal(1, _u.Warnings("CallFunction Warning:新申请的callbackId未被释放！-1"));
        Assert.Equal(1001, _bridge.PendingCount);
        Assert.Equal(before + 1001, _u.Lua.LiveReferenceCount);
        _bridge.Dispose();
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }
}
