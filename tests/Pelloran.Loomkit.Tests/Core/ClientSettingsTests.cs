/*
 * Checks how ClientSettings.Load turns a JSON file into settings: values the file names, defaults
 * for the rest, and refusal of a bad file as a whole. Each test writes its text to a settings file
 * in its own temp folder with Write, loads it, and compares the three string settings through
 * Current. The settings are reached through static members, so the constructor and Dispose both
 * reset them, and the class belongs to the static-state collection, which does not run in parallel
 * with the others.
 */
namespace Pelloran.Loomkit.Tests;

[Collection("static-state")]
public sealed class ClientSettingsTests : IDisposable
{
    private readonly TempDir _tmp = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row also starts from the
    /// defaults.
    /// </summary>
    public ClientSettingsTests() => ClientSettings.Reset();

    public void Dispose()
    {
        ClientSettings.Reset();
        _tmp.Dispose();
    }

    /// <summary>
    /// Each call overwrites the same file, so a path returned earlier in a test then leads to the
    /// newer text.
    /// </summary>
    private string Write(string json)
    {
        var path = _tmp.Combine("settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The order is XXTEA key, store key, store IV. All three are strings, so an expected tuple in
    /// another order would still compile.
    /// </summary>
    private static (string, string, string) Current() =>
        (ClientSettings.XxteaKey, ClientSettings.StoreKey, ClientSettings.StoreIv);

    [Fact]
    public void Defaults_are_the_values_existing_packages_and_stores_were_made_with()
    {
        // Literals, not the Default constants: the other tests compare with the constants and
        // would follow a changed default without failing.
        Assert.Equal(("tlmqw8rkdnz3vxab", "wolmptrqhnaKZxVTRJQWbgoev==581QWPT7mnb", "plomvxnzqtwbkhgjsrdyaemc=="), Current());
    }

    [Fact]
    public void A_missing_file_leaves_the_defaults()
    {
        // Combine only builds the path and nothing creates the file, so Load has to return without
        // throwing.
        ClientSettings.Load(_tmp.Combine("nowhere.json"));

        Assert.Equal((ClientSettings.DefaultXxteaKey, ClientSettings.DefaultStoreKey, ClientSettings.DefaultStoreIv), Current());
    }

    [Fact]
    public void Named_settings_take_the_file_values_the_rest_their_defaults_and_unknown_keys_are_ignored()
    {
        // The text also holds a comment, trailing commas and a non-ASCII value, which must be
        // accepted. The nested store_key must not be taken for the top-level one.
        ClientSettings.Load(Write("""
            {
              // a comment
              "xxtea_key": "0123456789abcdef",
              "store_iv": "渠道iv",
              "update_public_key": "for a later client",
              "nested": { "store_key": "not this one" },
            }
            """));

        Assert.Equal(("0123456789abcdef", ClientSettings.DefaultStoreKey, "渠道iv"), Current());
    }

    [Fact]
    public void Limits_and_flags_take_numbers_and_booleans_and_go_back_to_their_defaults()
    {
        // Numbers and booleans may also come as strings: "5" is read as 5 and "true" as true. The
        // update list limit is not named here, so its default is expected.
        ClientSettings.Load(Write("""{ "unzip_max_bytes": 1000, "download_rate_window_seconds": "5", "verify_installed_files": "true", "upload_answer_max_bytes": 16 }"""));
        Assert.Equal((1000L, 5L, true, ClientSettings.DefaultUpdateListMaxBytes, 16L),
            (ClientSettings.UnzipMaxBytes, ClientSettings.DownloadRateWindowSeconds, ClientSettings.VerifyInstalledFiles, ClientSettings.UpdateListMaxBytes, ClientSettings.UploadAnswerMaxBytes));
        Assert.False(ClientSettings.UpdatePublicKeyIsSet);

        // This file names none of the limits, so 1000, true and 16 from the first load must give
        // way to defaults.
        ClientSettings.Load(Write("""{ "update_public_key": "k" }"""));
        Assert.Equal((ClientSettings.DefaultUnzipMaxBytes, false, true, ClientSettings.DefaultUploadAnswerMaxBytes),
            (ClientSettings.UnzipMaxBytes, ClientSettings.VerifyInstalledFiles, ClientSettings.UpdatePublicKeyIsSet, ClientSettings.UploadAnswerMaxBytes));
    }

    [Fact]
    public void Loading_again_starts_from_the_defaults()
    {
        ClientSettings.Load(Write("""{ "store_key": "first" }"""));
        ClientSettings.Load(Write("""{ "xxtea_key": "second" }"""));

        Assert.Equal(("second", ClientSettings.DefaultStoreKey, ClientSettings.DefaultStoreIv), Current());
    }

    /// <summary>
    /// Each row pairs a bad text with a part of the expected message. Two of the "SECRET-VALUE"
    /// rows and the number rows differ in where the fault lies: before any value is usable, or
    /// after a valid store_key has been read.
    /// </summary>
    [Theory]
    [InlineData("{ \"xxtea_key\": ", "not valid JSON")]
    [InlineData("[\"xxtea_key\"]", "must hold a JSON object")]
    [InlineData("\"just text\"", "must hold a JSON object")]
    [InlineData("{ \"store_key\": \"SECRET-VALUE\", \"xxtea_key\": 12345 }", "\"xxtea_key\" must be a string")]
    [InlineData("{ \"store_iv\": null }", "\"store_iv\" must be a string")]
    [InlineData("{ \"store_key\": \"SECRET-VALUE\" } trailing", "not valid JSON")]
    [InlineData("{ \"unzip_max_bytes\": \"lots\" }", "\"unzip_max_bytes\" must be a whole number")]
    [InlineData("{ \"download_min_bytes_per_second\": -1 }", "\"download_min_bytes_per_second\" must be a whole number")]
    [InlineData("{ \"verify_installed_files\": 1 }", "\"verify_installed_files\" must be true or false")]
    public void A_bad_file_throws_naming_the_file_and_changes_nothing(string json, string reason)
    {
        // A value other than the default is loaded first, so the last assertion catches both a
        // failed load that applies half its file and one that falls back to the defaults.
        ClientSettings.Load(Write("""{ "xxtea_key": "loaded before" }"""));
        var path = Write(json);

        var error = Assert.Throws<InvalidDataException>(() => ClientSettings.Load(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
        // The message may name the faulty key but must not quote values from the file, which can
        // be keys.
        Assert.DoesNotContain("SECRET", error.Message);
        Assert.Equal(("loaded before", ClientSettings.DefaultStoreKey, ClientSettings.DefaultStoreIv), Current());
    }
}
