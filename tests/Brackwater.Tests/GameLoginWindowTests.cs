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
            UploadPort = 0,
            UploadsRoot = _temp.Combine("uploads"),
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

    private bool Saw(string text, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) continue;
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void Await(string text)
    {
        if (!Saw(text, Patience))
            throw new Xunit.Sdk.XunitException($"the game never said '{text}'; it said:\n{string.Join("\n", _seen)}");
    }

    private string? _package;

    /// <summary>Starts the packed sample (packed once per test) on the test's data root.</summary>
    private void Start()
    {
        if (_package == null)
        {
            _package = _temp.Combine("package");
            Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions
            {
                Source = Path.Combine(GalleryPackage.FindRepository(), "game"), Output = _package, ConfigUrl = _servers.ConfigUrl, UpdateOutput = _temp.Combine("versions"),
            });
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--platform", "ios",
                     "--package", _package, "--data-root", _temp.Combine("data") })
            psi.ArgumentList.Add(a);
        _player = Process.Start(psi)!;
        _player.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _player.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _player.BeginOutputReadLine();
        _player.BeginErrorReadLine();
    }

    private void Stop()
    {
        _player!.Kill();
        _player.WaitForExit();
        _player.Dispose();
        _player = null;
        while (_lines.TryTake(out _)) { }
        _seen.Clear();
    }

    /// <summary>A mover to a point given in design units from the window's centre (y up).</summary>
    private Func<float, float, string> Window()
    {
        var window = XDoTool.Run($"search --sync --onlyvisible --pid {_player!.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var g = XDoTool.Run($"getwindowgeometry --shell {window}").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        // The scenes' canvases scale with the width against 1334 × 750.
        var scale = g["WIDTH"] / 1334f;
        return (x, y) => $"mousemove {g["X"] + (int)MathF.Round(g["WIDTH"] / 2f + x * scale)} {g["Y"] + (int)MathF.Round(g["HEIGHT"] / 2f - y * scale)}";
    }

    /// <summary>Starts the packed sample, lets its first-run intro end (or skips it) and waits for its login window.</summary>
    private Func<float, float, string> StartAtLoginWindow()
    {
        Start();
        Await("Game: login window shown");
        return Window();
    }

    private void LogIn(Func<float, float, string> at, string name)
    {
        // A window that has just appeared can miss the first click or keys: try again, clearing
        // what reached the field, until the game says it logs in.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            XDoTool.Run(at(NameField.X, NameField.Y) + " click 1 sleep 0.3");
            XDoTool.Run("key --delay 20 BackSpace BackSpace BackSpace BackSpace BackSpace BackSpace");
            XDoTool.Run("type --delay 30 " + name);
            XDoTool.Run("sleep 0.2 " + at(LoginButton.X, LoginButton.Y) + " click 1");
            if (Saw("Game: logging in as " + name, TimeSpan.FromSeconds(5))) break;
        }
        Await("Game: logged in as " + name);
        Await("Game: city bar shown");
    }

    /// <summary>Runs a line in the game's script state through the development console (F2).</summary>
    private void Console(string line)
    {
        // the pauses let a busy player's frames take each key in its own frame
        XDoTool.Run("key F2 sleep 0.3");
        // one argument, quotes kept (the command line is split as .NET splits it)
        XDoTool.Run("type --delay 20 \"" + line.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"");
        XDoTool.Run("sleep 0.2 key Return");
        Await("console: " + line + " => ");
        Assert.DoesNotContain("=> error", _seen[^1], StringComparison.Ordinal);
        // F2 closes it again; Escape would also reach the game as its back key.
        XDoTool.Run("key F2 sleep 0.2");
    }

    // Where the login window's controls are (game/tools/make_ui.py).
    private static readonly (float X, float Y) NameField = (0, 0), LoginButton = (0, -85),
        SettingsButton = (557, 335), TraditionalToggle = (93, -50), CloseButton = (0, -150),
        BagButton = (377, 335), BagClose = (0, -225), ChatButton = (197, 335), ShotButton = (17, 335), AvatarButton = (-607, 335),
        ChatSend = (230, -165), ChatClose = (255, 205), RetryButton = (-130, -90), BackButton = (130, -90), UploadButton = (-120, -150), ProfileClose = (120, -150),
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
        // The first-run guide lets only the bag button through, and pressing it ends the guide.
        Await("Game: guide shown at the bag button");
        XDoTool.Run(at(SettingsButton.X, SettingsButton.Y) + " click 1");
        Await("Game: guide waits for the bag button");
        XDoTool.Run(at(BagButton.X, BagButton.Y) + " click 1");
        Await("Game: guide done");
        Await("Game: bag shown with 100 of 1000 items");
        XDoTool.Run(at(BagClose.X, BagClose.Y) + " click 1");
        Await("Game: bag closed");
        Assert.DoesNotContain(_seen, l => l.Contains("Game: settings shown", StringComparison.Ordinal));

        // A click on the map walks the hero there.
        XDoTool.Run(at(MapPoint.X, MapPoint.Y) + " click 1");
        Await("Game: hero walks from 8,10");
        Await("Game: hero reached ");
        XDoTool.Run(at(SettingsButton.X, SettingsButton.Y) + " click 1");
        Await("Game: settings shown");
        // the popup's two sliders and two toggles have insides of the same names, none of them a control
        Assert.DoesNotContain(_seen, l => l.Contains("BindControls Warning", StringComparison.Ordinal));
        XDoTool.Run(at(TraditionalToggle.X, TraditionalToggle.Y) + " click 1");
        Await("Game: language tw");
        XDoTool.Run(at(CloseButton.X, CloseButton.Y) + " click 1");
        // Read back from the preference store as the popup closes.
        Await("Game: settings closed (music 0.80, effect 0.80, language tw)");

        XDoTool.Run(at(BagButton.X, BagButton.Y) + " click 1");
        Await("Game: bag shown with 100 of 1000 items");
        XDoTool.Run(at(BagClose.X, BagClose.Y) + " click 1");
        Await("Game: bag closed");

        // A second walk; had a click on the bar's buttons or in the popups walked the hero too, its
        // start would have been logged before this one.
        XDoTool.Run(at(-MapPoint.X, MapPoint.Y) + " click 1");
        Await("Game: hero walks from ");
        Assert.Equal(2, _seen.Count(l => l.Contains("Game: hero walks from", StringComparison.Ordinal)));
    }

    [XInputFact]
    public void With_the_game_server_down_the_popup_retries_or_goes_back_to_the_login_window_where_Enter_tries_again()
    {
        _servers.Game!.Dispose();
        var at = StartAtLoginWindow();
        XDoTool.Run(at(NameField.X, NameField.Y) + " click 1");
        XDoTool.Run("type --delay 30 Bo");
        XDoTool.Run(at(LoginButton.X, LoginButton.Y) + " click 1");
        Await("GameNet: cannot reach the game server");
        Await("Game: server down popup shown");
        XDoTool.Run(at(RetryButton.X, RetryButton.Y) + " click 1");
        Await("Game: retrying the login");
        Await("Game: server down popup shown");
        // 返回: back at the login window, whose field sends the name again with Enter.
        XDoTool.Run(at(BackButton.X, BackButton.Y) + " click 1");
        Await("Game: server down popup closed");
        XDoTool.Run(at(NameField.X, NameField.Y) + " click 1 sleep 0.3");
        XDoTool.Run("key Return");
        Await("Game: Enter in the name field");
        Await("Game: logging in as Bo");
        Await("Game: server down popup shown");
        Assert.DoesNotContain(_seen, l => l.Contains("Game: logged in", StringComparison.Ordinal));
    }

    [XInputFact]
    public void A_first_run_skips_the_intro_chats_with_another_client_takes_a_screenshot_uploads_it_and_loads_more_of_the_bag_and_a_second_run_shows_neither_intro_nor_guide()
    {
        Start();
        Await("Game: intro playing");
        var at = Window();
        XDoTool.Run(at(300, 100) + " click 1");
        Await("Game: intro skipped");
        Await("Game: login window shown");
        LogIn(at, "Ada");
        Await("Game: guide shown at the bag button");
        XDoTool.Run(at(BagButton.X, BagButton.Y) + " click 1");
        Await("Game: guide done");

        // Pulled past its end, the bag adds its next page (once per pull).
        Await("Game: bag shown with 100 of 1000 items");
        for (var i = 0; i < 80 && !_seen.Any(l => l.Contains("Game: bag loading more after 100 items", StringComparison.Ordinal)); i++)
        {
            // one drag in one call, with pauses, so that each move lands in a frame of its own
            var drag = at(0, -120) + " mousedown 1 sleep 0.05";
            for (var y = -90; y <= 150; y += 30) drag += " " + at(0, y) + " sleep 0.02";
            XDoTool.Run(drag + " mouseup 1 sleep 0.05");
            while (_lines.TryTake(out var line)) _seen.Add(line);
        }
        Await("Game: bag has 200 of 1000 items");
        XDoTool.Run(at(BagClose.X, BagClose.Y) + " click 1");
        Await("Game: bag closed");

        // Chat with a second client of the same server: each side sees the other's line.
        using var peer = new ChatPeer(_servers.Game!.Port);
        XDoTool.Run(at(ChatButton.X, ChatButton.Y) + " click 1");
        Await("Game: chat shown with 0 lines");
        // The field has the focus from the opening: the first text typed reaches it with no click.
        XDoTool.Run("sleep 0.3 type --delay 30 \"hello town\"");
        XDoTool.Run("sleep 0.2 key Return");
        Await("Game: chat sent hello town");
        Assert.Equal(("Ada", "hello town"), peer.Next(Patience));
        // the field keeps the focus after Enter: the next line needs no click
        XDoTool.Run("sleep 0.3 type --delay 30 again");
        XDoTool.Run("sleep 0.2 key Return");
        Await("Game: chat sent again");
        Assert.Equal(("Ada", "again"), peer.Next(Patience));
        XDoTool.Run(at(ChatSend.X, ChatSend.Y) + " click 1");
        Await("Game: chat not sent (empty)");
        peer.Send("你好 Ada");
        // the peer did not log in, so the server names it a guest
        Await("Game: chat line guest");
        Assert.EndsWith(": 你好 Ada", _seen[^1], StringComparison.Ordinal);
        XDoTool.Run(at(ChatClose.X, ChatClose.Y) + " click 1");
        Await("Game: chat closed");

        XDoTool.Run(at(ShotButton.X, ShotButton.Y) + " click 1");
        Await("Game: screenshot saved ");
        var shot = _seen.Last(l => l.Contains("Game: screenshot saved ", StringComparison.Ordinal)).Split("Game: screenshot saved ")[1];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);

        // The avatar upload: first to an endpoint that is down, then to the test's own.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        Console($"Pelloran.Loomkit.StoreManager.Instance:SetData(\"UploadURL\", \"http://127.0.0.1:{closedPort}/upload\")");
        XDoTool.Run(at(AvatarButton.X, AvatarButton.Y) + " click 1");
        Await("Game: profile shown");
        XDoTool.Run(at(UploadButton.X, UploadButton.Y) + " click 1");
        Await("Game: uploading avatar " + shot.Split("Brackwater/")[1]);
        Await("Game: avatar upload failed (24)");
        XDoTool.Run(at(ProfileClose.X, ProfileClose.Y) + " click 1");
        Await("Game: profile closed");
        Console($"Pelloran.Loomkit.StoreManager.Instance:SetData(\"UploadURL\", \"{_servers.Upload.UploadUrl}\")");
        XDoTool.Run(at(AvatarButton.X, AvatarButton.Y) + " click 1");
        Await("Game: profile shown");
        XDoTool.Run(at(UploadButton.X, UploadButton.Y) + " click 1");
        Await("Game: avatar uploaded to " + _servers.Upload.UploadUrl);
        var stored = _temp.Combine("uploads", "avatar.jpg");
        Assert.True(File.Exists(stored), stored);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(stored)[..2]);

        // What the first run saw is kept: neither the intro nor the guide comes again.
        Stop();
        var again = StartAtLoginWindow();
        Assert.Contains(_seen, l => l.Contains("Game: intro already seen", StringComparison.Ordinal));
        // The name that logged in last is in the field again.
        Assert.Contains(_seen, l => l.Contains("Game: login window shown with the name Ada", StringComparison.Ordinal));
        LogIn(again, "Ada");
        Await("Game: guide already done");
        Assert.DoesNotContain(_seen, l => l.Contains("Game: intro playing", StringComparison.Ordinal) || l.Contains("Game: guide shown", StringComparison.Ordinal));
    }

    /// <summary>A second player of the game server, speaking its frames by hand: sends chat lines, reads the broadcasts.</summary>
    private sealed class ChatPeer : IDisposable
    {
        private readonly System.Net.Sockets.TcpClient _client = new();
        private readonly System.Net.Sockets.NetworkStream _stream;

        public ChatPeer(int port)
        {
            _client.Connect(System.Net.IPAddress.Loopback, port);
            _stream = _client.GetStream();
        }

        public void Dispose() => _client.Dispose();

        public void Send(string text)
        {
            var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
            var frame = new byte[7 + 2 + utf8.Length];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(frame, 3 + 2 + utf8.Length);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(5), 105);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(7), (ushort)utf8.Length);
            utf8.CopyTo(frame, 9);
            _stream.Write(frame);
        }

        /// <summary>The next chat broadcast (sender, text), skipping other frames.</summary>
        public (string From, string Text) Next(TimeSpan patience)
        {
            _stream.ReadTimeout = (int)patience.TotalMilliseconds;
            while (true)
            {
                var head = Read(7);
                var body = Read(System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(head) - 3);
                if (System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(5)) != 106) continue;
                // the server's strings carry big-endian lengths
                int a = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(body);
                int b = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(body.AsSpan(2 + a));
                return (System.Text.Encoding.UTF8.GetString(body, 2, a), System.Text.Encoding.UTF8.GetString(body, 4 + a, b));
            }
        }

        private byte[] Read(int n)
        {
            var buffer = new byte[n];
            _stream.ReadExactly(buffer);
            return buffer;
        }
    }
}

// Clicks go to whatever window is on top at that point of the screen: no other window may open meanwhile.
[CollectionDefinition("game-window", DisableParallelization = true)]
public sealed class GameWindowCollection { }
