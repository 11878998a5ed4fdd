/*
 * Runs the packed sample from start to exit and reads afterwards, from its log, what happened and
 * in which order. The constructor starts the servers, here with the game server among them, and
 * then writes that server's port into config.json for the player to find. Each test chooses a
 * playthrough script and calls Play, which packs the game and runs the player through the helpers
 * of PlayerProcessTests. Nothing reacts to the player while it runs: the scripts do the waiting
 * and clicking, and the checks see the finished output.
 */
using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The sample as a player sees it: packed, installed, up to date, and its main script entering the
/// city through the loading scene, playing the first-run intro to its end and showing the login
/// window (the login itself needs a click:
/// tests/Brackwater.Tests/GameLoginWindowTests drives it in a real window).
/// </summary>
[Collection(SideBySide.GamePlaythrough)]
public sealed class GamePlaythroughTests : IDisposable
{
    private readonly TempDir _folder = new();
    private readonly DevServers _servers;

    public GamePlaythroughTests()
    {
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _folder.Combine("versions"),
            ConfigFile = _folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
            Game = new GameServerOptions { Port = 0, PushSeconds = 0.2 },
        });
        // Game is set because the options above ask for a game server. The port in the default
        // record, 8702, gives way to the one the system chose, which can be read only after Start.
        File.WriteAllText(_folder.Combine("config.json"), ConfigService.DefaultRecord.Replace("8702", _servers.Game!.Port.ToString()));
    }

    public void Dispose()
    {
        _servers.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The address of the running config service is written into the package, and the same pack
    /// also fills the versions folder the update server offers from.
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

    /// <summary>
    /// The arguments in more are added after the common ones. Packing happens on each call, before
    /// the player starts; a failed pack ends the test there with the packer's output.
    /// </summary>
    private (int Code, string Output) Play(params string[] more)
    {
        var player = PlayerProcessTests.Built("src/Brackwater", "brackwater.dll");
        return PlayerProcessTests.Run(player, ["--headless", "--realtime", "--step", "20", "--platform", "ios",
            "--package", Pack(), "--data-root", _folder.Combine("root"), .. more]);
    }

    [Fact]
    public void The_sample_enters_the_city_through_the_loading_scene_and_waits_at_the_login_window()
    {
        // Waited for, not counted in frames: a busy machine takes longer to get there.
        var script = _folder.Combine("to-login.txt");
        // The wait after the login window leaves time for an unwanted connection or a late error
        // to reach the log before the game quits.
        File.WriteAllText(script, "wait-log \"Game: login window shown\" 60\nwait 30\nquit\n");
        var run = Play("--playthrough", script);
        Assert.True(run.Code == 0, run.Output);
        // The three spaces stand between a log line's stamp and its message, so a text is found
        // only where a message begins.
        var order = new[] { "加载场景：Loading", "Game: city loaded, entering", "加载场景：MainCity", "Game: intro playing", "Game: intro ended", "Game: login window shown" }
            .Select(line => run.Output.IndexOf("   " + line, StringComparison.Ordinal)).ToArray();
        // Positions such as 120, 300, 450 equal their sorted copy only if the lines came in this
        // order. A line that is missing gives -1, which the first half refuses.
        Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), run.Output);
        // Nothing connects before the player asks to log in.
        Assert.DoesNotContain("Socket连接成功", run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }

    /// <summary>
    /// The step names are taken from the sample's own script, so the test follows when steps are
    /// added or renamed there.
    /// </summary>
    [Fact]
    public void The_scripted_playthrough_of_the_sample_passes_every_step_and_quits()
    {
        var script = Path.Combine(RepoPaths.Root, "game", "playthrough.txt");
        // Only whole lines of the form step "NAME" count, and the group keeps NAME without its
        // quotes.
        var steps = File.ReadAllLines(script)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "^step \"(.+)\"$"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        // With no names found, the loop below would check nothing and pass.
        Assert.True(steps.Count >= 4, "the sample's playthrough names its steps");

        var run = Play("--playthrough", script);

        Assert.True(run.Code == 0, run.Output);
        // The player numbers its steps from 1, the list from 0.
        for (int i = 0; i < steps.Count; i++)
            Assert.Contains($"playthrough: step {i + 1} '{steps[i]}' passed", run.Output);
        Assert.Contains("playthrough: passed: " + steps.Count + " steps", run.Output);
        // The port was picked by the system, so this line shows that the player took it from
        // config.json.
        Assert.Contains("Socket连接成功！127.0.0.1:" + _servers.Game!.Port, run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }

    // After the login (and the first run's intro and guide) the city map is laid from the map bundle: asked
    // of the running game through its console, the scene holds the ground, the buildings with their
    // pictures and a name over every head.
    private const string MapChecks = """
        wait-log "Game: intro playing" 60
        click 667 375
        wait-log "Game: login window shown" 60
        click 667 375
        type Ada
        click 667 460
        wait-log "Game: map shown" 30
        # The first-run guide lets only the bag button through; the bag ends it.
        wait-log "Game: guide shown at the bag button" 30
        click 1044 40
        wait-log "Game: bag shown with"
        click 667 600
        wait-log "Game: bag closed"
        wait 5
        expect "pt_layer = Pelloran.Engine.SceneObject.Find('MapLayer').Transform" ok
        # 32 x 20 ground cells and the trees of the decor layer (game/tools/make_city.py).
        expect "pt_layer:Find('GroundLayer').ChildCount" 649
        expect "pt_b = {} local e = pt_layer:Find('ElementLayer') for i = 0, e.ChildCount - 1 do local o = e:GetChild(i).SceneObject local r = o:GetComponent('SpriteRenderer') if r then pt_b[#pt_b + 1] = o.Name .. '=' .. r.Sprite.Name end end" ok
        expect "table.concat(pt_b, ' ')" "Building_杂货铺=house_shop Building_铁匠铺=house_smithy Building_客栈=house_inn Building_民居=house_home"
        expect "pt_t = Pelloran.Engine.SceneObject.Find('MapTitles').Transform:Find('Canvas') pt_n = {} for i = 0, pt_t.ChildCount - 1 do pt_n[#pt_n + 1] = pt_t:GetChild(i):Find('Text').SceneObject:GetComponent('UIText').Text end table.sort(pt_n)" ok
        expect "table.concat(pt_n, ',')" "Ada,卫兵阿虎,旅人,花匠小翠,铁匠老王"
        # The hero's name stands over the hero's head on screen, before and after a walk.
        expect "pt_s = Pelloran.Loomkit.SceneManagerEx.Instance.CurrScene pt_main = pt_s.SceneCamera:GetComponent('Camera') pt_ui = pt_s.UICamera:GetComponent('Camera') pt_hero = Pelloran.Loomkit.Map.Instance.Hero" ok
        expect "pt_over = function() local h = pt_main:WorldToScreenPoint(pt_hero:GetView().Transform.Position) local t = pt_ui:WorldToScreenPoint(pt_hero:GetTitle().Transform.Position) return math.abs(t.x - h.x) < 2 and math.abs(t.y - h.y) > 60 and math.abs(t.y - h.y) < 160 end" ok
        expect "pt_over()" true
        tap-cell 12 9
        wait-log "Game: hero reached 12,9" 20
        expect "pt_over()" true
        # In traditional characters the NPCs' names switch with every other text.
        click 1224 40
        wait-log "Game: settings shown"
        click 760 425
        wait-log "Game: language tw"
        expect "pt_n = {} for i = 0, pt_t.ChildCount - 1 do pt_n[#pt_n + 1] = pt_t:GetChild(i):Find('Text').SceneObject:GetComponent('UIText').Text end table.sort(pt_n)" ok
        expect "table.concat(pt_n, ',')" "Ada,旅人,花匠小翠,衛兵阿虎,鐵匠老王"
        quit
        """;

    /// <summary>
    /// The script sorts the names before comparing them, so their order in the scene doesn't
    /// matter. The sort also explains the second list: written in traditional characters the
    /// guard's name sorts later and moves from second place to fourth. Five names are expected for
    /// four NPCs, as the hero has one too.
    /// </summary>
    [Fact]
    public void The_city_map_shows_its_ground_buildings_and_a_name_over_every_head()
    {
        var script = _folder.Combine("map-checks.txt");
        File.WriteAllText(script, MapChecks);
        var run = Play("--playthrough", script);
        Assert.True(run.Code == 0, run.Output);
        // 32 x 20 cells make 640 ground tiles; the other 9 of the 649 belong to the decor layer.
        Assert.Contains("Game: map shown (32x20 cells, 649 tiles, 4 buildings, 4 NPCs)", run.Output);
        // Laying the map says nothing but that it is shown: no warning (such as a cache key taken twice), no error.
        int from = run.Output.IndexOf("Game: playing as Ada", StringComparison.Ordinal);
        int to = run.Output.IndexOf("Game: map shown", StringComparison.Ordinal);
        // Checked before slicing, so that a missing or misplaced line fails with the player's
        // output and not with a range exception.
        Assert.True(from >= 0 && to > from, run.Output);
        // From the login as Ada up to the map line, which is itself left out. Warnings are refused
        // in this stretch only, "Error:" in the whole output further down.
        var laying = run.Output[from..to];
        Assert.DoesNotContain("Warning", laying);
        Assert.DoesNotContain("Error", laying);
        Assert.Contains("playthrough: passed", run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }
}
