using System.Text;
using Pelloran.Engine;

namespace DevServerTests;

/// <summary>
/// A small game package as the packer lays it out (plain names): a manifest bundle, bundles,
/// the update texts, a schema list, and the start files ver.t, channel.t, config.t, files.t.
/// The same content, as a signed version folder, is what the update server offers.
/// </summary>
public static class TestPackage
{
    public const string ChangedBundle = "res/ui/login.bundle";

    /// <summary>A version with the manifest, the update texts and a login bundle whose text names the version.</summary>
    public static VersionFolder Version(string versionsRoot, string version, string loginText)
    {
        var manifest = new AssetBundleBuilder(BundleFormat.ManifestBundleName);
        manifest.AddManifest(new AssetBundleManifest([
            new KeyValuePair<string, IEnumerable<string>>("ui/login.bundle", []),
        ]));
        return new VersionFolder(versionsRoot, version)
            .Add("res/res", manifest.ToArray())
            .Add(ChangedBundle, loginText)
            .Add("src/config/language/update_cn.txt", File.ReadAllBytes(Path.Combine(RepoPaths.Root, "game", "src", "config", "language", "update_cn.txt")))
            .Add("src/protobuf/proto.config", "login^");
    }

    /// <summary>Installs <paramref name="version"/> as the application's package, with its channel and configuration files.</summary>
    public static void Install(VersionFolder version, string packageFolder, string configUrl, bool smallPackage = false,
        string? switchDateLines = null)
    {
        version.InstallInto(packageFolder);
        File.WriteAllText(Path.Combine(packageFolder, "channel.t"), "dev\n0\n" + (smallPackage ? "1" : "0") + "\n");
        var config = new StringBuilder(configUrl).Append('\n');
        if (switchDateLines != null) config.Append(switchDateLines);
        File.WriteAllText(Path.Combine(packageFolder, "config.t"), config.ToString());
    }
}
