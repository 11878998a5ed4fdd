namespace Pelloran.Loomkit;

/// <summary>
/// The client's half of the watch loop (development mode only): reads the development folder's
/// <see cref="ReloadNotice"/> and, for each new one, opens the changed script bundles and asset
/// bundles again and reloads the changed Lua modules in place. Every outcome is logged and kept in
/// <see cref="Status"/> for the window to show; nothing that goes wrong here stops the game.
/// </summary>
public sealed class DevelopmentReload : IDisposable
{
    private readonly string _folder;
    private long _serial;
    private DateTime _noticeTime;
    private bool _announced;
    private static readonly TimeSpan RecentNotice = TimeSpan.FromSeconds(2);

    /// <summary>Takes the folder's files from now on (they win over installed ones) and its current notice as already seen.</summary>
    public DevelopmentReload(string folder)
    {
        _folder = Path.GetFullPath(folder);
        FileUtil.Instance.DevelopmentFolder = _folder;
        _noticeTime = NoticeTime();
        _serial = ReloadNotice.Read(_folder)?.Serial ?? 0;
    }

    public string Folder => _folder;

    /// <summary>Ends development mode: the installed files are read again.</summary>
    public void Dispose()
    {
        if (FileUtil.Instance.DevelopmentFolder == _folder) FileUtil.Instance.DevelopmentFolder = null;
    }

    /// <summary>The last reload's outcome in one line, or null before the first.</summary>
    public string? Status { get; private set; }

    /// <summary>The last reload failed somewhere (a script, a bundle or the pack itself).</summary>
    public bool StatusIsError { get; private set; }

    /// <summary>Checks for a new notice (cheap: the file's time first); applies it when there is one. Main thread.</summary>
    public bool Poll()
    {
        if (!_announced)
        {
            _announced = true;
            DebugManager.Instance.Log("watch: the game's scripts and bundles come from " + _folder + " and reload when it changes");
        }
        var time = NoticeTime();
        // File times can be coarser than two quick notices: a recent one is read again to be sure.
        if (time == _noticeTime && DateTime.UtcNow - time > RecentNotice) return false;
        var notice = ReloadNotice.Read(_folder);
        if (notice == null)
        {
            // A notice being replaced reads as none: look again next frame. One that stays unreadable
            // is said once and not read again until it changes.
            var path = Path.Combine(_folder, ReloadNotice.FileName);
            if (File.Exists(path) && DateTime.UtcNow - time > RecentNotice)
            {
                _noticeTime = time;
                DebugManager.Instance.LogWarning("reload: " + path + " is not a reload notice (an object with a whole-number \"serial\" and a \"changed\" list); ignored");
            }
            return false;
        }
        _noticeTime = time;
        if (notice.Serial == _serial) return false;
        _serial = notice.Serial;
        Apply(notice);
        return true;
    }

    private DateTime NoticeTime()
    {
        try { return File.GetLastWriteTimeUtc(Path.Combine(_folder, ReloadNotice.FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>Applies one notice: the pack's error, or its changed bundles and then the scripts.</summary>
    public void Apply(ReloadNotice notice)
    {
        var done = new List<string>();
        var errors = new List<string>();
        if (notice.IgnoredEntries > 0)
            DebugManager.Instance.LogWarning($"reload: {notice.IgnoredEntries} entries of {ReloadNotice.FileName} ignored (null, not text or empty)");
        if (notice.Error != null) errors.Add("the pack failed, nothing changed: " + notice.Error);

        var lua = LuaManager.HasInstance ? LuaManager.Instance : null;
        if (ResourceManager.HasInstance && notice.Changed.Any(p => p.StartsWith(ResourceManager.LanguageFolder + "uitext_", StringComparison.Ordinal)))
        {
            ResourceManager.Instance.RefreshLanguageText();
            done.Add("language texts (windows opened from now on)");
        }
        foreach (var path in notice.Changed)
        {
            if (PackageLayout.IsScriptBundle(path) && PackageLayout.ScriptBundleName(path) is { Length: > 0 } name)
            {
                // A new script folder is registered too, so that its modules can be required.
                if (lua?.Loader is not { beZip: true } loader || FileUtil.Instance.GetDevelopmentFilePath(path) is not { } file) continue;
                var error = loader.ReopenBundle(file, name);
                if (error != null) errors.Add("script bundle " + path + ": " + error);
            }
            else if (path.StartsWith(PackageLayout.BundleFolder, StringComparison.Ordinal) && ResourceManager.HasInstance)
            {
                var abName = path[PackageLayout.BundleFolder.Length..];
                var rm = ResourceManager.Instance;
                if (!rm.LoadedAssetBundles.TryGetValue(abName, out var info)) continue;
                var views = info.referencedList.Where(v => v.Length > 0).OrderBy(v => v, StringComparer.Ordinal).ToList();
                var error = rm.ReloadBundle(abName);
                if (error != null) errors.Add("bundle " + abName + ": " + error);
                else done.Add("bundle " + abName + (views.Count > 0 ? " (open again to see it: " + string.Join(", ", views) + ")" : ""));
            }
        }

        if (lua?.State is { IsClosed: false } state && lua.Loader is { } scripts)
        {
            foreach (var r in ScriptReloader.Reload(state, scripts))
            {
                switch (r.Kind)
                {
                    case ScriptReloadKind.Failed: errors.Add(r.Error ?? r.Script); break;
                    case ScriptReloadKind.NotAModule: done.Add(r.Script + " (runs only at start: restart to run it)"); break;
                    default: done.Add(r.Script); break;
                }
            }
        }

        var log = DebugManager.Instance;
        if (done.Count > 0) log.Log("reload: " + string.Join("; ", done));
        else if (errors.Count == 0) log.Log("reload: nothing the game uses changed");
        foreach (var e in errors) log.LogError("reload error: " + e);
        StatusIsError = errors.Count > 0;
        Status = StatusIsError ? "reload error: " + errors[0] + (errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "")
            : done.Count > 0 ? "reloaded: " + string.Join("; ", done)
            : "reload: nothing the game uses changed";
    }
}
