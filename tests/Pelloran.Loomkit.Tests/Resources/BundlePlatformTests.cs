/*
 * Checks where bundle bytes are found and how they are decoded, which depends on the platform and
 * on the blur level. Each test creates its own harness, because the platform is passed to its
 * constructor, then places files where that platform looks and loads them through the manager. On
 * Android a fetch may be served from the data folder or from the package, and failures are told
 * apart by what is logged. The last tests cover the list of packaged files, which has to be read
 * by InitPackgeFiles before lookups can succeed.
 */
using System.IO.Compression;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>Where and how bundles are read: the Android address fetch, blurred packages, the package file list.</summary>
public sealed class BundlePlatformTests
{
    private const string Panel = "ui/panel.bundle";
    private const string Key = "chan_07";

    private static byte[] PanelBytes(string name = Panel)
    {
        var b = new AssetBundleBuilder(name);
        b.AddTemplate("Panel", ResourceHarness.Template("Panel", ("Title", "t")));
        return b.ToArray();
    }

    /// <summary>
    /// Runs frames until the callback arrives and returns its array. The separate flag is needed
    /// because null is a legitimate answer, the one for a failed load, so waiting for a non-null
    /// result would never end there.
    /// </summary>
    private static object?[]? LoadAsync(ResourceHarness h, string bundle, string asset)
    {
        object?[]? result = null;
        bool done = false;
        h.Res.LoadPrefab("v", bundle, asset, (_, r) => { result = r; done = true; });
        Assert.True(h.RunUntil(() => done));
        return result;
    }

    [Theory]
    [InlineData("data folder")]
    [InlineData("package folder")]
    [InlineData("package archive")]
    public void On_android_bundles_are_fetched_by_address_from_the_data_folder_or_the_package(string where)
    {
        using var h = new ResourceHarness(RuntimePlatform.Android);
        var dataPath = Application.DataPath;
        switch (where)
        {
            case "data folder":
                ResourceHarness.WriteFile(h.BundleFile(Panel), PanelBytes());
                break;
            case "package folder":
                // A plain directory whose name ends in "!" stands in the place of a path inside
                // the package, so this case needs no archive.
                ResourceHarness.WriteFile(dataPath + "!/assets/res/" + Panel, PanelBytes());
                break;
            case "package archive":
                // ZipFile.Open creates the archive file but not its directory, which must
                // therefore exist first.
                Directory.CreateDirectory(Path.GetDirectoryName(dataPath)!);
                // The braces matter: the entry's stream closes first and then the archive, which
                // writes its central directory on disposal. Only after that can the load below
                // read it.
                using (var zip = ZipFile.Open(dataPath, ZipArchiveMode.Create))
                {
                    using var s = zip.CreateEntry("assets/res/" + Panel).Open();
                    s.Write(PanelBytes());
                }
                break;
        }

        var result = LoadAsync(h, Panel, "Panel");

        Assert.IsType<ObjectTemplate>(Assert.Single(result!));
        // This path logs without the "IOS" that the reads on the default harness platform carry.
        Assert.Equal(1, h.Lines(LogLevel.Info, "Load New AssetBundle:" + Panel));
        Assert.Empty(h.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The failure gives one error that carries the canonical name, with the extension the caller
    /// left out, and no entry is left in the loaded table.
    /// </summary>
    [Fact]
    public void On_android_a_bundle_that_cannot_be_fetched_logs_the_error_and_answers_null()
    {
        using var h = new ResourceHarness(RuntimePlatform.Android);

        var result = LoadAsync(h, "ui/gone", "Panel");

        Assert.Null(result);
        var error = Assert.Single(h.Messages(LogLevel.Error));
        Assert.StartsWith("Load AssetBundle ui/gone.bundle Error:", error);
        Assert.Empty(h.Res.LoadedAssetBundles);
    }

    /// <summary>
    /// Here the fetch succeeds and only the opening fails. The caller sees the same null as for a
    /// missing file, but there is neither an error nor a line announcing a loaded bundle.
    /// </summary>
    [Fact]
    public void On_android_bytes_that_are_no_bundle_answer_null_without_a_log()
    {
        using var h = new ResourceHarness(RuntimePlatform.Android);
        ResourceHarness.WriteFile(h.BundleFile(Panel), "not a bundle"u8.ToArray());

        Assert.Null(LoadAsync(h, Panel, "Panel"));
        Assert.Empty(h.Messages(LogLevel.Error));
        Assert.Equal(0, h.Lines(LogLevel.Info, "Load New AssetBundle:" + Panel));
    }

    [Fact]
    public void An_installed_bundle_that_does_not_open_goes_on_the_repair_list()
    {
        using var h = new ResourceHarness();
        h.Res.SceneObject.AddComponent<UpdateManager>().Init();
        ResourceHarness.WriteFile(h.BundleFile(Panel), "not a bundle"u8.ToArray());

        Assert.Null(LoadAsync(h, Panel, "Panel"));
        Assert.Null(LoadAsync(h, "ui/gone", "Panel"));

        // The damaged file is fetched again by the next update check; a missing one is no damage.
        Assert.Equal(["res/" + Panel], File.ReadAllLines(h.SavePath + UpdateManager.RepairFile));
    }

    /// <summary>
    /// The levels build on each other: 0 uses plain names and bytes, 1 hashes the file name, 2 also
    /// puts the key's bytes in front of the content, and 3 also enciphers the content behind that
    /// marker. The manifest bundle is disguised in the same way as the others.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Blurred_packages_load_with_their_manifest_and_dependencies_through_hashed_names_the_marker_and_the_cipher(int level)
    {
        using var h = new ResourceHarness();
        h.Res.BlurEnable = level;
        h.Res.BlurKey = Key;
        var art = new AssetBundleBuilder("art/common.bundle");
        art.AddText("notes", "n"u8.ToArray());
        var panel = new AssetBundleBuilder(Panel);
        panel.AddDependency("art/common.bundle");
        panel.AddTemplate("Panel", ResourceHarness.Template("Panel", ("Title", "t")));
        var res = new AssetBundleBuilder("res");
        res.AddManifest(new AssetBundleManifest([new(Panel, ["art/common.bundle"]), new("art/common.bundle", [])]));
        foreach (var (name, builder) in new[] { ("art/common.bundle", art), (Panel, panel), ("res", res) })
        {
            var bytes = builder.ToArray();
            // The marker stays readable at level 3, since only the bundle behind it is enciphered.
            // With this key it is 7 bytes long. The cipher uses its own key from the client
            // settings, not the blur key.
            if (level >= 2) bytes = [.. Encoding.UTF8.GetBytes(Key), .. level == 3 ? Cipher(bytes) : bytes];
            // The hash is taken over the path including "res/", and the file then lies directly
            // under the save path instead of in the bundle's folder.
            var file = level == 0 ? h.BundleFile(name) : h.SavePath + FileUtil.GetHashName("res/" + name, Key);
            ResourceHarness.WriteFile(file, bytes);
        }

        bool manifest = false;
        h.Res.LoadManifest("res", () => manifest = true);
        Assert.True(h.RunUntil(() => manifest));
        var result = LoadAsync(h, Panel, "Panel");
        Assert.IsType<ObjectTemplate>(Assert.Single(result!));
        Assert.Equal(["v"], h.Res.LoadedAssetBundles["art/common.bundle"].referencedList);

        // Releasing at once empties the table down to the manifest's bundle, so the synchronous
        // open below has to read and decode the files again instead of returning handles already
        // open.
        h.Res.RemoveReference("v", true);
        Assert.Equal(["res"], h.Res.LoadedAssetBundles.Keys);
        var handle = h.Res.LoadAssetBundle("w", Panel);
        Assert.NotNull(handle);
        Assert.IsType<ObjectTemplate>(h.Res.GetAsset(Panel, "Panel", null));
        Assert.IsType<TextAsset>(h.Res.GetAsset("art/common", "notes", null));
    }

    private static byte[] Cipher(byte[] plain) =>
        ReferenceXxtea.EncryptPayload(plain, Encoding.UTF8.GetBytes(ClientSettings.XxteaKey));

    /// <summary>
    /// Lines are kept exactly as written apart from their line ends: the carriage return goes, the
    /// leading space stays and belongs to the name, and the last line counts without a line break.
    /// Lookups compare case, so "res/last.t" is not found. On the other platforms the same file is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.WindowsEditor, false)]
    public void The_package_file_list_is_read_on_mobile_platforms_only_line_by_line(RuntimePlatform platform, bool mobile)
    {
        using var h = new ResourceHarness(platform);
        File.WriteAllText(h.SavePath + "packagefiles.t", "res/ui/panel.bundle\r\n\n res/art.bundle\nres/Last.t");

        h.Res.InitPackgeFiles();

        Assert.Equal(mobile, h.Res.FileExistsInPackage("res/ui/panel.bundle"));
        Assert.Equal(mobile, h.Res.FileExistsInPackage(" res/art.bundle"));
        Assert.Equal(mobile, h.Res.FileExistsInPackage(""));
        Assert.Equal(mobile, h.Res.FileExistsInPackage("res/Last.t"));
        Assert.False(h.Res.FileExistsInPackage("res/art.bundle"));
        Assert.False(h.Res.FileExistsInPackage("res/last.t"));
    }

    [Fact]
    public void Without_a_package_file_list_nothing_is_in_the_package()
    {
        // Android is a platform that does read the list, so the negative answers below come from
        // the absent file and not from the platform.
        using var h = new ResourceHarness(RuntimePlatform.Android);

        h.Res.InitPackgeFiles();

        Assert.False(h.Res.FileExistsInPackage("res/ui/panel.bundle"));
        Assert.False(h.Res.FileExistsInPackage(""));
    }
}
