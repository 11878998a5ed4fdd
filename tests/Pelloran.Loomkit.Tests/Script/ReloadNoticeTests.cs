/*
 * Tests how an edited bundle gets from the development folder into the running player. A notice,
 * reload.json, carries a serial and a list of changed paths; DevelopmentReload.Poll reads it,
 * reloads the named bundles and answers true when it has applied a notice. The reload tests
 * install and load a first version, put an edited one below dev/res and only then write the
 * notice, since a poll acts on what is there. ReloadNotice.Read is also tested alone, for what it
 * counts and what it refuses.
 */
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>The development reload notice is a file anyone can edit: bad entries are left out, each path reloads once.</summary>
[Collection("static-state")]
public sealed class ReloadNoticeTests : IDisposable
{
    /// <summary>
    /// Serves as the bundle's name in the harness and, with "res/" before it, as its path in the
    /// notice.
    /// </summary>
    private const string Notes = "ui/notes.bundle";
    private readonly ResourceHarness _h = new();
    private readonly string _dev;

    public ReloadNoticeTests()
    {
        // A sibling of the save folder. The ".." stays in the path, so a test that looks for the
        // path in a log line resolves it first.
        _dev = Path.Combine(_h.SavePath, "..", "dev");
        Directory.CreateDirectory(Path.Combine(_dev, "res", "ui"));
    }

    public void Dispose()
    {
        // Cleared before the harness goes, so that later file lookups are not sent to this test's
        // folder.
        FileUtil.Instance.DevelopmentFolder = null;
        _h.Dispose();
    }

    private static byte[] NotesBundle(string text)
    {
        var b = new AssetBundleBuilder(Notes);
        b.AddText("notes", Encoding.UTF8.GetBytes(text));
        return b.ToArray();
    }

    private void WriteNotice(string json) => File.WriteAllText(Path.Combine(_dev, ReloadNotice.FileName), json);

    [Fact]
    public void Bad_entries_are_ignored_with_one_line_and_a_path_listed_many_times_reloads_once()
    {
        ResourceHarness.WriteFile(_h.BundleFile(Notes), NotesBundle("installed"));
        _h.LoadManifest();
        // The bundle must be loaded for "Hud" beforehand: the status names the users that have to
        // be opened again to show the edit.
        _h.Res.LoadAssetBundle("Hud", Notes);
        var reload = new DevelopmentReload(_dev);
        ResourceHarness.WriteFile(Path.Combine(_dev, "res", Notes), NotesBundle("edited"));
        var same = string.Join(",", Enumerable.Repeat("\"res/" + Notes + "\"", 5000));
        // The null, the 5, the empty text and the object are the 4 bad entries. The 5000 repeats
        // of the good path are not counted as bad, they just shrink to one.
        WriteNotice("{\"serial\": 7, \"changed\": [null, 5, \"\", {}, " + same + "], \"error\": null}");

        Assert.True(reload.Poll());
        Assert.False(reload.StatusIsError, reload.Status);
        Assert.Equal("reloaded: bundle " + Notes + " (open again to see it: Hud)", reload.Status);
        Assert.Equal("edited", (_h.Res.GetAsset(Notes, "notes", null) as TextAsset)?.Text);
        var ignored = _h.Console.All.Select(l => l.Text).Where(l => l.Contains(ReloadNotice.FileName + " ignored")).ToList();
        Assert.Single(ignored);
        Assert.Contains("reload: 4 entries of reload.json ignored (null, not text or empty)", ignored[0]);
        // The serial is still 7, so the notice counts as done and is not applied again.
        Assert.False(reload.Poll());

        // a null among text entries once ended the player in the notice's handling
        WriteNotice("{\"serial\": 8, \"changed\": [null, \"res/" + Notes + "\", \"res/" + Notes + "\"]}");
        Assert.True(reload.Poll());
        Assert.Equal("reloaded: bundle " + Notes + " (open again to see it: Hud)", reload.Status);
    }

    [Fact]
    public void A_notice_that_stays_unreadable_is_said_once_and_a_good_one_after_it_is_applied()
    {
        ResourceHarness.WriteFile(_h.BundleFile(Notes), NotesBundle("installed"));
        _h.LoadManifest();
        _h.Res.LoadAssetBundle("Hud", Notes);
        var reload = new DevelopmentReload(_dev);
        // Two things are wrong here, a serial that is text and a changed value that is no list, so
        // the whole notice is refused.
        WriteNotice("{\"serial\": \"x\", \"changed\": \"res/" + Notes + "\"}");
        // older than a notice being replaced
        File.SetLastWriteTimeUtc(Path.Combine(_dev, ReloadNotice.FileName), DateTime.UtcNow.AddSeconds(-30));

        // The file is looked at on each poll but complained about only on the first.
        for (int i = 0; i < 3; i++) Assert.False(reload.Poll());
        var said = _h.Console.All.Select(l => l.Text).Where(l => l.Contains("is not a reload notice")).ToList();
        Assert.Single(said);
        Assert.Contains(Path.Combine(Path.GetFullPath(_dev), ReloadNotice.FileName), said[0]);

        ResourceHarness.WriteFile(Path.Combine(_dev, "res", Notes), NotesBundle("edited"));
        WriteNotice("{\"serial\": 2, \"changed\": [\"res/" + Notes + "\"]}");
        Assert.True(reload.Poll());
        Assert.Equal("edited", (_h.Res.GetAsset(Notes, "notes", null) as TextAsset)?.Text);
    }

    /// <summary>
    /// An ignored value of -1 marks a notice that must be refused whole, and paths is then not
    /// looked at. In the second row the empty text is the 1 ignored entry, and the repeated "a" and
    /// "b" leave 2 paths without being counted as ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"serial\": 1, \"changed\": [null]}", 1, 0)]
    [InlineData("{\"serial\": 1, \"changed\": [\"a\", \"b\", \"a\", \"\", \"b\"]}", 1, 2)]
    [InlineData("{\"serial\": \"1\", \"changed\": []}", -1, 0)]
    [InlineData("{\"serial\": 1, \"changed\": null}", -1, 0)]
    [InlineData("{\"serial\": 1, \"changed\": \"a\"}", -1, 0)]
    [InlineData("[1]", -1, 0)]
    public void A_notice_is_read_with_its_bad_entries_counted_or_refused_whole(string json, int ignored, int paths)
    {
        WriteNotice(json);
        var n = ReloadNotice.Read(_dev);
        if (ignored < 0) { Assert.Null(n); return; }
        Assert.NotNull(n);
        Assert.Equal(ignored, n.IgnoredEntries);
        Assert.Equal(paths, n.Changed.Count);
        Assert.Equal(n.Changed.Distinct().Count(), n.Changed.Count);
    }
}
