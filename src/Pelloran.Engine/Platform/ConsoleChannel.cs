namespace Pelloran.Engine;

/// <summary>
/// A world's console: its lines go to standard output (info) or standard error (warning,
/// error), to its own listeners and to the process console's. Lines written with no world
/// reach every world's listeners too, since no world owns them.
/// </summary>
public sealed class ConsoleChannel
{
    private static readonly object Gate = new();
    private readonly ConsoleChannel? _process;

    internal ConsoleChannel(ConsoleChannel? process) => _process = process;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>When false nothing is printed; listeners still receive lines. The process's switch silences every world.</summary>
    public bool EchoToStandardStreams { get; set; } = true;

    public void Write(LogLevel level, string message)
    {
        if (EchoToStandardStreams && (_process?.EchoToStandardStreams ?? true))
        {
            lock (Gate)
            {
                var w = level == LogLevel.Info ? System.Console.Out : System.Console.Error;
                w.WriteLine(message);
            }
        }
        LineWritten?.Invoke(level, message);
        if (_process != null) _process.LineWritten?.Invoke(level, message);
        else World.ForEachLive(w => w.Engine.Console.LineWritten?.Invoke(level, message));
    }
}
