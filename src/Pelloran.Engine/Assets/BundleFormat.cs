namespace Pelloran.Engine;

/// <summary>
/// The asset bundle container (docs/formats.md, "Asset bundle"): a zip archive whose entry
/// <see cref="IndexEntryName"/> lists the bundle's name, dependencies and assets, each asset
/// stored as an entry of its own in an ordinary format (PNG, JPEG, TrueType, JSON, raw bytes).
/// </summary>
public static class BundleFormat
{
    public const string Format = "pelloran.bundle";
    public const int Version = 1;
    public const string IndexEntryName = "bundle.json";
    /// <summary>The bundle that holds the manifest object.</summary>
    public const string ManifestBundleName = "res";
    /// <summary>The file extension of every bundle but the manifest bundle.</summary>
    public const string Extension = ".bundle";

    /// <summary>Every entry gets this time stamp, so that equal content gives equal bytes.</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Asset type names written in the index.
    public const string TextureType = "texture";
    public const string FontType = "font";
    public const string TextType = "text";
    public const string TemplateType = "template";
    public const string SceneType = "scene";
    public const string ManifestType = "manifest";
    public const string SkeletonType = "skeleton";
}
