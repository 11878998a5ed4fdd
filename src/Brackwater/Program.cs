/*
 * Parses the command line, runs one player and turns the outcome into the process exit code.
 * Refused arguments give 2, AlreadyRunningException 3 and the listed runtime failures 1, each with
 * its message on the error stream; otherwise the code comes from ShowHelp or Run.
 */
using Pelloran.Engine;

namespace Brackwater;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerOptions options;
        try { options = PlayerOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"brackwater: {e.Message}");
            return 2;
        }
        // Help returns before the world is set up or a player created.
        if (options.Help) return options.ShowHelp();
        // The player runs one world: its frame time is then a plain field for every per-frame tick.
        World.RunOneWorldPerProcess();
        try
        {
            return new Player(options).Run();
        }
        catch (AlreadyRunningException e)
        {
            Console.Error.WriteLine($"brackwater: {e.Message}");
            return 3;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"brackwater: {e.Message}");
            return 1;
        }
    }
}
