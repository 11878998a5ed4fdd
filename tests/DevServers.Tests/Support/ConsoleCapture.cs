using System.Collections.Concurrent;
using Pelloran.Engine;

namespace DevServerTests;

/// <summary>
/// Collects the console's lines of the current world (and those written with no world) while
/// alive; the client's log writes every line there.
/// </summary>
public sealed class ConsoleCapture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();
    private readonly ConsoleChannel _channel = EngineState.Current.Console;

    public ConsoleCapture() => _channel.LineWritten += OnLine;

    /// <summary>Error lines whose message (after the time stamp and three spaces) is exactly <paramref name="message"/>.</summary>
    public int Errors(string message) =>
        _lines.Count(l => l.Level == LogLevel.Error && l.Text.EndsWith("   " + message, StringComparison.Ordinal));

    /// <summary>Error lines whose message begins with <paramref name="prefix"/>.</summary>
    public int ErrorsStartingWith(string prefix) =>
        _lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("   " + prefix, StringComparison.Ordinal));

    /// <summary>Warning lines whose message begins with <paramref name="prefix"/>.</summary>
    public int WarningsStartingWith(string prefix) =>
        _lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("   " + prefix, StringComparison.Ordinal));

    /// <summary>Lines of any level that contain <paramref name="text"/>.</summary>
    public int LinesContaining(string text) => _lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>Every line so far, for a failure message.</summary>
    public string All => string.Join("\n", _lines.Select(l => l.Level + " " + l.Text));

    public void Dispose() => _channel.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string text) => _lines.Enqueue((level, text));
}
