using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelloran.Loomkit;

/// <summary>
/// The note a watching packer leaves in its development folder after each pack: a serial number,
/// the package paths that changed, or the error that stopped the pack. The client in development
/// mode reads it; it is a file in a folder the developer named, so nothing from outside can send one.
/// </summary>
public sealed record ReloadNotice(
    [property: JsonPropertyName("serial")] long Serial,
    [property: JsonPropertyName("changed")] IReadOnlyList<string> Changed,
    [property: JsonPropertyName("error")] string? Error)
{
    /// <summary>The notice's file name in the development folder.</summary>
    public const string FileName = "reload.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>Writes the notice beside the files, whole (a temporary file renamed over the old one).</summary>
    public void Write(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, Options));
        File.Move(temp, path, true);
    }

    /// <summary>Entries of "changed" that were left out as not paths (null, not text, empty); the reader logs them.</summary>
    [JsonIgnore]
    public int IgnoredEntries { get; init; }

    /// <summary>
    /// The folder's notice, or null when there is none or it cannot be read as one. Bad entries of
    /// "changed" are left out (counted in <see cref="IgnoredEntries"/>) and each path comes once.
    /// </summary>
    public static ReloadNotice? Read(string folder)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, FileName)));
            return FromJson(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    private static ReloadNotice? FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return null;
        if (!root.TryGetProperty("serial", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out long serial)) return null;
        if (!root.TryGetProperty("changed", out var c) || c.ValueKind != JsonValueKind.Array) return null;
        string? error = root.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var changed = new List<string>();
        int ignored = 0;
        foreach (var item in c.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } path) { ignored++; continue; }
            if (seen.Add(path)) changed.Add(path);
        }
        return new ReloadNotice(serial, changed, error) { IgnoredEntries = ignored };
    }
}
