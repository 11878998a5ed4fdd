/*
 * Exercises DebugManager, which queues log lines in memory, echoes messages to the engine console
 * and appends the queue to a file per day, from a background writer or on a direct WriteLog. The
 * tests replace its clock and its Sleep, so they decide what time it is and when the writer may go
 * on. Most start it through StartHeld, which parks the writer and leaves flushing to the test's
 * own calls. The tests of the writer itself drive it through a Sleep delegate that counts passes.
 * Console lines are collected in _console and file lines are read back with FileLines.
 */
using Pelloran.TestSupport;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class DebugManagerTests : IDisposable
{
    private const string Nbsp = "\u00A0";

    private readonly TempDir _tmp = new();
    private readonly World _world = new();
    /// <summary>
    /// Starts closed. A Sleep delegate that waits on it parks the writer thread until Dispose opens
    /// it.
    /// </summary>
    private readonly ManualResetEventSlim _writerGate = new(false);
    /// <summary>
    /// Concurrent because console lines may come from the writer thread as well as from the test's
    /// thread.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _console = new();
    /// <summary>
    /// Random marker put into messages so that OnConsoleLine can pick out this test's lines.
    /// </summary>
    private readonly string _token = "t" + Guid.NewGuid().ToString("N")[..8];
    /// <summary>
    /// The time the test clock reports; tests reassign it to move the day on. The 42 milliseconds
    /// show that stamps are zero-padded to three digits, as 042.
    /// </summary>
    private DateTime _now = new(2026, 12, 18, 9, 5, 3, 42);
    private DebugManager? _dm;

    public DebugManagerTests()
    {
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, _tmp.Combine("data"), _tmp.Combine("persistent"));
        _world.Engine.Console.LineWritten += OnConsoleLine;
    }

    /// <summary>
    /// The gate has to open before the manager is disposed: Dispose ends the writer thread, which
    /// may still be waiting in Sleep. The console handler stays attached until then, and the
    /// temporary folder goes last, once nothing writes to it.
    /// </summary>
    public void Dispose()
    {
        _writerGate.Set();
        _dm?.Dispose();
        _world.Engine.Console.LineWritten -= OnConsoleLine;
        _world.Shutdown();
        _tmp.Dispose();
    }

    private void OnConsoleLine(LogLevel level, string text)
    {
        // The path is accepted too, because the manager's own "WriteLog Error:" report doesn't
        // carry the token but concerns a file under the temporary folder.
        if (text.Contains(_token) || text.Contains(_tmp.Path)) _console.Enqueue((level, text));
    }

    /// <summary>A started log whose writer thread is held at its first pause, so only the test flushes.</summary>
    private DebugManager StartHeld(bool createLogFolder = true)
    {
        // Clock and Sleep must be set before Init, which starts the writer thread that uses them.
        _dm = new DebugManager { Clock = new TestClock(() => _now), Sleep = _ => _writerGate.Wait() };
        _dm.Init();
        // The manager doesn't create its log folder. Without this step lines would stay queued and
        // no file would appear.
        if (createLogFolder) Directory.CreateDirectory(_dm.LogPath);
        return _dm;
    }

    private string LogFile(string day = "20261218") => _dm!.LogPath + "/" + day + ".log";

    /// <summary>
    /// Gives an empty array while the file doesn't exist, so it can be called before the first
    /// flush.
    /// </summary>
    private string[] FileLines(string day = "20261218") =>
        File.Exists(LogFile(day)) ? File.ReadAllLines(LogFile(day)) : [];

    private string Msg(string text) => _token + " " + text;

    [Theory]
    [InlineData("Log", LogLevel.Info)]
    [InlineData("Warning", LogLevel.Warning)]
    [InlineData("Error", LogLevel.Error)]
    public void Each_level_has_its_file_line_and_console_line(string level, LogLevel consoleLevel)
    {
        var dm = StartHeld();
        var message = Msg("登录失败 code=4");

        switch (level)
        {
            case "Log": dm.Log(message); break;
            case "Warning": dm.LogWarning(message); break;
            default: dm.LogError(message); break;
        }
        // Log and LogWarning just queue the line, so a flush is needed before the file is read.
        // For LogError, which has flushed already, this call finds nothing left to write.
        dm.WriteLog();

        var bytes = File.ReadAllBytes(LogFile());
        Assert.Equal((byte)'[', bytes[0]); // no byte-order mark
        Assert.Equal($"[{level}][2026-12-18{Nbsp}09:05:03:042]:{message}{Environment.NewLine}",
            Encoding.UTF8.GetString(bytes));
        var line = Assert.Single(_console);
        // The console text has no level tag, since the level travels separately, and three spaces
        // divide stamp and message.
        Assert.Equal((consoleLevel, $"2026-12-18{Nbsp}09:05:03:042   {message}"), line);
    }

    [Theory]
    [InlineData("th-TH")] // Buddhist calendar: year 2569
    [InlineData("fa-IR")] // Persian calendar and digits
    [InlineData("fi-FI")] // "." as the time separator
    [InlineData("ar-SA")] // Hijri calendar
    public void Stamps_do_not_follow_the_current_culture(string culture)
    {
        var dm = StartHeld();
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            dm.LogWarning(Msg("w"));
            // Flushed while the foreign culture is still set, because the file name is a date as
            // well. With the Thai calendar 2026 would become 2569, the file would be 25691218.log,
            // and FileLines would find nothing.
            dm.WriteLog();
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
        }

        Assert.Equal([$"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("w")}"], FileLines());
        Assert.Equal($"2026-12-18{Nbsp}09:05:03:042   {Msg("w")}", Assert.Single(_console).Text);
    }

    [Fact]
    public void Stamps_of_the_real_clock_have_the_no_break_space()
    {
        // Clock is left alone here, so the built-in one is checked too. As its time can't be
        // known, the lines are matched against patterns, not exact text.
        _dm = new DebugManager { Sleep = _ => _writerGate.Wait() };
        _dm.Init();
        Directory.CreateDirectory(_dm.LogPath);
        _dm.LogWarning(Msg("real"));
        _dm.WriteLog();

        var file = Assert.Single(Directory.GetFiles(_dm.LogPath));
        Assert.Matches(@"^\d{8}\.log$", Path.GetFileName(file));
        Assert.Matches(@"^\[Warning\]\[\d{4}-\d{2}-\d{2}\u00A0\d{2}:\d{2}:\d{2}:\d{3}\]:" + _token + " real$",
            File.ReadAllText(file).TrimEnd());
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}\u00A0\d{2}:\d{2}:\d{2}:\d{3}   " + _token + " real$",
            Assert.Single(_console).Text);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, false, "persistent/Brackwater/log")]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "persistent/Brackwater/log")]
    [InlineData(RuntimePlatform.LinuxPlayer, true, "data/RawAssets/log")]
    [InlineData(RuntimePlatform.WindowsEditor, true, "data/RawAssets/log")]
    [InlineData(RuntimePlatform.OSXPlayer, true, "data/RawAssets/log")]
    public void Plain_messages_reach_the_file_only_off_mobile(RuntimePlatform platform, bool logInFile, string logFolder)
    {
        // Replaces the platform set by the constructor, and must come before StartHeld because the
        // log folder depends on it.
        Application.Configure(platform, _tmp.Combine("data"), _tmp.Combine("persistent"));
        var dm = StartHeld();
        Assert.Equal(_tmp.Path + "/" + logFolder, dm.LogPath);

        dm.Log(Msg("plain"));
        dm.LogWarning(Msg("warn"));
        dm.LogError(Msg("err"));

        // No WriteLog is needed: LogError has flushed the queue, the warning and any plain line
        // included. On the two mobile platforms the plain message reaches just the console.
        var expected = new List<string>();
        if (logInFile) expected.Add($"[Log][2026-12-18{Nbsp}09:05:03:042]:{Msg("plain")}");
        expected.Add($"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("warn")}");
        expected.Add($"[Error][2026-12-18{Nbsp}09:05:03:042]:{Msg("err")}");
        Assert.Equal(expected, FileLines());
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], _console.Select(c => c.Level));
    }

    [Fact]
    public void An_error_is_on_disk_with_the_earlier_lines_before_its_console_line_and_before_LogError_returns()
    {
        var dm = StartHeld();
        string[]? onDiskWhenConsoleGotIt = null;
        void Watch(LogLevel level, string text)
        {
            // Reads the file while the console line is being delivered. If LogError flushed after
            // printing, this snapshot would lack all three lines, although the file would look
            // right once the call returned.
            if (level == LogLevel.Error && text.Contains(_token)) onDiskWhenConsoleGotIt = FileLines();
        }
        _world.Engine.Console.LineWritten += Watch;
        try
        {
            dm.Log(Msg("one"));
            dm.LogWarning(Msg("two"));
            dm.LogError(Msg("three"));
        }
        finally
        {
            _world.Engine.Console.LineWritten -= Watch;
        }

        string[] expected =
        [
            $"[Log][2026-12-18{Nbsp}09:05:03:042]:{Msg("one")}",
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("two")}",
            $"[Error][2026-12-18{Nbsp}09:05:03:042]:{Msg("three")}",
        ];
        Assert.Equal(expected, onDiskWhenConsoleGotIt);
        Assert.Equal(expected, FileLines());
    }

    [Fact]
    public void Lines_queued_before_midnight_go_to_the_file_of_the_day_they_are_flushed()
    {
        var dm = StartHeld();
        // The first line is queued 100 ms before midnight and the second 100 ms after. The flush
        // happens on the 19th, so both land in that day's file, each with the stamp of the moment
        // it was logged.
        _now = new DateTime(2026, 12, 18, 23, 59, 59, 900);
        dm.LogWarning(Msg("late"));
        _now = new DateTime(2026, 12, 19, 0, 0, 0, 100);
        dm.LogWarning(Msg("early"));
        dm.WriteLog();

        Assert.False(File.Exists(LogFile("20261218")));
        Assert.Equal(
        [
            $"[Warning][2026-12-18{Nbsp}23:59:59:900]:{Msg("late")}",
            $"[Warning][2026-12-19{Nbsp}00:00:00:100]:{Msg("early")}",
        ], FileLines("20261219"));
    }

    [Fact]
    public void An_empty_flush_neither_creates_nor_touches_the_file()
    {
        var dm = StartHeld();
        dm.WriteLog();
        Assert.Empty(Directory.GetFileSystemEntries(dm.LogPath));

        dm.LogWarning(Msg("w"));
        dm.WriteLog();
        // A date far in the past makes even a write of zero bytes visible, whatever the resolution
        // of the file system's time stamps.
        var stamp = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(LogFile(), stamp);
        var content = File.ReadAllBytes(LogFile());

        dm.WriteLog();

        Assert.Equal(stamp, File.GetLastWriteTimeUtc(LogFile()));
        Assert.Equal(content, File.ReadAllBytes(LogFile()));
    }

    [Fact]
    public void Flushes_append_to_the_day_file()
    {
        var dm = StartHeld();
        // Content from before the first flush must survive, which shows that the file is opened
        // for appending from the start and not just between flushes.
        File.WriteAllText(LogFile(), "kept from earlier" + Environment.NewLine);

        dm.LogWarning(Msg("a"));
        dm.WriteLog();
        dm.LogWarning(Msg("b"));
        dm.WriteLog();

        Assert.Equal(
        [
            "kept from earlier",
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("a")}",
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("b")}",
        ], FileLines());
    }

    [Fact]
    public void Without_the_log_folder_lines_wait_in_memory_and_the_folder_is_not_created()
    {
        var dm = StartHeld(createLogFolder: false);

        dm.LogWarning(Msg("waiting"));
        // LogError tries to flush at once. With no folder it must neither fail nor drop the queue,
        // and both lines come out in order after the folder appears.
        dm.LogError(Msg("also waiting"));
        dm.WriteLog();
        Assert.False(Directory.Exists(dm.LogPath));

        Directory.CreateDirectory(dm.LogPath);
        dm.WriteLog();
        Assert.Equal(
        [
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("waiting")}",
            $"[Error][2026-12-18{Nbsp}09:05:03:042]:{Msg("also waiting")}",
        ], FileLines());
    }

    [Fact]
    public void A_write_error_never_reaches_the_caller_is_told_once_and_keeps_the_lines_queued()
    {
        var dm = StartHeld();
        Directory.CreateDirectory(LogFile()); // a folder where the day file should be

        dm.LogWarning(Msg("before"));
        // Three flushes fail in a row here, two inside LogError and one direct, yet just one
        // "WriteLog Error:" line may reach the console.
        Assert.Null(Record.Exception(() => dm.LogError(Msg("failing"))));
        Assert.Null(Record.Exception(() => dm.LogError(Msg("failing again"))));
        Assert.Null(Record.Exception(dm.WriteLog));
        Assert.Single(_console, c => c.Level == LogLevel.Error && c.Text.Contains("WriteLog Error:"));
        // The callers' own lines still reach the console.
        Assert.Equal(2, _console.Count(c => c.Level == LogLevel.Error && c.Text.Contains(_token)));

        // Clears the obstacle. The next flush writes the three waiting lines in order, and its
        // success is what allows a later failure to be reported again.
        Directory.Delete(LogFile());
        dm.WriteLog();
        Assert.Equal(
        [
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("before")}",
            $"[Error][2026-12-18{Nbsp}09:05:03:042]:{Msg("failing")}",
            $"[Error][2026-12-18{Nbsp}09:05:03:042]:{Msg("failing again")}",
        ], FileLines());

        // A later failing stretch is told again, once.
        Directory.CreateDirectory(LogFile("20261219"));
        // Moves to a day whose file path is blocked as well. Two more flushes fail but add one
        // report, which brings the count from one to two.
        _now = new DateTime(2026, 12, 19, 1, 0, 0);
        dm.LogError(Msg("next day"));
        dm.LogError(Msg("next day again"));
        Assert.Equal(2, _console.Count(c => c.Text.Contains("WriteLog Error:")));
    }

    [Fact]
    public void The_writer_flushes_every_hundredth_pass_of_100_ms()
    {
        var passesSeen = new List<int>();
        var lineCountAtPass = new List<int>();
        var started = new ManualResetEventSlim(false);
        var done = new ManualResetEventSlim(false);
        _dm = new DebugManager { Clock = new TestClock(() => _now) };
        // Runs on the writer thread in place of the real pause and returns at once, so 250 passes
        // don't take 25 seconds. It notes the requested pause and how many lines the file holds at
        // that moment.
        _dm.Sleep = ms =>
        {
            passesSeen.Add(ms);
            lineCountAtPass.Add(FileLines().Length);
            // Holds the first pass until the folder exists and "first" is queued; otherwise passes
            // could be used up before there was anything to flush.
            if (passesSeen.Count == 1) started.Wait();
            if (passesSeen.Count == 150) _dm.AddLog("second");
            if (passesSeen.Count == 250) done.Set();
            // Parks the writer after pass 250, so the plain lists no longer change while the
            // test's thread reads them.
            if (passesSeen.Count >= 250) _writerGate.Wait();
        };
        _dm.Init();
        Directory.CreateDirectory(_dm.LogPath);
        _dm.AddLog("first");
        started.Set();

        Assert.True(done.Wait(TimeSpan.FromSeconds(60)), "the writer did not make 250 passes");
        Assert.All(passesSeen, ms => Assert.Equal(100, ms));
        // IndexOf gives the first sample with one line. Index 99 is the hundredth Sleep call, so
        // the flush came after the 99th pause and before the 100th. "second", queued in pass 150,
        // likewise waits for the flush at 200.
        Assert.Equal(99, lineCountAtPass.IndexOf(1)); // the 100th pass flushed "first"
        Assert.Equal(199, lineCountAtPass.IndexOf(2)); // the 200th pass flushed "second"
        Assert.Equal(["first", "second"], FileLines());
    }

    [Fact]
    public void The_writer_survives_a_write_error_and_flushes_once_it_clears()
    {
        var passes = 0;
        var done = new ManualResetEventSlim(false);
        _dm = new DebugManager { Clock = new TestClock(() => _now) };
        var started = new ManualResetEventSlim(false);
        _dm.Sleep = _ =>
        {
            passes++;
            if (passes == 1) started.Wait();
            // Deleted from within Sleep, on the writer's own thread, so it can't coincide with a
            // flush. Flushes at passes 100 and 200 fail, the one at 300 succeeds, and pass 350
            // ends the wait.
            if (passes == 250) Directory.Delete(LogFile());
            if (passes == 350) done.Set();
            if (passes >= 350) _writerGate.Wait();
        };
        _dm.Init();
        // Creates the log folder as its parent too, so a flush really tries to write and fails,
        // instead of leaving the lines to wait for a missing folder.
        Directory.CreateDirectory(LogFile());
        _dm.AddLog("queued");
        started.Set();

        Assert.True(done.Wait(TimeSpan.FromSeconds(60)), "the writer stopped making passes");
        Assert.True(_dm.IsWriterAlive);
        Assert.Equal(["queued"], FileLines());
        // Two failed flushes (passes 100 and 200), reported once.
        Assert.Single(_console, c => c.Level == LogLevel.Error && c.Text.Contains("WriteLog Error:"));
    }

    [Fact]
    public void Dispose_ends_the_writer_and_writes_pending_lines_and_Init_runs_again()
    {
        _dm = new DebugManager { Clock = new TestClock(() => _now) };
        _dm.Init();
        Directory.CreateDirectory(_dm.LogPath);
        // A warning and not an error, since LogError would flush by itself and hide whether
        // Dispose writes what is pending.
        _dm.LogWarning(Msg("first run"));
        _dm.Dispose();
        Assert.False(_dm.IsWriterAlive);
        Assert.Single(FileLines());

        // The same instance must start a new writer after Dispose, and its lines are appended to
        // the file of the first run.
        _dm.Init();
        Assert.True(_dm.IsWriterAlive);
        _dm.LogWarning(Msg("second run"));
        _dm.Dispose();
        Assert.False(_dm.IsWriterAlive);
        Assert.Equal(
        [
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("first run")}",
            $"[Warning][2026-12-18{Nbsp}09:05:03:042]:{Msg("second run")}",
        ], FileLines());
    }

    [Fact]
    public void Logging_before_Init_reaches_only_the_console()
    {
        // Init is never called on this instance, so no writer thread starts and there is nothing
        // to dispose. LogError, which normally flushes, must work in this state too.
        var dm = new DebugManager { Clock = new TestClock(() => _now) };

        dm.Log(Msg("early"));
        dm.LogError(Msg("early error"));

        Assert.Equal([LogLevel.Info, LogLevel.Error], _console.Select(c => c.Level));
    }

    [Fact]
    public void Lines_from_many_threads_during_flushes_are_written_once_each_in_their_order()
    {
        const int threads = 8, perThread = 3000;
        // Sleep merely yields, so the writer passes quickly and its flushes often collide with
        // those of the flusher thread.
        _dm = new DebugManager { Clock = new TestClock(() => _now), Sleep = _ => Thread.Yield() };
        _dm.Init();
        Directory.CreateDirectory(_dm.LogPath);

        // Besides the writer thread, one more thread flushes without pause, as LogError callers do.
        var logging = true;
        var flusher = new Thread(() =>
        {
            while (Volatile.Read(ref logging)) _dm.WriteLog();
        });
        flusher.Start();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) _dm.AddLog($"{t}:{i}");
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // The order matters: the workers finish first, then the flusher is told to stop and
        // joined, and Dispose writes whatever is still queued. The file is then complete when it
        // is read.
        Volatile.Write(ref logging, false);
        flusher.Join();
        _dm.Dispose();

        var lines = FileLines();
        // 8 threads with 3000 lines each make 24000. A lost line or one written by two flushes
        // changes the count.
        Assert.Equal(threads * perThread, lines.Length);
        for (int t = 0; t < threads; t++)
        {
            var mine = lines.Where(l => l.StartsWith(t + ":", StringComparison.Ordinal)).ToList();
            // Order is required within one thread's lines; how the threads interleave is left
            // open.
            Assert.Equal(Enumerable.Range(0, perThread).Select(i => $"{t}:{i}"), mine);
        }
    }
}
