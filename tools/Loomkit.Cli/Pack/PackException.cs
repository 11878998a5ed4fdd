namespace Loomkit.Cli.Pack;

/// <summary>Bad input: the file, the place inside it (may be empty) and the reason. Stops the build.</summary>
public sealed class PackException : Exception
{
    public string File { get; }
    public string Place { get; }
    public string Reason { get; }

    public PackException(string file, string place, string reason, Exception? inner = null)
        : base(Compose(file, place, reason), inner)
    {
        File = file; Place = place; Reason = reason;
    }

    private static string Compose(string file, string place, string reason) =>
        place.Length == 0 ? $"{file}: {reason}" : $"{file}: {place}: {reason}";
}
