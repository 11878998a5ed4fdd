/*
 * Checks two things: that a serve command line turns into the right options, and that running
 * development servers tell clients the ports they really got. The parsing tests go through Parse,
 * whose callback captures the options instead of starting a server. The last test skips the
 * command line, starts servers from options it builds itself and reads their record over HTTP.
 */
using System.Text.Json;
using Loomkit.Cli.Serve;
using Pelloran.TestSupport;

namespace Loomkit.Cli.Tests;

public class ServeOptionsTests
{
    /// <summary>
    /// The command is invoked only after a parse without errors, so options stay null for a refused
    /// line; check the errors before using them.
    /// </summary>
    private static (DevServerOptions? options, IReadOnlyList<string> errors) Parse(string line)
    {
        DevServerOptions? got = null;
        var command = ServeCommand.Create(o =>
        {
            got = o;
            return 0;
        });
        var result = command.Parse(line);
        if (result.Errors.Count == 0) result.Invoke();
        return (got, result.Errors.Select(e => e.Message).ToList());
    }

    [Fact]
    public void Every_server_port_has_an_option_with_its_default()
    {
        var (d, errors) = Parse("");
        Assert.Empty(errors);
        // The tuples run config, update, upload, game, so the upload port's 8703 comes before the
        // game port's 8702.
        Assert.Equal((8700, 8701, 8703, 8702), (d!.ConfigPort, d.UpdatePort, d.UploadPort, d.Game!.Port));

        // Port 0 is the lower edge of the accepted range, so it must parse without an error.
        var (o, errors2) = Parse("--config-port 9100 --update-port 9101 --upload-port 0 --game-port 9102 --uploads /tmp/up");
        Assert.Empty(errors2);
        Assert.Equal((9100, 9101, 0, 9102), (o!.ConfigPort, o.UpdatePort, o.UploadPort, o.Game!.Port));
        Assert.Equal("/tmp/up", o.UploadsRoot);
    }

    [Theory]
    [InlineData("--config-port -1")]
    [InlineData("--update-port 65536")]
    [InlineData("--upload-port 70000")]
    [InlineData("--game-port -5")]
    public void A_port_outside_0_to_65535_is_refused(string line)
    {
        Assert.NotEmpty(Parse(line).errors);
    }

    // A game server on another port than 8702 is only reachable when the built-in record names it.
    [Fact]
    public async Task The_built_in_record_sends_clients_to_the_game_server_actually_listening()
    {
        using var temp = new TempDir();
        using var servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = temp.Combine("versions"),
            UploadsRoot = temp.Combine("uploads"),
            ConfigPort = 0,
            UpdatePort = 0,
            UploadPort = 0,
            Game = new GameServerOptions { Port = 0, PushSeconds = 0 },
        });
        // If the system happened to hand out 8702, a record that always named 8702 would pass the
        // check below.
        Assert.NotEqual(8702, servers.Game!.Port);
        using var http = new HttpClient();
        var record = JsonDocument.Parse(await http.GetStringAsync(servers.ConfigUrl)).RootElement;
        Assert.Equal(servers.Game.Port, record.GetProperty("login_port").GetInt32());
        Assert.Equal(servers.UpdateUrl + "/latest", record.GetProperty("cdn_url").GetString());
    }
}
