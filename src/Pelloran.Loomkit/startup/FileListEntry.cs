using System.Buffers;
using System.Globalization;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>
/// One line of a file list (files.t): "path|md5|size|flag". The packer writes lines with
/// <see cref="Format"/>; every reader in the client goes through <see cref="TryParse(string, out FileListEntry, out string)"/> or
/// <see cref="ReadList(IEnumerable{string}, FileListMode, out string)"/>, so the rule lives once.
/// </summary>
public sealed record FileListEntry(string Path, string Md5, long Size, string Flag)
{
    public const char Separator = '|';

    /// <summary>Flag "1": not fetched while no copy of the file exists locally.</summary>
    public bool IsOptional => Flag == "1";

    /// <summary>The line as files.t holds it, without its line break.</summary>
    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{Path}{Separator}{Md5}{Separator}{Size}{Separator}{Flag}");

    /// <summary>Every entry on its own line, each ended by "\n".</summary>
    public static string FormatList(IEnumerable<FileListEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var entry in entries) text.Append(entry.Format()).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Reads one line. It is an entry when it has four fields, a safe relative path (see
    /// <see cref="IsSafePath(string)"/>), an MD5 field and a decimal size that fits in 32 bits; on false,
    /// <paramref name="error"/> says what is wrong.
    /// </summary>
    public static bool TryParse(string line, out FileListEntry entry, out string error) => TryParse(line.AsSpan(), out entry, out error);

    private static bool TryParse(ReadOnlySpan<char> rest, out FileListEntry entry, out string error)
    {
        // Lists run to tens of thousands of lines: the fields are cut as spans, not split.
        entry = null!;
        Span<Range> cuts = stackalloc Range[5];
        int count = rest.Split(cuts, Separator);
        if (count < 4)
        {
            error = "fewer than four fields";
            return false;
        }
        var path = rest[cuts[0]];
        if (!IsSafePath(path))
        {
            error = "path '" + path.ToString() + "' is not a relative path inside the data folder";
            return false;
        }
        if (rest[cuts[1]].IsEmpty)
        {
            error = "no MD5 for " + path.ToString();
            return false;
        }
        if (!int.TryParse(rest[cuts[2]], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            error = "size '" + rest[cuts[2]].ToString() + "' of " + path.ToString() + " is not a number";
            return false;
        }
        // The fourth field ends at the next separator, as a split would have it.
        var flag = rest[cuts[3]];
        int more = flag.IndexOf(Separator);
        if (more >= 0) flag = flag[..more];
        entry = new FileListEntry(path.ToString(), rest[cuts[1]].ToString(), size, FlagText(flag));
        error = "";
        return true;
    }

    // Nearly every line carries one of a few flags: those share one string.
    private static string FlagText(ReadOnlySpan<char> flag) => flag switch
    {
        "0" => "0",
        "1" => "1",
        "" => "",
        _ => flag.ToString(),
    };

    /// <summary>
    /// Reads a whole list; blank lines are no entries. With <see cref="FileListMode.Fail"/> the
    /// first bad line makes the answer null and <paramref name="error"/> names the line.
    /// </summary>
    public static List<FileListEntry>? ReadList(IEnumerable<string> lines, FileListMode mode, out string error)
    {
        var entries = new List<FileListEntry>();
        int number = 0;
        foreach (var raw in lines)
        {
            if (!Add(entries, raw, ++number, mode, out error)) return null;
        }
        error = "";
        return entries;
    }

    /// <summary>
    /// <see cref="ReadList(IEnumerable{string}, FileListMode, out string)"/> of the lines of
    /// <paramref name="text"/> ("\n" ends a line, a "\r" before it is dropped), without a string per line.
    /// </summary>
    public static List<FileListEntry>? ParseList(ReadOnlySpan<char> text, FileListMode mode, out string error)
    {
        var entries = new List<FileListEntry>(text.Count('\n') + 1);
        return ParseInto(text, 0, mode, entries, out error) ? entries : null;
    }

    /// <summary>The same for a whole downloaded list: a long one is read in parts, cut at line ends, on several threads.</summary>
    public static List<FileListEntry>? ParseList(string text, FileListMode mode, out string error) =>
        ParseList(text, mode, out error, PartsFor(text.Length));

    internal static List<FileListEntry>? ParseList(string text, FileListMode mode, out string error, int parts) =>
        parts <= 1 ? ParseList(text.AsSpan(), mode, out error) : ParseParts(text.AsMemory(), '\n', parts, mode, ParseInto, out error);

    /// <summary>
    /// The same for a list as its UTF-8 bytes (as the file holds them), with no decoded copy of the
    /// whole text: each line is decoded on its own into a reused buffer. "\n" never occurs inside a
    /// multi-byte sequence, so the lines and the strings read are those of the decoded text.
    /// </summary>
    public static List<FileListEntry>? ParseList(byte[] utf8, FileListMode mode, out string error) =>
        ParseList(utf8, mode, out error, PartsFor(utf8.Length));

    internal static List<FileListEntry>? ParseList(byte[] utf8, FileListMode mode, out string error, int parts)
    {
        if (parts > 1) return ParseParts(utf8.AsMemory(), (byte)'\n', parts, mode, ParseUtf8Into, out error);
        var entries = new List<FileListEntry>(utf8.AsSpan().Count((byte)'\n') + 1);
        return ParseUtf8Into(utf8, 0, mode, entries, out error) ? entries : null;
    }

    private static int PartsFor(int length) => Math.Clamp(length / (64 * 1024), 1, Environment.ProcessorCount);

    private delegate bool StretchParser<T>(ReadOnlySpan<T> text, int linesBefore, FileListMode mode, List<FileListEntry> entries, out string error);

    private static List<FileListEntry>? ParseParts<T>(ReadOnlyMemory<T> text, T newline, int parts, FileListMode mode,
        StretchParser<T> parse, out string error) where T : IEquatable<T>
    {
        var starts = new int[parts + 1];
        starts[parts] = text.Length;
        for (int p = 1; p < parts; p++)
        {
            int from = Math.Max(starts[p - 1], (int)((long)text.Length * p / parts));
            int end = text.Span[from..].IndexOf(newline);
            starts[p] = end < 0 ? text.Length : from + end + 1;
        }
        // Lines before each part, so that an error names the line of the whole list.
        var before = new int[parts + 1];
        for (int p = 0; p < parts; p++) before[p + 1] = before[p] + text.Span[starts[p]..starts[p + 1]].Count(newline);
        var lists = new List<FileListEntry>[parts];
        var errors = new string[parts];
        var ok = new bool[parts];
        Parallel.For(0, parts, p =>
        {
            lists[p] = new List<FileListEntry>(before[p + 1] - before[p] + 1);
            ok[p] = parse(text.Span[starts[p]..starts[p + 1]], before[p], mode, lists[p], out errors[p]);
        });
        for (int p = 0; p < parts; p++)
        {
            if (ok[p]) continue;
            error = errors[p];
            return null;
        }
        var entries = new List<FileListEntry>(lists.Sum(l => l.Count));
        foreach (var list in lists)
        {
            entries.AddRange(list);
            list.Clear();
        }
        error = "";
        return entries;
    }

    // As ParseInto, over UTF-8: one line at a time is decoded into a buffer that grows with the longest line.
    private static bool ParseUtf8Into(ReadOnlySpan<byte> text, int linesBefore, FileListMode mode, List<FileListEntry> entries, out string error)
    {
        var buffer = ArrayPool<char>.Shared.Rent(256);
        try
        {
            int number = linesBefore;
            foreach (var range in text.Split((byte)'\n'))
            {
                var line = text[range];
                int most = Encoding.UTF8.GetMaxCharCount(line.Length);
                if (most > buffer.Length)
                {
                    ArrayPool<char>.Shared.Return(buffer);
                    buffer = ArrayPool<char>.Shared.Rent(most);
                }
                int count = Encoding.UTF8.GetChars(line, buffer);
                if (!Add(entries, buffer.AsSpan(0, count), ++number, mode, out error)) return false;
            }
            error = "";
            return true;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    // The lines of one stretch of a list, numbered from after the given count; false on a bad line when the mode fails the list.
    private static bool ParseInto(ReadOnlySpan<char> text, int linesBefore, FileListMode mode, List<FileListEntry> entries, out string error)
    {
        int number = linesBefore;
        foreach (var range in text.Split('\n'))
        {
            if (!Add(entries, text[range], ++number, mode, out error)) return false;
        }
        error = "";
        return true;
    }

    // False when the line is bad and the mode fails the list; error then names the line.
    private static bool Add(List<FileListEntry> entries, ReadOnlySpan<char> raw, int number, FileListMode mode, out string error)
    {
        error = "";
        var line = raw.TrimEnd('\r');
        if (line.IsEmpty) return true;
        if (TryParse(line, out var entry, out var why))
        {
            entries.Add(entry);
            return true;
        }
        if (mode != FileListMode.Fail) return true;
        error = "line " + number.ToString(CultureInfo.InvariantCulture) + ": " + why;
        return false;
    }

    /// <summary>Reads the list file at <paramref name="file"/>; I/O errors reach the caller.</summary>
    public static List<FileListEntry>? ReadList(string file, FileListMode mode, out string error) =>
        ReadList(File.ReadAllLines(file), mode, out error);

    /// <summary>
    /// A listed path names a file inside the data folder: relative, "/" separators, no empty,
    /// "." or ".." segment, no drive or root.
    /// </summary>
    public static bool IsSafePath(string path) => IsSafePath(path.AsSpan());

    private static bool IsSafePath(ReadOnlySpan<char> path)
    {
        if (path.IsEmpty || path[0] == '/' || path.Contains('\\') || path.Contains('\0') || System.IO.Path.IsPathRooted(path))
        {
            return false;
        }
        foreach (var range in path.Split('/'))
        {
            var segment = path[range];
            if (segment.IsEmpty || segment is "." or "..") return false;
        }
        return true;
    }
}
