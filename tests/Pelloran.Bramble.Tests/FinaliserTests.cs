/*
 * Runs failing Lua finalisers in child processes and judges each by its exit code and printed
 * lines. Every kind of finaliser is crossed with three ways of running the loop, and RunChild
 * starts this same assembly as a program with those two words as arguments. A crash thus becomes a
 * non-zero code here.
 */
using System.Diagnostics;

namespace Pelloran.Bramble.Tests;

/// <summary>
/// Finalisers scripts set can fail anywhere the collector steps, also inside a compiled loop, where
/// an error used to end the process. Each case runs in a child process (<see cref="ChildProgram"/>).
/// </summary>
public class FinaliserTests
{
    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var kind in new[] { "newproxy", "ffi", "metatype", "debug", "table", "class" })
            foreach (var where in new[] { "top", "pcall", "coroutine" }) d.Add(kind, where);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_failing_finaliser_in_a_compiled_allocating_loop_is_logged_and_the_process_lives(string kind, string where)
    {
        var (code, output) = RunChild("finaliser", kind, where);
        Assert.True(code == 0, $"the child ended with {code}:\n{Tail(output)}");
        Assert.Contains("survived 2", output);
        // The loop returns t[1] from its last pass, where i is 20000, and Lua's print puts tabs
        // between values. The "top" form prints no such line.
        if (where != "top") Assert.Contains(where + "\ttrue\t20000", output);
        var logged = output.Split('\n').Where(l => l.StartsWith("logged: ", StringComparison.Ordinal)).ToList();
        if (kind is "class" or "table")
        {
            // the binding's metatable refused the script's __gc, and tables are not finalised: nothing failed
            Assert.Empty(logged);
            return;
        }
        Assert.NotEmpty(logged);
        Assert.All(logged, l =>
        {
            // boom stands on the third line of the child's script, hence chunk:3. The child writes
            // line breaks as '|', so a whole traceback stays on one logged line.
            Assert.StartsWith("logged: error in a finaliser: chunk:3: gc boom|stack traceback:", l);
            Assert.Contains("in function <chunk:3>", l);
        });
    }

    internal static (int Code, string Output) RunChild(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(ChildProgram).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Error output is drained in the background while standard output is read; read in turn, a
        // full error pipe could block the child and leave both sides waiting.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, output + "(killed: no end in two minutes)");
        }
        return (p.ExitCode, output + err.Result);
    }

    private static string Tail(string s) => s.Length > 2000 ? s[^2000..] : s;
}
