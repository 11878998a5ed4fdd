using Loomkit.Cli.Pack;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Watch;

/// <summary>
/// Watches a game source folder and, a short quiet time after the last change, packs it again into
/// the development folder, writing the files that changed and a <see cref="ReloadNotice"/> that
/// names them (or the error that stopped the pack) for the client.
/// </summary>
public sealed class PackWatcher : IDisposable
{
    private readonly PackOptions _options;
    private readonly TimeSpan _quiet;
    private readonly Action<string> _say;
    private readonly object _lock = new();
    private FileSystemWatcher? _watcher;
    private DateTime _lastEvent;
    private bool _dirty;
    private long _serial;

    public PackWatcher(PackOptions options, TimeSpan quiet, Action<string> say)
    {
        _options = options;
        _quiet = quiet;
        _say = say;
    }

    /// <summary>The notices written so far.</summary>
    public long Serial => _serial;

    /// <summary>
    /// Packs once; answers the notice (its error set when the pack failed). It is written on the first
    /// pack, when something changed, when the pack failed, and after a failure (so the client hears that
    /// it is over); an edit that changes nothing the package holds writes nothing.
    /// </summary>
    public ReloadNotice Pack()
    {
        ReloadNotice notice;
        try
        {
            var build = Packer.Build(_options);
            var changed = DevelopmentCopy.Sync(build.Output, build.Stored);
            notice = new ReloadNotice(_serial + 1, changed, null);
        }
        catch (PackException e)
        {
            notice = new ReloadNotice(_serial + 1, [], e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notice = new ReloadNotice(_serial + 1, [], e.Message);
        }
        if (_serial == 0 || notice.Changed.Count > 0 || notice.Error != null || _lastFailed)
        {
            _serial = notice.Serial;
            Directory.CreateDirectory(Path.GetFullPath(_options.Output));
            notice.Write(Path.GetFullPath(_options.Output));
        }
        _lastFailed = notice.Error != null;
        return notice;
    }

    private bool _lastFailed;

    /// <summary>Starts watching the source folder (subfolders included).</summary>
    public void Start()
    {
        _watcher = new FileSystemWatcher(Path.GetFullPath(_options.Source))
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += OnEvent;
        _watcher.Created += OnEvent;
        _watcher.Deleted += OnEvent;
        _watcher.Renamed += OnEvent;
        // Too many events at once lose some: pack anyway, everything is compared.
        _watcher.Error += (_, _) => OnEvent(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, _options.Source, null));
        _watcher.EnableRaisingEvents = true;
    }

    private void OnEvent(object sender, FileSystemEventArgs e)
    {
        lock (_lock)
        {
            _lastEvent = DateTime.UtcNow;
            _dirty = true;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Packs after each burst of changes until <paramref name="stop"/> is cancelled.</summary>
    public void Run(CancellationToken stop)
    {
        using var wake = stop.Register(() => { lock (_lock) Monitor.PulseAll(_lock); });
        while (!stop.IsCancellationRequested)
        {
            lock (_lock)
            {
                while (!_dirty && !stop.IsCancellationRequested) Monitor.Wait(_lock);
                // Editors write in several steps: wait until the folder has been quiet for a while.
                while (!stop.IsCancellationRequested)
                {
                    var left = _lastEvent + _quiet - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(_lock, left);
                }
                _dirty = false;
            }
            if (stop.IsCancellationRequested) break;
            var notice = Pack();
            if (notice.Error != null) _say($"watch: pack failed (the client keeps its files): {notice.Error}");
            else if (notice.Changed.Count > 0) _say($"watch: repacked {string.Join(", ", notice.Changed)}");
        }
    }

    public void Dispose() => _watcher?.Dispose();
}
