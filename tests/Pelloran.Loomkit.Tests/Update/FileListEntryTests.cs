using Pelloran.Loomkit;

namespace Pelloran.Loomkit.Tests;

public class FileListEntryTests
{
    private const string Md5 = "0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData("res/ui/login.bundle|" + Md5 + "|120|0", true)]
    [InlineData("main.lua|" + Md5 + "|0|1", true)]
    [InlineData("res/a.bundle|" + Md5 + "|2147483647|0|extra", true)]
    [InlineData("res/a.bundle|" + Md5 + "|120", false)]
    [InlineData("res/a.bundle|" + Md5 + "|12x|0", false)]
    [InlineData("res/a.bundle|" + Md5 + "|-1|0", false)]
    [InlineData("res/a.bundle|" + Md5 + "|2147483648|0", false)]
    [InlineData("res/a.bundle||120|0", false)]
    [InlineData("../../etc/passwd|" + Md5 + "|1|0", false)]
    [InlineData("res/../../x|" + Md5 + "|1|0", false)]
    [InlineData("/dev/zero|" + Md5 + "|1|0", false)]
    [InlineData("res//a.bundle|" + Md5 + "|1|0", false)]
    [InlineData("res/./a.bundle|" + Md5 + "|1|0", false)]
    [InlineData("res\\a.bundle|" + Md5 + "|1|0", false)]
    [InlineData("|" + Md5 + "|1|0", false)]
    public void A_line_is_an_entry_only_with_four_fields_a_safe_path_and_a_32_bit_size(string line, bool valid)
    {
        Assert.Equal(valid, FileListEntry.TryParse(line, out var entry, out var error));
        if (valid) Assert.Equal(line.Split('|')[0], entry.Path);
        else Assert.NotEqual("", error);
    }

    [Fact]
    public void Format_writes_what_parse_reads()
    {
        var entry = new FileListEntry("src/code/ui.bytes", Md5, 4096, "1");
        Assert.Equal("src/code/ui.bytes|" + Md5 + "|4096|1", entry.Format());
        Assert.True(FileListEntry.TryParse(entry.Format(), out var back, out _));
        Assert.Equal(entry, back);
        Assert.True(back.IsOptional);
    }

    // 0: the lines one by one; 1 and more: the text form (as a downloaded list arrives) read in that many parts
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_bad_line_is_skipped_or_fails_the_whole_list_as_the_caller_asks(int parts)
    {
        string[] lines = ["res/a.bundle|" + Md5 + "|1|0", "", "res/b.bundle|" + Md5 + "\r", "res/c.bundle|" + Md5 + "|3|0\r"];
        List<FileListEntry>? Read(FileListMode mode, out string error) => parts > 0
            ? FileListEntry.ParseList(string.Join("\n", lines) + "\n", mode, out error, parts)
            : FileListEntry.ReadList(lines, mode, out error);

        var skipped = Read(FileListMode.Skip, out _);
        Assert.Equal(["res/a.bundle", "res/c.bundle"], skipped!.Select(e => e.Path));
        Assert.Equal("0", skipped![1].Flag);

        Assert.Null(Read(FileListMode.Fail, out var error));
        Assert.StartsWith("line 3:", error);
    }
}
