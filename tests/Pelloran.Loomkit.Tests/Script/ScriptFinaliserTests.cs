namespace Pelloran.Loomkit.Tests.Script;

/// <summary>In the game's own script state a failing finaliser is a logged script error, and the shell's objects stay releasable.</summary>
[Collection("static-state")]
public sealed class ScriptFinaliserTests
{
    [Fact]
    public void A_failing_finaliser_is_logged_as_an_error_with_its_traceback()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        lua.DoString("""
            local function boom() error("finaliser boom") end
            getmetatable(newproxy(true)).__gc = boom
            require("ffi").gc(require("ffi").new("int[1]"), boom)
            """);
        lua.Collect();
        List<string> errors;
        lock (scope.Lines) errors = scope.Lines.Where(l => l.Contains("finaliser boom")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l =>
        {
            Assert.StartsWith("Error ", l);
            Assert.Contains("error in a finaliser: chunk:1: finaliser boom", l);
            Assert.Contains("stack traceback:", l);
        });
        // a shell object's metatable is read-only to scripts
        var r = lua.DoString("local ok, e = pcall(function() getmetatable(Pelloran.Loomkit.TimerManager.Instance).__gc = nil end) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Contains("is protected", (string)r[1]!);
    }
}
