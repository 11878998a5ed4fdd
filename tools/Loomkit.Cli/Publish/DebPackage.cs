/*
 * Lays out the files of a Debian package under work/root and has dpkg-deb pack them into one .deb.
 * Build fills the tree with the program, launcher link, desktop entry and icon, then adds the
 * control file, sets the modes and calls dpkg-deb. The order matters: the size is summed before
 * DEBIAN exists, and the modes are set after the last file is written.
 */
using System.Globalization;
using System.Text;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Publish;

/// <summary>
/// The Debian package of a published build, made with dpkg-deb: the install folder under /opt/NAME,
/// the launcher /usr/bin/NAME, a desktop entry and its icon; the same tree always gives the same bytes.
/// </summary>
public static class DebPackage
{
    /// <summary>
    /// Expects a work folder without an earlier root in it, because File.Copy and
    /// CreateSymbolicLink fail when their target exists.
    /// </summary>
    public static void Build(string install, ReleaseManifest manifest, string arch, string work, string deb)
    {
        var name = manifest.Name;
        var root = Path.Combine(work, "root");
        var opt = Path.Combine(root, "opt", name);
        CopyTree(install, opt);
        var bin = Path.Combine(root, "usr", "bin");
        Directory.CreateDirectory(bin);
        // The target is the path after installation, not the one in the staging tree.
        File.CreateSymbolicLink(Path.Combine(bin, name), "/opt/" + name + "/" + name);
        var apps = Path.Combine(root, "usr", "share", "applications");
        Directory.CreateDirectory(apps);
        bool icon = File.Exists(Path.Combine(install, Publisher.IconFile));
        File.WriteAllText(Path.Combine(apps, name + ".desktop"), new StringBuilder()
            .Append("[Desktop Entry]\n")
            .Append("Type=Application\n")
            .Append("Name=").Append(OneLine(manifest.Title)).Append('\n')
            .Append("Exec=").Append(name).Append('\n')
            .Append(icon ? "Icon=" + name + "\n" : "")
            .Append("Terminal=false\n")
            .Append("Categories=Game;\n")
            .ToString());
        if (icon)
        {
            var icons = Path.Combine(root, "usr", "share", "icons", "hicolor", "128x128", "apps");
            Directory.CreateDirectory(icons);
            File.Copy(Path.Combine(install, Publisher.IconFile), Path.Combine(icons, name + ".png"));
        }
        // Summed before the control file exists, so that is not counted. Installed-Size is in KiB,
        // rounded up: 2049 bytes give (2049 + 1023) / 1024 = 3.
        long bytes = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        var debian = Path.Combine(root, "DEBIAN");
        Directory.CreateDirectory(debian);
        File.WriteAllText(Path.Combine(debian, "control"), new StringBuilder()
            .Append("Package: ").Append(name).Append('\n')
            .Append("Version: ").Append(manifest.Version).Append('\n')
            .Append("Architecture: ").Append(arch).Append('\n')
            .Append("Maintainer: ").Append(OneLine(manifest.Title)).Append(" developers <nobody@invalid>\n")
            .Append("Installed-Size: ").Append(((bytes + 1023) / 1024).ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("Depends: ").Append(Publisher.Depends).Append('\n')
            .Append("Section: games\n")
            .Append("Priority: optional\n")
            .Append("Description: ").Append(OneLine(manifest.Title)).Append(manifest.DevelopmentBuild ? " (development build)" : "").Append('\n')
            .Append(" ").Append(OneLine(manifest.Title)).Append(", a self-contained desktop client; it keeps its data in ~/.local/share/").Append(name).Append(".\n")
            .ToString());
        // Modes as the archive has them, whatever the umask.
        foreach (var path in TarGzWriter.Walk(root))
        {
            var info = new FileInfo(path);
            // Setting a mode would follow the launcher link to /opt on the build machine, and
            // Windows has no Unix modes to set.
            if (info.LinkTarget != null || OperatingSystem.IsWindows()) continue;
            File.SetUnixFileMode(path, TarGzWriter.ModeOf(path, Directory.Exists(path)));
        }
        var time = TarGzWriter.FixedTime().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // The fixed SOURCE_DATE_EPOCH and root as owner keep the build time and the building user
        // out of the archive.
        var (code, text) = Tools.Run("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", root, deb],
            new Dictionary<string, string> { ["SOURCE_DATE_EPOCH"] = time });
        if (code != 0) throw new PublishException($"dpkg-deb could not build {deb}: {text.Trim()} (on Debian: apt-get install dpkg)");
    }

    /// <summary>
    /// Keeps a title within its own field, since a line break would start a new line in the desktop
    /// entry or control file.
    /// </summary>
    private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first, because File.Copy does not create them; this also keeps empty ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
