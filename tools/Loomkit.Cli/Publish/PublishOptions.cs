namespace Loomkit.Cli.Publish;

/// <summary>What one `loomkit publish` builds; null fields come from the game file (then from the defaults).</summary>
public sealed record PublishOptions
{
    public required string Game { get; init; }
    public required string Output { get; init; }
    public string? Version { get; init; }
    public string Runtime { get; init; } = "linux-x64";
    public string? ConfigUrl { get; init; }
    /// <summary>The private key (PEM) of the game's update signing pair.</summary>
    public string? Key { get; init; }
    public string? Name { get; init; }
    public string? Title { get; init; }
    /// <summary>Allow the development key (its private half is public): the build is then named and logged a development build.</summary>
    public bool DevelopmentKey { get; init; }
    public int Blur { get; init; }
    public string? Channel { get; init; }
}
