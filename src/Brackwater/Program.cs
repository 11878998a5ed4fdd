using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater;

public static class Program
{
    public static int Main(string[] args)
    {
        string name = "brackwater";
        PlayerOptions options;
        try
        {
            var installed = ReleaseManifest.FindInstalled();
            if (installed != null) name = installed.Value.Manifest.Name;
            options = PlayerOptions.Parse(args, installed?.Manifest, installed?.InstallFolder);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{name}: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{name}: cannot start: {e.Message}");
            return 1;
        }
        if (options.Help) return options.ShowHelp();
        // The player runs one world: its frame time is then a plain field for every per-frame tick.
        World.RunOneWorldPerProcess();
        var player = new Player(options);
        // An error on another thread ends the process; its report is written first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error && player.Crashes is { } crashes)
                Console.Error.WriteLine($"{name}: crashed: {error.Message}; crash report {crashes.Crashed(error)}");
        };
        try
        {
            return player.Run();
        }
        catch (AlreadyRunningException e)
        {
            Console.Error.WriteLine($"{name}: {e.Message}");
            return 3;
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            Console.Error.WriteLine($"{name}: {(e is DllNotFoundException ? "cannot start: " : "")}{e.Message}");
            return 1;
        }
        catch (Exception e) when (player.Crashes is { } crashes)
        {
            Console.Error.WriteLine($"{name}: crashed: {e.GetType().Name}: {e.Message}; crash report {crashes.Crashed(e)}");
            return 1;
        }
    }

    /// <summary>The failures that mean the player cannot start or go on (told in one line), as against a crash.</summary>
    internal static bool IsStartFailure(Exception e) =>
        e is InvalidOperationException or IOException or UnauthorizedAccessException or FormatException or DllNotFoundException;
}
