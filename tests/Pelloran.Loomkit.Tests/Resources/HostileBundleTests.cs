/*
 * Makes damaged bundles, manifests and script files in memory, writes them where the loaders look,
 * and checks the answers and the log. Damage comes in three forms: sizes forged into a sound zip
 * by ZipForgery, JSON of the wrong shape inside a sound zip, and bytes that do not unblur. The
 * panel tests go through Harness, which sets the blur options before it places the file; the
 * manifest and script tests set up their own.
 */
using System.Text;
using Brackwater.Fuzz;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// Damaged bundle files met by the resource manager and the script loader: every way of asking
/// answers by the managers' convention (null, a missing asset, a line in the log), never with an
/// exception, and start-up's manifest step goes on.
/// </summary>
public sealed class HostileBundleTests
{
    private const string Panel = "ui/panel.bundle";
    private const string Key = "chan_07";

    /// <summary>
    /// Stores the template text as given, so the zip and its index stay sound while the template
    /// inside may be nonsense. Such a bundle opens, and the fault shows only when the asset is
    /// read.
    /// </summary>
    private static byte[] PanelBytes(string template)
    {
        var b = new AssetBundleBuilder(Panel);
        b.AddTemplate("Panel", template);
        return b.ToArray();
    }

    private static byte[] Good() => PanelBytes(ResourceHarness.Template("Panel", ("Title", "t")));

    private static byte[] WithIndex(string index)
    {
        var ms = new MemoryStream();
        // The entry and then the archive must be closed before ToArray, because the zip directory
        // is written on closing. The last argument leaves the memory stream open for that read.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, true))
        using (var s = zip.CreateEntry("bundle.json").Open()) s.Write(Encoding.UTF8.GetBytes(index));
        return ms.ToArray();
    }

    /// <summary>
    /// Puts the key's bytes in front of the cipher bytes, so the file passes as blurred and the
    /// damage lies in what follows.
    /// </summary>
    private static byte[] Blurred(byte[] cipher) => [.. Encoding.UTF8.GetBytes(Key), .. cipher];

    /// <summary>
    /// The first column only labels the case. The forged sizes are chosen by range: 0x7FFFFFF0 is
    /// 15 below the largest signed 32-bit number, while 0xFFFFFFF0 no longer fits in one.
    /// </summary>
    public static TheoryData<string, byte[], int> DamagedFiles => new()
    {
        // name, file bytes, blur level
        { "index claiming 2 GB", ZipForgery.ForgeSize(Good(), "bundle.json", 0x7FFFFFF0), 0 },
        { "template claiming 4 GB", ZipForgery.ForgeSize(Good(), ZipForgery.EntryNames(Good()).First(n => n != "bundle.json"), 0xFFFFFFF0), 0 },
        { "an asset that is null", WithIndex("""{"format":"pelloran.bundle","version":1,"name":"ui/panel.bundle","assets":[null]}"""), 0 },
        { "assets null", WithIndex("""{"format":"pelloran.bundle","version":1,"name":"ui/panel.bundle","assets":null}"""), 0 },
        { "a template field of the wrong kind", PanelBytes("""{"format":"pelloran.template","version":1,"objects":[{"name":"Panel","active":"yes"}]}"""), 0 },
        { "a template colour that is not hex", PanelBytes("""{"format":"pelloran.template","version":1,"objects":[{"name":"Panel","components":[{"type":"UIImage","fields":{"Color":"#zz0000"}}]}]}"""), 0 },
        { "a blurred file with a length word beyond its data", Blurred([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]), 3 },
        { "a blurred file of one word", Blurred([9, 0, 0, 0]), 3 },
    };

    private static ResourceHarness Harness(byte[] file, int level)
    {
        var h = new ResourceHarness();
        h.Res.BlurEnable = level;
        h.Res.BlurKey = Key;
        // Level 0 reads the file under its plain name. With blurring on, the name is a hash of the
        // path and the key, so a file under the plain name would be merely missing and its damage
        // never met.
        ResourceHarness.WriteFile(level == 0 ? h.BundleFile(Panel) : h.SavePath + FileUtil.GetHashName("res/" + Panel, Key), file);
        return h;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_bundle_gives_no_template_to_any_caller_and_raises_nothing(string _, byte[] file, int level)
    {
        // Each way of loading gets its own harness, so nothing remembered from the failed callback
        // load can answer for the direct one.
        using (var h = Harness(file, level))
        {
            // Null is a permitted answer, so it cannot also mean "not answered yet"; the separate
            // flag tells the callback has run.
            object?[]? result = [];
            bool done = false;
            h.Res.LoadPrefab("v", Panel, "Panel", (_, r) => { result = r; done = true; });
            Assert.True(h.RunUntil(() => done), "the load never answered");
            Assert.True(result == null || result.Length == 0, "a template came out of a damaged bundle");
            Assert.Empty(h.HookErrors);
        }
        using (var h = Harness(file, level))
        {
            var handle = h.Res.LoadAssetBundle("w", Panel);
            // Either outcome is accepted: no handle when the index is unreadable, or a handle
            // whose asset is null when only the template is damaged.
            Assert.Null(handle == null ? null : h.Res.GetAsset(Panel, "Panel", null));
            Assert.Empty(h.HookErrors);
        }
    }

    [Fact]
    public void A_damaged_template_asked_for_at_once_is_null_with_one_line()
    {
        using var h = Harness(PanelBytes("""{"format":"pelloran.template","version":1,"objects":[{"name":5}]}"""), 0);
        // The index is sound, so the bundle itself must open; the number in place of a name is
        // found only by GetAsset, which logs the single error.
        Assert.NotNull(h.Res.LoadAssetBundle("w", Panel));
        Assert.Null(h.Res.GetAsset(Panel, "Panel", null));
        var line = Assert.Single(h.Messages(LogLevel.Error));
        Assert.StartsWith("GetAsset Error:" + Panel + ",", line);
    }

    public static TheoryData<string, string> DamagedManifests => new()
    {
        { "a bundle name of the wrong kind", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":5}]}""" },
        { "a dependency that is null", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":"a","dependencies":[null]}]}""" },
        { "bundles of the wrong kind", """{"format":"pelloran.manifest","version":1,"bundles":"all"}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedManifests))]
    public void A_damaged_manifest_is_logged_and_start_up_goes_on_without_dependencies(string _, string json)
    {
        using var h = new ResourceHarness();
        var b = new AssetBundleBuilder("res");
        // The manifest is an ordinary asset, found by its fixed object name and type. Both are
        // correct here, so only the JSON is at fault.
        b.Add(new BundleIndexEntry { Name = AssetBundleManifest.ObjectName, Type = BundleFormat.ManifestType }, Encoding.UTF8.GetBytes(json), ".json");
        ResourceHarness.WriteFile(h.BundleFile("res"), b.ToArray());

        bool called = false;
        h.Res.LoadManifest("res", () => called = true);

        // Start-up continues from this callback, so it has to be called on failure as well; a load
        // that only logged would hang the client.
        Assert.True(h.RunUntil(() => called), "start-up waits for ever");
        Assert.Null(h.Res.Manifest);
        Assert.Contains("LoadManifest Error:res has no readable manifest", h.Messages(LogLevel.Error));
        Assert.Empty(h.HookErrors);
    }

    [Fact]
    public void A_damaged_script_in_a_script_bundle_reads_as_missing_with_one_line()
    {
        using var h = new ResourceHarness();
        var b = new AssetBundleBuilder("code.bytes");
        b.AddText("main.bytes", "print('hi')"u8.ToArray());
        var bytes = b.ToArray();
        // The bundle holds one script, so the entry that is not the index must be it. Only its
        // declared size is forged, and the index still lists the script.
        var entry = ZipForgery.EntryNames(bytes).First(n => n != "bundle.json");
        var path = h.SavePath + "code.bytes";
        ResourceHarness.WriteFile(path, ZipForgery.ForgeSize(bytes, entry, 0x7FFFFFF0));
        var loader = new LuaLoader { beZip = true };
        loader.AddBundle(path, "code.bytes");

        Assert.Null(loader.ReadFile("main"));
        Assert.StartsWith("LuaLoader Error:", Assert.Single(h.Messages(LogLevel.Error)));
    }
}
