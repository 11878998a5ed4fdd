/*
 * Packs the fixture game and reads the package back in two ways. The loading test plays the
 * client: Pack, then TestPlatform.Configure to point the client at the package, then StartClient
 * to learn key and level, and after that OpenBundle, which depends on all three. The other tests
 * read stored files straight from disk, under plain names at level 0 and under names from
 * FileUtil.GetHashName or Packer.StoredName otherwise. ResourceManager.Instance and
 * FileUtil.Instance carry the client's state from one step to the next.
 */
using System.Security.Cryptography;
using System.Text;
using Loomkit.Cli.Pack;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Tests;

/// <summary>A source folder packed by the tool and opened the way the client opens a package.</summary>
public class PackRoundTripTests : IDisposable
{
    /// <summary>
    /// Serves three purposes: the first line of channel.t, the key that goes into hashed names, and
    /// the marker at the head of blurred bundles.
    /// </summary>
    private const string Channel = "qa7";
    // First, so that the packer and the client below open their bundles in this test's world.
    private readonly BundleScope _bundles = new();
    private readonly Scratch _s = new();

    public PackRoundTripTests() => PackFixtures.WriteGame(_s);

    public void Dispose()
    {
        // The scope that holds the opened bundles closes before their files are deleted.
        _bundles.Dispose();
        _s.Dispose();
    }

    /// <summary>
    /// The output path is relative to the scratch folder. Its default, data/pkg, has to agree with
    /// the data folder and the assetDir that the loading test gives to TestPlatform.Configure.
    /// </summary>
    private PackResult Pack(int blur, string output = "data/pkg") =>
        Packer.Run(new PackOptions { Source = _s["game"], Output = _s[output], Blur = blur, Channel = Channel, Version = "1.2.3" });

    /// <summary>What the client's start-up does before it reads bundles: find the channel file, take the key and the level.</summary>
    private static ResourceManager StartClient()
    {
        var rm = ResourceManager.Instance;
        // Starts from level 0 with no key, so the first lookup is for the plain name, whatever
        // values were there before.
        rm.BlurEnable = 0;
        rm.BlurKey = "";
        // No plain channel.t means that names are hashed. Level 1 is provisional and just makes
        // the next lookup use the hashed name; the true level comes from the file. At level 3, for
        // example, the value goes from 0 to 1 here and to 3 two steps later.
        if (!File.Exists(FileUtil.Instance.GetPackageFilePath("channel.t"))) rm.BlurEnable = 1;
        var lines = File.ReadAllLines(FileUtil.Instance.GetFilePath("channel.t", true));
        rm.BlurKey = lines[0];
        rm.BlurEnable = int.Parse(lines[1]);
        return rm;
    }

    /// <summary>
    /// Takes a path below res/ and leaves it to GetFilePath to find the stored name, so StartClient
    /// must have run first.
    /// </summary>
    private static AssetBundle OpenBundle(string canonical) =>
        FileUtil.Instance.LoadAssetBundleFromFile(FileUtil.Instance.GetFilePath("res/" + canonical, true));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_package_at_every_blur_level_loads_with_its_dependencies(int blur)
    {
        Pack(blur);
        var world = _bundles.World;
        TestPlatform.Configure(world, RuntimePlatform.LinuxPlayer, _s["data"], _s["persistent"], assetDir: "pkg");
        var rm = StartClient();
        Assert.Equal((blur, Channel), (rm.BlurEnable, rm.BlurKey));

        var manifest = OpenBundle("res").LoadAsset<AssetBundleManifest>(AssetBundleManifest.ObjectName)!;
        // The music folder is missing from this list because theme.ogg is packaged as a plain
        // file, not as a bundle.
        Assert.Equal(["art/common.bundle", "scenes/hall.bundle", "ui/login.bundle"], manifest.GetAllAssetBundles());
        Assert.Equal(["art/common.bundle"], manifest.GetAllDependencies("ui/login.bundle"));
        Assert.Equal(["art/common.bundle"], manifest.GetAllDependencies("scenes/hall.bundle"));

        // This bundle is open before LoginPanel is loaded, since the template's fields refer into
        // it.
        var art = OpenBundle("art/common.bundle");
        var ui = OpenBundle("ui/login.bundle");
        var probe = ui.LoadAsset<ObjectTemplate>("LoginPanel")!.Root.GetComponent<PackProbe>()!;
        Assert.Equal("登录", probe.Label);
        var halves = art.LoadAssetWithSubAssets("halves");
        // The whole picture comes first and its sprites follow in the order of the sprites file,
        // which gives the indexes 0 and 2 used below.
        Assert.Equal(["halves", "left", "right"], halves.Select(o => o.Name));
        // Same, not Equal: a reference across bundles must lead to the very object that the other
        // bundle hands out.
        Assert.Same(halves[0], probe.Picture);
        Assert.Same(halves[2], probe.Icon);
        Assert.Equal(new Rect(8, 0, 8, 8), probe.Icon!.Rect);
        // Pixel (12, 4) lies in the right half of the 16 x 8 picture, where x is 8 or more, and so
        // must be blue.
        Assert.Equal(new Color(0, 0, 255), probe.Icon.Texture.Image.GetPixel(12, 4));
        Assert.Equal(PackFixtures.FakeFont, probe.Face!.Data);
        var dot = art.LoadAsset<Sprite>("dot")!; // no sidecar: one sprite over the whole image
        Assert.Equal(("dot", new Rect(0, 0, 3, 5), new System.Numerics.Vector2(0.5f, 0.5f)), (dot.Name, dot.Rect, dot.Pivot));
        Assert.Equal("plain text asset", ui.LoadAsset<TextAsset>("notes")!.Text);

        // The scene's bundle is opened first, then the world is told where to find scenes and how
        // to resolve their asset references, and the load by name comes last because it needs all
        // of this.
        OpenBundle("scenes/hall.bundle");
        world.Scenes.AddSource(new AssetBundleSceneSource());
        world.Scenes.Assets = new BundleAssetResolver();
        world.Scenes.Load("Hall");
        Assert.Same(halves[0], SceneObject.Find("Lamp")!.GetComponent<PackProbe>()!.Picture);

        // Each script folder becomes its own bundle. The scripts of src/code/ui are therefore not
        // in code.bytes, whose one asset is main.bytes.
        var code = FileUtil.Instance.LoadAssetBundleFromFile(FileUtil.Instance.GetFilePath("src/code.bytes", true));
        Assert.Equal("code.bytes", code.Name);
        Assert.Equal(["main.bytes"], code.GetAllAssetNames());
        var uiScripts = FileUtil.Instance.LoadAssetBundleFromFile(FileUtil.Instance.GetFilePath("src/code/ui.bytes", true));
        // Script names are stored in lower case with a new extension: LoginView.lua becomes
        // loginview.bytes.
        Assert.Equal("return {}\n", uiScripts.LoadAsset<TextAsset>("loginview.bytes")!.Text);

        Assert.Equal("1.2.3", File.ReadAllText(FileUtil.Instance.GetFilePath("ver.t", true)));
        Assert.Equal("欢迎", File.ReadAllLines(FileUtil.Instance.GetFilePath("src/config/language/uitext_cn.txt", true))[1]);
        Assert.Equal("not really music", File.ReadAllText(FileUtil.Instance.GetFilePath("res/music/theme.ogg", true)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Files_t_lists_every_packaged_file_with_the_md5_and_size_of_its_stored_bytes(int blur)
    {
        var result = Pack(blur);
        var pkg = _s["data/pkg"];
        // A stored name depends on level and channel, so both must repeat what Pack used.
        var listing = File.ReadAllLines(Path.Combine(pkg, Packer.StoredName("files.t", new PackOptions { Source = "", Output = "", Blur = blur, Channel = Channel })));
        // The order counts too. It is by character code, which puts src/code.bytes before
        // src/code/ui.bytes because a dot sorts before a slash.
        var expected = new[]
        {
            "res/art/common.bundle", "res/music/theme.ogg", "res/res", "res/scenes/hall.bundle", "res/ui/login.bundle",
            "src/bramble.bytes", "src/bramble/system.bytes", // the client's base scripts go into every package
            "src/code.bytes", "src/code/ui.bytes", "src/config/language/uitext_cn.txt", "src/protobuf/login.pb", "src/protobuf/proto.config",
        };
        // Read with the client's own parser, in the mode that refuses the whole list for one bad line.
        var entries = FileListEntry.ReadList(listing, FileListMode.Fail, out var error);
        // A null list means the parser refused it; its error then becomes the message of the
        // failed assertion.
        Assert.True(entries != null, error);
        Assert.Equal(expected, entries.Select(e => e.Path));
        // Pairs the two lists by position, so the packer's result must be in the same order as the
        // listing. The path is compared as well, which would expose a shift.
        foreach (var (entry, file) in entries.Zip(result.Files))
        {
            // The checksum covers the bytes as they lie on disk, after any marker and encryption,
            // so a file can be checked without being decoded.
            var bytes = File.ReadAllBytes(Path.Combine(pkg, file.StoredName));
            Assert.Equal((file.Path, Convert.ToHexStringLower(MD5.HashData(bytes)), (long)bytes.Length, false),
                (entry.Path, entry.Md5, entry.Size, entry.IsOptional));
        }
        // Formatting the parsed entries must give the listing back, with a newline after the last
        // line too.
        Assert.Equal(string.Join("", listing.Select(l => l + "\n")), FileListEntry.FormatList(entries));
        // The four files beyond the list are files.t itself, channel.t, ver.t and the file with
        // the update key.
        Assert.Equal(expected.Length + 4, Directory.EnumerateFiles(pkg, "*", SearchOption.AllDirectories).Count());
    }

    [Fact]
    public void The_package_carries_the_public_half_of_the_games_own_signing_key()
    {
        var key = _s["keys/game.private.pem"];
        // Writes the private key to the given path and returns the public half, which is the part
        // the package should carry.
        var publicKey = Loomkit.Cli.Signing.UpdateSigning.WriteKeyPair(key);
        var result = Packer.Run(new PackOptions { Source = _s["game"], Output = _s["data/pkg"], Blur = 1, Channel = Channel, Version = "1.2.3", SigningKey = key });
        var stored = Packer.StoredName(PackageLayout.UpdateKeyFile, new PackOptions { Source = "", Output = "", Blur = 1, Channel = Channel });
        Assert.Equal(publicKey, File.ReadAllText(Path.Combine(_s["data/pkg"], stored)).Trim());
        // With a signing key of its own the game no longer relies on the development key;
        // SampleGameTests covers the opposite case.
        Assert.Equal((publicKey, false), (result.TrustedKey, result.UsesDevelopmentKey));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Hashed_names_lie_flat_in_the_package_and_the_channel_file_is_found_without_the_key(int blur)
    {
        Pack(blur);
        var pkg = _s["data/pkg"];
        // A hashed name replaces the whole relative path, folders included, so nothing is left to
        // make subfolders from.
        Assert.Empty(Directory.EnumerateDirectories(pkg));
        // This file holds the key, so its own name cannot depend on the key. The bundle checked
        // next is hashed with the channel instead.
        Assert.True(File.Exists(Path.Combine(pkg, FileUtil.GetHashName("channel.t", ""))));
        Assert.True(File.Exists(Path.Combine(pkg, FileUtil.GetHashName("res/ui/login.bundle", Channel))));
        // The lines are the channel, the blur level and 0 for a package that is not a small one.
        Assert.Equal($"{Channel}\n{blur}\n0\n", File.ReadAllText(Path.Combine(pkg, FileUtil.GetHashName("channel.t", ""))));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Bundles_carry_the_marker_from_level_2_and_are_encrypted_from_level_3(int blur, bool encrypted)
    {
        Pack(blur);
        var stored = File.ReadAllBytes(Path.Combine(_s["data/pkg"], FileUtil.GetHashName("res/ui/login.bundle", Channel)));
        Assert.True(stored.AsSpan().StartsWith(Encoding.UTF8.GetBytes(Channel)));
        // A zip file begins with the letters PK, so finding them right after the marker shows that
        // the contents are not encrypted. Channel.Length counts characters but serves as a byte
        // offset, which holds as long as the channel is plain ASCII.
        bool zipAfterMarker = stored.AsSpan(Channel.Length).StartsWith("PK"u8);
        Assert.Equal(!encrypted, zipAfterMarker);
        var manifest = File.ReadAllBytes(Path.Combine(_s["data/pkg"], FileUtil.GetHashName("res/res", Channel)));
        Assert.True(manifest.AsSpan().StartsWith("PK"u8)); // the client opens the manifest bundle from its file as it is
        var script = File.ReadAllBytes(Path.Combine(_s["data/pkg"], FileUtil.GetHashName("src/code.bytes", Channel)));
        // Script bundles get the same marker as asset bundles.
        Assert.True(script.AsSpan().StartsWith(Encoding.UTF8.GetBytes(Channel)));
        var plainText = File.ReadAllBytes(Path.Combine(_s["data/pkg"], FileUtil.GetHashName("src/config/language/uitext_cn.txt", Channel)));
        Assert.Equal("LoginPanel|Title\n欢迎\n", Encoding.UTF8.GetString(plainText)); // only bundles are blurred
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_same_input_gives_byte_identical_output_and_a_change_touches_only_its_bundle(int blur)
    {
        // Maps each relative path to the MD5 of its file, so comparing two results covers stored
        // names as well as contents.
        static Dictionary<string, string> Digest(string dir) => Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f))));
        var before = Pack(blur, "one").Files.ToDictionary(f => f.Path, f => f.Md5);
        // Waits more than a second, so a clock time written into the output to the second would
        // differ between the two builds.
        Thread.Sleep(1100);
        File.SetLastWriteTimeUtc(_s["game/res/ui/login/notes.txt"], DateTime.UtcNow); // times do not count
        Pack(blur, "two");
        Assert.Equal(Digest(_s["one"]), Digest(_s["two"]));

        _s.Write("game/res/ui/login/notes.txt", "changed");
        var after = Pack(blur, "three").Files.ToDictionary(f => f.Path, f => f.Md5);
        // The manifest bundle res/res must stay the same as well, since a changed text alters
        // neither the bundle names nor their dependencies.
        Assert.Equal(["res/ui/login.bundle"], after.Where(kv => before[kv.Key] != kv.Value).Select(kv => kv.Key));
    }

    [Fact]
    public void Schemas_are_compiled_to_descriptor_sets_and_listed_in_proto_config()
    {
        Pack(0);
        var pb = File.ReadAllBytes(_s["data/pkg/src/protobuf/login.pb"]);
        // The descriptor set is binary, but decoding replaces invalid bytes and leaves ASCII runs
        // intact, so the names in it can be searched as text.
        var text = Encoding.UTF8.GetString(pb);
        Assert.Contains("login.proto", text);
        Assert.Contains("Hello", text);
        Assert.Equal(0x0A, pb[0]); // field 1 of a descriptor set: the first file
        // A schema is listed by its file name without the extension, followed by a caret.
        Assert.Equal("login^", File.ReadAllText(_s["data/pkg/src/protobuf/proto.config"]));
    }

    [Fact]
    public void Config_and_channel_files_follow_the_options()
    {
        Packer.Run(new PackOptions
        {
            Source = _s["game"], Output = _s["pkg"], Channel = "tw01", Language = "tw", SmallPackage = true,
            ConfigUrl = "http://127.0.0.1:9/cfg", SwitchDate = "2099,1,1", LoginPort = 7000, CdnUrl = "http://127.0.0.1:9/cdn/", PayUrl = "http://127.0.0.1:9/pay",
        });
        // One value to a line: channel, blur level, 1 for a small package, and the language, which
        // is left out when it is not set.
        Assert.Equal("tw01\n0\n1\ntw\n", File.ReadAllText(_s["pkg/channel.t"]));
        Assert.Equal("http://127.0.0.1:9/cfg\n2099,1,1\n7000\nhttp://127.0.0.1:9/cdn/\nhttp://127.0.0.1:9/pay\n", File.ReadAllText(_s["pkg/config.t"]));
        Assert.Equal("1.0.0", File.ReadAllText(_s["pkg/ver.t"]));

        // Packs into the same folder again, so the second config.t has to replace the first.
        Packer.Run(new PackOptions
        {
            Source = _s["game"], Output = _s["pkg"], SwitchDate = "2099,1,1", LoginPort = 7000, LoginIp = "10.0.0.7",
        });
        Assert.Equal("http://127.0.0.1:8700/config\n2099,1,1\n7000\n\n\n10.0.0.7\n", File.ReadAllText(_s["pkg/config.t"]));
    }
}
