/*
 * Checks how FileUtil turns blurred bundle files and byte arrays back into bundles, depending on
 * level, marker key and platform. The constructor swaps the two static bundle openers for
 * recorders, so tests see what would have been opened without needing a valid bundle. Content
 * builds an input form, WriteFile stores it, Opened runs a loader and returns the recorded call,
 * and Expected gives the bytes to compare with. Platform, settings and openers are static state,
 * set up again by the constructor for each test case.
 */
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class FileUtilLoaderTests : IDisposable
{
    private const string Key = "chan_01";

    private readonly TempDir _tmp = new();
    private readonly World _world = new();
    private readonly byte[] _bundle;

    public FileUtilLoaderTests()
    {
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, _tmp.Combine("data"), _tmp.Combine("persistent"));
        // Cipher reads its default key from ClientSettings, so the settings must be back at their
        // defaults before a test encrypts anything.
        ClientSettings.Reset();
        // 1001 is 4 * 250 + 1, so the bundle does not fill whole 32-bit words; a decryption that
        // kept the padding would fail the equality checks. The fixed seed repeats the same
        // content, and the four signature bytes go in after the random fill, which would otherwise
        // overwrite them.
        _bundle = new byte[1001];
        new Random(3).NextBytes(_bundle);
        "PBND"u8.CopyTo(_bundle);
        // Returning null is enough here, because the tests using these recorders compare the
        // recorded argument and ignore the loader's return value.
        FileUtil.BundleFromMemory = bytes => { _opened = ("memory", bytes); return null!; };
        FileUtil.BundleFromFile = path => { _opened = ("file", path); return null!; };
    }

    // What the last loader call handed to the bundle layer: how it opened the bundle, and with what.
    private (string how, object arg) _opened;

    private (string, object) Opened(Action load)
    {
        // Clearing the record first means a load that never reaches an opener yields nulls, not
        // the result of an earlier call.
        _opened = default;
        load();
        return _opened;
    }

    public void Dispose()
    {
        _world.Shutdown();
        _tmp.Dispose();
    }

    private static byte[] XxteaKey => Encoding.UTF8.GetBytes(ClientSettings.XxteaKey);

    /// <summary>
    /// Gives the FileUtil a fixed level and key through its two source delegates, so these tests
    /// need no resource manager.
    /// </summary>
    private static FileUtil Files(int blur, string key = Key) =>
        new() { BlurEnableSource = () => blur, BlurKeySource = () => key };

    /// <summary>
    /// Encrypts the whole bundle without a marker. The default key is read at each call, so a test
    /// that changes the settings passes its own key to stay independent of them.
    /// </summary>
    private byte[] Cipher(byte[]? key = null) => ReferenceXxtea.EncryptPayload(_bundle, key ?? XxteaKey);

    /// <summary>The file forms a package can hold: as built, marked, marked and encrypted, too short to be marked.</summary>
    private byte[] Content(string kind, string key) => kind switch
    {
        "plain" => _bundle,
        "marked2" => [.. Encoding.UTF8.GetBytes(key), .. _bundle],
        "marked3" => [.. Encoding.UTF8.GetBytes(key), .. Cipher()],
        "short" => Encoding.UTF8.GetBytes(key)[..^1],
        "cipher" => Cipher(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// A fresh GUID for each name keeps files written by one test from overwriting each other.
    /// </summary>
    private string WriteFile(byte[] content)
    {
        var path = _tmp.Combine(Guid.NewGuid().ToString("N") + ".bundle");
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>
    /// "as read" stands for the file's own content, marker and encryption included, which is why
    /// the caller passes that content in.
    /// </summary>
    private byte[] Expected(string result, byte[] asRead) => result switch
    {
        "bundle" => _bundle,
        "cipher" => Cipher(),
        "as read" => asRead,
        _ => throw new ArgumentException(result),
    };

    /// <summary>
    /// Levels 0 and 1 leave a marked file alone, level 2 only strips the marker, and levels 3 and 7
    /// strip it and decrypt. So "marked3" at level 2 comes out as the bare cipher. The "short" file
    /// holds 6 of the 7 marker bytes and must count as unmarked. The key "渠道01" has 4 characters
    /// but 8 UTF-8 bytes, so a marker measured in characters would leave 4 bytes in front of the
    /// cipher.
    /// </summary>
    [Theory]
    // platform, level, key, file kind, LoadAssetBundleFromFile (direct = opened from the file), LoadAssetBundleBytes
    [InlineData(RuntimePlatform.LinuxPlayer, 0, Key, "marked3", "direct", "as read")]
    [InlineData(RuntimePlatform.LinuxPlayer, 1, Key, "marked3", "direct", "as read")]
    [InlineData(RuntimePlatform.LinuxPlayer, 2, Key, "marked2", "bundle", "bundle")]
    [InlineData(RuntimePlatform.LinuxPlayer, 2, Key, "marked3", "cipher", "cipher")]
    [InlineData(RuntimePlatform.LinuxPlayer, 2, Key, "plain", "direct", "as read")]
    [InlineData(RuntimePlatform.LinuxPlayer, 3, Key, "marked3", "bundle", "bundle")]
    [InlineData(RuntimePlatform.LinuxPlayer, 7, Key, "marked3", "bundle", "bundle")]
    [InlineData(RuntimePlatform.LinuxPlayer, 3, Key, "plain", "direct", "as read")]
    [InlineData(RuntimePlatform.LinuxPlayer, 3, Key, "short", "direct", "as read")]
    [InlineData(RuntimePlatform.LinuxPlayer, 3, "渠道01", "marked3", "bundle", "bundle")]
    [InlineData(RuntimePlatform.LinuxPlayer, 3, "", "cipher", "bundle", "bundle")] // an empty marker is on every file
    [InlineData(RuntimePlatform.LinuxPlayer, 2, "", "plain", "bundle", "bundle")]
    [InlineData(RuntimePlatform.IPhonePlayer, 3, Key, "marked3", "bundle", "bundle")]
    [InlineData(RuntimePlatform.Android, 3, Key, "marked3", "bundle", "bundle")]
    [InlineData(RuntimePlatform.Android, 2, Key, "marked2", "bundle", "bundle")]
    [InlineData(RuntimePlatform.Android, 0, Key, "marked3", "direct", "as read")]
    public void File_loaders_unblur_by_level_marker_and_platform(
        RuntimePlatform platform, int level, string key, string kind, string fromFile, string bytes)
    {
        // Replaces the platform chosen in the constructor, since each row names its own.
        Application.Configure(platform, _tmp.Combine("data"), _tmp.Combine("persistent"));
        var content = Content(kind, key);
        var path = WriteFile(content);
        var files = Files(level, key);

        var loaded = Opened(() => files.LoadAssetBundleFromFile(path));

        if (fromFile == "direct")
        {
            Assert.Equal(("file", (object)path), loaded);
            // Null is how ReadBlurredBundleFromFile reports that the file needs no unblurring and
            // can be opened by its path.
            Assert.Null(files.ReadBlurredBundleFromFile(path));
        }
        else
        {
            Assert.Equal("memory", loaded.Item1);
            Assert.Equal(Expected(fromFile, content), (byte[])loaded.Item2);
        }
        // The bytes loader has no direct route: where the file loader passes the path on, this one
        // returns the content unchanged.
        Assert.Equal(Expected(bytes, content), files.LoadAssetBundleBytes(path));
    }

    /// <summary>
    /// Unlike the file loaders, which leave a marked file untouched at levels 0 and 1, the loader
    /// for bytes in memory goes by the marker alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Script_bytes_with_the_marker_are_always_decrypted_whatever_the_level(int level)
    {
        Application.Configure(RuntimePlatform.Android, _tmp.Combine("data"), _tmp.Combine("persistent"));
        var files = Files(level);

        var loaded = Opened(() => files.LoadAssetBundle(Content("marked3", Key)));

        Assert.Equal("memory", loaded.Item1);
        Assert.Equal(_bundle, (byte[])loaded.Item2);
        Assert.Equal(_bundle, files.UnblurBundleBytes(_bundle)); // no marker: as given
    }

    [Fact]
    public void With_an_empty_key_script_bytes_are_always_decrypted()
    {
        var files = Files(0, "");

        Assert.Equal(_bundle, files.UnblurBundleBytes(Cipher()));
        // A bundle as built is "decrypted" too, and its garbage length word makes it a damaged bundle.
        Assert.Throws<DataFileException>(() => files.UnblurBundleBytes(_bundle));
    }

    [Fact]
    public void A_marked_file_whose_length_word_is_too_large_is_a_damaged_bundle_named_by_its_path()
    {
        // Three words make 12 bytes, and the last one is the length word: 999 cannot fit in the 8
        // bytes before it. Encrypt changes the array in place, so the same variable is serialised
        // afterwards.
        uint[] words = [0x11111111, 0x22222222, 999];
        EncryptUtil.Encrypt(words, EncryptUtil.ToUInt32Array(XxteaKey, false));
        byte[] content = [.. Encoding.UTF8.GetBytes(Key), .. EncryptUtil.ToByteArray(words, false)];
        var path = WriteFile(content);
        var files = Files(3);

        // Both path loaders must put the path in the exception's File. The overload taking bytes
        // has no path to report, so only its reason is checked.
        Assert.Equal(path, Assert.Throws<DataFileException>(() => files.LoadAssetBundleFromFile(path)).File);
        Assert.Equal(path, Assert.Throws<DataFileException>(() => files.LoadAssetBundleBytes(path)).File);
        Assert.Contains("Length word", Assert.Throws<DataFileException>(() => files.LoadAssetBundle(content)).Reason);
    }

    [Fact]
    public void The_bundle_key_is_the_configured_setting()
    {
        var settings = _tmp.Combine("settings.json");
        File.WriteAllText(settings, """{ "xxtea_key": "0123456789abcdef" }""");
        ClientSettings.Load(settings);
        // The file is encrypted with the same key text the settings file holds, passed explicitly,
        // so the test succeeds only if the loader picks up the loaded setting.
        var path = WriteFile([.. Encoding.UTF8.GetBytes(Key), .. Cipher("0123456789abcdef"u8.ToArray())]);

        Assert.Equal(_bundle, Files(3).LoadAssetBundleBytes(path));

        ClientSettings.Reset();
        // Stays null if the load throws. Decrypting with the wrong key may either fail or return
        // garbage, and the final comparison accepts both while rejecting the real bundle.
        byte[]? withDefaultKey = null;
        try
        {
            withDefaultKey = Files(3).LoadAssetBundleBytes(path);
        }
        catch (DataFileException)
        {
            // the wrong key most often yields an impossible length word
        }
        Assert.NotEqual(_bundle, withDefaultKey);
    }

    [Fact]
    public void Bytes_that_are_no_bundle_are_refused_by_the_bundle_layer_with_the_reason()
    {
        // Puts the real openers in place of the recorders. The test bundle has the right first
        // four bytes but random content after them, so it must be refused; the file route must
        // also name the path.
        FileUtil.BundleFromMemory = AssetBundle.LoadFromMemory;
        FileUtil.BundleFromFile = AssetBundle.LoadFromFile;
        var path = WriteFile(_bundle);

        Assert.Contains(path, Assert.Throws<DataFileException>(() => Files(0).LoadAssetBundleFromFile(path)).Message);
        Assert.Throws<DataFileException>(() => Files(0).LoadAssetBundle(_bundle));
    }

    /// <summary>
    /// The data path is the package file itself here, and an entry is addressed as package path,
    /// "!/" and entry name. Both rows end in the plain bundle for the bytes loader, as "plain" is
    /// that bundle already.
    /// </summary>
    [Theory]
    [InlineData(3, "marked3", "bundle")]
    [InlineData(0, "plain", "direct")]
    public void On_android_the_loaders_read_entries_of_the_package_file(int level, string kind, string fromFile)
    {
        var package = _tmp.Combine("base.apk");
        Application.Configure(RuntimePlatform.Android, package, _tmp.Combine("persistent"));
        // The entry stream closes before the archive, and the archive is complete only once it is
        // closed, so both must be disposed before any loader opens the package.
        using (var zip = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("assets/res/x.bundle").Open()) s.Write(Content(kind, Key));
        var files = Files(level);
        // Blurred packages hash their names; the entry is addressed as the client would read it.
        var entry = package + "!/assets/res/x.bundle";

        var loaded = Opened(() => files.LoadAssetBundleFromFile(entry));

        if (fromFile == "direct") Assert.Equal(("file", (object)entry), loaded);
        else
        {
            Assert.Equal("memory", loaded.Item1);
            Assert.Equal(_bundle, (byte[])loaded.Item2);
        }
        Assert.Equal(_bundle, files.LoadAssetBundleBytes(entry));
    }

    [Fact]
    public void A_missing_file_raises_the_read_error()
    {
        // Level 3 makes the file loader read the file to look for a marker, so the missing file
        // shows up there. The bytes loader has to read at level 0 as well.
        Assert.Throws<FileNotFoundException>(() => Files(3).LoadAssetBundleFromFile(_tmp.Combine("missing.bundle")));
        Assert.Throws<FileNotFoundException>(() => Files(0).LoadAssetBundleBytes(_tmp.Combine("missing.bundle")));
    }
}
