using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelloran.Loomkit;

/// <summary>
/// What a published build says about itself: the file <see cref="FileName"/> at the top of its
/// install folder, written by `loomkit publish` and read by the player at start. Its presence makes
/// the player run the release layout (docs/formats.md, "Install manifest").
/// </summary>
public sealed record ReleaseManifest
{
    public const string FileName = "install.json";
    public const int CurrentFormat = 1;

    [JsonPropertyName("format")] public int Format { get; init; } = CurrentFormat;
    /// <summary>The game's short name: the executable, the data folder's name, the package name.</summary>
    [JsonPropertyName("name")] public required string Name { get; init; }
    [JsonPropertyName("title")] public required string Title { get; init; }
    [JsonPropertyName("version")] public required string Version { get; init; }
    [JsonPropertyName("runtime")] public required string Runtime { get; init; }
    /// <summary>Built with the development update key, whose private half is public.</summary>
    [JsonPropertyName("development_build")] public bool DevelopmentBuild { get; init; }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>The JSON text, with a line break at the end; the same record always gives the same bytes.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";

    /// <summary>Reads a manifest; throws <see cref="InvalidDataException"/> naming the file when it is not one.</summary>
    public static ReleaseManifest Read(string path)
    {
        ReleaseManifest? manifest;
        try { manifest = JsonSerializer.Deserialize<ReleaseManifest>(File.ReadAllText(path)); }
        catch (JsonException e) { throw new InvalidDataException($"'{path}' is not an install manifest: {e.Message}", e); }
        if (manifest == null) throw new InvalidDataException($"'{path}' is not an install manifest");
        if (manifest.Format != CurrentFormat) throw new InvalidDataException($"'{path}' has format {manifest.Format}; this client reads format {CurrentFormat}");
        if (!IsName(manifest.Name)) throw new InvalidDataException($"'{path}': the name '{manifest.Name}' is not a short name (a-z, 0-9, '-', starting with a letter)");
        return manifest;
    }

    /// <summary>
    /// A name usable as a file, a command and a Debian package name alike: lower-case letters, digits
    /// and '-', starting with a letter, at most 64 characters.
    /// </summary>
    public static bool IsName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name[0] is >= 'a' and <= 'z'
        && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    /// <summary>The manifest of the install folder above the running assemblies, or null in a development build.</summary>
    public static (ReleaseManifest Manifest, string InstallFolder)? FindInstalled()
    {
        var folder = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        if (folder == null) return null;
        var path = Path.Combine(folder, FileName);
        return File.Exists(path) ? (Read(path), folder) : null;
    }
}
