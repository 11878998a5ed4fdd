/*
 * Checks that publishing stops with a PublishException and a telling message when the game file,
 * the update key or the runtime is wrong, and that the sample game's own file reads as expected.
 * Bad game files go straight to GameFile.Read; key and runtime go through Publisher.Run.
 */
using Loomkit.Cli.Publish;

namespace Loomkit.Cli.Tests;

/// <summary>What `loomkit publish` decides before it builds anything: the game file and the update key rule.</summary>
public class PublishRulesTests
{
    private static string SampleGame => Path.Combine(Publisher.FindCheckout(), "game");

    [Fact]
    public void The_sample_game_file_names_the_build_brackwater_with_its_title_icon_and_version()
    {
        var file = GameFile.Read(SampleGame);
        Assert.Equal(("brackwater", "Brackwater", "1.0.0"), (file.Name, file.Title, file.Version));
        Assert.True(File.Exists(Path.Combine(SampleGame, file.Icon!)), "the icon is missing");
    }

    /// <summary>
    /// The cases are a name that is not allowed, an unknown key, which the message must repeat, and
    /// JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("{\"name\": \"My Game\"}", "is not a short name")]
    [InlineData("{\"nmae\": \"x\"}", "nmae")]
    [InlineData("{\"name\": ", "not a game file")]
    public void A_bad_game_file_is_refused_with_the_reason(string json, string expected)
    {
        using var temp = new TempDir();
        File.WriteAllText(temp.Combine(GameFile.FileName), json);
        var e = Assert.Throws<PublishException>(() => GameFile.Read(temp.Path));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_development_key_is_refused_unless_asked_for_and_nothing_is_written()
    {
        using var temp = new TempDir();
        var output = temp.Combine("out");
        // The sample has only the development key.
        var e = Assert.Throws<PublishException>(() => Publisher.Run(new PublishOptions { Game = SampleGame, Output = output }, TextWriter.Null));
        Assert.StartsWith("refusing to publish with the development update key", e.Message);
        Assert.Contains("--dev-key", e.Message);
        // The refusal has to come before the output folder is created, so a refused run leaves
        // nothing behind.
        Assert.False(Directory.Exists(output));
    }

    [Theory]
    [InlineData("linux-riscv64", "--runtime is linux-x64 or linux-arm64")]
    [InlineData("linux-x64", "does not exist")]
    public void A_publish_that_cannot_be_made_says_why(string runtime, string expected)
    {
        // missing.pem is not written in either case. The first must still complain about the
        // runtime; only with a valid runtime does the missing key come up.
        using var temp = new TempDir();
        var e = Assert.Throws<PublishException>(() => Publisher.Run(new PublishOptions
        {
            Game = SampleGame, Output = temp.Combine("out"), Runtime = runtime, Key = temp.Combine("missing.pem"),
        }, TextWriter.Null));
        Assert.Contains(expected, e.Message);
    }
}
