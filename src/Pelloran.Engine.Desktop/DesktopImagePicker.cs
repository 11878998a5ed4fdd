using System.Diagnostics;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// The desktop's stand-in for a phone's gallery: the desktop's own file chooser (zenity, looked
/// for on the PATH when asked) or, without one, the newest picture in a configured folder.
/// </summary>
public sealed class DesktopImagePicker : IImagePicker
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".gif", ".tga"];

    /// <summary>Folder read when no file chooser is present; null or empty for none.</summary>
    public string? Folder { get; init; }

    /// <summary>Where the chooser is looked for; the PATH by default.</summary>
    public Func<string, string?> FindCommand { get; init; } = FindOnPath;

    public Task<string?> PickAsync(string title, string mime)
    {
        var zenity = FindCommand("zenity");
        if (zenity != null && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            return Task.Run(() => Choose(zenity, title));
        if (!string.IsNullOrEmpty(Folder))
        {
            if (!Directory.Exists(Folder))
                throw new InvalidOperationException($"the gallery folder '{Folder}' does not exist");
            return Task.FromResult(Newest(Folder));
        }
        throw new InvalidOperationException("no gallery on this desktop: install zenity (a file chooser) or set gallery_folder in the settings file to a folder of pictures");
    }

    private static string? Choose(string zenity, string title)
    {
        var psi = new ProcessStartInfo(zenity) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--file-selection", "--title=" + (string.IsNullOrEmpty(title) ? "Choose a picture" : title), "--file-filter=Pictures | *.png *.jpg *.jpeg *.bmp *.gif *.tga" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the file chooser did not start");
        _ = p.StandardError.ReadToEndAsync();
        var chosen = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // zenity answers 1 when the player cancels.
        return p.ExitCode == 0 && chosen.Length > 0 ? chosen : null;
    }

    private static string? Newest(string folder) =>
        Directory.EnumerateFiles(folder)
            .Where(f => PictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .OrderByDescending(File.GetLastWriteTimeUtc).ThenBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();

    private static string? FindOnPath(string command)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, command);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
