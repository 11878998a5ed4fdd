/*
 * Builds the command that keeps a development folder in step with a game source folder. Create
 * turns the parsed options into PackOptions and a quiet time, and Run hands them to a PackWatcher.
 * Run starts the watcher, packs once, then blocks in the watcher's loop until Ctrl+C or process
 * exit cancels it.
 */
using System.CommandLine;
using Loomkit.Cli.Pack;

namespace Loomkit.Cli.Watch;

/// <summary>`loomkit watch SOURCE --out DIR`: packs, then packs again whenever the source changes.</summary>
public static class WatchCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("source") { Description = "The game source folder (res/ and src/), for example game/." };
        var output = new Option<string>("--out", "-o") { Description = "The development folder to keep current; the player reads it with --watch DIR.", Required = true };
        var channel = new Option<string>("--channel") { Description = "The channel id, as the installed package's (names and markers depend on it).", DefaultValueFactory = _ => "dev" };
        var blur = new Option<int>("--blur") { Description = "The blur level, as the installed package's.", DefaultValueFactory = _ => 0 };
        // A level outside 0 to 3 becomes a parse error, so the action below does not run.
        blur.Validators.Add(r => { if (r.GetValueOrDefault<int>() is < 0 or > 3) r.AddError("--blur takes a level from 0 to 3."); });
        var settings = new Option<string?>("--settings") { Description = "The client settings file whose xxtea_key level 3 encrypts with." };
        var quiet = new Option<int>("--quiet-ms") { Description = "How long the source must stay unchanged before a pack starts.", DefaultValueFactory = _ => 200 };

        var cmd = new Command("watch", $"Pack a game source folder into a development folder, then again after every change, leaving a note ({Pelloran.Loomkit.ReloadNotice.FileName}) for the client that reloads it (player --watch DIR).")
        {
            source, output, channel, blur, settings, quiet,
        };
        cmd.SetAction(r =>
        {
            var options = new PackOptions
            {
                Source = r.GetValue(source)!,
                Output = r.GetValue(output)!,
                Channel = r.GetValue(channel)!,
                Blur = r.GetValue(blur),
                SettingsFile = r.GetValue(settings),
            };
            // A negative quiet time counts as 0, which makes the watcher pack without waiting
            // after a change.
            return Run(options, TimeSpan.FromMilliseconds(Math.Max(0, r.GetValue(quiet))));
        });
        return cmd;
    }

    private static int Run(PackOptions options, TimeSpan quiet)
    {
        // Checked up front because FileSystemWatcher throws when its folder is missing.
        if (!Directory.Exists(options.Source))
        {
            Console.Error.WriteLine($"loomkit watch: error: the source folder '{options.Source}' does not exist");
            return 1;
        }
        using var watcher = new PackWatcher(options, quiet, line => Console.Out.WriteLine(line));
        // Watch first, so that an edit made while the first pack runs is not missed.
        watcher.Start();
        // Changes seen during this pack only set a flag, which the loop in watcher.Run picks up
        // afterwards. Both packs run on this thread, so they never overlap.
        var first = watcher.Pack();
        // A failed first pack does not end the command: the next edit of the source triggers
        // another try.
        if (first.Error != null) Console.Error.WriteLine($"loomkit watch: error: {first.Error}");
        Console.Out.WriteLine($"watch: {Path.GetFullPath(options.Output)} is current; watching {Path.GetFullPath(options.Source)}");
        using var stop = new CancellationTokenSource();
        // Setting Cancel keeps Ctrl+C from killing the process, so Run can return, the watcher is
        // disposed and the exit code is 0.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
        watcher.Run(stop.Token);
        return 0;
    }
}
