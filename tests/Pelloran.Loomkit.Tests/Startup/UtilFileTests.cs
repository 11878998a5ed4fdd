/*
 * Checks the `Util` file helpers against real files: MD5 digests, folder removal, folder copying
 * and whole-file reads. `Put` writes small text files below `_tmp`, which belongs to one test
 * instance and is disposed with it; xUnit makes a new instance for each test case. Digests are
 * compared with the `md5sum` tool in some tests and with fixed values in another, so part of the
 * hash check does not depend on the tool.
 */
using System.Text;

namespace Pelloran.Loomkit.Tests;

public sealed class UtilFileTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private string Put(string relative, string text)
    {
        var path = _tmp.Combine(relative);
        // `File.WriteAllText` does not create missing parents. An existing folder is accepted, so
        // several calls can fill one tree.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [RequiresToolTheory("md5sum")]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4096)]
    [InlineData(65537)]
    public void Md5_of_a_file_equals_md5sum(int length)
    {
        var path = _tmp.Combine("f.bin");
        var data = new byte[length];
        // The length doubles as the seed, so a failing case gets the same bytes on the next run.
        new Random(length).NextBytes(data);
        File.WriteAllBytes(path, data);

        // The tool prints the digest first and the file name after it; 32 characters are the 16
        // digest bytes in hex.
        var md5sum = Encoding.ASCII.GetString(Tools.Run("md5sum", [path], []))[..32];

        Assert.Equal(md5sum, Util.GetFileMd5(path));
    }

    [RequiresToolFact("md5sum")]
    public void Md5_of_a_file_with_a_multibyte_name_equals_md5sum()
    {
        var path = Put("版本 files.t", "res/ui/login.bundle|d4c4e9301d0849bb95f8cc69c77912c2\n");

        Assert.Equal(Encoding.ASCII.GetString(Tools.Run("md5sum", [path], []))[..32], Util.GetFileMd5(path));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    public void Md5_is_32_lowercase_hex_digits(string content, string md5)
    {
        Assert.Equal(md5, Util.GetFileMd5(Put("k.t", content)));
    }

    [Fact]
    public void Md5_failure_is_raised_again_with_its_message()
    {
        var missing = _tmp.Combine("missing.t");
        // Opening the same missing path here captures the runtime's own message, path included, so
        // the test does not hard-code its wording.
        var inner = Assert.ThrowsAny<IOException>(() => File.OpenRead(missing)).Message;

        var error = Assert.ThrowsAny<Exception>(() => Util.GetFileMd5(missing));

        Assert.Equal("md5file() fail, error:" + inner, error.Message);
    }

    [Fact]
    public void RemoveDirectory_deletes_subfolders_and_keeps_top_level_files()
    {
        Put("root/ver.t", "1");
        Put("root/res/a.bundle", "a");
        Put("root/res/ui/deep/b.bundle", "b");
        Directory.CreateDirectory(_tmp.Combine("root/empty"));

        Util.RemoveDirectory(_tmp.Combine("root"));

        // The folder itself survives along with `ver.t`; both the filled `res` and the childless
        // `empty` must be gone.
        Assert.Equal([_tmp.Combine("root/ver.t")], Directory.GetFileSystemEntries(_tmp.Combine("root")));
    }

    [Fact]
    public void CopyDirectory_copies_subfolders_at_any_depth_but_not_top_level_files_and_overwrites()
    {
        var src = _tmp.Combine("src");
        var dest = _tmp.Combine("dest");
        Put("src/files.t", "top");
        Put("src/res/a.bundle", "new a");
        Put("src/res/ui/deep/b.bundle", "b");
        Directory.CreateDirectory(_tmp.Combine("src/empty"));
        Put("dest/res/a.bundle", "old a");
        Put("dest/res/kept.bundle", "kept");

        Util.CopyDirectory(src, dest);

        Assert.False(File.Exists(_tmp.Combine("dest/files.t")));
        Assert.Equal("new a", File.ReadAllText(_tmp.Combine("dest/res/a.bundle")));
        Assert.Equal("b", File.ReadAllText(_tmp.Combine("dest/res/ui/deep/b.bundle")));
        Assert.Equal("kept", File.ReadAllText(_tmp.Combine("dest/res/kept.bundle")));
        Assert.True(Directory.Exists(_tmp.Combine("dest/empty")));
    }

    [Fact]
    public void CopyDirectory_cuts_only_the_leading_source_path()
    {
        // A subfolder path that repeats the source path must keep its inner copy of it.
        var src = _tmp.Combine("s");
        var dest = _tmp.Combine("d");
        // With a source of `/t/s` the file is `/t/s/t/s/x.t` and must land at `/t/d/t/s/x.t`.
        // Replacing each occurrence of the source path would give `/t/d/t/d/x.t`.
        var nested = "s" + src + "/x.t";
        Put(nested, "x");

        Util.CopyDirectory(src, dest);

        Assert.Equal("x", File.ReadAllText(dest + src + "/x.t"));
    }

    [Fact]
    public void Text_and_bytes_are_read_whole()
    {
        var path = Put("uitext_cn.txt", "登录\n开始游戏\n");

        Assert.Equal("登录\n开始游戏\n", Util.ReadTxtFile(path));
        // `File.WriteAllText` writes UTF-8 without a byte order mark, so the raw bytes equal the
        // encoded text exactly.
        Assert.Equal(Encoding.UTF8.GetBytes("登录\n开始游戏\n"), Util.ReadFile(path));
    }
}
