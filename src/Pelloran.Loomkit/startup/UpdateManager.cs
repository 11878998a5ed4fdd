using System.Globalization;

namespace Pelloran.Loomkit;

/// <summary>
/// Keeps the data folder in step with the update server: compares versions and file lists, stages
/// the changed files under "temp/", checks them against the signed list, and installs them.
/// </summary>
public class UpdateManager : ComponentSingleton<UpdateManager>, IManager
{
    private string _tempPath = "";
    private string _savePath = "";
    private string _localVerPath = "";
    private string _remoteVerPath = "ver.t";
    private string _tempVerPath = "";
    private string _localFilesPath = "";
    private string _remoteFilesPath = "files.zip";
    private string _tempZipFilesPath = "";
    private string _tempFilesPath = "";
    private readonly Dictionary<string, string> _localFiles = new(StringComparer.Ordinal);
    private string _localVer = "";
    private volatile string _remoteVer = "";

    /// <summary>The server version seen by the last check; the download manager's version token.</summary>
    public string RemoteVer => _remoteVer;

    public void Init()
    {
        var files = FileUtil.Instance;
        _savePath = files.GetFilePath("", false);
        _tempPath = files.GetFilePath("temp/", false);
        _localVerPath = files.GetFilePath("ver.t", false);
        _remoteVerPath = "ver.t";
        _tempVerPath = files.GetFilePath("temp/ver.t", false);
        _localFilesPath = files.GetFilePath("files.t", false);
        _remoteFilesPath = "files.zip";
        _tempZipFilesPath = files.GetFilePath("temp/files.zip", false);
        _tempFilesPath = files.GetFilePath("temp/files.t", false);
        _localFiles.Clear();
        _localVer = "";
        _remoteVer = "";
    }

    public void Dispose()
    {
    }

    /// <summary>Answers (state, value) on the main thread; see the states 0, 1, 4, 14, 24, 34, 64.</summary>
    public void CheckUpdate(Action<int, string> callback)
    {
        try
        {
            Directory.CreateDirectory(_tempPath);
            if (!File.Exists(_localVerPath))
            {
                Answer(callback, 4, "");
                return;
            }
            _localVer = File.ReadAllText(_localVerPath);
            if (File.Exists(_tempVerPath)) _remoteVer = File.ReadAllText(_tempVerPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("DoCheckUpdate Error:" + e.Message);
            Answer(callback, 24, "");
            return;
        }

        DownloadManager.Instance.SingleDownload(new DownloadItem(_remoteVerPath, 0, _tempVerPath), null,
            _ => OnRemoteVer(callback),
            _ =>
            {
                DebugManager.Instance.LogError("DoCheckUpdate Error:读取远程版本文件失败！");
                Answer(callback, 24, "");
            },
            -1, false);
    }

    private void OnRemoteVer(Action<int, string> callback)
    {
        string remote;
        try
        {
            remote = File.ReadAllText(_tempVerPath);
            // Files staged for an older server version are of no use any more.
            if (!string.IsNullOrEmpty(_remoteVer) && _remoteVer != remote) Util.RemoveDirectory(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("DoCheckUpdate Error:读取远程版本文件失败！");
            Answer(callback, 24, "");
            return;
        }
        _remoteVer = remote;
        switch (CompareVer(_localVer, _remoteVer))
        {
            case 0:
                TryDeleteFolder(_tempPath);
                Answer(callback, 0, _remoteVer);
                return;
            case 4:
                DebugManager.Instance.LogError("DoCheckUpdate Error:无效的版本文件格式！");
                Answer(callback, 14, "");
                return;
        }

        // A list left from an earlier check must not stand in for one that files.zip lacks.
        TryDeleteFile(_tempFilesPath);
        TryDeleteFile(SignaturePath);
        DownloadManager.Instance.SingleDownload(new DownloadItem(_remoteFilesPath, 0, _tempZipFilesPath), null,
            _ => OnRemoteFiles(callback),
            _ => Answer(callback, 24, ""),
            0, false);
    }

    private void OnRemoteFiles(Action<int, string> callback)
    {
        if (!File.Exists(_tempFilesPath))
        {
            Answer(callback, 34, "");
            return;
        }
        if (!File.Exists(_localFilesPath))
        {
            Answer(callback, 64, "");
            return;
        }
        if (!CheckStagedList("DoCheckUpdate"))
        {
            Answer(callback, 14, "");
            return;
        }
        long total = 0;
        try
        {
            LoadLocalFiles();
            foreach (var entry in FileListEntry.ReadList(_tempFilesPath, FileListMode.Skip, out _)!)
            {
                if (!CompareFile(entry.Path, entry.Md5, entry.Flag)) total += entry.Size;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("DoCheckUpdate Error:" + e.Message);
            Answer(callback, 64, "");
            return;
        }
        Answer(callback, 1, total.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>1 when <paramref name="localVer"/> is lower, 0 when equal or higher, 4 when either is not three numbers.</summary>
    public int CompareVer(string? localVer, string? remoteVer)
    {
        var local = ParseVersion(localVer);
        var remote = ParseVersion(remoteVer);
        if (local == null || remote == null) return 4;
        for (int i = 0; i < 3; i++)
        {
            if (local[i] < remote[i]) return 1;
            if (local[i] > remote[i]) return 0;
        }
        return 0;
    }

    /// <summary>True when the file needs no download: listed with this MD5, or a local or staged copy has it.</summary>
    public bool CompareFile(string remoteFileName, string remoteFileMD5, string flag)
    {
        if (_localFiles.TryGetValue(remoteFileName, out var md5) && md5 == remoteFileMD5) return true;
        var installed = _savePath + remoteFileName;
        var staged = _tempPath + remoteFileName;
        bool installedExists = File.Exists(installed);
        bool stagedExists = File.Exists(staged);
        if (installedExists && Md5Of(installed) == remoteFileMD5) return true;
        // A copy left by an interrupted update counts even when an older copy is installed.
        if (stagedExists && Md5Of(staged) == remoteFileMD5) return true;
        if (!installedExists && !stagedExists) return flag == "1";
        return false;
    }

    /// <summary>Downloads the files the staged list names and installs them; answers 1, 4, 5, 9, 14.</summary>
    public void StartUpdate(Action<long, long, DownloadItem>? processCallback, Action<int> callback, bool isContinue)
    {
        DoUpdate(processCallback, callback, isContinue);
    }

    public void DoUpdate(Action<long, long, DownloadItem>? processCallback, Action<int> callback, bool isContinue)
    {
        if (!File.Exists(_localFilesPath))
        {
            Answer(callback, 4);
            return;
        }
        Answer(callback, 1);
        if (!File.Exists(_tempFilesPath))
        {
            Answer(callback, 4);
            DebugManager.Instance.LogError("DoUpdate Error:下载远程比对文件读取失败！");
            return;
        }
        // Nothing is fetched on the word of a list that is not signed.
        if (!CheckStagedList("DoUpdate"))
        {
            Answer(callback, 14);
            return;
        }

        var downloadList = new List<DownloadItem>();
        try
        {
            LoadLocalFiles();
            var entries = FileListEntry.ReadList(_tempFilesPath, FileListMode.Fail, out _);
            if (entries == null)
            {
                Answer(callback, 4);
                DebugManager.Instance.LogError("DoUpdate Error:下载远程比对文件读取失败，格式不正确！");
                return;
            }
            foreach (var entry in entries)
            {
                if (!CompareFile(entry.Path, entry.Md5, entry.Flag))
                {
                    downloadList.Add(new DownloadItem(entry.Path, entry.Size, _tempPath + entry.Path));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Answer(callback, 4);
            DebugManager.Instance.LogError("DoUpdate Error:下载远程比对文件读取失败！");
            return;
        }
        DownloadUpdateFiles(downloadList, processCallback, callback, isContinue);
    }

    public void DownloadUpdateFiles(List<DownloadItem> downloadList, Action<long, long, DownloadItem>? processCallback,
        Action<int> callback, bool isContinue)
    {
        Answer(callback, 5);
        DownloadManager.Instance.BatchDownload(downloadList, processCallback,
            () => Install(callback),
            () => Answer(callback, 14),
            0, isContinue);
    }

    private void Install(Action<int> callback)
    {
        try
        {
            if (!CheckStagedList("DownloadUpdateFiles") || !CheckStagedFiles())
            {
                Answer(callback, 14);
                return;
            }
            Util.CopyDirectory(_tempPath, _savePath);
            File.Copy(_tempVerPath, _localVerPath, true);
            File.Copy(_tempFilesPath, _localFilesPath, true);
            Directory.Delete(_tempPath, true);
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("DownloadUpdateFiles Error:覆盖更新出错！" + e.Message);
            Answer(callback, 14);
            return;
        }
        Answer(callback, 9);
    }

    private string SignaturePath => _tempPath + UpdateSignature.SignatureFileName;

    // A list whose signature does not verify is removed, with its signature, so that the next
    // check fetches files.zip again.
    private bool CheckStagedList(string operation)
    {
        if (UpdateSignature.VerifyFolder(_tempPath, out var reason)) return true;
        DebugManager.Instance.LogError(operation + " Error:比对文件签名校验失败！" + reason);
        TryDeleteFile(_tempFilesPath);
        TryDeleteFile(SignaturePath);
        return false;
    }

    // Every staged file must have the MD5 that the signed list gives it; a file that does not is
    // removed so that the next update fetches it again. Staged files the list does not name are
    // dropped rather than installed.
    private bool CheckStagedFiles()
    {
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in FileListEntry.ReadList(_tempFilesPath, FileListMode.Skip, out _)!)
        {
            listed.TryAdd(entry.Path, entry.Md5);
        }
        bool ok = true;
        foreach (var dir in Directory.GetDirectories(_tempPath))
        {
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(_tempPath, file).Replace('\\', '/');
                if (!listed.TryGetValue(relative, out var md5))
                {
                    File.Delete(file);
                    continue;
                }
                if (Md5Of(file) != md5)
                {
                    DebugManager.Instance.LogError("DownloadUpdateFiles Error:文件校验失败！" + relative);
                    File.Delete(file);
                    ok = false;
                }
            }
        }
        return ok;
    }

    internal void LoadLocalFiles()
    {
        _localFiles.Clear();
        foreach (var entry in FileListEntry.ReadList(_localFilesPath, FileListMode.Skip, out _)!)
        {
            // The first line of a path counts.
            _localFiles.TryAdd(entry.Path, entry.Md5);
        }
    }

    private static int[]? ParseVersion(string? text)
    {
        var canonical = UpdateSignature.CanonicalVersion(text);
        if (canonical == null) return null;
        var parts = canonical.Split('.');
        return [int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture)];
    }

    private static string? Md5Of(string file)
    {
        try
        {
            return Util.GetFileMd5(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void Answer(Action<int, string> callback, int state, string value)
    {
        try
        {
            callback(state, value);
        }
        catch (Exception)
        {
        }
    }

    private static void Answer(Action<int> callback, int state)
    {
        try
        {
            callback(state);
        }
        catch (Exception)
        {
        }
    }
}
