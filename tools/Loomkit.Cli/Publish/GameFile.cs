using System.Text.Json;
using System.Text.Json.Serialization;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Publish;

/// <summary>
/// The game folder's "publish.json" (docs/formats.md, "Game file"): the published build's short
/// name, window title, icon and version, and where its update key and configuration service are.
/// Every field may be left out; `loomkit publish` options win over the file.
/// </summary>
public sealed record GameFile
{
    public const string FileName = "publish.json";

    [JsonPropertyName("name")] public string? Name { get; init; }
    [JsonPropertyName("title")] public string? Title { get; init; }
    /// <summary>A PNG, relative to the game folder.</summary>
    [JsonPropertyName("icon")] public string? Icon { get; init; }
    [JsonPropertyName("version")] public string? Version { get; init; }
    /// <summary>The private key (PEM) of the game's update signing pair, relative to the game folder; the build carries its public half.</summary>
    [JsonPropertyName("key")] public string? Key { get; init; }
    [JsonPropertyName("config_url")] public string? ConfigUrl { get; init; }

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The file in <paramref name="gameFolder"/>, or an empty record when there is none; throws <see cref="PublishException"/> when it is not valid.</summary>
    public static GameFile Read(string gameFolder)
    {
        var path = Path.Combine(gameFolder, FileName);
        if (!File.Exists(path)) return new GameFile();
        GameFile? file;
        try { file = JsonSerializer.Deserialize<GameFile>(File.ReadAllText(path), Options); }
        catch (JsonException e) { throw new PublishException($"{path}: not a game file: {e.Message}", e); }
        file ??= new GameFile();
        if (file.Name != null && !ReleaseManifest.IsName(file.Name))
            throw new PublishException($"{path}: \"name\" '{file.Name}' is not a short name (a-z, 0-9, '-', starting with a letter, at most 64)");
        return file;
    }
}
