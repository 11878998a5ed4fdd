using System.Collections.Concurrent;
using Pelloran.Engine;

namespace DevServerTests;

/// <summary>The log's console lines while alive, any level, matched on the message after the stamp.</summary>
public sealed class LogLines : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();

    public LogLines() => EngineConsole.LineWritten += OnLine;

    /// <summary>Lines whose message is exactly <paramref name="message"/>.</summary>
    public int Count(string message) => _lines.Count(l => l.Text.EndsWith("   " + message, StringComparison.Ordinal));

    /// <summary>Error lines whose message starts with <paramref name="prefix"/>.</summary>
    public int ErrorsStartingWith(string prefix) =>
        _lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("   " + prefix, StringComparison.Ordinal));

    public void Dispose() => EngineConsole.LineWritten -= OnLine;

    private void OnLine(LogLevel level, string text) => _lines.Enqueue((level, text));
}
