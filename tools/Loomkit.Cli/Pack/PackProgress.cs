using Spectre.Console;

namespace Loomkit.Cli.Pack;

/// <summary>Where the packer reports its steps.</summary>
public interface IPackProgress
{
    void Begin(int totalSteps);
    void Step(string what);
}

/// <summary>Reports nothing (tests, benchmarks).</summary>
public sealed class SilentProgress : IPackProgress
{
    public void Begin(int totalSteps) { }
    public void Step(string what) { }
}

/// <summary>One line per step, for logs and pipes.</summary>
public sealed class PlainProgress(TextWriter output) : IPackProgress
{
    private int _total, _done;

    public void Begin(int totalSteps) => _total = totalSteps;

    public void Step(string what)
    {
        _done++;
        output.WriteLine($"[{_done}/{_total}] {what}");
    }
}

/// <summary>A progress bar on a terminal, driven from the packer's thread through a Spectre task.</summary>
public sealed class TerminalProgress(ProgressTask task) : IPackProgress
{
    public void Begin(int totalSteps) => task.MaxValue = Math.Max(1, totalSteps);

    public void Step(string what)
    {
        task.Description = Markup.Escape(what.Length > 48 ? "…" + what[^47..] : what);
        task.Increment(1);
    }
}
