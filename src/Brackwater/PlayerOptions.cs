/*
 * Turns the command line into the settings object that Player reads. Parse builds a PlayerCommand,
 * has System.CommandLine parse the arguments, turns parse errors into one exception, copies the
 * option values into the fields and then checks combinations that no single option can check for
 * itself. When the parser picks an action of its own, such as help, Parse returns early with the
 * option fields at their initial values, so a caller must look at Help, and answer with ShowHelp,
 * before running a player. RunAction is the marker that tells the two cases apart.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Brackwater;

/// <summary>The player's command-line settings.</summary>
public sealed class PlayerOptions
{
    public bool Headless;
    /// <summary>
    /// Null means no limit; the headless loop then runs until the world asks to quit.
    /// </summary>
    public int? Frames;
    /// <summary>
    /// In milliseconds; the headless run divides by 1000, so the initial value is a step of about
    /// 0.0167 s. The --step option repeats this default, and the two must agree for objects made
    /// without Parse.
    /// </summary>
    public float StepMs = 1000f / 60f;
    /// <summary>
    /// A release run locks and uses this folder itself; a development run locks the PlatformFolder
    /// below it, so runs on different platforms do not share a lock.
    /// </summary>
    public string DataRoot = DefaultDataRoot();
    public PlayerPlatform Platform = PlayerPlatform.Desktop;
    public string? Screenshot;
    public string? SettingsFile;
    public string? Package;
    /// <summary>
    /// Headless only: after each frame the loop sleeps until that frame's due time since the start.
    /// With the default step, frame 60 is due at 1 s; a loop that is late skips the sleep and so
    /// catches up.
    /// </summary>
    public bool Realtime;
    public bool Gallery;
    public bool MapDemo;
    public bool MapGrid;
    public bool Media;
    public PlayerNetwork Network = PlayerNetwork.Wifi;
    public string? Watch;
    public string? Playthrough;
    public string? PlaythroughShots;
    /// <summary>A published build's manifest and install folder: the release layout; null in a development build.</summary>
    public Pelloran.Loomkit.ReleaseManifest? Release;
    /// <summary>
    /// Must be set whenever Release is, because Player.Run passes it on as non-null in that case.
    /// </summary>
    public string? InstallFolder;

    /// <summary>The name the player gives itself in messages and the window: the game's in a published build.</summary>
    public string ProgramName => Release?.Name ?? "brackwater";
    public string WindowTitle => Release?.Title ?? "Brackwater";

    /// <summary>The parse asked for the help text (or another answer of the parser itself) instead of a run.</summary>
    public bool Help => _result?.Action is not null && _result.Action is not RunAction;

    /// <summary>
    /// Kept so that Help and ShowHelp can ask which action the parser chose. It is null in an
    /// object made without Parse, where Help is false and ShowHelp returns 0.
    /// </summary>
    private ParseResult? _result;

    /// <summary>The folder name of <see cref="Platform"/> under the data root ("desktop", "ios", "android").</summary>
    public string PlatformFolder => Name(Platform);

    /// <summary>The user's data folder of <paramref name="name"/>: $XDG_DATA_HOME/NAME, else ~/.local/share/NAME.</summary>
    public static string DefaultDataRoot(string name = "brackwater")
    {
        // A variable that is set but empty counts as unset. With /data in it and the default name
        // the result is /data/brackwater.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, name);
    }

    /// <summary>
    /// Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user on bad input.
    /// With a published build's <paramref name="release"/> manifest the data root defaults to the game's
    /// own data folder, and the options that would write into the install folder are refused.
    /// </summary>
    public static PlayerOptions Parse(string[] args, Pelloran.Loomkit.ReleaseManifest? release = null, string? installFolder = null)
    {
        // The name decides the default data folder as well as the help heading, which is how a
        // published build gets a folder of its own.
        var command = new PlayerCommand(release?.Name ?? "brackwater");
        var result = command.Root.Parse(args);
        // Holds the messages the custom parsers add too. It has to come before any value is read,
        // since a parser that reports an error returns only a filler such as 0 or null.
        if (result.Errors.Count > 0) throw new ArgumentException(string.Join("; ", result.Errors.Select(e => e.Message)));
        var o = new PlayerOptions { _result = result, Release = release, InstallFolder = installFolder };
        // Skips the combination checks as well, so asking for help does not fail on them.
        if (o.Help) return o;
        o.Headless = result.GetValue(command.Headless);
        o.Frames = result.GetValue(command.Frames);
        o.StepMs = result.GetValue(command.Step);
        // Never null here, because the option has a default value factory. The path is made
        // absolute, so a later change of the working directory does not move it.
        o.DataRoot = Path.GetFullPath(result.GetValue(command.DataRoot)!);
        o.Platform = result.GetValue(command.Platform);
        o.Screenshot = FullPath(result.GetValue(command.Screenshot));
        o.SettingsFile = FullPath(result.GetValue(command.Settings));
        o.Package = FullPath(result.GetValue(command.Package));
        o.Realtime = result.GetValue(command.Realtime);
        o.Gallery = result.GetValue(command.Gallery);
        o.Media = result.GetValue(command.Media);
        o.MapDemo = result.GetValue(command.MapDemo);
        o.MapGrid = result.GetValue(command.MapGrid);
        // Player.Run takes the first of these that is set, so without this check the others would
        // be dropped silently.
        if (new[] { o.Gallery, o.Media, o.MapDemo }.Count(on => on) > 1) throw new ArgumentException("--gallery, --media and --map-demo each replace the start scene: choose one");
        o.Network = result.GetValue(command.Network);
        o.Watch = FullPath(result.GetValue(command.Watch));
        if (o.Watch != null && !Directory.Exists(o.Watch)) throw new ArgumentException($"--watch: the development folder '{o.Watch}' does not exist (loomkit watch makes it)");
        o.Playthrough = FullPath(result.GetValue(command.Playthrough));
        o.PlaythroughShots = FullPath(result.GetValue(command.PlaythroughShots));
        // The folder is only handed to a playthrough runner, and none is made without a script.
        if (o.PlaythroughShots != null && o.Playthrough == null) throw new ArgumentException("--playthrough-shots needs --playthrough");
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        if (release != null)
        {
            // The install folder is the read-only package: nothing may be installed into it.
            if (o.Package != null) throw new ArgumentException("--package: a published build runs the package it was built with");
            // Only the value is compared, so an explicit "--platform desktop" passes.
            if (o.Platform != PlayerPlatform.Desktop) throw new ArgumentException("--platform: a published build runs the release desktop layout only");
        }
        return o;
    }

    /// <summary>Writes the generated help text (or whatever else the parse asked of the parser) and returns its exit code.</summary>
    public int ShowHelp() => _result?.Invoke() ?? 0;

    /// <summary>
    /// Null stays null, so an option left out can still be told from one given. A relative path is
    /// taken from the current working directory.
    /// </summary>
    private static string? FullPath(string? path) => path == null ? null : Path.GetFullPath(path);

    private static string Name<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();

    // Lower-case names on the command line, as the help shows them.
    private static T ParseEnum<T>(ArgumentResult r, string option) where T : struct, Enum
    {
        // Anything but exactly one token becomes empty text, which matches no member and ends in
        // the error below. The comparison is exact: "ios" gives Ios, while "iOS" and "1" are
        // refused.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        foreach (var value in Enum.GetValues<T>())
            if (Name(value) == text) return value;
        r.AddError($"{option} is {Choices<T>(", ", " or ")}, not '{text}'");
        return default;
    }

    /// <summary>
    /// Joins all names but the last with the separator, then adds the last one: ", " and " or "
    /// give "desktop, ios or android", and for two members "wifi or mobile". The enum needs at
    /// least one member.
    /// </summary>
    private static string Choices<T>(string separator, string last) where T : struct, Enum
    {
        var names = Enum.GetValues<T>().Select(Name).ToArray();
        return string.Join(separator, names[..^1]) + last + names[^1];
    }

    /// <summary>Marks a parse that should run the player (the root command's own action).</summary>
    private sealed class RunAction : SynchronousCommandLineAction
    {
        /// <summary>
        /// Does no work, since only its type matters to Help. Calling ShowHelp after an ordinary
        /// parse therefore returns 0 and starts nothing.
        /// </summary>
        public override int Invoke(ParseResult parseResult) => 0;
    }

    /// <summary>
    /// A new option needs three edits: a field here, an entry in the constructor's array so the
    /// parser knows it, and a line in Parse that copies its value.
    /// </summary>
    private sealed class PlayerCommand
    {
        public readonly RootCommand Root;
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (frames are simulated)." };
        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "Quit after N frames.",
            HelpName = "N",
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // NumberStyles.None takes digits only, so "-5", "+5" and "1,000" fail, as does a
                // number too large for an int; 0 is stopped by the lower bound.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1) return n;
                r.AddError($"--frames needs a whole number of at least 1, not '{text}'");
                return null;
            },
        };
        public readonly Option<float> Step = new("--step")
        {
            Description = "Simulated frame time in milliseconds when headless.",
            HelpName = "MS",
            DefaultValueFactory = _ => 1000f / 60f,
            CustomParser = r =>
            {
                var text = r.Tokens[0].Value;
                // The bounds exclude 0 and include 10000; they also stop NaN, which fails every
                // comparison, and infinity. The invariant culture takes "16.7" on any machine, and
                // "1e2" is read as 100.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms) && ms > 0 && ms <= 10000) return ms;
                r.AddError($"--step needs milliseconds between 0 and 10000, not '{text}'");
                return 0;
            },
        };
        /// <summary>
        /// Made in the constructor because its description and default depend on the program's
        /// name.
        /// </summary>
        public readonly Option<string> DataRoot;
        /// <summary>
        /// No default factory is given, so leaving the option out yields the enum's zero member.
        /// Desktop must stay first in PlayerPlatform for the stated default to hold; the same goes
        /// for Wifi and --network.
        /// </summary>
        public readonly Option<PlayerPlatform> Platform = new("--platform")
        {
            Description = "Which platform the player reports, with that platform's folder layout under the data root (default desktop).",
            HelpName = string.Join("|", Enum.GetValues<PlayerPlatform>().Select(Name)),
            CustomParser = r => ParseEnum<PlayerPlatform>(r, "--platform"),
        };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame (needs a window).", HelpName = "FILE" };
        public readonly Option<string?> Settings = new("--settings") { Description = "Client settings file (default: settings.json in the data root).", HelpName = "FILE" };
        public readonly Option<string?> Package = new("--package")
        {
            Description = "Install this package folder (built by loomkit pack) as the application's packaged files before starting.",
            HelpName = "DIR",
        };
        public readonly Option<bool> Realtime = new("--realtime")
        {
            Description = "When headless, pace the frames to the clock, so that downloads and time-outs meet the game clock as in a window.",
        };
        public readonly Option<PlayerNetwork> Network = new("--network")
        {
            Description = "The network the device reports (default wifi); on a mobile network the start-up screen asks before large downloads.",
            HelpName = string.Join("|", Enum.GetValues<PlayerNetwork>().Select(Name)),
            CustomParser = r => ParseEnum<PlayerNetwork>(r, "--network"),
        };
        public readonly Option<bool> Gallery = new("--gallery")
        {
            Description = "Open the widget gallery (scene \"Gallery\" of the installed package) in place of the start scene; the game's scripts do not start.",
        };
        public readonly Option<bool> MapDemo = new("--map-demo")
        {
            Description = "Open the map demo (bundle \"map\" of the installed package) in place of the start scene: tap a cell and the hero walks there; the game's scripts do not start.",
        };
        public readonly Option<bool> MapGrid = new("--map-grid")
        {
            Description = "Draw red cell lines over every map that is loaded (a development overlay).",
        };
        public readonly Option<bool> Media = new("--media")
        {
            Description = "Open the media screen in place of the start scene: the package's sample video with its sound, a 10,000-row table view and a guide; the game's scripts do not start.",
        };

        public readonly Option<string?> Watch = new("--watch")
        {
            Description = "Development mode: take the game's scripts and bundles from this folder (kept current by loomkit watch) over the installed ones, and reload them in place when it says they changed.",
            HelpName = "DIR",
        };
        /// <summary>
        /// The command list comes from PlaythroughScript, but the exit code is written out here and
        /// must match PlaythroughRunner.FailedExitCode.
        /// </summary>
        public readonly Option<string?> Playthrough = new("--playthrough")
        {
            Description = "Play this script into the game as its input and check the game along the way (exit code 4 when a check fails). Its commands:\n" + PlaythroughScript.Help,
            HelpName = "FILE",
        };
        public readonly Option<string?> PlaythroughShots = new("--playthrough-shots")
        {
            Description = "With --playthrough in a window, write a screenshot of each finished step (and of each screenshot line) into this folder.",
            HelpName = "DIR",
        };

        public PlayerCommand(string name)
        {
            Root = new RootCommand($"{name}: the {(name == "brackwater" ? "Brackwater" : name)} client");
            DataRoot = new Option<string>("--data-root")
            {
                Description = $"Folder holding the application and persistent data folders ($XDG_DATA_HOME/{name} or ~/.local/share/{name}).",
                HelpName = "DIR",
                DefaultValueFactory = _ => DefaultDataRoot(name),
            };
            // DataRoot must be assigned before this array is built, or the array would hold a null
            // in its place.
            foreach (var option in new Option[] { Headless, Frames, Step, DataRoot, Platform, Screenshot, Settings, Package, Realtime, Network, Gallery, Media, MapDemo, MapGrid, Watch, Playthrough, PlaythroughShots })
                Root.Options.Add(option);
            // Set on the root command so that a parse with nothing else to answer ends in this
            // action, which Help reads as a request to run.
            Root.Action = new RunAction();
        }
    }
}
