/*
 * Each test writes a playthrough script to its temporary folder and hands it to Play, which packs
 * the game, runs the player as a child process and passes on its output line by line. The scripts
 * all begin with the ToCity steps, and the exit code and collected output are judged after the
 * player has ended. The game server is kept apart from the other servers, so that a test can stop
 * it and start another while the config and update servers run on. The player learns the game
 * server's port from config.json, which therefore has to be written before the player starts.
 */
using System.Diagnostics;
using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The sample in the city, played headless against its own servers on free ports while the test acts on
/// the game's log lines: losing the game server, and replacing the avatar.
/// </summary>
[Collection(SideBySide.GameCity)]
public sealed class GameCityTests : IDisposable
{
    private readonly TempDir _folder = new();
    private readonly DevServers _servers;
    /// <summary>
    /// Not readonly, because the reconnect test puts a second server in its place; Dispose then
    /// closes the one that is current.
    /// </summary>
    private GameServer _game;

    public GameCityTests()
    {
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _folder.Combine("versions"),
            ConfigFile = _folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
            UploadsRoot = _folder.Combine("uploads"),
        });
        _game = new GameServer(new GameServerOptions { Port = 0, PushSeconds = 0 });
        _game.Start();
        // The default record names port 8702, and the text replacement puts the port really in use
        // there. This has to follow Start, since with Port = 0 the number is not known beforehand.
        File.WriteAllText(_folder.Combine("config.json"), ConfigService.DefaultRecord.Replace("8702", _game.Port.ToString()));
    }

    public void Dispose()
    {
        _game.Dispose();
        _servers.Dispose();
        _folder.Dispose();
    }

    // The first run up to the city with the guide done.
    private const string ToCity = """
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

        """;

    /// <summary>
    /// The path in back is the test's way to speak to the running player: the script polls with
    /// Lua's io.open until the file exists. In the other direction the test follows the log lines.
    /// Between them they make sure the first retry meets a dead server and the second a live one.
    /// </summary>
    private static string Script(string back) => ToCity + $"""
        # The test stops the game server now.
        wait-log "GameNet: disconnected" 30
        wait-log "Game: server down popup shown" 30
        # 重试 while the server is still down: the popup comes again.
        click 537 465
        wait-log "Game: retrying the login"
        wait-log "Game: server down popup shown" 30
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetPopup('ServerDown') ~= nil" true
        # The test starts a new server on the same port and then writes this file.
        wait-lua "io.open('{back}') ~= nil" 30
        click 537 465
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

    // The game's log says "Sprite remove:NAME" for each downloaded picture it frees.
    private static string AvatarScript(string uploadUrl) => ToCity + $"""
        expect "Pelloran.Loomkit.StoreManager.Instance:SetData('UploadURL', '{uploadUrl}')" ok
        expect "pt_SM = Pelloran.Loomkit.SceneManagerEx.Instance pt_img = pt_SM:GetUI('CityHud'):GetChild('Img_Avatar'):GetComponent('UIImage')" ok
        expect "require('profile').Upload(pt_SM, function() end)" true
        wait-log "Game: avatar uploaded to" 30
        wait-lua "pt_img.Sprite.Name == 'avatar/avatar.jpg'" 10
        expect "pt_first = pt_img.Sprite" ok
        expect "require('profile').Upload(pt_SM, function() end)" true
        wait-log "Game: avatar uploaded to" 30
        # The replaced picture is freed once its successor shows.
        wait-lua "pt_first.Texture.IsDestroyed" 10
        expect "pt_second = pt_img.Sprite" ok
        expect "pt_second.Name .. ' ' .. tostring(pt_second.Texture.IsDestroyed)" "avatar/avatar.jpg false"
        expect "require('profile').Upload(pt_SM, function() end)" true
        wait-log "Game: avatar uploaded to" 30
        wait-lua "pt_second.Texture.IsDestroyed" 10
        expect "pt_third = pt_img.Sprite" ok
        expect "pt_third.Texture.IsDestroyed" false
        # The city closing frees the one left.
        expect "pt_SM:RemoveUI('CityHud')" ok
        wait-lua "pt_third.Texture.IsDestroyed" 10
        quit
        """;

    /// <summary>
    /// The script keeps each picture in a Lua variable of its own, so it can still ask whether the
    /// texture is destroyed after the avatar has moved on to the next one.
    /// </summary>
    [Fact]
    public void Each_new_avatar_frees_the_picture_it_replaces_and_the_city_closing_frees_the_last()
    {
        var script = _folder.Combine("avatar.txt");
        // The upload address is known only once the servers run, so this script is built by a
        // method and is not a constant like the others.
        File.WriteAllText(script, AvatarScript(_servers.Upload.UploadUrl));

        var run = Play(script, _ => { });

        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("playthrough: passed", run.Output);
        Assert.Equal(3, Count(run.Output, "Game: avatar uploaded to"));
        // Three uploads, three removals: the first picture goes when the second shows, the second
        // when the third shows, and the third when CityHud is removed. Fewer would mean a picture
        // was left behind, more that one was freed twice.
        Assert.Equal(3, Count(run.Output, "Sprite remove:avatar/avatar.jpg"));
        Assert.DoesNotContain("Error:", run.Output);
    }

    // Fast drags from inside the bag's list: to a row further up, past the list onto the panel, and past
    // the panel onto the dark layer beside it, whose click closes the bag; each drag starts on the list,
    // so none of them is a click beside the bag.
    private const string BagDrags = ToCity + """
        click 1044 40
        wait-log "Game: bag shown with"
        drag 667 520 667 220 1
        wait 5
        drag 667 520 667 160 1
        wait 5
        drag 667 520 667 60 1
        wait 5
        drag 667 250 667 700 1
        wait 5
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetPopup('Bag') ~= nil" true
        quit
        """;

    /// <summary>
    /// The GetPopup check in the script sees only the state at its end. The log is read as well, so
    /// that a bag that closed on the way is noticed too.
    /// </summary>
    [Fact]
    public void Fast_drags_that_start_in_the_bag_list_leave_the_bag_open()
    {
        var script = _folder.Combine("bag-drags.txt");
        File.WriteAllText(script, BagDrags);
        var run = Play(script, _ => { });
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("playthrough: passed", run.Output);
        // The bag closes at the quit; not before it.
        var passed = run.Output.IndexOf("playthrough: quitting the game", StringComparison.Ordinal);
        // Searches backwards from the quit, because the bag was already opened and closed once in
        // ToCity. Taken from the first opening, the slice would hold that earlier "bag closed" and
        // fail.
        var opened = run.Output.LastIndexOf("Game: bag shown with", passed, StringComparison.Ordinal);
        Assert.True(!run.Output[opened..passed].Contains("Game: bag closed", StringComparison.Ordinal), run.Output);
    }

    // Two NPCs stood side by side (their wandering stopped); the guard's wandering from its home under the bar.
    private const string Walkers = ToCity + """
        expect "pt_npcs = require('citymap').State().npcs for _, n in ipairs(pt_npcs) do n.rest = 1e9 end" ok
        wait-lua "(function() for _, n in ipairs(pt_npcs) do if n.walker.State ~= 0 then return false end end return true end)()" 30
        expect "pt_npcs[1].walker:SetTilePos(10, 10) pt_npcs[2].walker:SetTilePos(11, 10)" ok
        expect "pt_lift = function(n) return n.title.Transform:Find('Text').SceneObject.RectTransform.AnchoredPosition.y end" ok
        # A name over a head is about 90 wide, the cells 50 apart: one of the two names goes up a line.
        wait-lua "pt_lift(pt_npcs[1]) ~= pt_lift(pt_npcs[2])" 5
        expect "math.abs(pt_lift(pt_npcs[1]) - pt_lift(pt_npcs[2])) >= 22" true
        # Apart again, both names come down.
        expect "pt_npcs[2].walker:SetTilePos(20, 16)" ok
        wait-lua "pt_lift(pt_npcs[1]) == 0 and pt_lift(pt_npcs[2]) == 0" 5
        # At the top of the view (the camera on the hero at 8,10 shows the map from row 4 down, below the
        # bar), a name over a head would stand under the bar: it comes down below it.
        expect "pt_npcs[3].walker:SetTilePos(12, 4)" ok
        wait-lua "pt_lift(pt_npcs[3]) < -20" 5
        expect "pt_npcs[3].walker:SetTilePos(12, 12)" ok
        wait-lua "pt_lift(pt_npcs[3]) == 0" 5
        # The guard lives at row 3, under the bar's edge: it never wanders into the rows above.
        expect "(function() for i = 1, 300 do local x, y = require('citymap').WanderTarget(16, 3) if y ~= nil and y < 3 then return y end end return 'none' end)()" none
        # The longest name the login takes (16 characters) stands on one line over a head, not cut.
        expect "(function() local t = pt_npcs[1].title.Transform:Find('Text').SceneObject:GetComponent(typeof(Pelloran.Engine.UIText)) t.Text = string.rep('长', 16) return #t:GetLines() end)()" 1
        quit
        """;

    /// <summary>
    /// The script reads the height of a name as its AnchoredPosition.y: 0 is its normal place, a
    /// difference of 22 or more means one of two names went up a line, and less than -20 means a
    /// name was moved down from under the bar. The NPCs get a huge rest and are waited for until
    /// they stand still, since one still walking would leave the cell it is put on. For the
    /// wandering, 300 targets are drawn from cell 16,3 and the first row above 3 is returned, or
    /// 'none'.
    /// </summary>
    [Fact]
    public void Names_of_walkers_side_by_side_stand_apart_and_npcs_keep_out_of_the_rows_under_the_bar()
    {
        var script = _folder.Combine("walkers.txt");
        File.WriteAllText(script, Walkers);
        var run = Play(script, _ => { });
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("playthrough: passed", run.Output);
        // the names are placed by a timer of the game's, which says so when it fails
        Assert.DoesNotContain("Error:", run.Output);
    }

    // The back key with no window open asks first; 退出 ends the game.
    private const string QuitByBackKey = ToCity + """
        key Escape
        wait-log "Game: quit asked"
        expect "Pelloran.Loomkit.SceneManagerEx.Instance:GetPopup('QuitConfirm') ~= nil" true
        # 退出
        click 547 455
        wait-quit 30
        """;

    /// <summary>
    /// The script has no quit step of its own. It ends with wait-quit, so the run succeeds only if
    /// the game ends itself after the click on the answer.
    /// </summary>
    [Fact]
    public void The_back_key_with_no_window_open_asks_before_quitting_and_the_answer_quits()
    {
        var script = _folder.Combine("quit.txt");
        File.WriteAllText(script, QuitByBackKey);
        var run = Play(script, _ => { });
        Assert.True(run.Code == 0, run.Output);
        // A different closing line from the other tests, whose scripts end the game with their
        // quit step.
        Assert.Contains("playthrough: the game quit by itself", run.Output);
        // The script has already waited for "Game: quit asked", so that index is found. A missing
        // "Game: quitting" gives -1 and fails the comparison too.
        Assert.True(run.Output.IndexOf("Game: quit asked", StringComparison.Ordinal) < run.Output.IndexOf("Game: quitting", StringComparison.Ordinal), run.Output);
    }

    /// <summary>
    /// The order of events is: ToCity ends, the test stops the server, the popup shows, a retry
    /// fails and the popup shows again, the test starts a new server and writes the marker file,
    /// and the second retry logs in.
    /// </summary>
    [Fact]
    public void A_retry_after_losing_the_game_server_logs_in_again_and_keeps_the_city_as_it_was()
    {
        var back = _folder.Combine("server-back");
        var script = _folder.Combine("reconnect.txt");
        File.WriteAllText(script, Script(back));
        // Taken before the server is disposed. The player already has this number from
        // config.json, so the new server must listen on the same one.
        var port = _game.Port;
        var downPopups = 0;

        // Play calls this on the test's own thread between two reads, so downPopups and _game need
        // no lock.
        var run = Play(script, line =>
        {
            // The last line ToCity waits for, so the player has finished the guide and stands in
            // the city when the server goes away.
            if (line.Contains("Game: bag closed", StringComparison.Ordinal))
                _game.Dispose();
            else if (line.Contains("Game: server down popup shown", StringComparison.Ordinal) && ++downPopups == 2)
            {
                // Reached at the second popup only. The && lets the counter go up just for popup
                // lines: 1 when the connection is lost, 2 after the retry against the stopped
                // server.
                _game = new GameServer(new GameServerOptions { Port = port, PushSeconds = 0 });
                _game.Start();
                // Written after Start, because the script clicks retry as soon as it sees the file
                // and the server must be listening by then.
                File.WriteAllText(back, "up");
            }
        });

        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("playthrough: passed", run.Output);
        // A third popup would mean that the retry against the new server failed as well.
        Assert.Equal(2, downPopups);
        // Shown once each, before and after the outage.
        foreach (var once in new[] { "Game: city bar shown", "Game: map shown", "Game: playing as Ada", "Game: logged in as Ada" })
            Assert.True(Count(run.Output, once) == 1, once + " is logged " + Count(run.Output, once) + " times\n" + run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }

    /// <summary>
    /// Counts occurrences that don't overlap, moving on by the length of part each time, so part
    /// must not be empty or the loop would not end. The match is exact: "Game: logged in as Ada"
    /// doesn't count the line "Game: logged in again as Ada".
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Writes two things: the package the player is started from, and a version folder for the
    /// update server to offer. The servers must be running already, as the config service's address
    /// goes into the package.
    /// </summary>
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
        // Both streams are redirected, and so both have to be read while the player runs.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Pack() is called while this list is built, so the package and the served version are
        // complete before the player starts. The data root is a new folder for each test, which
        // makes every run a first run.
        foreach (var a in new[] { PlayerProcessTests.Built("src/Brackwater", "brackwater.dll"), "--headless", "--realtime", "--step", "20",
                     "--platform", "ios", "--package", Pack(), "--data-root", _folder.Combine("root"), "--playthrough", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background: if nobody emptied the error pipe, a player that filled it would
        // stop and the loop below would wait for ever.
        var err = p.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        // ReadLine gives null when the player's output is closed, normally at its exit. The 120
        // seconds below count from there, not from the start.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            output.AppendLine(line);
            onLine(line);
        }
        if (!p.WaitForExit(120_000))
        {
            // Takes the player's child processes with it.
            p.Kill(true);
            throw new TimeoutException("the player did not exit");
        }
        // Result waits for the rest of the error stream. That text stands after the whole of the
        // normal output, so its place says nothing about when it was written.
        return (p.ExitCode, output + err.Result);
    }
}
