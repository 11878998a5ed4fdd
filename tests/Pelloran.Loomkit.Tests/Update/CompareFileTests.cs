/*
 * Tests how UpdateManager.CompareFile decides whether a file can be left alone, weighing the local
 * list files.t, the installed copy, the copy under temp and the flag. The constructor sets up a
 * world and a save folder inside a temporary directory; a test then writes the list and copies
 * there, calls LoadLocalFiles and asks CompareFile. The list has to be on disk before
 * LoadLocalFiles, which reads it.
 */
using System.Security.Cryptography;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class CompareFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly World _world = new();
    private readonly UpdateManager _um;
    private readonly string _save;

    public CompareFileTests()
    {
        // The platform and its folders are configured before Init and before SavePath is read, so
        // both see the temporary directory.
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, _dir.Path, _dir.Combine("persistent"));
        ClientSettings.Reset();
        _um = new SceneObject("GameManager").AddComponent<UpdateManager>();
        _um.Init();
        _save = FileUtil.Instance.SavePath;
        Directory.CreateDirectory(_save);
    }

    public void Dispose()
    {
        _world.Shutdown();
        _dir.Dispose();
    }

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_save, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// "new" and "old" are file contents, and the MD5 asked for is that of "new". Either copy
    /// matching is enough: an old installed file beside a new staged one gives true.
    /// </summary>
    [Theory]
    // listed with the same MD5: nothing to fetch, whatever lies on disk
    [InlineData("new", null, null, "0", true)]
    // not listed (or listed with another MD5): the copies on disk decide
    [InlineData("old", "new", null, "0", true)]
    [InlineData("old", "old", null, "0", false)]
    [InlineData("old", "old", "new", "0", true)]
    [InlineData("old", null, "new", "0", true)]
    [InlineData("old", null, "old", "0", false)]
    // no copy at all: the flag decides
    [InlineData("old", null, null, "1", true)]
    [InlineData("old", null, null, "0", false)]
    [InlineData("old", null, null, "2", false)]
    // an old copy of a flagged file is still updated
    [InlineData("old", "old", null, "1", false)]
    public void A_file_needs_no_download_when_the_list_or_a_copy_has_its_md5(
        string listed, string? installed, string? staged, string flag, bool expected)
    {
        File.WriteAllText(_save + "files.t", "res/a.bundle|" + Md5(listed) + "|3|0\n");
        if (installed != null) Write("res/a.bundle", installed);
        if (staged != null) Write("temp/res/a.bundle", staged);
        _um.LoadLocalFiles();

        Assert.Equal(expected, _um.CompareFile("res/a.bundle", Md5("new"), flag));
    }

    [Fact]
    public void The_first_line_of_a_path_listed_twice_counts()
    {
        File.WriteAllText(_save + "files.t", "res/a.bundle|" + Md5("new") + "|3|0\nres/a.bundle|" + Md5("old") + "|3|0\n");
        _um.LoadLocalFiles();
        // No copy exists and the flag is "0", so the list alone decides: the MD5 of the first line
        // is accepted, that of the second is not.
        Assert.True(_um.CompareFile("res/a.bundle", Md5("new"), "0"));
        Assert.False(_um.CompareFile("res/a.bundle", Md5("old"), "0"));
    }
}
