using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The sample as a player sees it: packed, installed, up to date, and its main script logging in to
/// the development game server (on an ephemeral port named by the configuration record).
/// </summary>
public sealed class GamePlaythroughTests : IDisposable
{
    private readonly TestFolder _folder = new();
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
    public void The_sample_logs_in_and_logs_the_reply_the_echo_the_chat_and_a_push()
    {
        var loomkit = PlayerProcessTests.Built("tools/Loomkit.Cli", "loomkit.dll");
        var player = PlayerProcessTests.Built("src/Brackwater", "brackwater.dll");
        var package = _folder.Combine("package");
        var packed = PlayerProcessTests.Run(loomkit, "pack", Path.Combine(RepoPaths.Root, "game"), "--out", package,
            "--config-url", _servers.ConfigUrl, "--update-out", _folder.Combine("versions"), "--plain");
        Assert.True(packed.Code == 0, packed.Output);

        var run = PlayerProcessTests.Run(player, "--headless", "--realtime", "--frames", "150", "--step", "20", "--platform", "ios",
            "--package", package, "--data-root", _folder.Combine("root"));
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("   Socket连接成功！127.0.0.1:" + _servers.Game!.Port, run.Output);
        Assert.Contains("   NetDemo: login reply result=0 player_id=", run.Output);
        Assert.Contains("nickname=player1", run.Output);
        Assert.Contains("   NetDemo: echo hello", run.Output);
        Assert.Contains("   NetDemo: chat player1: 大家好", run.Output);
        Assert.Matches(@"   NetDemo: push \d+ server push \d+ at ", run.Output);
        Assert.DoesNotContain("Scoket", run.Output);
    }
}
