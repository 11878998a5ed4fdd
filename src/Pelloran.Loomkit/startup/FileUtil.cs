using Pelloran.Bramble;
using System.Security.Cryptography;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Where files live on each platform (the read-only package, the writable data folder, the
/// project's sources), hashed package names, and the loaders that recognise blurred bundles.
/// Nothing is cached: every answer is worked out from the current platform, AppConst and the
/// blur level and key at the time of the call.
/// </summary>
public class FileUtil : Singleton<FileUtil>
{
    private const string JarPrefix = "jar:file://";
    private const string FilePrefix = "file://";

    // What tests replace: the shared instance's are the current world's, so that one test's
    // replacement never reaches another's; an instance made apart keeps its own.
    private sealed class Hooks
    {
        public Func<byte[], AssetBundle> BundleFromMemory = AssetBundle.LoadFromMemory;
        public Func<string, AssetBundle> BundleFromFile = AssetBundle.LoadFromFile;
        public Func<int> BlurEnableSource = DefaultBlurEnable;
        public Func<string> BlurKeySource = DefaultBlurKey;
    }

    private static Hooks Current => EngineState.Current.Layer<Hooks>(_ => new Hooks());
    private static int DefaultBlurEnable() => ResourceManager.Instance.BlurEnable;
    private static string DefaultBlurKey() => ResourceManager.Instance.BlurKey;

    private Func<int> _blurEnableSource = DefaultBlurEnable;
    private Func<string> _blurKeySource = DefaultBlurKey;
    private bool IsShared => ReferenceEquals(this, Instance);

    /// <summary>Opens a bundle from bytes in memory; tests replace it to see what the loaders pass on.</summary>
    internal static Func<byte[], AssetBundle> BundleFromMemory { get => Current.BundleFromMemory; set => Current.BundleFromMemory = value; }

    /// <summary>Opens a bundle straight from its file (read lazily); tests replace it.</summary>
    internal static Func<string, AssetBundle> BundleFromFile { get => Current.BundleFromFile; set => Current.BundleFromFile = value; }

    /// <summary>The package's blur level; tests replace the source.</summary>
    internal Func<int> BlurEnableSource
    {
        get => IsShared ? Current.BlurEnableSource : _blurEnableSource;
        set { if (IsShared) Current.BlurEnableSource = value; else _blurEnableSource = value; }
    }

    /// <summary>The package's blur key (channel id, bundle marker, name salt); tests replace the source.</summary>
    internal Func<string> BlurKeySource
    {
        get => IsShared ? Current.BlurKeySource : _blurKeySource;
        set { if (IsShared) Current.BlurKeySource = value; else _blurKeySource = value; }
    }

    private static bool IsAndroid => Application.Platform == RuntimePlatform.Android;
    private static bool IsIos => Application.Platform == RuntimePlatform.IPhonePlayer;

    /// <summary>Whether packaged files are extracted into a data folder of their own (mobile platforms, a desktop release install).</summary>
    internal static bool ExtractsPackage => EngineState.Current.Platform.ExtractsPackage;

    /// <summary>The writable data folder, ending in "/".</summary>
    public string SavePath =>
        ExtractsPackage
            ? Application.PersistentDataPath + "/" + AppConst.AppName + "/"
            : Application.DataPath + "/" + AppConst.AssetDir + "/";

    /// <summary>The package folder as an address, ending in "/". On Android an entry inside the package file.</summary>
    public string AppContentPath
    {
        get
        {
            if (IsAndroid) return JarPrefix + Application.DataPath + "!/assets/";
            if (IsIos) return Application.DataPath + "/Raw/";
            return Application.DataPath + "/" + AppConst.AssetDir + "/";
        }
    }

    /// <summary>
    /// A development copy of the package (a folder built like it, kept current by a watching packer),
    /// or null. When set, its scripts and bundles win over the data folder's and the package's, so an
    /// installed update cannot shadow what is being edited. Only the game's content (under "src/" and
    /// "res/") is taken from it; the start-up files stay the installed ones.
    /// </summary>
    internal string? DevelopmentFolder { get; set; }

    /// <summary>The development copy of <paramref name="path"/> when there is a development folder holding it, else null.</summary>
    internal string? GetDevelopmentFilePath(string path)
    {
        if (DevelopmentFolder is not { } folder) return null;
        if (!path.StartsWith(PackageLayout.ScriptFolder, StringComparison.Ordinal)
            && !path.StartsWith(PackageLayout.BundleFolder, StringComparison.Ordinal)) return null;
        // A path from a notice or a script must not leave the folder.
        if (path.Contains("..", StringComparison.Ordinal) || path.Contains('\\')) return null;
        var full = Path.Combine(folder, GetPackageName(path));
        return File.Exists(full) ? full : null;
    }

    /// <summary>The data folder's copy of <paramref name="path"/>; with <paramref name="isSeek"/>, the package copy when there is none.</summary>
    public string GetFilePath(string path, bool isSeek)
    {
        if (isSeek && GetDevelopmentFilePath(path) is { } dev) return dev;
        var saved = SavePath + path;
        if (isSeek && !File.Exists(saved)) return GetPackageFilePath(path);
        return saved;
    }

    /// <summary>The package copy of <paramref name="path"/> as a path (Android: "package!/assets/" + path).</summary>
    public string GetPackageFilePath(string path) =>
        AppContentPath.Replace(JarPrefix, "") + GetPackageName(path);

    /// <summary>Like <see cref="GetFilePath"/>, as an address for the engine's HTTP client.</summary>
    public string GetWWWFilePath(string path, bool isSeek)
    {
        if (isSeek && GetDevelopmentFilePath(path) is { } dev) return Application.IsMobilePlatform ? FilePrefix + dev : dev;
        var saved = SavePath + path;
        if (isSeek && !File.Exists(saved)) return GetWWWPackageFilePath(path);
        return Application.IsMobilePlatform ? FilePrefix + saved : saved;
    }

    /// <summary>The package copy of <paramref name="path"/> as an address (Android keeps its "jar:file://" form).</summary>
    public string GetWWWPackageFilePath(string path)
    {
        var address = AppContentPath + GetPackageName(path);
        return IsIos ? FilePrefix + address : address;
    }

    /// <summary>The project's source copy of <paramref name="path"/>, read in debug mode.</summary>
    public string GetScriptFilePath(string path) => Application.DataPath + "/" + path;

    /// <summary>The name under which <paramref name="path"/> lies in the package: hashed in a blurred package.</summary>
    [ScriptHidden]
    public string GetPackageName(string path) =>
        BlurEnableSource() > 0 ? GetHashName(path) : path;

    /// <summary>
    /// The hashed package name: MD5 (lowercase hex) of the path without separators, salted with
    /// the blur key unless it ends in "channel.t" (the channel file is found before the key is known).
    /// </summary>
    [ScriptHidden]
    public string GetHashName(string path) => GetHashName(path, BlurKeySource());

    /// <summary>The hashed package name for a given key, for tools that build packages outside a running client.</summary>
    [ScriptHidden]
    public static string GetHashName(string path, string blurKey)
    {
        var text = path.Replace("/", "").Replace("\\", "");
        if (!text.EndsWith("channel.t", StringComparison.Ordinal))
        {
            text += blurKey;
        }
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Loads a bundle file (or an entry of the Android package file), unblurring it in memory when
    /// the package is blurred at level 2 or more; otherwise the bundle is opened straight from the file.
    /// </summary>
    public AssetBundle LoadAssetBundleFromFile(string path)
    {
        var bytes = ReadBlurredBundleFromFile(path);
        if (bytes != null)
        {
            return BundleFromMemory(bytes);
        }
        return BundleFromFile(path);
    }

    /// <summary>
    /// The bundle bytes that <see cref="LoadAssetBundleFromFile"/> opens from memory, or null when
    /// the bundle is to be opened straight from the file (level 1 or less, or no marker).
    /// </summary>
    [ScriptHidden]
    public byte[]? ReadBlurredBundleFromFile(string path)
    {
        int level = BlurEnableSource();
        if (level <= 1) return null;
        var bytes = ReadBytes(path);
        var marker = Marker();
        if (!HasMarker(bytes, marker)) return null;
        return Unblur(bytes, marker.Length, decrypt: level != 2, path);
    }

    /// <summary>A bundle file's bytes, unblurred when the level is 2 or more and the file carries the marker. No platform test.</summary>
    public byte[] LoadAssetBundleBytes(string path) => UnblurPackagedBytes(ReadBytes(path), path);

    /// <summary>
    /// Bundle bytes as read from the package or the data folder: from level 2 on, the marker is
    /// removed and, unless the level is exactly 2, the rest decrypted; unmarked bytes stay as they are.
    /// <paramref name="source"/> names the file in the error of a damaged one.
    /// </summary>
    [ScriptHidden]
    public byte[] UnblurPackagedBytes(byte[] bytes, string source = "bundle in memory")
    {
        int level = BlurEnableSource();
        if (level <= 1) return bytes;
        var marker = Marker();
        if (!HasMarker(bytes, marker)) return bytes;
        return Unblur(bytes, marker.Length, decrypt: level != 2, source);
    }

    // A file, or an entry of the Android package file ("package!/assets/x").
    private static byte[] ReadBytes(string path)
    {
        if (!File.Exists(path) && ArchiveEntryPath.Read(path) is { } entry) return entry;
        return File.ReadAllBytes(path);
    }

    /// <summary>Opens a bundle from bytes given by a script; marked bytes are always decrypted.</summary>
    public AssetBundle LoadAssetBundle(byte[] filebytes)
    {
        var bytes = UnblurBundleBytes(filebytes);
        return BundleFromMemory(bytes);
    }

    /// <summary>The bytes <see cref="LoadAssetBundle"/> opens: with the marker removed and the rest decrypted, or as given when unmarked.</summary>
    [ScriptHidden]
    public byte[] UnblurBundleBytes(byte[] filebytes)
    {
        var marker = Marker();
        if (!HasMarker(filebytes, marker)) return filebytes;
        return Unblur(filebytes, marker.Length, decrypt: true, "bundle in memory");
    }

    /// <summary>
    /// Writes between <paramref name="minNum"/> (included) and <paramref name="maxNum"/> (excluded)
    /// decoy files into the folder <paramref name="outPath"/>, which must end with a separator.
    /// </summary>
    public void MakeRandomFiles(int minNum, int maxNum, string outPath)
    {
        if (minNum > maxNum)
        {
            throw new ArgumentOutOfRangeException(nameof(minNum), minNum, "minNum is greater than maxNum.");
        }
        var random = new Random(Guid.NewGuid().GetHashCode());
        // The upper bound is excluded, so an empty range (minNum == maxNum) writes nothing.
        int count = minNum == maxNum ? 0 : random.Next(minNum, maxNum);
        if (count < 1) return;

        var names = new HashSet<string>(StringComparer.Ordinal);
        while (names.Count < count)
        {
            var name = new StringBuilder(DecoyWords[random.Next(DecoyWords.Length)]);
            int c = random.Next(1, 9);
            for (int i = 0; i < c; i++)
            {
                name.Append(DecoyChars[random.Next(DecoyChars.Length)]);
            }
            if (c <= 3)
            {
                name.Append(DecoyWords[random.Next(DecoyWords.Length)]);
            }
            name.Append(DecoyExtensions[random.Next(DecoyExtensions.Length)]);
            var fileName = name.ToString();
            if (!names.Add(fileName)) continue;

            int length = random.Next(300, 30000);
            var content = new StringBuilder(length);
            for (int i = 0; i < length; i++)
            {
                content.Append(DecoyContent[random.Next(1, 61)]);
            }
            try
            {
                using var stream = new FileStream(outPath + fileName, FileMode.Create, FileAccess.Write);
                using var writer = new BinaryWriter(stream, Encoding.UTF8);
                writer.Write(content.ToString());
            }
            catch
            {
                // A decoy that cannot be written is not worth failing for; it still counts.
            }
            DebugManager.Instance.Log(fileName);
        }
    }

    private static readonly string[] DecoyWords =
    [
        "desert", "fluent", "get", "make", "go", "board", "prevent", "wonder", "attac", "inspect", "do", "process",
        "on", "habit", "in", "delay", "set", "build", "call", "disk", "to", "dialog", "exit", "flush",
    ];

    private const string DecoyChars = "123456789abcdefghijklmnopqrstuvwxyz0";

    private static readonly string[] DecoyExtensions =
        [".bat", ".bytes", ".gt", ".ass", ".assert", ".th", ".log", ".data", ".dt"];

    private const string DecoyContent = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private byte[] Marker() => Encoding.UTF8.GetBytes(BlurKeySource());

    private static bool HasMarker(byte[] bytes, byte[] marker) =>
        bytes.Length >= marker.Length && bytes.AsSpan(0, marker.Length).SequenceEqual(marker);

    // A damaged or wrongly keyed file decrypts to a length word beyond its data: a damaged bundle.
    private static byte[] Unblur(byte[] bytes, int markerLength, bool decrypt, string source)
    {
        var rest = bytes.AsSpan(markerLength).ToArray();
        if (!decrypt) return rest;
        try
        {
            return EncryptUtil.DecryptXXTEA(rest, Encoding.UTF8.GetBytes(ClientSettings.XxteaKey));
        }
        catch (IndexOutOfRangeException e)
        {
            throw new DataFileException(source, "", "the blurred bundle does not decrypt: " + e.Message, e);
        }
    }

}
