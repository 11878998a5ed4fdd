namespace Pelloran.Engine;

/// <summary>
/// Facts about the running platform and its folders. The player sets them once at start
/// from its settings; tests set them per case through <see cref="Configure"/>.
/// </summary>
public static class Application
{
    /// <summary>Name of the folder, under <see cref="DataPath"/> on desktop, of files shipped unprocessed with the application.</summary>
    public const string RawAssetsFolderName = "RawAssets";

    public static RuntimePlatform Platform { get; private set; } = RuntimePlatform.LinuxPlayer;
    /// <summary>Read-only application folder (on Android: the path of the installed package file).</summary>
    public static string DataPath { get; private set; } = Path.Combine(Path.GetTempPath(), "pelloran", "data");
    /// <summary>Writable per-user folder.</summary>
    public static string PersistentDataPath { get; private set; } = Path.Combine(Path.GetTempPath(), "pelloran", "persistent");
    /// <summary>Two-letter code of the system language, e.g. "zh" or "en".</summary>
    public static string SystemLanguage { get; private set; } = "en";
    public static string DeviceModel { get; private set; } = Environment.MachineName;
    /// <summary>The frame rate the loop paces to; -1 for as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    /// <summary>Set by the player when its window is in the foreground.</summary>
    public static bool IsFocused { get; internal set; } = true;
    /// <summary>Set by the player when network reachability is known; true when on a local-area (Wi-Fi) link.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
    /// <summary>Never sleep is -1; the desktop player has no screen sleep, so this is only remembered.</summary>
    public static int SleepTimeout { get; set; } = -2;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool IsEditor => Platform == RuntimePlatform.WindowsEditor;

    public static void Configure(RuntimePlatform platform, string dataPath, string persistentDataPath,
        string? systemLanguage = null, string? deviceModel = null)
    {
        Platform = platform;
        DataPath = dataPath.TrimEnd('/');
        PersistentDataPath = persistentDataPath.TrimEnd('/');
        if (systemLanguage != null) SystemLanguage = systemLanguage;
        if (deviceModel != null) DeviceModel = deviceModel;
    }

    /// <summary>The two-letter code of the current culture, the system language when nothing else says.</summary>
    public static string DetectSystemLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LANG");
        if (!string.IsNullOrEmpty(lang) && lang.Length >= 2 && char.IsLetter(lang[0]) && lang != "C" && !lang.StartsWith("C."))
            return lang[..2].ToLowerInvariant();
        var two = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(two) || two == "iv" ? "en" : two;
    }
}
