namespace DevServerTests;

/// <summary>Why a publish test cannot run on this machine, or null: what it needs and this machine lacks.</summary>
public static class PublishSkips
{
    private static readonly Lazy<string?> NamespaceReason = new(() =>
        PublishedBuild.Exec("unshare", ["-m", "true"]).Code == 0 ? null
            : "unshare -m is not permitted here (a mount namespace needs root or user namespaces)");

    /// <summary>The published build is run alone in a mount namespace.</summary>
    public static string? Namespace => File.Exists("/usr/bin/unshare") ? NamespaceReason.Value : "no unshare (util-linux) on this machine";

    /// <summary>The Debian package is installed with apt-get, as root.</summary>
    public static string? Apt =>
        !File.Exists("/usr/bin/apt-get") ? "no apt-get on this machine"
        : Environment.UserName != "root" ? "installing a .deb needs root"
        : null;
}
