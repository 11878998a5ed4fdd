namespace Pelloran.Engine;

/// <summary>
/// Facts about the running platform and its folders, held per world; <see cref="Application"/>
/// reads and sets those of the current world.
/// </summary>
public sealed class PlatformFacts
{
    public RuntimePlatform Platform { get; private set; } = RuntimePlatform.LinuxPlayer;
    /// <summary>Read-only application folder (on Android: the path of the installed package file).</summary>
    public string DataPath { get; private set; } = Path.Combine(Path.GetTempPath(), "pelloran", "data");
    /// <summary>Writable per-user folder.</summary>
    public string PersistentDataPath { get; private set; } = Path.Combine(Path.GetTempPath(), "pelloran", "persistent");
    /// <summary>
    /// Where the platform keeps files that live only while the client runs (copies a command needs
    /// as plain files); the player clears it at start. Null: the system's temporary folder.
    /// </summary>
    public string? TemporaryPath { get; set; }
    /// <summary>Two-letter code of the system language, e.g. "zh" or "en".</summary>
    public string SystemLanguage { get; private set; } = "en";
    public string DeviceModel { get; private set; } = Environment.MachineName;
    /// <summary>The frame rate the loop paces to; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Set by the player when its window is in the foreground.</summary>
    public bool IsFocused { get; internal set; } = true;
    /// <summary>Set by the player when network reachability is known; true when on a local-area (Wi-Fi) link.</summary>
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
    /// <summary>Never sleep is -1; the desktop player has no screen sleep, so this is only remembered.</summary>
    public int SleepTimeout { get; set; } = -2;

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public bool IsEditor => Platform == RuntimePlatform.WindowsEditor;

    /// <summary>
    /// A published desktop install: its application folder is read-only, so the client keeps its
    /// files under the persistent data path, as on a mobile platform.
    /// </summary>
    public bool ReleaseInstall { get; private set; }

    /// <summary>The package is read-only and its files are extracted into a data folder under the persistent data path.</summary>
    public bool ExtractsPackage => IsMobilePlatform || ReleaseInstall;

    public void Configure(RuntimePlatform platform, string dataPath, string persistentDataPath,
        string? systemLanguage = null, string? deviceModel = null, bool releaseInstall = false)
    {
        Platform = platform;
        ReleaseInstall = releaseInstall;
        DataPath = dataPath.TrimEnd('/');
        PersistentDataPath = persistentDataPath.TrimEnd('/');
        if (systemLanguage != null) SystemLanguage = systemLanguage;
        if (deviceModel != null) DeviceModel = deviceModel;
    }

    internal PlatformFacts Copy() => (PlatformFacts)MemberwiseClone();
}
