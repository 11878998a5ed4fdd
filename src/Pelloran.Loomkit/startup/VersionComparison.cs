namespace Pelloran.Loomkit;

/// <summary>Where one version of three numbers stands against another.</summary>
public enum VersionComparison
{
    /// <summary>The first is lower: the second is an update.</summary>
    Lower,
    Equal,
    Higher,
    /// <summary>Either is not three numbers.</summary>
    Unreadable,
}
