namespace Brackwater;

/// <summary>The player's command-line settings.</summary>
public sealed class PlayerOptions
{
    public bool Headless;
    public int? Frames;
    public float StepMs = 1000f / 60f;
    public string DataRoot = DefaultDataRoot();
    public string Platform = "desktop";
    public string? Screenshot;
    public string? SettingsFile;
    public string? Package;
    public bool Realtime;
    public bool Gallery;
    public string Network = "wifi";
    public bool Help;

    public const string Usage = """
    brackwater: the Brackwater client

    Usage: brackwater [options]

      --headless            run without a window (frames are simulated)
      --frames N            quit after N frames
      --step MS             simulated frame time in milliseconds when headless (default 16.667)
      --data-root DIR       folder holding the application and persistent data folders
                            (default: $XDG_DATA_HOME/brackwater or ~/.local/share/brackwater)
      --platform KIND       desktop, ios or android: which platform the player reports, with that
                            platform's folder layout under the data root (default desktop)
      --screenshot FILE     write a PNG of the last frame (needs a window)
      --settings FILE       client settings file (default: settings.json in the data root)
      --package DIR         install this package folder (built by loomkit pack) as the application's
                            packaged files before starting (./play passes the sample game's)
      --realtime            when headless, pace the frames to the clock (one step per step of real time),
                            so that downloads and time-outs meet the game clock as in a window
      --network KIND        wifi or mobile: the network the device reports (default wifi); on a mobile
                            network the start-up screen asks before large downloads
      --gallery             open the widget gallery (scene "Gallery" of the installed package) in place
                            of the start scene; the game's scripts do not start
      --help                show this text
    """;

    public static string DefaultDataRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "brackwater");
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user on bad input.</summary>
    public static PlayerOptions Parse(string[] args)
    {
        var o = new PlayerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, out var n) || n < 1) throw new ArgumentException($"--frames needs a whole number of at least 1, not '{f}'");
                    o.Frames = n;
                    break;
                case "--step":
                    var s = Value();
                    if (!float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var ms) || ms <= 0 || ms > 10000)
                        throw new ArgumentException($"--step needs milliseconds between 0 and 10000, not '{s}'");
                    o.StepMs = ms;
                    break;
                case "--data-root": o.DataRoot = Path.GetFullPath(Value()); break;
                case "--platform":
                    var p = Value();
                    if (p is not ("desktop" or "ios" or "android")) throw new ArgumentException($"--platform is desktop, ios or android, not '{p}'");
                    o.Platform = p;
                    break;
                case "--screenshot": o.Screenshot = Path.GetFullPath(Value()); break;
                case "--settings": o.SettingsFile = Path.GetFullPath(Value()); break;
                case "--package": o.Package = Path.GetFullPath(Value()); break;
                case "--realtime": o.Realtime = true; break;
                case "--gallery": o.Gallery = true; break;
                case "--network":
                    var net = Value();
                    if (net is not ("wifi" or "mobile")) throw new ArgumentException($"--network is wifi or mobile, not '{net}'");
                    o.Network = net;
                    break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        return o;
    }
}
