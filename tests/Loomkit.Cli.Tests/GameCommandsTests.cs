/*
 * Runs the sample game's gamecommands.lua in a Lua state and compares the table it returns with
 * GameCommands.All, so a difference between the two readers fails. The second test feeds
 * GameCommands.Parse texts that it must refuse with a FormatException.
 */
using Loomkit.Cli.Serve;
using Pelloran.Bramble;

namespace Loomkit.Cli.Tests;

/// <summary>The development game server and the sample game's scripts take their command ids from one file.</summary>
public class GameCommandsTests
{
    private static string IdsFile() => Path.Combine(SampleGameTests.GameFolder(), "src", "code", "gamecommands.lua");

    [Fact]
    public void The_server_has_every_id_the_game_scripts_load_from_the_file_and_no_other()
    {
        using var lua = new LuaState();
        // The file ends in its own return, so its text is wrapped in a function whose result is
        // flattened to "name=value" pairs parted by spaces.
        var pairs = (string)lua.DoString("local t = (function()\n" + File.ReadAllText(IdsFile()) + "\nend)()\n"
            + "local k = {} for n, v in pairs(t) do k[#k + 1] = n .. '=' .. v end return table.concat(k, ' ')", "@gamecommands.lua")[0]!;
        var script = pairs.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => ushort.Parse(p[1]));
        Assert.Equal(script.OrderBy(p => p.Key), GameCommands.All.OrderBy(p => p.Key));
        Assert.Equal((1, 2, 101, 107), (GameCommands.KeepAliveRequest, GameCommands.KeepAliveReply, GameCommands.LoginRequest, GameCommands.Push));
    }

    /// <summary>
    /// 70000 is refused because ids are ushort, at most 65535.
    /// </summary>
    [Theory]
    [InlineData("return {\n    Login = x,\n}", "line 2")]
    [InlineData("return {\n    Login = 70000,\n}", "line 2")]
    [InlineData("return {\n    A = 1,\n    A = 2,\n}", "A is named twice")]
    [InlineData("return { A = 1 }", "line 1")]
    public void A_line_the_server_cannot_read_is_refused_with_its_number(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => GameCommands.Parse(text));
        Assert.Contains(message, e.Message);
    }
}
