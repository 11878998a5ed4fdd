using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

/// <summary>A fresh state with the fixture classes registered; errors come back as pcall texts.</summary>
public sealed class TestState : IDisposable
{
    public LuaState Lua { get; } = new();

    public TestState()
    {
        Lua.Register(typeof(Calc), typeof(Greeter), typeof(Point));
    }

    public object? Eval(string expr) => Lua.DoString("return " + expr)[0];

    /// <summary>Runs code under pcall; answers the error text with its position prefix removed, or null.</summary>
    public string? ErrorOf(string code)
    {
        var r = Lua.DoString("local ok, e = pcall(function() " + code + " end) if ok then return nil end return tostring(e)");
        var text = r.Length > 0 ? r[0] as string : null;
        if (text == null) return null;
        // "chunk:1: message" -> "message"
        var m = System.Text.RegularExpressions.Regex.Match(text, @"^[^:]*:\d+: (.*)$", System.Text.RegularExpressions.RegexOptions.Singleline);
        return m.Success ? m.Groups[1].Value : text;
    }

    public void Dispose() => Lua.Dispose();
}
