using System.Globalization;
using System.Text;
using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// Crash reports in the data folder's log folder: "crash-yyyyMMdd-HHmmss.txt" with the time, the
/// version, the last log lines and the managed stack. An unhandled error writes one at once; a run
/// that ended without saying so (a native crash, a kill) is found at the next start by the marker
/// it left, and reported then from its daily log. The next start names the newest report once. The
/// marker and the note of the report to announce lie beside the data folder lock, which an extraction
/// (it wipes the writable data folder) leaves alone.
/// </summary>
public sealed class CrashReports
{
    public const string RunningMarker = "running.t";
    public const string PendingFile = "crash-report.t";
    private const int KeptLines = 40;

    private readonly string _folder;
    private readonly string _marks;
    private readonly string _version;
    private readonly Queue<string> _lines = new();

    public CrashReports(string logFolder, string markFolder, string version)
    {
        _folder = logFolder;
        _marks = markFolder;
        _version = version;
    }

    /// <summary>
    /// At start: reports a run that left its marker, then answers the report not yet announced (or
    /// null), and marks this run as running. Listens to the console for the last lines.
    /// </summary>
    public string? Begin()
    {
        Directory.CreateDirectory(_marks);
        var marker = Path.Combine(_marks, RunningMarker);
        if (File.Exists(marker))
        {
            var started = File.ReadAllText(marker).Trim();
            Write("the last run ended without closing (a native crash, or the process was killed); it started " + started,
                null, LastDailyLogLines());
        }
        string? pending = null;
        var pendingFile = Path.Combine(_marks, PendingFile);
        if (File.Exists(pendingFile))
        {
            pending = File.ReadAllText(pendingFile).Trim();
            File.Delete(pendingFile);
        }
        File.WriteAllText(marker, Now() + " version " + _version + " process " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        EngineConsole.LineWritten += Remember;
        return pending;
    }

    /// <summary>A clean end, whatever the exit code: no report at the next start.</summary>
    public void End()
    {
        EngineConsole.LineWritten -= Remember;
        File.Delete(Path.Combine(_marks, RunningMarker));
    }

    /// <summary>Writes the report of an unhandled error and answers its path; this run counts as reported.</summary>
    public string Crashed(Exception error)
    {
        EngineConsole.LineWritten -= Remember;
        string[] lines;
        lock (_lines) lines = _lines.ToArray();
        var path = Write("unhandled error: " + error.GetType().FullName + ": " + error.Message, error, lines);
        File.Delete(Path.Combine(_marks, RunningMarker));
        return path;
    }

    private void Remember(LogLevel level, string line)
    {
        lock (_lines)
        {
            _lines.Enqueue("[" + level + "] " + line);
            while (_lines.Count > KeptLines) _lines.Dequeue();
        }
    }

    private string Write(string what, Exception? error, IReadOnlyCollection<string> lines)
    {
        Directory.CreateDirectory(_folder);
        var now = DateTime.Now;
        var path = Path.Combine(_folder, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(_folder, "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
        var text = new StringBuilder()
            .Append("time: ").Append(Now()).Append('\n')
            .Append("version: ").Append(_version).Append('\n')
            .Append("what: ").Append(what).Append('\n')
            .Append('\n').Append("last log lines:\n");
        foreach (var line in lines) text.Append("  ").Append(line).Append('\n');
        if (lines.Count == 0) text.Append("  (none)\n");
        text.Append('\n').Append("managed stack:\n").Append(error?.ToString() ?? "(none: the run ended outside managed code)").Append('\n');
        File.WriteAllText(path, text.ToString());
        File.WriteAllText(Path.Combine(_marks, PendingFile), path + "\n");
        return path;
    }

    // The newest daily log ("yyyyMMdd.log") holds what the run that did not close wrote last.
    private string[] LastDailyLogLines()
    {
        if (!Directory.Exists(_folder)) return [];
        var newest = Directory.GetFiles(_folder, "*.log").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).LastOrDefault();
        if (newest == null) return [];
        try { return File.ReadLines(newest).TakeLast(KeptLines).ToArray(); }
        catch (IOException) { return []; }
    }

    private static string Now() => DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
}
