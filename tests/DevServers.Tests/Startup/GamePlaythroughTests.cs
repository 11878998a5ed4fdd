using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The sample as a player sees it: packed, installed, up to date, and its main script entering the
/// city through the loading scene and showing the login window (the login itself needs a click:
/// tests/Brackwater.Tests/GameLoginWindowTests drives it in a real window).
/// </summary>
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
        File.WriteAllText(_folder.Combine("config.json"), ConfigService.DefaultRecord.Replace("8702", _servers.Game!.Port.ToString()));
    }

    public void Dispose()
    {
        _servers.Dispose();
        _folder.Dispose();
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
        File.WriteAllText(script, "wait-log \"Game: login window shown\" 60\nwait 30\nquit\n");
        var run = Play("--playthrough", script);
        Assert.True(run.Code == 0, run.Output);
        var order = new[] { "加载场景：Loading", "Game: city loaded, entering", "加载场景：MainCity", "Game: login window shown" }
            .Select(line => run.Output.IndexOf("   " + line, StringComparison.Ordinal)).ToArray();
        Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), run.Output);
        // Nothing connects before the player asks to log in.
        Assert.DoesNotContain("Socket连接成功", run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }

    [Fact]
    public void The_scripted_playthrough_of_the_sample_passes_every_step_and_quits()
    {
        var script = Path.Combine(RepoPaths.Root, "game", "playthrough.txt");
        var steps = File.ReadAllLines(script)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "^step \"(.+)\"$"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.True(steps.Count >= 4, "the sample's playthrough names its steps");

        var run = Play("--playthrough", script);

        Assert.True(run.Code == 0, run.Output);
        for (int i = 0; i < steps.Count; i++)
            Assert.Contains($"playthrough: step {i + 1} '{steps[i]}' passed", run.Output);
        Assert.Contains("playthrough: passed: " + steps.Count + " steps", run.Output);
        Assert.Contains("Socket连接成功！127.0.0.1:" + _servers.Game!.Port, run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }
}
