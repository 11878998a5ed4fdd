using Pelloran.Bramble;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Fetches files over HTTP on worker threads, into a ".tmp" beside the destination that a later
/// attempt can resume with a byte range. Workers report only through the event manager's queue, so
/// every caller callback runs on the main thread.
/// </summary>
public class DownloadManager : ComponentSingleton<DownloadManager>, IManager
{
    // One client for every worker (connections stay open between files), under the engine's HTTP
    // rules; raw, so that byte ranges and sizes are those of the file.
    private static HttpClient Http => HttpClients.Raw;

    private string _webPath = "";
    private volatile bool _isStop;
    private int _readBufferSize;
    private int _readTimeout;
    private int _connectTimeout;
    private int _maxTryTime;
    private IdPool _taskIdPool = new(1, 1000);
    private EventManager? _events;
    private CancellationTokenSource _stop = new();


    /// <summary>The server version that becomes the token of most files; tests replace the source.</summary>
    internal Func<string?> RemoteVerSource { get; set; } =
        () => UpdateManager.HasInstance ? UpdateManager.Instance.RemoteVer : null;

    internal string WebPath => _webPath;

    /// <summary>Clock of the waits between attempts: null for the world's; tests skip the waits.</summary>
    internal TimeProvider? RetryClock { get; set; }

    private int _workers;

    /// <summary>Worker threads that have not ended yet: once 0, nothing more is dispatched.</summary>
    internal int RunningWorkers => Volatile.Read(ref _workers);

    internal IdPool TaskIdPool
    {
        get => _taskIdPool;
        set => _taskIdPool = value;
    }

    public void Init()
    {
        _webPath = "";
        _isStop = false;
        if (_stop.IsCancellationRequested) _stop = new CancellationTokenSource();
        _readBufferSize = 16384;
        _readTimeout = 5000;
        _connectTimeout = 5000;
        _maxTryTime = 5;
        _taskIdPool = new IdPool(1, 1000);
        if (_events != null) _events.RemoveEventListener(MainThreadCallEventArgs.EventId, OnMainThreadCall);
        _events = EventManager.Instance;
        _events.AddEventListener(MainThreadCallEventArgs.EventId, OnMainThreadCall);
    }

    public void SetWebURL(string url) => _webPath = url;

    public void Dispose()
    {
        _isStop = true;
        // Ends the waits between attempts at once.
        _stop.Cancel();
    }

    /// <summary>Downloads one item on its own worker thread. Callbacks run on the main thread.</summary>
    public void SingleDownload(DownloadItem item, Action<long, long>? processCallback,
        Action<DownloadItem>? completeCallback, Action<DownloadItem>? errorCallback,
        int maxErrorTime = -1, bool isContinue = false, Action? unzipCallback = null)
    {
        if (string.IsNullOrEmpty(item.url))
        {
            Safe(() => errorCallback?.Invoke(item));
            return;
        }
        var events = Events();
        var task = new DownloadTask(_taskIdPool.Pop());
        task.Listen(events,
            e =>
            {
                if (e is DownloadProcessEventArgs p) Safe(() => processCallback?.Invoke(p.CurrSize, p.TotalSize));
            },
            e =>
            {
                task.End(events, _taskIdPool);
                Safe(() => completeCallback?.Invoke(((DownloadEventArgs)e).Item ?? item));
            },
            e =>
            {
                var args = (DownloadEventArgs)e;
                if (args.IsFinal) task.End(events, _taskIdPool);
                Safe(() => errorCallback?.Invoke(args.Item ?? item));
            });

        var clock = RetryClock ?? EngineState.Current.Clock;
        var thread = new BaseThread(() => Guarded(() => Download(item,
            (curr, total) => events.Dispatch(null, new DownloadProcessEventArgs(task.ProcessId, curr, total, item) { Owner = task }),
            done => events.Dispatch(null, new DownloadEventArgs(task.CompleteId, done) { Owner = task }),
            (failed, final) => events.Dispatch(null, new DownloadEventArgs(task.ErrorId, failed) { Owner = task, IsFinal = final }),
            maxErrorTime, isContinue, unzipCallback, clock)), ThreadPriority.Normal);
        Interlocked.Increment(ref _workers);
        thread.Start();
    }

    /// <summary>Downloads the items one after another on one worker thread. Callbacks run on the main thread.</summary>
    public void BatchDownload(List<DownloadItem> itemList, Action<long, long, DownloadItem>? processCallback,
        Action? completeCallback, Action? errorCallback, int maxErrorTime = -1, bool isContinue = false)
    {
        if (itemList.Count == 0)
        {
            Safe(() => completeCallback?.Invoke());
            return;
        }
        var events = Events();
        var task = new DownloadTask(_taskIdPool.Pop());
        task.Listen(events,
            e =>
            {
                if (e is DownloadProcessEventArgs p && p.Item != null)
                {
                    var current = p.Item;
                    Safe(() => processCallback?.Invoke(p.CurrSize, p.TotalSize, current));
                }
            },
            _ =>
            {
                task.End(events, _taskIdPool);
                Safe(() => completeCallback?.Invoke());
            },
            _ => Safe(() => errorCallback?.Invoke()));

        var items = itemList.ToList();
        var clock = RetryClock ?? EngineState.Current.Clock;
        var thread = new BaseThread(() => Guarded(() => RunBatch(items, task, events, maxErrorTime, isContinue, clock)),
            ThreadPriority.Normal);
        Interlocked.Increment(ref _workers);
        thread.Start();
    }

    /// <summary>The content length a HEAD request reports, or 0 after logging the error.</summary>
    [ScriptHidden]
    public static long GetWebFileLength(string url)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(100));
            using var response = Http.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            response.EnsureSuccessStatusCode();
            return response.Content.Headers.ContentLength ?? -1;
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("GetWebFileLength Error:" + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// Extracts <paramref name="file"/> into its own folder and deletes it. The callback runs on the
    /// main thread: from a download thread it is handed over and extraction starts without waiting.
    /// </summary>
    public static bool UnZip(string file, Action? unzipCallback) => UnZip(file, unzipCallback, null);

    internal static bool UnZip(string file, Action? unzipCallback, IReadOnlyDictionary<string, long>? onlyEntries)
    {
        if (unzipCallback != null) RunOnMainThread(unzipCallback);
        bool result = false;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
            ZipUtil.LastError = null;
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                result = ZipUtil.UnzipFile(stream, folder, null, null, ClientSettings.UnzipMaxBytes, onlyEntries);
            }
            if (!result) DebugManager.Instance.LogError("UnZip Error:" + file + "," + (ZipUtil.LastError ?? "not a zip archive"));
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("UnZip Error:" + file + "," + e.Message);
            result = false;
        }
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("UnZip Error:" + file + "," + e.Message);
        }
        return result;
    }

    private EventManager Events() => _events ?? EventManager.Instance;

    // A thread with a world of its own is a main thread; any other hands the call to the event
    // manager, whose delivery runs it on the main thread. With no event manager left the call is
    // dropped: it must not touch scene objects from a worker. A worker whose world has shut down
    // has no main thread left at all: the event manager it would find is the one registered last,
    // another world's (the next launch), so its calls are dropped too.
    private static bool WorldGone() => EngineState.Current == EngineState.Process;

    private static void RunOnMainThread(Action call)
    {
        if (WorldGone()) return;
        if (World.Current != null) Safe(call);
        else HandOver(call);
    }

    /// <summary>Runs <paramref name="call"/> on the main thread, with the event manager's next delivery.</summary>
    internal static void PostToMainThread(Action call)
    {
        if (WorldGone()) return;
        if (!EventManager.HasInstance && World.Current != null) Safe(call);
        else HandOver(call);
    }

    private static void HandOver(Action call)
    {
        if (EventManager.HasInstance) EventManager.Instance.Dispatch(null, new MainThreadCallEventArgs(call));
        else DebugManager.Instance.LogWarning("DownloadManager Warning:no main thread to call back on; the callback is dropped");
    }

    private void OnMainThreadCall(object? sender, GameEventArgs e)
    {
        if (e is MainThreadCallEventArgs { Call: { } call }) Safe(call);
    }

    private void RunBatch(List<DownloadItem> items, DownloadTask task, EventManager events, int maxErrorTime, bool isContinue,
        TimeProvider clock)
    {
        long currentSize = 0;
        long totalSize = 0;
        foreach (var item in items)
        {
            if (item.fileSize == 0)
            {
                item.fileSize = GetWebFileLength(_webPath + "/" + item.url + "?v=" + TimeToken());
            }
            totalSize += item.fileSize;
        }
        foreach (var item in items)
        {
            if (_isStop || item.cancelled) return;
            Download(item,
                (curr, _) => events.Dispatch(null,
                    new DownloadProcessEventArgs(task.ProcessId, currentSize + curr, totalSize, item) { Owner = task }),
                done => currentSize += done.fileSize,
                (failed, _) => events.Dispatch(null, new DownloadEventArgs(task.ErrorId, failed) { Owner = task }),
                maxErrorTime, isContinue, null, clock);
        }
        if (_isStop || items.Exists(i => i.cancelled)) return;
        events.Dispatch(null, new DownloadEventArgs(task.CompleteId, null) { Owner = task });
    }

    // Attempts until one succeeds or the retry policy gives up. Runs on a worker thread; the
    // callbacks it is given only dispatch events.
    private void Download(DownloadItem item, Action<long, long> process, Action<DownloadItem> complete,
        Action<DownloadItem, bool> error, int maxErrorTime, bool isContinue, Action? unzipCallback, TimeProvider clock)
    {
        if (maxErrorTime == -1) maxErrorTime = _maxTryTime;
        while (true)
        {
            if (Attempt(item, process, complete, isContinue, unzipCallback)) return;
            if (!isContinue) TryDelete(item.localPath + ".tmp");
            if (_isStop) return;
            item.errorTime++;
            if (maxErrorTime >= 1)
            {
                if (item.errorTime >= maxErrorTime)
                {
                    error(item, true);
                    return;
                }
                Wait(clock, 500);
            }
            else if (maxErrorTime == 0)
            {
                error(item, false);
                item.errorTime = 0;
                Wait(clock, 1000);
            }
            else
            {
                Wait(clock, 500);
            }
            if (_isStop || item.cancelled) return;
        }
    }

    // The pause between attempts, on the given clock; a stop ends it early.
    private void Wait(TimeProvider clock, int ms)
    {
        try
        {
            Task.Delay(TimeSpan.FromMilliseconds(ms), clock, _stop.Token).Wait();
        }
        catch (AggregateException e) when (e.InnerException is TaskCanceledException)
        {
        }
    }

    private bool Attempt(DownloadItem item, Action<long, long> process, Action<DownloadItem> complete,
        bool isContinue, Action? unzipCallback)
    {
        var url = item.url ?? "";
        var tmp = item.localPath + ".tmp";
        var address = url;
        FileStream? file = null;
        HttpRequestMessage? request = null;
        HttpResponseMessage? response = null;
        Stream? body = null;
        try
        {
            if (File.Exists(tmp) && !isContinue) File.Delete(tmp);
            var folder = Path.GetDirectoryName(tmp);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file = new FileStream(tmp, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1 << 16);
            long start = 0;
            if (isContinue) start = file.Length;
            file.Seek(0, SeekOrigin.End);

            address = AddressOf(url);
            DebugManager.Instance.Log("Download Item Start:" + address);

            request = new HttpRequestMessage(HttpMethod.Get, address);
            if (start > 0) request.Headers.Range = new RangeHeaderValue((int)start, null);
            using (var connect = new CancellationTokenSource(_connectTimeout))
            {
                response = Http.Send(request, HttpCompletionOption.ResponseHeadersRead, connect.Token);
            }
            if (start > 0 && response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                // The ".tmp" is longer than the file now is: resuming it could never succeed.
                file.SetLength(0);
            }
            response.EnsureSuccessStatusCode();
            if (start > 0 && !HonouredRange(response, start))
            {
                DebugManager.Instance.LogWarning("Download Item Warning:" + address + ",the server answered "
                    + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) + " to a range from byte "
                    + start.ToString(CultureInfo.InvariantCulture) + ": the file starts again from byte 0");
                file.SetLength(0);
                file.Seek(0, SeekOrigin.Begin);
                start = 0;
            }
            bool resumed = start > 0;
            if (resumed) DebugManager.Instance.Log("Download Item Resume:" + address + ",from byte " + start.ToString(CultureInfo.InvariantCulture));

            long total = (response.Content.Headers.ContentLength ?? -1) + start;
            long current = start;
            long limit = item.maxSize;
            if (limit > 0 && total > limit)
            {
                // Refused before a byte is read: a body larger than the list says is never the listed file.
                LogCause(item, "Download Item Error:" + address + ",announced " + total.ToString(CultureInfo.InvariantCulture)
                    + " bytes, more than the " + limit.ToString(CultureInfo.InvariantCulture) + " expected");
                return false;
            }
            if (current < total)
            {
                using var read = new CancellationTokenSource();
                body = response.Content.ReadAsStream(read.Token);
                var buffer = new byte[_readBufferSize];
                var rate = new RateWatch(ClientSettings.DownloadMinBytesPerSecond, ClientSettings.DownloadRateWindowSeconds);
                while (true)
                {
                    read.CancelAfter(_readTimeout);
                    int n = body.ReadAsync(buffer.AsMemory(), read.Token).AsTask().GetAwaiter().GetResult();
                    if (n == 0 || _isStop) break;
                    if (current + n > total || (limit > 0 && current + n > limit))
                    {
                        LogCause(item, "Download Item Error:" + address + ",body longer than the "
                            + (limit > 0 ? Math.Min(limit, total) : total).ToString(CultureInfo.InvariantCulture) + " bytes expected");
                        return false;
                    }
                    file.Write(buffer, 0, n);
                    current += n;
                    process(current, total);
                    if (!rate.Add(n))
                    {
                        LogCause(item, "Download Item Error:" + address + ",slower than "
                            + ClientSettings.DownloadMinBytesPerSecond.ToString(CultureInfo.InvariantCulture) + " bytes a second over "
                            + ClientSettings.DownloadRateWindowSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                        return false;
                    }
                }
            }
            file.Dispose();
            file = null;

            if (current == total && resumed && item.md5 != null && !HasMd5(tmp, item.md5))
            {
                // The bytes kept from an earlier attempt were not the file's: start over.
                File.Delete(tmp);
                LogCause(item, "Download Item Error:" + address + ",resumed from byte "
                    + start.ToString(CultureInfo.InvariantCulture) + " but the whole file does not have its MD5 " + item.md5);
                return false;
            }
            if (current == total)
            {
                if (File.Exists(item.localPath)) File.Delete(item.localPath);
                File.Move(tmp, item.localPath);
                if (url.EndsWith(".zip", StringComparison.Ordinal) && !UnZip(item.localPath, unzipCallback, item.unzipEntries))
                {
                    TryDelete(item.localPath);
                    DebugManager.Instance.Log("Download Item Error:unzip error!" + address);
                    return false;
                }
                complete(item);
                DebugManager.Instance.Log("Download Item Success:" + address);
                return true;
            }

            TryDelete(item.localPath);
            DebugManager.Instance.LogError("Download Item Error:currSize != totalSize " + address + ","
                + current.ToString(CultureInfo.InvariantCulture) + "," + total.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        catch (Exception e)
        {
            LogCause(item, "Download Item Error:" + address + "," + e.Message);
            return false;
        }
        finally
        {
            body?.Dispose();
            response?.Dispose();
            request?.Dispose();
            file?.Dispose();
        }
    }

    private static bool HasMd5(string file, string md5)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return string.Equals(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream)), md5, StringComparison.Ordinal);
    }

    // The item keeps its last failure so that its owner can say why it gave up.
    private static void LogCause(DownloadItem item, string line)
    {
        item.lastCause = line;
        DebugManager.Instance.LogError(line);
    }

    /// <summary>Fails a transfer that stays below a minimum rate for a whole window.</summary>
    private struct RateWatch(long minBytesPerSecond, long windowSeconds)
    {
        private long _windowStart = Environment.TickCount64;
        private long _bytes;

        /// <summary>False when the window just ended with fewer bytes than the minimum rate asks.</summary>
        public bool Add(int count)
        {
            if (minBytesPerSecond <= 0 || windowSeconds <= 0) return true;
            _bytes += count;
            long now = Environment.TickCount64;
            long elapsed = now - _windowStart;
            if (elapsed < windowSeconds * 1000) return true;
            bool ok = _bytes * 1000 >= minBytesPerSecond * elapsed;
            _windowStart = now;
            _bytes = 0;
            return ok;
        }
    }

    // A server that ignores the range answers 200 with the whole file; one that answers 206 from
    // another offset is no better.
    private static bool HonouredRange(HttpResponseMessage response, long start)
    {
        if (response.StatusCode != HttpStatusCode.PartialContent) return false;
        var range = response.Content.Headers.ContentRange;
        return range?.From == null || range.From == start;
    }

    /// <summary>The request address of <paramref name="url"/> with its version token.</summary>
    internal string AddressOf(string url)
    {
        var address = url.StartsWith("http", StringComparison.Ordinal) ? url : _webPath + "/" + url;
        return address + "?v=" + TokenOf(url);
    }

    /// <summary>
    /// "1" for the small package's archive; the server version for most files, so that caches
    /// keep them per version; a time token for ".t" lists, which must never come from a cache.
    /// </summary>
    internal string TokenOf(string url)
    {
        if (url.EndsWith("res.zip", StringComparison.Ordinal)) return "1";
        var remote = RemoteVerSource();
        if (!string.IsNullOrEmpty(remote) && !url.EndsWith(".t", StringComparison.Ordinal)) return remote;
        return TimeToken();
    }

    // Year, minutes, day, 12-hour hour, minutes, seconds: the token only has to change every second.
    internal string TimeToken() => WallClock.Now().ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // Exceptions thrown by callers' callbacks are dropped by the caller that made the call.
    private static void Safe(Action call)
    {
        try
        {
            call();
        }
        catch (Exception)
        {
        }
    }

    // Nothing may escape a worker thread: it would end the process.
    private void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("Download Error:" + e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref _workers);
        }
    }

    /// <summary>One download's task id and listeners; its events carry it, so a reused id never reaches another task.</summary>
    private sealed class DownloadTask
    {
        private EventHandler<GameEventArgs>? _process;
        private EventHandler<GameEventArgs>? _complete;
        private EventHandler<GameEventArgs>? _error;
        private bool _ended;

        public DownloadTask(int id)
        {
            Id = id;
            var text = id.ToString(CultureInfo.InvariantCulture);
            ProcessId = "DownloadProcess" + text;
            CompleteId = "DownloadComplete" + text;
            ErrorId = "DownloadError" + text;
        }

        public int Id { get; }

        public string ProcessId { get; }

        public string CompleteId { get; }

        public string ErrorId { get; }

        public void Listen(EventManager events, Action<GameEventArgs> process, Action<GameEventArgs> complete,
            Action<GameEventArgs> error)
        {
            _process = (_, e) => { if (Owns(e)) process(e); };
            _complete = (_, e) => { if (Owns(e)) complete(e); };
            _error = (_, e) => { if (Owns(e)) error(e); };
            events.AddEventListener(ProcessId, _process);
            events.AddEventListener(CompleteId, _complete);
            events.AddEventListener(ErrorId, _error);
        }

        /// <summary>The task has really ended: its listeners go, then its id returns to the pool.</summary>
        public void End(EventManager events, IdPool pool)
        {
            if (_ended) return;
            _ended = true;
            events.RemoveEventListener(ProcessId, _process);
            events.RemoveEventListener(CompleteId, _complete);
            events.RemoveEventListener(ErrorId, _error);
            if (Id >= 0) pool.Push(Id);
        }

        private bool Owns(GameEventArgs e) => !_ended && e switch
        {
            DownloadEventArgs d => ReferenceEquals(d.Owner, this),
            DownloadProcessEventArgs p => ReferenceEquals(p.Owner, this),
            _ => false,
        };
    }
}
