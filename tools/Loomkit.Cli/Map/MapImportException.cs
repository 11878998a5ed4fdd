namespace Loomkit.Cli.Map;

/// <summary>A map that cannot be imported: "FILE: PLACE: REASON".</summary>
public sealed class MapImportException(string file, string place, string reason, Exception? inner = null)
    : Exception($"{file}: {place}: {reason}", inner)
{
    public string File { get; } = file;
    public string Place { get; } = place;
    public string Reason { get; } = reason;
}
