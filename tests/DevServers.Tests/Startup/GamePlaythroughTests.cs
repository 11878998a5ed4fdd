using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The sample as a player sees it: packed, installed, up to date, and its main script entering the
/// city through the loading scene, playing the first-run intro to its end and showing the login
/// window (the login itself needs a click:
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

    [Fact]
    public void The_sample_enters_the_city_through_the_loading_scene_and_waits_at_the_login_window()
    {
        var loomkit = PlayerProcessTests.Built("tools/Loomkit.Cli", "loomkit.dll");
        var player = PlayerProcessTests.Built("src/Brackwater", "brackwater.dll");
        var package = _folder.Combine("package");
        var packed = PlayerProcessTests.Run(loomkit, "pack", Path.Combine(RepoPaths.Root, "game"), "--out", package,
            "--config-url", _servers.ConfigUrl, "--update-out", _folder.Combine("versions"), "--plain");
        Assert.True(packed.Code == 0, packed.Output);

        var run = PlayerProcessTests.Run(player, "--headless", "--realtime", "--frames", "450", "--step", "20", "--platform", "ios",
            "--package", package, "--data-root", _folder.Combine("root"));
        Assert.True(run.Code == 0, run.Output);
        var order = new[] { "加载场景：Loading", "Game: city loaded, entering", "加载场景：MainCity", "Game: intro playing", "Game: intro ended", "Game: login window shown" }
            .Select(line => run.Output.IndexOf("   " + line, StringComparison.Ordinal)).ToArray();
        Assert.True(order.All(i => i >= 0) && order.SequenceEqual(order.Order()), run.Output);
        // Nothing connects before the player asks to log in.
        Assert.DoesNotContain("Socket连接成功", run.Output);
        Assert.DoesNotContain("Error:", run.Output);
    }
}
