namespace Loomkit.Cli.Pack;

/// <summary>One file of a built package: its path in files.t, the name it has on disk, and what files.t says of it.</summary>
public sealed record PackedFile(string Path, string StoredName, string Md5, long Size);

/// <summary>What a pack run wrote.</summary>
public sealed record PackResult(string Output, IReadOnlyList<PackedFile> Files, int Bundles, int ScriptBundles)
{
    /// <summary>The update version folder written beside the package, or null when none was asked for.</summary>
    public string? UpdateFolder { get; init; }
}
