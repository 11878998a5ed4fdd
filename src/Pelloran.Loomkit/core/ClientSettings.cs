using System.Text.Json;

namespace Pelloran.Loomkit;

/// <summary>
/// Values kept out of the code: the client's settings file, a JSON object read once at start
/// (see docs/settings.md). Keys are secrets: nothing here ever logs or reports a value.
/// The protocol-buffer depth is the binding layer's and so the process's; the rest are the current world's.
/// </summary>
public static class ClientSettings
{
    public const string DefaultXxteaKey = "tlmqw8rkdnz3vxab";
    public const string DefaultStoreKey = "wolmptrqhnaKZxVTRJQWbgoev==581QWPT7mnb";
    public const string DefaultStoreIv = "plomvxnzqtwbkhgjsrdyaemc==";

    /// <summary>Public half of the sample game's development signing pair (game/keys/); production games ship their own.</summary>
    public const string DefaultUpdatePublicKey = "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEA54KVLNbSC9J4KmvWOvZBCnFFbx9EqfWprEuA3StfaG42XE9CBYXXLJ88KEHYCqN22TDzDcT6Z5Crr9hLxMHDg==";

    // The values belong to the current world; a new world starts from the values loaded with no world.
    private sealed class Values
    {
        public string XxteaKey = DefaultXxteaKey;
        public string StoreKey = DefaultStoreKey;
        public string StoreIv = DefaultStoreIv;
        public string UpdatePublicKey = DefaultUpdatePublicKey;
        public string GalleryFolder = "";
        public bool UpdatePublicKeyIsSet;
        public long UpdateListMaxBytes = DefaultUpdateListMaxBytes;
        public long UnzipMaxBytes = DefaultUnzipMaxBytes;
        public long DownloadMinBytesPerSecond = DefaultDownloadMinBytesPerSecond;
        public long DownloadRateWindowSeconds = DefaultDownloadRateWindowSeconds;
        public long UploadAnswerMaxBytes = DefaultUploadAnswerMaxBytes;
        public bool VerifyInstalledFiles;
        public int PbMaxDepth = Pelloran.Bramble.Protobuf.PbModule.DefaultMaxDepth;

        public Values Copy() => (Values)MemberwiseClone();
    }

    private static Values Current => Pelloran.Engine.EngineState.Current.Layer<Values>(process => process?.Copy() ?? new Values());

    /// <summary>Key of blurred asset bundles (its UTF-8 bytes are the XXTEA key). File key "xxtea_key".</summary>
    public static string XxteaKey { get => Current.XxteaKey; private set => Current.XxteaKey = value; }

    /// <summary>AES key of the encrypted preference store. File key "store_key".</summary>
    public static string StoreKey { get => Current.StoreKey; private set => Current.StoreKey = value; }

    /// <summary>AES IV of the encrypted preference store. File key "store_iv".</summary>
    public static string StoreIv { get => Current.StoreIv; private set => Current.StoreIv = value; }

    /// <summary>
    /// ECDSA P-256 public key that update file lists must be signed with (base64 SubjectPublicKeyInfo,
    /// or PEM). File key "update_public_key". An empty value accepts no update.
    /// </summary>
    public static string UpdatePublicKey { get => Current.UpdatePublicKey; private set => Current.UpdatePublicKey = value; }

    /// <summary>
    /// How deep the scripts' protocol-buffer schemas and messages may nest, a whole number from 1.
    /// File key "pb_max_depth" (a string, like every value). The script host opens its state's
    /// protocol-buffer module with it.
    /// </summary>
    public static int PbMaxDepth { get => Current.PbMaxDepth; private set => Current.PbMaxDepth = value; }
    /// <summary>Folder whose newest picture the desktop gallery gives when no file chooser is present. File key "gallery_folder".</summary>
    public static string GalleryFolder { get => Current.GalleryFolder; private set => Current.GalleryFolder = value; }

    /// <summary>True when the settings file names "update_public_key"; otherwise the package's own key is trusted.</summary>
    public static bool UpdatePublicKeyIsSet { get => Current.UpdatePublicKeyIsSet; private set => Current.UpdatePublicKeyIsSet = value; }

    public const long DefaultUpdateListMaxBytes = 64L << 20;
    public const long DefaultUnzipMaxBytes = 4L << 30;
    public const long DefaultDownloadMinBytesPerSecond = 256;
    public const long DefaultDownloadRateWindowSeconds = 60;
    public const long DefaultUploadAnswerMaxBytes = 64L << 10;

    /// <summary>Largest files.t (and files.zip) an update may bring. File key "update_list_max_bytes".</summary>
    public static long UpdateListMaxBytes { get => Current.UpdateListMaxBytes; private set => Current.UpdateListMaxBytes = value; }

    /// <summary>Largest total that one extraction of a downloaded archive may write. File key "unzip_max_bytes".</summary>
    public static long UnzipMaxBytes { get => Current.UnzipMaxBytes; private set => Current.UnzipMaxBytes = value; }

    /// <summary>
    /// A download attempt that receives fewer bytes than this per second, averaged over the window
    /// below, fails (and the retry policy applies). 0 turns the check off. File key "download_min_bytes_per_second".
    /// </summary>
    public static long DownloadMinBytesPerSecond { get => Current.DownloadMinBytesPerSecond; private set => Current.DownloadMinBytesPerSecond = value; }

    /// <summary>The window of the minimum rate, in seconds. File key "download_rate_window_seconds".</summary>
    public static long DownloadRateWindowSeconds { get => Current.DownloadRateWindowSeconds; private set => Current.DownloadRateWindowSeconds = value; }

    /// <summary>
    /// Most bytes of an image upload's answer that are read; the upload needs only its status, so a
    /// longer answer is cut there. File key "upload_answer_max_bytes".
    /// </summary>
    public static long UploadAnswerMaxBytes { get => Current.UploadAnswerMaxBytes; private set => Current.UploadAnswerMaxBytes = value; }

    /// <summary>The update check hashes every installed file, not only those the lists disagree on. File key "verify_installed_files".</summary>
    public static bool VerifyInstalledFiles { get => Current.VerifyInstalledFiles; private set => Current.VerifyInstalledFiles = value; }

    // One line per setting: its key in the file and where its value goes. A new setting
    // is a property with its default, a line here, a line in Reset and one in docs/settings.md.
    private static readonly (string Key, Action<string> Set)[] Entries =
    [
        ("xxtea_key", v => XxteaKey = v),
        ("store_key", v => StoreKey = v),
        ("store_iv", v => StoreIv = v),
        ("update_public_key", v => { UpdatePublicKey = v; UpdatePublicKeyIsSet = true; }),
        ("pb_max_depth", v => PbMaxDepth = int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)),
        ("gallery_folder", v => GalleryFolder = v),
    ];

    private static readonly (string Key, Action<long> Set)[] NumberEntries =
    [
        ("update_list_max_bytes", v => UpdateListMaxBytes = v),
        ("unzip_max_bytes", v => UnzipMaxBytes = v),
        ("download_min_bytes_per_second", v => DownloadMinBytesPerSecond = v),
        ("download_rate_window_seconds", v => DownloadRateWindowSeconds = v),
        ("upload_answer_max_bytes", v => UploadAnswerMaxBytes = v),
    ];

    private static readonly (string Key, Action<bool> Set)[] FlagEntries =
    [
        ("verify_installed_files", v => VerifyInstalledFiles = v),
    ];

    /// <summary>Puts every setting back to its built-in default.</summary>
    public static void Reset()
    {
        XxteaKey = DefaultXxteaKey;
        StoreKey = DefaultStoreKey;
        StoreIv = DefaultStoreIv;
        UpdatePublicKey = DefaultUpdatePublicKey;
        PbMaxDepth = Pelloran.Bramble.Protobuf.PbModule.DefaultMaxDepth;
        GalleryFolder = "";
        UpdatePublicKeyIsSet = false;
        UpdateListMaxBytes = DefaultUpdateListMaxBytes;
        UnzipMaxBytes = DefaultUnzipMaxBytes;
        DownloadMinBytesPerSecond = DefaultDownloadMinBytesPerSecond;
        DownloadRateWindowSeconds = DefaultDownloadRateWindowSeconds;
        UploadAnswerMaxBytes = DefaultUploadAnswerMaxBytes;
        VerifyInstalledFiles = false;
    }

    /// <summary>Sets the transfer and size limits directly; tests use it to make them small.</summary>
    internal static void SetLimits(long? updateListMaxBytes = null, long? unzipMaxBytes = null,
        long? minBytesPerSecond = null, long? rateWindowSeconds = null, bool? verifyInstalledFiles = null)
    {
        if (updateListMaxBytes is { } a) UpdateListMaxBytes = a;
        if (unzipMaxBytes is { } b) UnzipMaxBytes = b;
        if (minBytesPerSecond is { } c) DownloadMinBytesPerSecond = c;
        if (rateWindowSeconds is { } d) DownloadRateWindowSeconds = d;
        if (verifyInstalledFiles is { } e) VerifyInstalledFiles = e;
    }

    /// <summary>Sets the trusted update key as the settings file would; tests use it.</summary>
    internal static void SetUpdatePublicKey(string key)
    {
        UpdatePublicKey = key;
        UpdatePublicKeyIsSet = true;
    }

    /// <summary>
    /// Reads the settings file at <paramref name="path"/>: settings it names take its values, the
    /// others their defaults, unknown keys are ignored. A missing file leaves the defaults. A file
    /// that is not a JSON object of known keys with string values throws
    /// <see cref="InvalidDataException"/> naming the file, and changes nothing.
    /// </summary>
    public static void Load(string path)
    {
        if (!File.Exists(path))
        {
            Reset();
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Settings file '{path}' cannot be read: {e.Message}", e);
        }

        var values = new List<Action>();
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException(
                    $"Settings file '{path}' must hold a JSON object, not {doc.RootElement.ValueKind}.");
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                foreach (var (key, set) in Entries)
                {
                    if (property.Name != key) continue;
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        throw new InvalidDataException(
                            $"Settings file '{path}': \"{key}\" must be a string, not {property.Value.ValueKind}.");
                    }
                    var value = property.Value.GetString()!;
                    // checked here, so that a bad file changes nothing
                    if (key == "pb_max_depth" && !(int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var depth) && depth >= 1))
                    {
                        throw new InvalidDataException($"Settings file '{path}': \"pb_max_depth\" must be a whole number from 1.");
                    }
                    values.Add(() => set(value));
                }
                foreach (var (key, set) in NumberEntries)
                {
                    if (property.Name != key) continue;
                    // A number, or (like every other value) a string holding one.
                    long number = -1;
                    bool ok = property.Value.ValueKind switch
                    {
                        JsonValueKind.Number => property.Value.TryGetInt64(out number),
                        JsonValueKind.String => long.TryParse(property.Value.GetString(), System.Globalization.NumberStyles.None,
                            System.Globalization.CultureInfo.InvariantCulture, out number),
                        _ => false,
                    };
                    if (!ok || number < 0)
                    {
                        throw new InvalidDataException(
                            $"Settings file '{path}': \"{key}\" must be a whole number of 0 or more.");
                    }
                    values.Add(() => set(number));
                }
                foreach (var (key, set) in FlagEntries)
                {
                    if (property.Name != key) continue;
                    bool? parsed = property.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        JsonValueKind.String when property.Value.GetString() is "true" or "false" => property.Value.GetString() == "true",
                        _ => null,
                    };
                    if (parsed is not { } flag)
                    {
                        throw new InvalidDataException($"Settings file '{path}': \"{key}\" must be true or false.");
                    }
                    values.Add(() => set(flag));
                }
            }
        }
        catch (JsonException e)
        {
            // The parser's own message may quote the text around the fault, which can be a key.
            var where = e.LineNumber is long line && e.BytePositionInLine is long column
                ? $" (line {line + 1}, byte {column + 1})"
                : "";
            throw new InvalidDataException($"Settings file '{path}' is not valid JSON{where}.");
        }

        Reset();
        foreach (var apply in values)
        {
            apply();
        }
    }
}
