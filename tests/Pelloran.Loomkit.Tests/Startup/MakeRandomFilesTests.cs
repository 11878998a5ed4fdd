using Pelloran.Engine;
using System.Text;
using System.Text.RegularExpressions;

namespace Pelloran.Loomkit.Tests;

public sealed class MakeRandomFilesTests : IDisposable
{
    private const string Words = "desert|fluent|get|make|go|board|prevent|wonder|attac|inspect|do|process|on|habit|in|delay|set|build|call|disk|to|dialog|exit|flush";
    private const string Extensions = @"\.bat|\.bytes|\.gt|\.ass|\.assert|\.th|\.log|\.data|\.dt";

    private readonly TempDir _tmp = new();
    // The decoys' names are logged; with a world of their own those lines stay out of the
    // console listeners of tests running beside these.
    private readonly World _world = new();

    public void Dispose()
    {
        _world.Shutdown();
        _tmp.Dispose();
    }

    private string Out => _tmp.Path + "/";

    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(5, 5, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(-3, 0, 0)]
    [InlineData(7, 8, 7)]
    public void The_count_is_drawn_below_the_upper_bound(int min, int max, int expected)
    {
        new FileUtil().MakeRandomFiles(min, max, Out);

        Assert.Equal(expected, Directory.GetFiles(_tmp.Path).Length);
    }

    [Fact]
    public void A_minimum_above_the_maximum_is_an_argument_error_before_anything_is_written()
    {
        Assert.ThrowsAny<ArgumentException>(() => new FileUtil().MakeRandomFiles(3, 2, Out));
        Assert.Empty(Directory.GetFileSystemEntries(_tmp.Path));
    }

    [Fact]
    public void Decoys_have_word_character_extension_names_and_length_prefixed_content()
    {
        new FileUtil().MakeRandomFiles(40, 41, Out);

        var files = Directory.GetFiles(_tmp.Path);
        Assert.Equal(40, files.Length);
        // One to three characters are followed by a second word; four to eight are not.
        var name = new Regex($"^(?:{Words})(?:[1-9a-z0]{{1,3}}(?:{Words})|[1-9a-z0]{{4,8}})(?:{Extensions})$");
        foreach (var file in files)
        {
            Assert.Matches(name, Path.GetFileName(file));

            using var reader = new BinaryReader(File.OpenRead(file), Encoding.UTF8);
            var content = reader.ReadString();
            Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
            Assert.InRange(content.Length, 300, 29999);
            // Positions 1 to 60 of the 62-character alphabet: never its first ("0") nor its last ("Z").
            Assert.Matches("^[1-9a-zA-Y]+$", content);
        }
    }
}
