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

    /// <summary>The folder's notice, or null when there is none or it cannot be read as one.</summary>
    public static ReloadNotice? Read(string folder)
    {
        try
        {
            var notice = JsonSerializer.Deserialize<ReloadNotice>(File.ReadAllText(Path.Combine(folder, FileName)));
            return notice is { Changed: not null } ? notice : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }
}
