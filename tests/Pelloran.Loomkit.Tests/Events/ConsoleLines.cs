using System.Collections.Concurrent;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// Collects the console's lines while alive (the log writes every line there too): of one world,
/// the current one when none is given, and the lines written with no world.
/// </summary>
public sealed class ConsoleLines : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _lines = new();
    private readonly ConsoleChannel _channel;

    public ConsoleLines(World? world = null)
    {
        _channel = (world?.Engine ?? EngineState.Current).Console;
        _channel.LineWritten += OnLine;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> All => _lines.ToArray();

    /// <summary>Error lines whose message (the part after the time stamp) is exactly <paramref name="message"/>.</summary>
    public int ErrorsWith(string message) =>
        _lines.Count(l => l.Level == LogLevel.Error && l.Text.EndsWith("   " + message, StringComparison.Ordinal));

    public void Dispose()
    {
        _channel.LineWritten -= OnLine;
    }

    private void OnLine(LogLevel level, string text) => _lines.Enqueue((level, text));
}
