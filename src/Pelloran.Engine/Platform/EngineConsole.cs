namespace Pelloran.Engine;

/// <summary>
/// The engine's console. Lines go to standard output (info) or standard error (warning, error)
/// and to any listeners, so tests and overlays can watch them.
/// </summary>
public static class EngineConsole
{
    private static readonly object Gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>When false nothing is printed; listeners still receive lines.</summary>
    public static bool EchoToStandardStreams { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (EchoToStandardStreams)
        {
            lock (Gate)
            {
                var w = level == LogLevel.Info ? System.Console.Out : System.Console.Error;
                w.WriteLine(message);
            }
        }
        LineWritten?.Invoke(level, message);
    }
}
