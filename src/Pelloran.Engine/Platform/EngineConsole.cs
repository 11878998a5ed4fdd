namespace Pelloran.Engine;

/// <summary>
/// The engine's console. Lines go to the current world's <see cref="ConsoleChannel"/> (with no
/// world on the thread, the process's), which prints them to standard output (info) or standard
/// error (warning, error) and passes them to its listeners and to the listeners here.
/// </summary>
public static class EngineConsole
{
    /// <summary>Raised for every line of every world, on the thread that wrote it; <see cref="ConsoleChannel.LineWritten"/> of a world hears only that world's.</summary>
    public static event Action<LogLevel, string>? LineWritten
    {
        add => EngineState.Process.Console.LineWritten += value;
        remove => EngineState.Process.Console.LineWritten -= value;
    }

    /// <summary>When false nothing is printed, in any world; listeners still receive lines.</summary>
    public static bool EchoToStandardStreams
    {
        get => EngineState.Process.Console.EchoToStandardStreams;
        set => EngineState.Process.Console.EchoToStandardStreams = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => EngineState.Current.Console.Write(level, message);
}
