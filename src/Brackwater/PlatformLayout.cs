using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// Lays out, under the data root, the folders a platform would give the client, and reports that
/// platform to the engine: desktop (application folder with its raw-assets folder), iOS (application
/// bundle with "Raw", documents folder) or Android (the package file, files folder), each with a
/// temporary folder of its own under the data root; or, for a published build, the release layout
/// (<see cref="ApplyRelease"/>).
/// </summary>
public static class PlatformLayout
{
    /// <summary>The temporary folder of a layout, relative to the data root.</summary>
    public static string TemporaryFolder(string platform) => Path.Combine(platform, platform == "ios" ? "tmp" : "cache");

    /// <summary>The application name Main gives the shell: the writable data folder's name under the persistent data path.</summary>
    public const string ApplicationName = "Brackwater";

    /// <summary>
    /// The release layout of a published build: the install folder is the application folder, read-only,
    /// its package in the raw-assets folder; everything the client writes (extracted files, installed
    /// updates, logs, preferences) lies under <paramref name="dataRoot"/>, the persistent data folder. So
    /// the start-up extracts and updates as on a mobile platform, while the platform stays the desktop's.
    /// </summary>
    public static void ApplyRelease(string installFolder, string dataRoot)
    {
        try
        {
            Directory.CreateDirectory(dataRoot);
            // Tried at once: a folder that cannot be written fails here with its name, not halfway through an extraction.
            var probe = Path.Combine(dataRoot, ".write-test");
            File.WriteAllText(probe, "");
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the data folder '{dataRoot}': {e.Message}", e);
        }
        var kind = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        Application.Configure(kind, installFolder, dataRoot, Application.DetectSystemLanguage(), Environment.MachineName, releaseInstall: true);
        // The release layout's own temporary folder, inside the player's data folder.
        var temporary = Path.Combine(dataRoot, "cache");
        EngineState.Current.Platform.TemporaryPath = temporary;
        EngineState.Process.Platform.TemporaryPath = temporary;
    }

    /// <summary>The log folder of the layout in force: the writable data folder's "log" folder.</summary>
    public static string LogFolder() =>
        EngineState.Current.Platform.ExtractsPackage
            ? Path.Combine(Application.PersistentDataPath, ApplicationName, "log")
            : Path.Combine(Application.DataPath, Application.RawAssetsFolderName, "log");

    public static void Apply(string platform, string dataRoot)
    {
        string root = Path.Combine(dataRoot, platform);
        string data, persistent;
        RuntimePlatform kind;
        switch (platform)
        {
            case "ios":
                kind = RuntimePlatform.IPhonePlayer;
                data = Path.Combine(root, "Brackwater.app", "Data");
                persistent = Path.Combine(root, "Documents");
                Directory.CreateDirectory(Path.Combine(data, "Raw"));
                break;
            case "android":
                kind = RuntimePlatform.Android;
                // The application data path is the installed package file itself.
                Directory.CreateDirectory(root);
                data = Path.Combine(root, "base.apk");
                if (!File.Exists(data))
                {
                    // An installed package is one zip archive; its packaged files live under "assets/".
                    using var zip = System.IO.Compression.ZipFile.Open(data, System.IO.Compression.ZipArchiveMode.Create);
                    zip.CreateEntry("assets/");
                }
                persistent = Path.Combine(root, "files");
                break;
            default:
                kind = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
                    : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
                data = Path.Combine(root, "app");
                persistent = Path.Combine(root, "persistent");
                Directory.CreateDirectory(Path.Combine(data, Application.RawAssetsFolderName));
                break;
        }
        Directory.CreateDirectory(persistent);
        Application.Configure(kind, data, persistent, Application.DetectSystemLanguage(),
            platform == "desktop" ? Environment.MachineName : $"{platform} device on {Environment.MachineName}");
        // As a phone's cache folder: inside the data root, never the machine's shared temporary folder.
        var temporary = Path.Combine(dataRoot, TemporaryFolder(platform));
        EngineState.Current.Platform.TemporaryPath = temporary;
        EngineState.Process.Platform.TemporaryPath = temporary;
    }

    /// <summary>
    /// Empties the temporary folder of the current platform (what a killed run left there); call
    /// it only while holding the data folder's lock. Answers a line for the log, or null when
    /// there was nothing to say; <paramref name="failed"/> tells an error line.
    /// </summary>
    public static string? ClearTemporaryFolder(out bool failed)
    {
        failed = false;
        var folder = EngineState.Current.Platform.TemporaryPath;
        if (folder == null || !Directory.Exists(folder)) return null;
        var removed = new List<string>();
        try
        {
            foreach (var entry in new DirectoryInfo(folder).GetFileSystemInfos())
            {
                if (entry is DirectoryInfo d) d.Delete(true);
                else entry.Delete();
                removed.Add(entry.Name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed = true;
            return $"ClearTemporaryFolder Error:cannot clear the temporary folder {folder}: {e.Message}";
        }
        if (removed.Count == 0) return null;
        var names = string.Join(", ", removed.Take(5)) + (removed.Count > 5 ? $" and {removed.Count - 5} more" : "");
        return $"ClearTemporaryFolder Warning:removed what an earlier run left in the temporary folder {folder}: {names}";
    }
}
