namespace Pelloran.Engine;

/// <summary>
/// The current world's <see cref="PlatformFacts"/> (on a worker: those of the world that started
/// it; with no world at all, the process's). The player sets them once at start from its settings; tests set
/// them per case through <see cref="Configure"/>.
/// </summary>
public static class Application
{
    /// <summary>Name of the folder, under <see cref="DataPath"/> on desktop, of files shipped unprocessed with the application.</summary>
    public const string RawAssetsFolderName = "RawAssets";

    private static PlatformFacts Facts => EngineState.Current.Platform;

    public static RuntimePlatform Platform => Facts.Platform;
    /// <inheritdoc cref="PlatformFacts.DataPath"/>
    public static string DataPath => Facts.DataPath;
    /// <inheritdoc cref="PlatformFacts.PersistentDataPath"/>
    public static string PersistentDataPath => Facts.PersistentDataPath;
    /// <inheritdoc cref="PlatformFacts.SystemLanguage"/>
    public static string SystemLanguage => Facts.SystemLanguage;
    public static string DeviceModel => Facts.DeviceModel;
    /// <inheritdoc cref="PlatformFacts.TargetFrameRate"/>
    public static int TargetFrameRate { get => Facts.TargetFrameRate; set => Facts.TargetFrameRate = value; }
    /// <inheritdoc cref="PlatformFacts.IsFocused"/>
    public static bool IsFocused { get => Facts.IsFocused; internal set => Facts.IsFocused = value; }
    /// <inheritdoc cref="PlatformFacts.InternetReachability"/>
    public static NetworkReachability InternetReachability { get => Facts.InternetReachability; set => Facts.InternetReachability = value; }
    /// <inheritdoc cref="PlatformFacts.SleepTimeout"/>
    public static int SleepTimeout { get => Facts.SleepTimeout; set => Facts.SleepTimeout = value; }

    public static bool IsMobilePlatform => Facts.IsMobilePlatform;
    public static bool IsEditor => Facts.IsEditor;

    /// <summary>
    /// Sets the current world's platform and folders, and those that worlds made later start
    /// from (so setting them before the world is made still reaches it).
    /// </summary>
    public static void Configure(RuntimePlatform platform, string dataPath, string persistentDataPath,
        string? systemLanguage = null, string? deviceModel = null, bool releaseInstall = false)
    {
        var state = EngineState.Current;
        state.Platform.Configure(platform, dataPath, persistentDataPath, systemLanguage, deviceModel, releaseInstall);
        if (state != EngineState.Process)
            EngineState.Process.Platform.Configure(platform, dataPath, persistentDataPath, systemLanguage, deviceModel, releaseInstall);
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
