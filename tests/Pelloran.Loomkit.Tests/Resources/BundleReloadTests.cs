/*
 * Checks how edited files in a development folder reach a running client. Each test puts installed
 * copies under the harness's save path and newer ones under _dev. The reload tests then write a
 * numbered notice and call DevelopmentReload.Poll, which picks it up; the last test leaves polling
 * out and asks FileUtil directly which copy a path leads to. FileUtil and StoreManager are shared
 * singletons, so the class sits in an xUnit collection, whose tests do not run in parallel with
 * each other.
 */
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>The client's half of the watch loop for bundles: a development folder that wins over the installed files, and its notices.</summary>
[Collection("static-state")]
public sealed class BundleReloadTests : IDisposable
{
    private const string Notes = "ui/notes.bundle";
    private readonly ResourceHarness _h = new();
    private readonly string _dev;
    /// <summary>
    /// Raised before every notice, so two notices about the same path still differ and the second
    /// is not taken for one already applied.
    /// </summary>
    private long _serial;

    public BundleReloadTests()
    {
        _dev = Path.Combine(_h.SavePath, "..", "dev");
        Directory.CreateDirectory(Path.Combine(_dev, "res"));
    }

    public void Dispose()
    {
        // The folder is set on a singleton that outlives this test; left in place, it would
        // redirect the file lookups of later tests.
        FileUtil.Instance.DevelopmentFolder = null;
        _h.Dispose();
    }

    private static byte[] NotesBundle(string text)
    {
        var b = new AssetBundleBuilder(Notes);
        b.AddText("notes", Encoding.UTF8.GetBytes(text));
        return b.ToArray();
    }

    private void Notice(params string[] changed) => new ReloadNotice(++_serial, changed, null).Write(_dev);

    private string? NotesText() => (_h.Res.GetAsset(Notes, "notes", null) as TextAsset)?.Text;

    [Fact]
    public void A_changed_bundle_is_opened_again_from_the_development_folder_keeping_its_views_and_a_broken_one_keeps_the_old()
    {
        // Installed (as an update would have left it) and loaded by a view.
        ResourceHarness.WriteFile(_h.BundleFile(Notes), NotesBundle("installed"));
        _h.LoadManifest();
        _h.Res.LoadAssetBundle("Hud", Notes);
        Assert.Equal("installed", NotesText());
        // Held from before the reload, because the manager's entry will point to another object
        // afterwards and only this reference can show whether the first bundle was unloaded.
        var old = _h.Res.LoadedAssetBundles[Notes].assetBundle!;

        ResourceHarness.WriteFile(Path.Combine(_dev, "res", Notes), Encoding.UTF8.GetBytes("not a bundle"));
        var reload = new DevelopmentReload(_dev);
        Assert.False(reload.Poll());   // no notice yet
        Notice("res/" + Notes);
        // True means that a notice was handled, not that the reload worked; StatusIsError tells
        // the two apart.
        Assert.True(reload.Poll());
        Assert.True(reload.StatusIsError);
        Assert.Contains("bundle " + Notes, reload.Status);
        Assert.Equal("installed", NotesText());
        Assert.False(old.IsUnloaded);

        ResourceHarness.WriteFile(Path.Combine(_dev, "res", Notes), NotesBundle("edited"));
        Notice("res/" + Notes);
        Assert.True(reload.Poll());
        Assert.False(reload.StatusIsError, reload.Status);
        Assert.Equal("reloaded: bundle " + Notes + " (open again to see it: Hud)", reload.Status);
        Assert.Equal("edited", NotesText());
        Assert.True(old.IsUnloaded);
        Assert.Equal(["Hud"], _h.Res.LoadedAssetBundles[Notes].referencedList);
        Assert.False(reload.Poll());   // the same notice is applied once
    }

    [Fact]
    public void Changed_language_texts_are_read_from_the_development_folder_for_windows_opened_next()
    {
        StoreManager.Instance.SetData("Language", "cn");
        ResourceHarness.WriteFile(_h.SavePath + "src/config/language/uitext_cn.txt", Encoding.UTF8.GetBytes("Hud|Title\ninstalled\n"));
        _h.Res.InitLanguageText();
        var reload = new DevelopmentReload(_dev);
        ResourceHarness.WriteFile(Path.Combine(_dev, "src/config/language/uitext_cn.txt"), Encoding.UTF8.GetBytes("Hud|Title\nedited\n"));
        Notice("src/config/language/uitext_cn.txt");
        Assert.True(reload.Poll());
        Assert.Equal("edited", _h.Res.UITextDic["Hud"]["Title"]);
        Assert.Equal("reloaded: language texts (windows opened from now on)", reload.Status);
    }

    [Theory]
    [InlineData("res/ui/notes.bundle", true)]
    [InlineData("src/code.bytes", true)]
    [InlineData("res/missing.bundle", false)]      // not in the development copy: the installed one
    [InlineData("ver.t", false)]                   // start-up files stay the installed ones
    [InlineData("res/../../ver.t", false)]
    public void The_development_copy_wins_only_for_the_game_content_it_has(string path, bool fromDevelopment)
    {
        // Both folders get a ver.t, so a false case shows a choice and not merely an absent file.
        // Only res/missing.bundle exists in neither.
        foreach (var p in new[] { "res/ui/notes.bundle", "src/code.bytes", "ver.t" })
        {
            ResourceHarness.WriteFile(Path.Combine(_h.SavePath, p), [1]);
            ResourceHarness.WriteFile(Path.Combine(_dev, p), [2]);
        }
        FileUtil.Instance.DevelopmentFolder = Path.GetFullPath(_dev);
        // The expected path is joined but not normalised. For res/../../ver.t the development path
        // would climb out of that folder (res, then the folder itself), so the installed prefix is
        // expected.
        var expected = fromDevelopment ? Path.Combine(Path.GetFullPath(_dev), path) : FileUtil.Instance.SavePath + path;
        Assert.Equal(expected, FileUtil.Instance.GetFilePath(path, true));
        Assert.Equal(expected, FileUtil.Instance.GetWWWFilePath(path, true));
        Assert.Equal(FileUtil.Instance.SavePath + path, FileUtil.Instance.GetFilePath(path, false));   // writes stay in the data folder
    }
}
