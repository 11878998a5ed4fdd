/*
 * Plays the sample through a login, an outage of the game server and a second login, with test and
 * script signalling each other. The test reads the player's output as it is written and stops or
 * replaces the server when certain lines appear; the script waits for log lines and, before its
 * last retry, for a file the test creates. The game server is held apart from the other
 * development servers, so config and updates stay up while it is down.
 */
using System.Diagnostics;
using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The sample losing its game server while the player is in the city: the test stops the server, lets a
/// retry fail against the dead port, starts a new server on the same port and retries again. The city
/// must stay as it was (one bar, one map), the session is logged in again under the same name and chat
/// goes through the new connection.
/// </summary>
public sealed class GameReconnectTests : IDisposable
{
    private readonly TempDir _folder = new();
    private readonly DevServers _servers;
    /// <summary>
    /// Replaced in the middle of the test, so Dispose acts on whichever server is current. If a run
    /// ends between the stop and the restart, that is the server already disposed by the callback.
    /// </summary>
    private GameServer _game;

    public GameReconnectTests()
    {
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _folder.Combine("versions"),
            ConfigFile = _folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
        _game = new GameServer(new GameServerOptions { Port = 0, PushSeconds = 0 });
        _game.Start();
        // Written after Start, when the port is known. The record stays valid through the outage
        // because the second server takes the same port.
        File.WriteAllText(_folder.Combine("config.json"), ConfigService.DefaultRecord.Replace("8702", _game.Port.ToString()));
    }

    public void Dispose()
    {
        _game.Dispose();
        _servers.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The path is pasted into a single-quoted Lua string, so it must hold no quote or backslash.
    /// In Lua, io.open gives nil for a file that does not exist, which keeps the script waiting
    /// until the test has created it.
    /// </summary>
    private string Script(string back) => $"""
        wait-log "Game: intro playing" 60
        click 667 375
        wait-log "Game: login window shown" 60
        click 667 375
        type Ada
        click 667 460
        wait-log "Game: guide shown at the bag button" 30
        click 1044 40
        wait-log "Game: bag shown with"
        click 667 600
        wait-log "Game: bag closed"
        # The test stops the game server now.
        wait-log "GameNet: disconnected" 30
        wait-log "Game: server down popup shown" 30
        # 重试 while the server is still down: the popup comes again.
        click 667 465
        wait-log "Game: retrying the login"
        wait-log "Game: server down popup shown" 30
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetPopup('ServerDown') ~= nil" true
        # The test starts a new server on the same port and then writes this file.
        wait-lua "io.open('{back}') ~= nil" 30
        click 667 465
        wait-log "Game: retrying the login"
        wait-log "Game: logged in again as Ada" 30
        wait 10
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetPopup('ServerDown') == nil" true
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetUI('CityHud') ~= nil" true
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetUI('Login') == nil" true
        expect "require('chat').Send('after the outage')" true
        wait-log "Game: chat line Ada: after the outage" 30
        quit
        """;

    [Fact]
    public void A_retry_after_losing_the_game_server_logs_in_again_and_keeps_the_city_as_it_was()
    {
        var back = _folder.Combine("server-back");
        var script = _folder.Combine("reconnect.txt");
        File.WriteAllText(script, Script(back));
        // Kept in a local because the callback needs it after the first server has been disposed.
        var port = _game.Port;
        var downPopups = 0;

        // Play calls this between two reads on the test's own thread, so _game and downPopups need
        // no lock. The player keeps running meanwhile, which is why the script waits for a signal
        // before each step that depends on the server.
        var run = Play(script, line =>
        {
            // Closing the bag is the last thing the script does before it waits for the
            // disconnect. The first popup only raises the counter to 1, so the script's retry
            // meets a dead port; the second popup makes it 2 and brings the server back.
            if (line.Contains("Game: bag closed", StringComparison.Ordinal))
                _game.Dispose();
            else if (line.Contains("Game: server down popup shown", StringComparison.Ordinal) && ++downPopups == 2)
            {
                _game = new GameServer(new GameServerOptions { Port = port, PushSeconds = 0 });
                _game.Start();
                // Written only after Start has returned, since the script presses retry as soon as
                // it sees the file.
                File.WriteAllText(back, "up");
            }
        });

        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("playthrough: passed", run.Output);
        // A third popup would mean that the retry against the new server failed too.
        Assert.Equal(2, downPopups);
        // Shown once each, before and after the outage.
        foreach (var once in new[] { "Game: city bar shown", "Game: map shown", "Game: playing as Ada", "Game: logged in as Ada" })
            Assert.True(Count(run.Output, once) == 1, once + " is logged " + Count(run.Output, once) + " times\n" + run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }

    /// <summary>
    /// Counts matches that do not overlap, stepping past each one; part must not be empty, or the
    /// search would never advance. "Game: logged in as Ada" does not match "Game: logged in again
    /// as Ada", so the second login leaves its count at one.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private string Pack()
    {
        var loomkit = PlayerProcessTests.Built("tools/Loomkit.Cli", "loomkit.dll");
        var package = _folder.Combine("package");
        var packed = PlayerProcessTests.Run(loomkit, "pack", Path.Combine(RepoPaths.Root, "game"), "--out", package,
            "--config-url", _servers.ConfigUrl, "--update-out", _folder.Combine("versions"), "--plain");
        Assert.True(packed.Code == 0, packed.Output);
        return package;
    }

    // The player with its output read as it comes, so the test can act on the game's lines while it runs.
    private (int Code, string Output) Play(string script, Action<string> onLine)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The whole array is built before the process starts, so Pack has finished by then.
        foreach (var a in new[] { PlayerProcessTests.Built("src/Brackwater", "brackwater.dll"), "--headless", "--realtime", "--step", "20",
                     "--platform", "ios", "--package", Pack(), "--data-root", _folder.Combine("root"), "--playthrough", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background, because a player that fills the error pipe while the loop below
        // waits on standard output would block for good.
        var err = p.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        // ReadLine gives null once the player closes its output, normally at exit. The time limit
        // below starts counting only then.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            output.AppendLine(line);
            onLine(line);
        }
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the player did not exit");
        }
        // Error output is appended after all standard output, so its place among the log lines is
        // lost.
        return (p.ExitCode, output + err.Result);
    }
}
