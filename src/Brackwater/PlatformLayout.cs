using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// Lays out, under the data root, the folders a platform would give the client, and reports that
/// platform to the engine: desktop (application folder with its raw-assets folder), iOS (application
/// bundle with "Raw", documents folder) or Android (the package file, files folder).
/// </summary>
public static class PlatformLayout
{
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
    }
}
