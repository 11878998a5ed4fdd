/*
 * Runs console lines through DevelopmentInfo and reads its lists of bundles and open views, using
 * a UiHarness that supplies the scene and, on request, a script host. The second class leaves the
 * host out and checks the answers given without one.
 */
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests;

/// <summary>What the development overlay reads and its console runs, against a live script host and scene.</summary>
public sealed class DevelopmentInfoTests : IDisposable
{
    private readonly UiHarness _u = new(scriptHost: true);

    public void Dispose() => _u.Dispose();

    [Fact]
    public void Console_lines_run_as_expressions_or_statements_and_answer_text()
    {
        // in order: a later line sees what an earlier one set
        (string Line, string Answer)[] cases =
        [
            ("1 + 2", "3"),
            ("1, 'a', nil", "1\ta\tnil"),
            ("x = 40", "ok"),
            ("x + 2", "42"),
            ("s = ']] ..\"' return s", "]] ..\""),   // the line is never spliced into code
            ("nil + 1", "error: console:1: attempt to perform arithmetic on a nil value"),
            ("x =", "error: console:1: unexpected symbol near '<eof>'"),
            ("error('boom', 0)", "error: boom"),
        ];
        // The line stands on both sides of the comparison so that a failure shows which case
        // broke.
        foreach (var (line, answer) in cases) Assert.Equal((line, answer), (line, DevelopmentInfo.RunLua(line)));
        // The last case ended in an error, so the helper global must be cleared after failed runs
        // as well.
        Assert.Null(_u.Global("__console_line"));
    }

    [Fact]
    public void Bundles_with_their_view_references_and_the_open_views_are_listed()
    {
        // Entering the scene with one bundle should give that bundle exactly one view reference
        // and list the scene as an open view.
        _u.Enter("Main", ["pre/a"]);
        Assert.Contains(("pre/a.bundle", 1), DevelopmentInfo.LoadedBundles);
        Assert.Equal(["scene Main"], DevelopmentInfo.OpenViews);
        Assert.True(DevelopmentInfo.LuaMemoryKb > 0);
    }
}

public sealed class DevelopmentInfoWithoutHostTests : IDisposable
{
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    [Fact]
    public void Without_a_script_host_the_console_says_so_and_memory_is_zero()
    {
        // Even a valid expression gets an error text as its answer, not an exception, so the
        // overlay needn't check for a host first.
        Assert.Equal("error: the script host has not started", DevelopmentInfo.RunLua("1"));
        Assert.Equal(0, DevelopmentInfo.LuaMemoryKb);
    }
}
