/*
 * Tests archive extraction through its path and stream overloads: entry order and callbacks, size
 * limits, entry filters, passwords, and names that point outside the output folder. Archives are
 * built in memory by Zip, and Recorder notes the callbacks so that a test can compare the whole
 * sequence. Each test works in its own temp folder, which lets it search the complete tree for
 * files that must not exist. Many failure tests look at both the answer and the disk, because a
 * false result alone does not show that nothing was left behind.
 */
using ICSharpCode.SharpZipLib.Zip;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class ZipUtilTests : IDisposable
{
    private readonly TempDir _dir = new();
    // Its error lines stay in this world, away from the tests beside it.
    private readonly World _world = new();

    public void Dispose()
    {
        _world.Shutdown();
        _dir.Dispose();
    }

    /// <summary>
    /// Builds an archive from name and text pairs. A null text writes an entry without content,
    /// which together with a name ending in "/" makes a folder entry.
    /// </summary>
    private static byte[] Zip(IEnumerable<(string Name, string? Text)> entries, string? password = null)
    {
        using var memory = new MemoryStream();
        // The inner using ends before ToArray because disposing the zip stream writes the
        // archive's directory. The memory stream has to stay open through that, hence
        // IsStreamOwner is false.
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false })
        {
            if (password != null) zip.Password = password;
            foreach (var (name, text) in entries)
            {
                zip.PutNextEntry(new ZipEntry(name));
                if (text != null)
                {
                    var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                    zip.Write(bytes, 0, bytes.Length);
                }
                zip.CloseEntry();
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// Writes each callback down as a line of text, so that order, count and result can be checked
    /// together.
    /// </summary>
    private sealed class Recorder : ZipUtil.UnzipCallback
    {
        public readonly List<string> Calls = new();
        public string? Skip;

        public override bool OnPreUnzip(ZipEntry _entry)
        {
            Calls.Add("pre " + _entry.Name);
            // Answering false makes the extraction pass over this entry. With Skip left null,
            // every entry is accepted.
            return _entry.Name != Skip;
        }

        public override void OnPostUnzip(ZipEntry _entry) => Calls.Add("post " + _entry.Name);

        public override void OnFinished(bool _result) => Calls.Add("finished " + _result);
    }

    [Fact]
    public void Extracts_nested_files_with_and_without_folder_entries_and_reports_each_entry_in_order()
    {
        var bytes = Zip([("res/", null), ("res/a.txt", "A"), ("src/lua/main.lua", "print(1)"), ("skip.txt", "no")]);
        var output = _dir.Combine("out");
        var recorder = new Recorder { Skip = "skip.txt" };

        Assert.True(ZipUtil.UnzipFile(new MemoryStream(bytes), output, null, recorder));

        Assert.Equal("A", File.ReadAllText(Path.Combine(output, "res/a.txt")));
        Assert.Equal("print(1)", File.ReadAllText(Path.Combine(output, "src/lua/main.lua")));
        Assert.False(File.Exists(Path.Combine(output, "skip.txt")));
        // Only extracted files get a "post" call: the folder entry and the refused file have just
        // their "pre". Skipping an entry does not turn the final result into a failure.
        Assert.Equal(
            ["pre res/", "pre res/a.txt", "post res/a.txt", "pre src/lua/main.lua", "post src/lua/main.lua", "pre skip.txt", "finished True"],
            recorder.Calls);
    }

    [Fact]
    public void An_archive_that_expands_beyond_the_limit_fails_and_leaves_none_of_its_files()
    {
        var bytes = Zip([("res/a.txt", new string('a', 600)), ("res/b.txt", new string('b', 600))]);
        var output = _dir.Combine("out");

        // Each file holds 600 bytes, so the first fits within 1000 and the second takes the total
        // to 1200. The first must be gone as well after the failure.
        Assert.False(ZipUtil.UnzipFile(new MemoryStream(bytes), output, null, null, 1000, null));
        Assert.Empty(Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories));

        // A total of exactly 1200 passes, so the limit itself is still allowed.
        Assert.True(ZipUtil.UnzipFile(new MemoryStream(bytes), output, null, null, 1200, null));
        Assert.Equal(2, Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories).Count());
    }

    [Fact]
    public void Only_the_named_entries_are_taken_each_within_its_cap()
    {
        var bytes = Zip([("files.t", "list"), ("ver.t", "9.9.9"), ("res/junk.bin", "junk")]);
        var output = _dir.Combine("out");
        // "list" is 4 bytes and just fits its cap. "files.t.sig" is named but not in the archive,
        // which is no error, and the two entries that are not named are passed over.
        var only = new Dictionary<string, long> { ["files.t"] = 4, ["files.t.sig"] = 10 };

        Assert.True(ZipUtil.UnzipFile(new MemoryStream(bytes), output, null, null, long.MaxValue, only));
        Assert.Equal(["files.t"], Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories).Select(Path.GetFileName));

        only["files.t"] = 3;
        // The file from the first run is removed, or it would be found by the check after the
        // failing run.
        Directory.Delete(output, true);
        Assert.False(ZipUtil.UnzipFile(new MemoryStream(bytes), output, null, null, long.MaxValue, only));
        Assert.Empty(Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_password_archive_opens_with_its_password_and_fails_once_without_it()
    {
        var path = _dir.Combine("secret.zip");
        File.WriteAllBytes(path, Zip([("a/b.txt", "hidden")], password: "pw"));

        var wrong = new Recorder();
        using (var console = new ConsoleLines())
        {
            Assert.False(ZipUtil.UnzipFile(path, _dir.Combine("bad"), "nope", wrong));
            Assert.Contains(console.All, l => l.Level == LogLevel.Error && l.Text.StartsWith("[ZipUtility.UnzipFile]: ", StringComparison.Ordinal));
        }
        // The result is reported exactly once and last, even when the extraction breaks off in the
        // middle.
        Assert.Equal(1, wrong.Calls.Count(c => c.StartsWith("finished", StringComparison.Ordinal)));
        Assert.Equal("finished False", wrong.Calls[^1]);

        Assert.True(ZipUtil.UnzipFile(path, _dir.Combine("good"), "pw", null));
        Assert.Equal("hidden", File.ReadAllText(_dir.Combine("good", "a", "b.txt")));
    }

    [Fact]
    public void Without_a_password_an_encrypted_entry_fails_and_an_empty_file_holds_nothing()
    {
        var output = _dir.Combine("out");
        var secret = Zip([("a.txt", "hidden")], password: "pw");

        Assert.False(ZipUtil.UnzipFile(new MemoryStream(secret), output, null, null, long.MaxValue, null));
        Assert.Empty(Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories));
        Assert.Contains("encrypted", ZipUtil.LastError);

        // A stream of zero bytes counts as a success with nothing to extract, not as a broken
        // archive.
        Assert.True(ZipUtil.UnzipFile(new MemoryStream(), output, null, null, long.MaxValue, null));
        Assert.Empty(Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("a/b/../../../evil.txt")]
    public void An_entry_outside_the_output_folder_fails_the_extraction_and_writes_nothing_there(string name)
    {
        var output = _dir.Combine("out");
        var recorder = new Recorder();

        // A harmless entry comes first, so the bad name is met when extraction is already under
        // way.
        bool ok = ZipUtil.UnzipFile(new MemoryStream(Zip([("ok.txt", "fine"), (name, "evil")])), output, null, recorder);

        Assert.False(ok);
        // Followed from the output folder, each of the names leads to this one place:
        // "a/../../evil.txt" enters "a", goes up twice and ends beside "out".
        Assert.False(File.Exists(_dir.Combine("evil.txt")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "evil.txt", SearchOption.AllDirectories));
        Assert.Equal("finished False", recorder.Calls[^1]);
    }

    [Fact]
    public void An_absolute_entry_name_is_refused()
    {
        var target = _dir.Combine("elsewhere", "abs.txt");
        // The writer strips a leading "/", so the name is put in place in the archive's bytes.
        var stand = "A" + target[1..];
        var bytes = Zip([(stand, "evil")]);
        var from = System.Text.Encoding.ASCII.GetBytes(stand);
        var to = System.Text.Encoding.ASCII.GetBytes(target);
        int patched = 0;
        // A zip stores an entry's name both before its data and in the directory at the end, so
        // the loop goes through all the bytes and does not stop at the first match.
        for (int i = 0; i + from.Length <= bytes.Length; i++)
        {
            if (!bytes.AsSpan(i, from.Length).SequenceEqual(from)) continue;
            to.CopyTo(bytes, i);
            patched++;
        }
        // Without a replaced name the test would pass without ever trying an absolute path.
        Assert.True(patched >= 1);

        Assert.False(ZipUtil.UnzipFile(new MemoryStream(bytes), _dir.Combine("out")));
        Assert.False(File.Exists(target));
        Assert.Empty(Directory.GetFiles(_dir.Path, "abs.txt", SearchOption.AllDirectories));
    }

    [Fact]
    public void Bad_arguments_and_a_missing_file_answer_false_with_one_finished_call()
    {
        var empty = new Recorder();
        Assert.False(ZipUtil.UnzipFile("", _dir.Path, null, empty));
        Assert.Equal(["finished False"], empty.Calls);

        var missing = new Recorder();
        using var console = new ConsoleLines();
        Assert.False(ZipUtil.UnzipFile(_dir.Combine("none.zip"), _dir.Path, null, missing));
        Assert.Equal(["finished False"], missing.Calls);
        Assert.Contains(console.All, l => l.Level == LogLevel.Error && l.Text.StartsWith("[ZipUtility.UnzipFile]: ", StringComparison.Ordinal));

        var noStream = new Recorder();
        // The cast picks the stream overload; a bare null would also fit the path overload.
        Assert.False(ZipUtil.UnzipFile((Stream?)null, _dir.Path, null, noStream));
        Assert.Equal(["finished False"], noStream.Calls);
    }

    [Fact]
    public void UnZip_extracts_next_to_the_archive_and_removes_it_even_when_it_is_broken()
    {
        var folder = _dir.Combine("dl");
        Directory.CreateDirectory(folder);
        var good = Path.Combine(folder, "pack.zip");
        File.WriteAllBytes(good, Zip([("res/x.txt", "x")]));
        Assert.True(DownloadManager.UnZip(good, null));
        Assert.Equal("x", File.ReadAllText(Path.Combine(folder, "res/x.txt")));
        Assert.False(File.Exists(good));

        var broken = Path.Combine(folder, "broken.zip");
        File.WriteAllBytes(broken, [0x50, 0x4b, 0x03, 0x04, 1, 2, 3]);
        // Seven bytes cannot hold a complete entry, so extraction fails, yet the archive is
        // deleted just as after a success.
        Assert.False(DownloadManager.UnZip(broken, null));
        Assert.False(File.Exists(broken));
    }
}
