namespace Loomkit.Cli.Pack;

/// <summary>A package built in memory: what <see cref="Packer.Run"/> writes, and what the update version is made from.</summary>
public sealed record PackBuild(
    string Output,
    string SourceRoot,
    SortedDictionary<string, byte[]> Files,
    HashSet<string> BundlePaths,
    byte[] Listing,
    IReadOnlyList<PackedFile> Packed,
    IReadOnlyList<StoredFile> Stored,
    int Bundles,
    int ScriptBundles,
    string? TrustedKey);
