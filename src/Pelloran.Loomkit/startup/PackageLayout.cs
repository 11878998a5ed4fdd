namespace Pelloran.Loomkit;

/// <summary>
/// Where a package keeps what: the list and version files, bundles under "res/", the manifest
/// bundle, script bundles under "src/". The packer and the client both ask here.
/// </summary>
public static class PackageLayout
{
    public const string VersionFile = "ver.t";
    public const string FilesFile = "files.t";
    public const string ChannelFile = "channel.t";
    public const string ConfigFile = "config.t";
    public const string FilesZip = "files.zip";

    /// <summary>The public key the package trusts for update lists, written by the packer; never listed.</summary>
    public const string UpdateKeyFile = "updatekey.t";

    /// <summary>The folder of asset bundles, and the name of the manifest bundle inside it.</summary>
    public const string BundleFolder = "res/";

    public const string ManifestBundleName = Pelloran.Engine.BundleFormat.ManifestBundleName;

    public const string BundleExtension = Pelloran.Engine.BundleFormat.Extension;

    /// <summary>The folder of script bundles.</summary>
    public const string ScriptFolder = "src/";

    public const string ScriptBundleExtension = ".bytes";

    // Script bundles under these folders register without the folder: src/code/ui.bytes is "ui.bytes".
    private static readonly string[] ScriptRoots = ["src/bramble/", "src/code/", ScriptFolder];

    /// <summary>Hero → hero.bundle, ui/Main.Bundle → ui/main.bundle; "res" alone is the manifest bundle.</summary>
    public static string CanonicalBundleName(string abName) =>
        !abName.Contains('.') && abName != ManifestBundleName
            ? (abName + BundleExtension).ToLowerInvariant()
            : abName.ToLowerInvariant();

    /// <summary>The listed path of a bundle: "res/" + its canonical name.</summary>
    public static string BundlePath(string canonicalName) => BundleFolder + canonicalName;

    /// <summary>A listed path that is a script bundle.</summary>
    public static bool IsScriptBundle(string listedPath) =>
        System.IO.Path.GetExtension(listedPath) == ScriptBundleExtension;

    /// <summary>The script bundle that holds the scripts of <paramref name="folderInSrc"/> (for example "code/ui").</summary>
    public static string ScriptBundlePath(string folderInSrc) =>
        (ScriptFolder + folderInSrc + ScriptBundleExtension).ToLowerInvariant();

    /// <summary>The asset name of a script inside its script bundle: its file name with ".bytes", lower-case.</summary>
    public static string ScriptAssetName(string scriptFile) =>
        (System.IO.Path.GetFileNameWithoutExtension(scriptFile) + ScriptBundleExtension).ToLowerInvariant();

    /// <summary>The name the script loader registers a listed script bundle under; "" outside src/.</summary>
    public static string ScriptBundleName(string listedPath)
    {
        foreach (var prefix in ScriptRoots)
        {
            if (listedPath.StartsWith(prefix, StringComparison.Ordinal))
            {
                return listedPath.Replace(prefix, "").ToLowerInvariant();
            }
        }
        return "";
    }
}
