using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Loomkit.Cli.Serve;

namespace Brackwater.Tests;

/// <summary>
/// The packed sample game in a real window, as a player meets it: after the start-up it reaches the
/// login window; a typed name and a click on the button log in to the game server the test runs
/// (ephemeral port, named by the configuration record); with the game server gone the click shows
/// the server-down popup instead.
/// </summary>
[Collection("game-window")]
public sealed class GameLoginWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempDir _temp = new();
    private readonly DevServers _servers;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private Process? _player;

    public GameLoginWindowTests()
    {
        var config = _temp.Combine("config.json");
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _temp.Combine("versions"),
            ConfigFile = config,
            ConfigPort = 0,
            UpdatePort = 0,
            Game = new GameServerOptions { Port = 0, PushSeconds = 0 },
        });
        File.WriteAllText(config, ConfigService.DefaultRecord.Replace("8702", _servers.Game!.Port.ToString(CultureInfo.InvariantCulture)));
    }

    public void Dispose()
    {
        if (_player is { HasExited: false }) _player.Kill();
        _player?.WaitForExit();
        _player?.Dispose();
        _servers.Dispose();
        _temp.Dispose();
    }

    private void Await(string text)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) continue;
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return;
        }
        throw new Xunit.Sdk.XunitException($"the game never said '{text}'; it said:\n{string.Join("\n", _seen)}");
    }

    /// <summary>Starts the packed sample and waits for its login window; returns a mover to a point given in design units from the screen's centre (y up).</summary>
    private Func<float, float, string> StartAtLoginWindow()
    {
        var package = _temp.Combine("package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions
        {
            Source = Path.Combine(GalleryPackage.FindRepository(), "game"), Output = package, ConfigUrl = _servers.ConfigUrl, UpdateOutput = _temp.Combine("versions"),
        });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--platform", "ios",
                     "--package", package, "--data-root", _temp.Combine("data") })
            psi.ArgumentList.Add(a);
        _player = Process.Start(psi)!;
        _player.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _player.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _player.BeginOutputReadLine();
        _player.BeginErrorReadLine();
        Await("Game: login window shown");

        var window = XDoTool.Run($"search --sync --onlyvisible --pid {_player.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var g = XDoTool.Run($"getwindowgeometry --shell {window}").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        // The scenes' canvases scale with the width against 1334 × 750.
        var scale = g["WIDTH"] / 1334f;
        return (x, y) => $"mousemove {g["X"] + (int)MathF.Round(g["WIDTH"] / 2f + x * scale)} {g["Y"] + (int)MathF.Round(g["HEIGHT"] / 2f - y * scale)}";
    }

    // Where the login window's controls are (game/tools/make_ui.py).
    private static readonly (float X, float Y) NameField = (0, 0), LoginButton = (0, -85),
        SettingsButton = (557, 335), TraditionalToggle = (93, -50), CloseButton = (0, -150),
        BagButton = (377, 335), BagClose = (0, -225),
        MapPoint = (250, -150);   // grass south-east of the hero's spawn (game/tools/make_city.py)

    [XInputFact]
    public void A_typed_name_and_a_click_log_in_to_the_game_server_and_the_settings_switch_the_language_and_the_bag_opens()
    {
        var at = StartAtLoginWindow();
        // Without a name the button only asks for one.
        XDoTool.Run(at(LoginButton.X, LoginButton.Y) + " click 1");
        XDoTool.Run(at(NameField.X, NameField.Y) + " click 1");
        XDoTool.Run("type --delay 30 Ada");
        XDoTool.Run(at(LoginButton.X, LoginButton.Y) + " click 1");
        Await("Game: logging in as Ada");
        Await("Socket连接成功！127.0.0.1:" + _servers.Game!.Port);
        Await("GameNet: login reply result=0 player_id=");
        Await("Game: logged in as Ada");
        Assert.Single(_seen, l => l.Contains("Game: logging in as", StringComparison.Ordinal));

        Await("Game: map shown (32x20 cells, ");
        Await("Game: city bar shown");
        // A click on the map walks the hero there.
        XDoTool.Run(at(MapPoint.X, MapPoint.Y) + " click 1");
        Await("Game: hero walks from 8,10");
        Await("Game: hero reached ");
        XDoTool.Run(at(SettingsButton.X, SettingsButton.Y) + " click 1");
        Await("Game: settings shown");
        XDoTool.Run(at(TraditionalToggle.X, TraditionalToggle.Y) + " click 1");
        Await("Game: language tw");
        XDoTool.Run(at(CloseButton.X, CloseButton.Y) + " click 1");
        // Read back from the preference store as the popup closes.
        Await("Game: settings closed (music 0.80, effect 0.80, language tw)");

        XDoTool.Run(at(BagButton.X, BagButton.Y) + " click 1");
        Await("Game: bag shown with 1000 items");
        XDoTool.Run(at(BagClose.X, BagClose.Y) + " click 1");
        Await("Game: bag closed");

        // A second walk; had a click on the bar's buttons or in the popups walked the hero too, its
        // start would have been logged before this one.
        XDoTool.Run(at(-MapPoint.X, MapPoint.Y) + " click 1");
        Await("Game: hero walks from ");
        Assert.Equal(2, _seen.Count(l => l.Contains("Game: hero walks from", StringComparison.Ordinal)));
    }

    [XInputFact]
    public void With_the_game_server_down_the_click_shows_the_retry_popup()
    {
        _servers.Game!.Dispose();
        var at = StartAtLoginWindow();
        XDoTool.Run(at(NameField.X, NameField.Y) + " click 1");
        XDoTool.Run("type --delay 30 Bo");
        XDoTool.Run(at(LoginButton.X, LoginButton.Y) + " click 1");
        Await("GameNet: cannot reach the game server");
        Await("Game: server down popup shown");
        // The popup's retry button sits where the login button was.
        XDoTool.Run(at(0, -90) + " click 1");
        Await("Game: retrying the login");
        Await("Game: server down popup shown");
        Assert.DoesNotContain(_seen, l => l.Contains("Game: logged in", StringComparison.Ordinal));
    }
}

// Clicks go to whatever window is on top at that point of the screen: no other window may open meanwhile.
[CollectionDefinition("game-window", DisableParallelization = true)]
public sealed class GameWindowCollection { }
