using System.Globalization;
using System.Text;

namespace Pelloran.Loomkit;

/// <summary>
/// One line of a file list (files.t): "path|md5|size|flag". The packer writes lines with
/// <see cref="Format"/>; every reader in the client goes through <see cref="TryParse"/> or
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
    /// <see cref="IsSafePath"/>), an MD5 field and a decimal size that fits in 32 bits; on false,
    /// <paramref name="error"/> says what is wrong.
    /// </summary>
    public static bool TryParse(string line, out FileListEntry entry, out string error)
    {
        entry = null!;
        var fields = line.Split(Separator);
        if (fields.Length < 4)
        {
            error = "fewer than four fields";
            return false;
        }
        if (!IsSafePath(fields[0]))
        {
            error = "path '" + fields[0] + "' is not a relative path inside the data folder";
            return false;
        }
        if (fields[1].Length == 0)
        {
            error = "no MD5 for " + fields[0];
            return false;
        }
        if (!int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            error = "size '" + fields[2] + "' of " + fields[0] + " is not a number";
            return false;
        }
        entry = new FileListEntry(fields[0], fields[1], size, fields[3]);
        error = "";
        return true;
    }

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
            number++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            if (TryParse(line, out var entry, out var why))
            {
                entries.Add(entry);
                continue;
            }
            if (mode == FileListMode.Fail)
            {
                error = "line " + number.ToString(CultureInfo.InvariantCulture) + ": " + why;
                return null;
            }
        }
        error = "";
        return entries;
    }

    /// <summary>Reads the list file at <paramref name="file"/>; I/O errors reach the caller.</summary>
    public static List<FileListEntry>? ReadList(string file, FileListMode mode, out string error) =>
        ReadList(File.ReadAllLines(file), mode, out error);

    /// <summary>
    /// A listed path names a file inside the data folder: relative, "/" separators, no empty,
    /// "." or ".." segment, no drive or root.
    /// </summary>
    public static bool IsSafePath(string path)
    {
        if (path.Length == 0 || path.StartsWith('/') || path.Contains('\\')
            || System.IO.Path.IsPathRooted(path) || path.Contains('\0'))
        {
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment is "" or "." or "..") return false;
        }
        return true;
    }
}
