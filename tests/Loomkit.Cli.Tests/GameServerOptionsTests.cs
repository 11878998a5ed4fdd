/*
 * Checks how the serve command's game server switches become an options object. Every test goes
 * through Parse, which registers the options on a fresh command, parses one line of text and
 * returns either the options or the error messages. Values are read only from a line that parsed
 * cleanly.
 */
using System.CommandLine;
using Loomkit.Cli.Serve;

namespace Loomkit.Cli.Tests;

public class GameServerOptionsTests
{
    /// <summary>
    /// Null options have two meanings: the line had errors, or it parsed and the game server was
    /// switched off. Check the errors to tell them apart.
    /// </summary>
    private static (GameServerOptions? options, IReadOnlyList<string> errors) Parse(string line)
    {
        var cli = new GameServerCli();
        var command = new Command("serve");
        cli.AddTo(command);
        var result = command.Parse(line);
        return (result.Errors.Count == 0 ? cli.Read(result) : null, result.Errors.Select(e => e.Message).ToList());
    }

    [Fact]
    public void Defaults_run_the_game_server_on_8702_without_faults()
    {
        var (o, errors) = Parse("");
        Assert.Empty(errors);
        Assert.Equal((8702, (ushort)1, (ushort)2, 5.0), (o!.Port, o.KeepAliveRequestId, o.KeepAliveReplyId, o.PushSeconds));
        Assert.Null(o.Faults);
        Assert.Null(Parse("--no-game-server").options);
    }

    [Fact]
    public void Every_fault_option_reaches_the_server()
    {
        // Each value differs from its default, so an option that was parsed but not passed on
        // would show.
        var (o, errors) = Parse("--game-port 0 --keepalive-request-id 7 --keepalive-reply-id 8 --game-push-seconds 0 " +
            "--game-no-keepalive --game-close-mid-frame --game-byte-at-a-time --game-short-length --game-oversize-length --game-delay 30");
        Assert.Empty(errors);
        Assert.Equal((0, (ushort)7, (ushort)8, 0.0), (o!.Port, o.KeepAliveRequestId, o.KeepAliveReplyId, o.PushSeconds));
        var f = o.Faults!;
        Assert.True(f.IgnoreKeepAlive && f.CloseMidFrame && f.ByteAtATime && f.ShortLength && f.OversizeLength);
        Assert.Equal(30, f.DelayMs);
    }

    [Theory]
    [InlineData("--keepalive-request-id 70000")]
    [InlineData("--keepalive-reply-id -1")]
    [InlineData("--game-push-seconds -2")]
    public void Out_of_range_values_are_refused(string line)
    {
        Assert.NotEmpty(Parse(line).errors);
    }
}
