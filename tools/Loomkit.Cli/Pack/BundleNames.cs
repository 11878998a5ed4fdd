namespace Loomkit.Cli.Pack;

/// <summary>Bundle names as the client's resource manager asks for them.</summary>
public static class BundleNames
{
    /// <summary>
    /// The canonical form: lower case, with ".bundle" appended to a name without "." other than
    /// "res" (the manifest bundle). The client applies the same rule to the names scripts give.
    /// </summary>
    public static string Canonical(string name) =>
        !name.Contains('.') && name != Pelloran.Engine.BundleFormat.ManifestBundleName
            ? (name + Pelloran.Engine.BundleFormat.Extension).ToLowerInvariant()
            : name.ToLowerInvariant();

    /// <summary>The package path of a bundle: "res/" + its canonical name.</summary>
    public static string PackagePath(string canonical) => "res/" + canonical;
}
