/*
 * Checks that `StoreManager` keeps values in the shared `Preferences` as base64 of their AES-CBC
 * encryption, and reads them back. Each test writes through `_store` and inspects the raw entry
 * through `Prefs`, or plants a raw entry and reads it through `_store`. `Expected` repeats the
 * encryption independently, and the `openssl` tool gives a second reference. `ConsoleLines`
 * collects the log, so tests can also check how many errors were reported and that stored texts
 * and keys stay out of it. The manager takes its keys when it is made, so client settings must be
 * in place before that.
 */
using System.Security.Cryptography;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class StoreManagerTests : IDisposable
{
    // The built-in key and IV texts, spelled out here rather than taken from the client.
    private const string KeyText = "wolmptrqhnaKZxVTRJQWbgoev==581QWPT7mnb";
    /// <summary>
    /// Both texts are longer than AES needs. The helpers below cut them to the first 32 and 16
    /// characters, one byte each in ASCII: a 256-bit key and an IV of one block.
    /// </summary>
    private const string IvText = "plomvxnzqtwbkhgjsrdyaemc==";

    private readonly TempDir _tmp = new();
    private readonly World _world;
    private readonly StoreManager _store;
    private readonly ConsoleLines _console;

    public StoreManagerTests()
    {
        // Order matters here: the platform folders and the console are attached to this world, and
        // the settings are reset before the manager is added, because it keeps the keys it was
        // made with. Settings loaded by another test would otherwise change the expected cipher
        // text.
        _world = new World();
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, _tmp.Combine("data"), _tmp.Combine("persistent"));
        _console = new ConsoleLines(_world);
        ClientSettings.Reset();
        _store = new SceneObject("GameManager").AddComponent<StoreManager>();
    }

    public void Dispose()
    {
        // The temporary folder goes last, since the world's data and persistent folders lie inside
        // it.
        _console.Dispose();
        _world.Shutdown();
        _tmp.Dispose();
    }

    private static Preferences Prefs => Preferences.Shared;

    private static byte[] KeyBytes => Encoding.ASCII.GetBytes(KeyText[..32]);

    private static byte[] IvBytes => Encoding.ASCII.GetBytes(IvText[..16]);

    private static string Expected(string value)
    {
        using var aes = Aes.Create();
        aes.Key = KeyBytes;
        // A fixed key and IV make the result repeatable, so tests can compare whole strings. PKCS7
        // adds 1 to 16 bytes: a 16-byte value becomes 32 bytes, or 44 base64 characters.
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(value), IvBytes, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The filter runs again on each enumeration, so it sees the lines logged up to that moment.
    /// </summary>
    private IEnumerable<(LogLevel Level, string Text)> Errors => _console.All.Where(l => l.Level == LogLevel.Error);

    [Theory]
    [InlineData("")]
    [InlineData("cn")]
    [InlineData("zh-Hans")]
    [InlineData("玩家设置：音量=80")]
    [InlineData("0123456789abcdef")] // one whole block: the padding takes a second one
    [InlineData(" spaces kept ")]
    public void A_value_is_stored_as_base64_of_its_aes_encryption_and_read_back(string value)
    {
        _store.SetData("Language", value);

        // The fallback text separates a missing entry from one that holds an empty text.
        var stored = Prefs.GetString("Language", "<missing>");
        Assert.Equal(Expected(value), stored);
        Assert.Equal(value, _store.GetData("Language"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_empty_string_is_stored_as_one_encrypted_block()
    {
        _store.SetData("empty", "");

        var stored = Prefs.GetString("empty");
        // One 16-byte block takes six base64 groups of four characters, hence 24.
        Assert.Equal(24, stored.Length);
        Assert.Equal(16, Convert.FromBase64String(stored).Length);
        Assert.Equal("", _store.GetData("empty"));
    }

    [RequiresToolTheory("openssl")]
    [InlineData("cn")]
    [InlineData("登录账号 player-0042")]
    public void The_stored_text_matches_openssl(string value)
    {
        // `-K` and `-iv` pass the raw key and IV in hex, so no password derivation or salt is
        // involved. `-A` keeps the base64 on one line, as the stored text is.
        var args = new[]
        {
            "enc", "-aes-256-cbc", "-K", Convert.ToHexString(KeyBytes), "-iv", Convert.ToHexString(IvBytes), "-base64", "-A",
        };
        var fromOpenssl = Encoding.ASCII.GetString(Tools.Run("openssl", args, Encoding.UTF8.GetBytes(value))).Trim();

        _store.SetData("v", value);

        Assert.Equal(fromOpenssl, Prefs.GetString("v"));
    }

    [Fact]
    public void Equal_values_under_different_names_are_stored_alike()
    {
        _store.SetData("Language", "cn");
        _store.SetData("LastLanguage", "cn");

        // The entry's name takes no part in the encryption, so equal values give equal stored
        // texts.
        Assert.Equal(Prefs.GetString("Language"), Prefs.GetString("LastLanguage"));
        Assert.NotEqual("cn", Prefs.GetString("Language"));
    }

    [Fact]
    public void A_name_never_written_reads_as_empty()
    {
        Assert.Equal("", _store.GetData("never"));
        Assert.False(Prefs.HasKey("never"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("    ")]
    [InlineData("\t\n")]
    public void A_blank_stored_text_is_returned_as_it_is(string blank)
    {
        Prefs.SetString("blank", blank);

        Assert.Equal(blank, _store.GetData("blank"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")] // three bytes: not a whole block
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // one zero block: its padding does not check out
    public void A_stored_text_that_cannot_be_read_back_gives_no_value_and_one_error_line(string stored)
    {
        Prefs.SetString("broken", stored);

        // Null marks an unreadable entry, while a name that was not written reads as empty;
        // callers can tell the two apart.
        Assert.Null(_store.GetData("broken"));
        Assert.Single(Errors);
        Assert.DoesNotContain(_console.All, l => l.Text.Contains(stored));
    }

    [Fact]
    public void DeleteAll_removes_every_entry_including_ones_written_by_others()
    {
        _store.SetData("Language", "cn");
        Prefs.SetString("written elsewhere", "plain");

        _store.DeleteAll();

        Assert.Equal("", _store.GetData("Language"));
        // `plain` is not valid base64, so had the entry survived, this read would give null rather
        // than an empty text.
        Assert.Equal("", _store.GetData("written elsewhere"));
        Assert.Empty(Prefs.Keys);
    }

    [Fact]
    public void Stored_values_reach_the_preferences_file_enciphered()
    {
        _store.SetData("account", "player-0042 secret");

        var file = Path.Combine(Application.PersistentDataPath, Preferences.FileName);
        // There is no save call in between: `SetData` must have put the entry on disk by the time
        // it returns.
        var text = File.ReadAllText(file);
        Assert.DoesNotContain("player-0042", text);
        Assert.Contains("account", text); // names stay readable

        var nextRun = new Preferences(file);
        Assert.Equal(Expected("player-0042 secret"), nextRun.GetString("account"));
    }

    [Fact]
    public void The_key_and_iv_come_from_the_client_settings()
    {
        _store.SetData("Language", "cn");
        var settings = _tmp.Combine("settings.json");
        File.WriteAllText(settings, """{ "store_key": "another key of thirty-two bytes!!", "store_iv": "another iv 16 by" }""");
        ClientSettings.Load(settings);

        var other = new StoreManager();

        using var aes = Aes.Create();
        // The configured key text has 33 characters, so the last one is cut off. The IV text has
        // exactly 16.
        aes.Key = Encoding.ASCII.GetBytes("another key of thirty-two bytes!!"[..32]);
        var expected = Convert.ToBase64String(aes.EncryptCbc("cn"u8, "another iv 16 by"u8, PaddingMode.PKCS7));
        Assert.Equal(expected, other.Encrypt("cn"));
        // The manager made before keeps the keys it was made with.
        Assert.Equal("cn", _store.GetData("Language"));
        Assert.DoesNotContain(_console.All, l => l.Text.Contains("another key") || l.Text.Contains(KeyText));
    }

    [Fact]
    public void A_value_that_cannot_be_encrypted_is_reported_and_nothing_is_stored()
    {
        _store.SetData("Language", "cn");
        var before = Prefs.GetString("Language");

        _store.SetData("Language", null!);

        // The failed write must leave the earlier cipher text in place rather than clear or
        // replace it.
        Assert.Equal(before, Prefs.GetString("Language"));
        Assert.Single(Errors);
    }
}
