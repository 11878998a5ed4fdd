/*
 * Pins down the text form of an update list entry, path|md5|size|flag, at two levels. Single lines
 * go through TryParse and Format, which must agree with each other. Whole lists go through
 * ReadList or ParseList under one set of expectations, so neither the input form nor the number of
 * parts may change the entries, their order or the reported line number.
 */
using Pelloran.Loomkit;

namespace Pelloran.Loomkit.Tests;

public class FileListEntryTests
{
    private const string Md5 = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Four fields are a minimum: the row ending in "extra" has five and still parses. The size may
    /// reach 2147483647; 2147483648, one past int.MaxValue, fails.
    /// </summary>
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
        // back is a separate instance, so this holds only while entries compare by value.
        Assert.Equal(entry, back);
        Assert.True(back.IsOptional);
    }

    // "lines": one by one; "text" and "utf8": the whole list (as a downloaded one arrives), as a string
    // or as its UTF-8 bytes, read in that many parts
    [Theory]
    [InlineData("lines", 0)]
    [InlineData("text", 1)]
    [InlineData("text", 2)]
    [InlineData("text", 3)]
    [InlineData("utf8", 1)]
    [InlineData("utf8", 2)]
    [InlineData("utf8", 3)]
    public void A_bad_line_is_skipped_or_fails_the_whole_list_as_the_caller_asks(string form, int parts)
    {
        // The blank line must pass without an error even in Fail mode, yet be counted, which makes
        // the bad two-field line number 3. The last line's trailing \r must not reach its flag,
        // compared with a plain "0" below.
        string[] lines = ["res/a.bundle|" + Md5 + "|1|0", "", "res/b.bundle|" + Md5 + "\r", "res/界面/登录.bundle|" + Md5 + "|3|0\r"];
        var text = string.Join("\n", lines) + "\n";
        List<FileListEntry>? Read(FileListMode mode, out string error) => form switch
        {
            "text" => FileListEntry.ParseList(text, mode, out error, parts),
            "utf8" => FileListEntry.ParseList(System.Text.Encoding.UTF8.GetBytes(text), mode, out error, parts),
            _ => FileListEntry.ReadList(lines, mode, out error),
        };

        var skipped = Read(FileListMode.Skip, out _);
        Assert.Equal(["res/a.bundle", "res/界面/登录.bundle"], skipped!.Select(e => e.Path));
        Assert.Equal(("0", 3L), (skipped![1].Flag, skipped[1].Size));

        Assert.Null(Read(FileListMode.Fail, out var error));
        Assert.StartsWith("line 3:", error);
    }
}
