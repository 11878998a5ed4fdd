namespace Loomkit.Cli.Pack;

/// <summary>One file of a built package: its path in files.t, the name it has on disk, and what files.t says of it.</summary>
public sealed record PackedFile(string Path, string StoredName, string Md5, long Size);

/// <summary>What a pack run wrote.</summary>
public sealed record PackResult(string Output, IReadOnlyList<PackedFile> Files, int Bundles, int ScriptBundles)
{
    /// <summary>The update version folder written beside the package, or null when none was asked for.</summary>
    public string? UpdateFolder { get; init; }

    /// <summary>The public key the package trusts for update lists (written as its update key file), or null when no signing key was found.</summary>
    public string? TrustedKey { get; init; }

    /// <summary>The package trusts, or the update was signed with, the development key whose private half is public.</summary>
    public bool UsesDevelopmentKey { get; init; }
}
