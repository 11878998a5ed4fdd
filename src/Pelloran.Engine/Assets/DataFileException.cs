namespace Pelloran.Engine;

/// <summary>
/// The one error of the readers of data from outside the process (bundles and their index, the
/// manifest, templates, scenes, blurred bundles): which file, where in it, and why. A damaged file
/// is a failed read, so it is an <see cref="IOException"/>: callers that handle unreadable files
/// handle damaged ones too.
/// </summary>
public sealed class DataFileException : IOException
{
    /// <summary>The file, bundle or source name the data came from.</summary>
    public string File { get; }

    /// <summary>Where in it: an archive entry, a JSON path, a byte offset; empty for the whole file.</summary>
    public string Place { get; }

    /// <summary>What is wrong, in a short text.</summary>
    public string Reason { get; }

    public DataFileException(string file, string place, string reason, Exception? inner = null)
        : base(Compose(file, place, reason), inner)
    {
        File = file;
        Place = place;
        Reason = reason;
    }

    /// <summary>
    /// Whether <paramref name="e"/> is what a library raises for input it cannot read (as opposed to
    /// a fault of ours or of the machine); readers turn these into <see cref="DataFileException"/>.
    /// </summary>
    public static bool IsDataFault(Exception e) =>
        e is InvalidDataException or IOException or ArgumentException or InvalidOperationException or NotSupportedException
            or FormatException or OverflowException or IndexOutOfRangeException or InvalidCastException
            or System.Text.Json.JsonException or KeyNotFoundException or System.Reflection.TargetInvocationException;

    private static string Compose(string file, string place, string reason) =>
        place.Length == 0 ? $"{file}: {reason}" : $"{file}: {place}: {reason}";
}
