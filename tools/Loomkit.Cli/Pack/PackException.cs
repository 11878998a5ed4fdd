namespace Loomkit.Cli.Pack;

/// <summary>Bad input: the file, the place inside it (may be empty) and the reason. Stops the build.</summary>
public sealed class PackException : Exception
{
    public string File { get; }
    public string Place { get; }
    public string Reason { get; }
    /// <summary>The line in the file, for errors that have one (0 when none); shown as FILE:LINE.</summary>
    public int Line { get; }

    public PackException(string file, string place, string reason, Exception? inner = null)
        : base(Compose(file, place, reason), inner)
    {
        File = file; Place = place; Reason = reason;
    }

    public PackException(string file, int line, string reason)
        : base($"{file}:{line}: {reason}")
    {
        File = file; Place = ""; Reason = reason; Line = line;
    }

    private static string Compose(string file, string place, string reason) =>
        place.Length == 0 ? $"{file}: {reason}" : $"{file}: {place}: {reason}";
}
