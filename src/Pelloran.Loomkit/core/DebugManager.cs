using Pelloran.Bramble;
using System.Globalization;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The client's log: every line goes to the engine's console, and (by level and platform)
/// into a list that a writer thread appends to the daily file in the data folder's log folder.
/// </summary>
public class DebugManager : Singleton<DebugManager>, IManager
{
    private const int WriterPassMs = 100;
    private const int FlushIntervalMs = 10000;
    // Joining the writer at shutdown: one pass is 100 ms, so this is ample.
    private const int WriterJoinMs = 2000;

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private List<string>? _logList;
    private string _logPath = "";
    private volatile bool _isStop;
    private Regulator? _regulator;
    private BaseThread? _writer;
    private bool _writerFailing;

    /// <summary>Clock of the stamps and of the daily file name: null for the world's (the log also runs with no world); tests move it across midnight.</summary>
    internal TimeProvider? Clock { get; set; }

    /// <summary>The writer's pause between passes; tests replace it to run passes without waiting.</summary>
    internal Action<int> Sleep { get; set; } = Thread.Sleep;

    internal bool IsWriterAlive => _writer?.IsAlive ?? false;

    internal string LogPath => _logPath;

    public void Init()
    {
        StopWriter();
        _logList = new List<string>();
        _isStop = false;
        _regulator = new Regulator(0, FlushIntervalMs);
        _logPath = FileUtil.Instance.SavePath + "log";
        StartThread();
    }

    [ScriptHidden]
    public void StartThread()
    {
        _writer = new BaseThread(WriterLoop, ThreadPriority.Normal);
        _writer.Start();
    }

    public void Log(string message)
    {
        if (!Application.IsMobilePlatform)
        {
            AddLog("[Log][" + Stamp() + "]:" + message);
        }
        EngineConsole.Info(Stamp() + "   " + message);
    }

    public void LogWarning(string message)
    {
        AddLog("[Warning][" + Stamp() + "]:" + message);
        EngineConsole.Warning(Stamp() + "   " + message);
    }

    public void LogError(string message)
    {
        AddLog("[Error][" + Stamp() + "]:" + message);
        WriteLog();
        EngineConsole.Error(Stamp() + "   " + message);
    }

    [ScriptHidden]
    public void AddLog(string log)
    {
        var list = _logList;
        // Before Init there is nowhere to keep the line; the console still has it.
        if (list == null) return;
        lock (list)
        {
            list.Add(log);
        }
    }

    /// <summary>
    /// Appends the queued lines to the day's file. Never throws: logging is called from error
    /// handlers on every thread, so a failed write (disk full, no permission) keeps the lines
    /// queued for the next good write and tells the console once per failing stretch.
    /// </summary>
    [ScriptHidden]
    public void WriteLog()
    {
        var list = _logList;
        if (list == null || !Directory.Exists(_logPath)) return;
        string? failure = null;
        lock (list)
        {
            if (list.Count == 0) return;
            try
            {
                AppendToDayFile(list);
                list.Clear();
                _writerFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException
                                      or NotSupportedException or System.Security.SecurityException)
            {
                if (!_writerFailing)
                {
                    _writerFailing = true;
                    failure = e.Message;
                }
            }
        }
        // Outside the lock: a console listener that logs again must not find the list held.
        if (failure != null) EngineConsole.Error(Stamp() + "   WriteLog Error:" + failure);
    }

    private void AppendToDayFile(List<string> list)
    {
        var file = _logPath + "/" + WallClock.Now(Clock).ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".log";
        var text = new StringBuilder();
        foreach (var line in list) text.Append(line).Append(Environment.NewLine);
        // One write of the whole batch, so a failure leaves no half of it behind to be written twice.
        var bytes = Utf8NoBom.GetBytes(text.ToString());
        using var stream = new FileStream(file, FileMode.Append, FileAccess.Write);
        stream.Write(bytes, 0, bytes.Length);
    }

    public void Dispose()
    {
        StopWriter();
        WriteLog();
    }

    private void StopWriter()
    {
        _isStop = true;
        var writer = _writer;
        if (writer != null && writer.IsAlive && !writer.IsCurrentThread)
        {
            writer.Join(WriterJoinMs);
        }
        _writer = null;
    }

    private void WriterLoop()
    {
        var regulator = _regulator!;
        // A writer left over from an earlier Init (one that outlived its join) sees the new
        // regulator and ends, so two writers never run side by side for long.
        while (!_isStop && ReferenceEquals(regulator, Volatile.Read(ref _regulator)))
        {
            if (regulator.IsReady(WriterPassMs))
            {
                WriteLog();
            }
            Sleep(WriterPassMs);
        }
    }

    private string Stamp()
    {
        var now = WallClock.Now(Clock);
        return now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "\u00A0"
            + now.ToString("HH:mm:ss:fff", CultureInfo.InvariantCulture);
    }
}
