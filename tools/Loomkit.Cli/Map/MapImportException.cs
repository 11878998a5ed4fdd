using System.Text.RegularExpressions;

namespace Loomkit.Cli.Map;

/// <summary>A map that cannot be imported: "FILE: PLACE: REASON".</summary>
public sealed partial class MapImportException(string file, string place, string reason, Exception? inner = null)
    : Exception($"{file}: {Shorten(place)}: {Shorten(reason)}", inner)
{
    /// <summary>Quoted values longer than this are cut in the message (a map's values can be megabytes long).</summary>
    private const int QuotedLimit = 64;

    public string File { get; } = file;
    public string Place { get; } = Shorten(place);
    public string Reason { get; } = Shorten(reason);

    [GeneratedRegex("'([^']{65,})'")]
    private static partial Regex LongQuote();

    private static string Shorten(string text) =>
        LongQuote().Replace(text, m => "'" + m.Groups[1].Value[..QuotedLimit] + "…' (" + m.Groups[1].Value.Length + " characters)");
}
