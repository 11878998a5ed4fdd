using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Keeps the data folder in step with the update server: compares versions and file lists, stages
/// the changed files under "temp/", checks them against the signed list, and installs them.
/// Installation moves each staged file over its target, then writes files.t and last ver.t, each
/// atomically: a process killed at any moment leaves the old version or the new one, and the next
/// update completes or repeats the installation.
/// </summary>
public class UpdateManager : ComponentSingleton<UpdateManager>, IManager
{
    /// <summary>A version is a short line; a longer ver.t is refused before it is read.</summary>
    internal const int MaxVersionBytes = 64;

    private const long MaxSignatureBytes = 4096;

    /// <summary>Installed files that failed to open, fetched again by the next check.</summary>
    internal const string RepairFile = "repair.t";

    /// <summary>
    /// Written before an installation moves its first file and removed when it is done: while it
    /// exists the installed files may not be what files.t says. Holds the version being installed.
    /// </summary>
    internal const string InstallMarker = "installing.t";

    private const int ENOSPC = 28;
    private const int EROFS = 30;

    // Names the client itself keeps in the data folder: a list that names one is malformed.
    private static readonly HashSet<string> ReservedTopLevel = new(StringComparer.OrdinalIgnoreCase)
    {
        PackageLayout.VersionFile, PackageLayout.FilesFile, UpdateSignature.SignatureFileName, PackageLayout.FilesZip,
        PackageLayout.ChannelFile, PackageLayout.ConfigFile, PackageLayout.UpdateKeyFile,
        "packagever.t", "packagefiles.t", StartupManager.PackageListRecord, "smallFlag.t", RepairFile, InstallMarker,
    };

    private string _tempPath = "";
    private string _savePath = "";
    private string _localVerPath = "";
    private string _remoteVerPath = "ver.t";
    private string _tempVerPath = "";
    private string _localFilesPath = "";
    private string _remoteFilesPath = "files.zip";
    private string _tempZipFilesPath = "";
    private string _tempFilesPath = "";
    // Replaced whole (never changed in place), so that a worker reading it never sees it half-built.
    private Dictionary<string, string> _localFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _repair = new(StringComparer.Ordinal);
    private string _localVer = "";
    private volatile string _remoteVer = "";
    private string? _lastCause;
    private bool _keyChecked;
    private string? _trustedKey;
    // Every installed file counts only by its hash: an installation was interrupted, or the
    // installed lists were damaged and put back from the package.
    private bool _verifyAll;
    private bool _recovered;
    private CancellationTokenSource? _background;
    // The package's own list, when the installed list is not trusted: a file that the data folder
    // lacks is the package's copy, which no kill or damage in the data folder can touch.
    private Dictionary<string, string>? _packageFiles;

    // What the last check found for a staged list, so that the update does not hash it all again.
    private byte[]? _checkedList;
    private bool[]? _checkedNeeds;
    // The last staged list read, reused while its signed digest is the same: a long list is parsed
    // once, not again by the update and by the installation.
    private volatile StagedList? _parsed;

    /// <summary>The server version seen by the last check; the download manager's version token.</summary>
    public string RemoteVer => _remoteVer;

    /// <summary>Set when the last check or update failed because the data folder cannot take it.</summary>
    internal UpdateBlock Blocked { get; private set; }

    /// <summary>With <see cref="UpdateBlock.NoSpace"/>: the bytes the update needs on the disk.</summary>
    internal long SpaceNeeded { get; private set; }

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
        _repair.Clear();
        _localVer = "";
        _remoteVer = "";
        _lastCause = null;
        _keyChecked = false;
        _trustedKey = null;
        _checkedList = null;
        _checkedNeeds = null;
        _parsed = null;
        _verifyAll = false;
        _recovered = false;
        Blocked = UpdateBlock.None;
        SpaceNeeded = 0;
        _background?.Cancel();
        _background = null;
        _packageFiles = null;
    }

    public void Dispose()
    {
        _background?.Cancel();
    }

    /// <summary>Answers (state, value) on the main thread; see the states 0, 1, 4, 14, 24, 34, 64.</summary>
    public void CheckUpdate(Action<int, string> callback)
    {
        // Read here, on the main thread: the list is verified on a worker, and on Android the
        // package is read through the engine.
        _trustedKey = TrustedKey();
        Blocked = UpdateBlock.None;
        SpaceNeeded = 0;
        RecoverInstalled();
        var block = ProbeWritable();
        if (block != UpdateBlock.None)
        {
            Blocked = block;
            Answer(callback, 24, "");
            return;
        }
        try
        {
            Directory.CreateDirectory(_tempPath);
            if (!File.Exists(_localVerPath))
            {
                Cause("DoCheckUpdate Error:没有已安装的版本文件！" + _localVerPath);
                Answer(callback, 4, "");
                return;
            }
            _localVer = ReadVersion(_localVerPath) ?? "";
            if (File.Exists(_tempVerPath)) _remoteVer = TokenOf(ReadVersion(_tempVerPath) ?? "");
            LoadRepairList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Cause("DoCheckUpdate Error:" + e.Message);
            Answer(callback, 24, "");
            return;
        }

        var item = new DownloadItem(_remoteVerPath, 0, _tempVerPath) { maxSize = MaxVersionBytes };
        DownloadManager.Instance.SingleDownload(item, null,
            _ => OnRemoteVer(callback),
            _ =>
            {
                DebugManager.Instance.LogError("DoCheckUpdate Error:读取远程版本文件失败！");
                NoteFullDisk();
                Answer(callback, 24, "");
            },
            -1, false);
    }

    private void OnRemoteVer(Action<int, string> callback)
    {
        string? remote;
        try
        {
            remote = ReadVersion(_tempVerPath);
            // Files staged for an older server version are of no use any more.
            if (remote != null && !string.IsNullOrEmpty(_remoteVer) && _remoteVer != TokenOf(remote)) Util.RemoveDirectory(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("DoCheckUpdate Error:读取远程版本文件失败！" + e.Message);
            Answer(callback, 24, "");
            return;
        }
        if (remote == null)
        {
            DebugManager.Instance.LogError("DoCheckUpdate Error:无效的版本文件格式！");
            DebugManager.Instance.LogError("DoCheckUpdate Error:远程版本文件超过" + MaxVersionBytes + "字节");
            Answer(callback, 14, "");
            return;
        }
        _remoteVer = TokenOf(remote);
        var order = VersionRules.Compare(_localVer, remote);
        switch (order)
        {
            case VersionComparison.Equal or VersionComparison.Higher:
                // An equal version still fetches the list when installed files need repair.
                if (order == VersionComparison.Equal && NeedsRepairCheck()) break;
                TryDeleteFolder(_tempPath);
                Answer(callback, 0, _remoteVer);
                return;
            case VersionComparison.Unreadable:
                DebugManager.Instance.LogError("DoCheckUpdate Error:无效的版本文件格式！");
                Answer(callback, 14, "");
                return;
        }

        // A list left from an earlier check must not stand in for one that files.zip lacks.
        TryDeleteFile(_tempFilesPath);
        TryDeleteFile(SignaturePath);
        var limit = ClientSettings.UpdateListMaxBytes;
        var item = new DownloadItem(_remoteFilesPath, 0, _tempZipFilesPath)
        {
            maxSize = limit,
            // Only the list and its signature: nothing else in the archive is ever written.
            unzipEntries = new Dictionary<string, long>(StringComparer.Ordinal)
            {
                [PackageLayout.FilesFile] = limit,
                [UpdateSignature.SignatureFileName] = MaxSignatureBytes,
            },
        };
        DownloadManager.Instance.SingleDownload(item, null,
            _ => OnRemoteFiles(callback),
            failed =>
            {
                Cause("DoCheckUpdate Error:下载远程比对文件失败！" + (failed.lastCause ?? ""));
                // No retry on a full disk: the installed version starts instead.
                if (NoteFullDisk()) failed.cancelled = true;
                Answer(callback, 24, "");
            },
            0, false);
    }

    private void OnRemoteFiles(Action<int, string> callback)
    {
        if (!File.Exists(_tempFilesPath))
        {
            Cause("DoCheckUpdate Error:files.zip中没有files.t！");
            Answer(callback, 34, "");
            return;
        }
        if (!File.Exists(_localFilesPath))
        {
            Cause("DoCheckUpdate Error:没有已安装的比对文件！" + _localFilesPath);
            Answer(callback, 64, "");
            return;
        }
        // Reading, verifying and comparing a long list is work for a worker; the answer comes back
        // on the main thread. The signature and every path are checked before any listed file is touched.
        var repair = new HashSet<string>(_repair, StringComparer.Ordinal);
        LoadPackageFiles();
        Task.Run(() =>
        {
            try
            {
                CompareStaged(callback, repair);
            }
            catch (Exception e)
            {
                // Whatever goes wrong on the worker, the check still answers.
                DebugManager.Instance.LogError("DoCheckUpdate Error:" + e.Message);
                DownloadManager.PostToMainThread(() => Answer(callback, 14, ""));
            }
        });
    }

    // The check's work on the staged list; runs on a worker and answers through the main thread.
    private void CompareStaged(Action<int, string> callback, HashSet<string> repair)
    {
        var staged = ReadStaged("DoCheckUpdate", out _);
        if (staged == null)
        {
            DownloadManager.PostToMainThread(() => Answer(callback, 14, ""));
            return;
        }
        try
        {
            LoadLocalFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Cause("DoCheckUpdate Error:已安装的比对文件读取失败！" + e.Message);
            DownloadManager.PostToMainThread(() => Answer(callback, 64, ""));
            return;
        }
        var needs = ComputeNeeds(staged, repair);
        DownloadManager.PostToMainThread(() =>
        {
            if (needs == null)
            {
                Answer(callback, 64, "");
                return;
            }
            long total = 0;
            for (int i = 0; i < needs.Length; i++)
            {
                if (needs[i]) total += staged.Entries[i].Size;
            }
            _checkedList = staged.ListBytes;
            _checkedNeeds = needs;
            _lastCause = null;
            Answer(callback, 1, total.ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>1 when <paramref name="localVer"/> is lower, 0 when equal or higher, 4 when either is not three numbers.</summary>
    public int CompareVer(string? localVer, string? remoteVer) => VersionRules.ToCode(VersionRules.Compare(localVer, remoteVer));

    /// <summary>True when the file needs no download: listed with this MD5, or a local or staged copy has it.</summary>
    public bool CompareFile(string remoteFileName, string remoteFileMD5, string flag)
    {
        if (!FileListEntry.IsSafePath(remoteFileName)) return false;
        if (TrustsInstalledList(remoteFileName, remoteFileMD5)) return true;
        return !NeedsByHash(remoteFileName, remoteFileMD5, flag);
    }

    private bool TrustsInstalledList(string path, string md5) => TrustsInstalledList(path, md5, _repair);

    private bool TrustsInstalledList(string path, string md5, IReadOnlySet<string> repair) =>
        !ClientSettings.VerifyInstalledFiles && !_verifyAll && !repair.Contains(path)
        && _localFiles.TryGetValue(path, out var listed) && listed == md5;

    // Each copy is read at most once; the staged copy only when the installed one does not match.
    private bool NeedsByHash(string path, string md5, string flag) => NeedsByHash(path, md5, flag, null);

    private bool NeedsByHash(string path, string md5, string flag, Md5Reader? reader)
    {
        var installed = _savePath + path;
        var staged = _tempPath + path;
        bool installedExists = File.Exists(installed);
        if (installedExists && HasMd5(installed, md5, reader)) return false;
        bool stagedExists = File.Exists(staged);
        // A copy left by an interrupted update counts even when an older copy is installed.
        if (stagedExists && HasMd5(staged, md5, reader)) return false;
        if (!installedExists && !stagedExists)
        {
            if (_packageFiles != null && _packageFiles.TryGetValue(path, out var packaged) && packaged == md5) return false;
            return flag != "1";
        }
        return true;
    }

    /// <summary>Reads the package's list when files are to be counted by their hash; on the main thread (Android reads the package file).</summary>
    private void LoadPackageFiles()
    {
        _packageFiles = null;
        if (!NeedsRepairCheck() || IsDevelopmentLayout()) return;
        try
        {
            var files = FileUtil.Instance;
            byte[]? bytes;
            if (Application.Platform == RuntimePlatform.Android) bytes = PackageFile.Read(files.GetWWWPackageFilePath(PackageLayout.FilesFile));
            else
            {
                var path = files.GetPackageFilePath(PackageLayout.FilesFile);
                bytes = File.Exists(path) ? ReadCapped(path, ClientSettings.UpdateListMaxBytes) : null;
            }
            if (bytes == null) return;
            var listed = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in FileListEntry.ParseList(Encoding.UTF8.GetString(bytes), FileListMode.Skip, out _) ?? []) listed.TryAdd(entry.Path, entry.Md5);
            _packageFiles = listed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _packageFiles = null;
        }
    }

    // On the desktop layout the data folder is the package folder.
    private static bool IsDevelopmentLayout()
    {
        var files = FileUtil.Instance;
        return Path.GetFullPath(files.AppContentPath.Replace("jar:file://", "")) == Path.GetFullPath(files.SavePath);
    }

    /// <summary>Hands <see cref="ComputeNeeds"/> of <paramref name="staged"/> to <paramref name="done"/> on the main thread.</summary>
    private void FindNeeded(StagedList staged, Action<bool[]?> done)
    {
        var repair = new HashSet<string>(_repair, StringComparer.Ordinal);
        LoadPackageFiles();
        Task.Run(() =>
        {
            var needs = ComputeNeeds(staged, repair);
            DownloadManager.PostToMainThread(() => done(needs));
        });
    }

    /// <summary>
    /// Which staged entries need a download, hashing in parallel (each copy read at most once);
    /// null after an I/O error, which is logged.
    /// </summary>
    private bool[]? ComputeNeeds(StagedList staged, IReadOnlySet<string> repair)
    {
        var entries = staged.Entries;
        var needs = new bool[entries.Count];
        var toHash = new List<int>();
        for (int i = 0; i < entries.Count; i++)
        {
            if (!TrustsInstalledList(entries[i].Path, entries[i].Md5, repair)) toHash.Add(i);
        }
        try
        {
            // One buffer and one hash per worker; one core is left to the main thread's frames.
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 16) };
            Parallel.For(0, toHash.Count, options, () => new Md5Reader(), (k, _, reader) =>
            {
                var e = entries[toHash[k]];
                needs[toHash[k]] = NeedsByHash(e.Path, e.Md5, e.Flag, reader);
                return reader;
            }, reader => reader.Dispose());
            return needs;
        }
        catch (Exception e)
        {
            var cause = e is AggregateException { InnerException: { } inner } ? inner : e;
            DebugManager.Instance.LogError("DoCheckUpdate Error:文件校验读取失败！" + cause.Message);
            return null;
        }
    }

    /// <summary>
    /// Downloads the files the staged list names and installs them; answers 1, 4, 5, 9, 14. The
    /// files resume from their ".tmp" whatever <paramref name="isContinue"/> says (it is kept for
    /// scripts): every file is checked against the signed list's MD5.
    /// </summary>
    public void StartUpdate(Action<long, long, DownloadItem>? processCallback, Action<int> callback, bool isContinue)
    {
        DoUpdate(processCallback, callback, isContinue);
    }

    public void DoUpdate(Action<long, long, DownloadItem>? processCallback, Action<int> callback, bool isContinue)
    {
        Blocked = UpdateBlock.None;
        SpaceNeeded = 0;
        if (!File.Exists(_localFilesPath))
        {
            Cause("DoUpdate Error:没有已安装的比对文件！" + _localFilesPath);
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
        var staged = ReadStaged("DoUpdate", out var malformed);
        if (staged == null)
        {
            Answer(callback, malformed ? 4 : 14);
            return;
        }
        if (!IsNewEnough(staged, "DoUpdate", NeedsRepairCheck()))
        {
            Answer(callback, 14);
            return;
        }
        try
        {
            LoadLocalFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Answer(callback, 4);
            DebugManager.Instance.LogError("DoUpdate Error:下载远程比对文件读取失败！" + e.Message);
            return;
        }

        void Start(bool[]? needs)
        {
            if (needs == null)
            {
                Answer(callback, 4);
                return;
            }
            var downloadList = new List<DownloadItem>();
            for (int i = 0; i < needs.Length; i++)
            {
                if (!needs[i]) continue;
                var entry = staged.Entries[i];
                // The listed size bounds the transfer: a longer body fails as soon as it shows.
                downloadList.Add(new DownloadItem(entry.Path, entry.Size, _tempPath + entry.Path) { maxSize = entry.Size, md5 = entry.Md5 });
            }
            // Better not to begin than to fill the disk with files that cannot all arrive.
            long needed = downloadList.Sum(d => d.fileSize);
            if (FreeSpace() is { } free && free < needed)
            {
                NoSpace(needed, free, callback);
                return;
            }
            // Always resumed from the ".tmp" a cut transfer or an earlier run left: a resumed file
            // must still have the signed MD5 (checked after its transfer and again at installation).
            DownloadUpdateFiles(downloadList, processCallback, callback, true);
        }

        if (_checkedList != null && _checkedNeeds != null && _checkedList.AsSpan().SequenceEqual(staged.ListBytes)) Start(_checkedNeeds);
        else FindNeeded(staged, Start);
    }

    public void DownloadUpdateFiles(List<DownloadItem> downloadList, Action<long, long, DownloadItem>? processCallback,
        Action<int> callback, bool isContinue)
    {
        Answer(callback, 5);
        DownloadManager.Instance.BatchDownload(downloadList, processCallback,
            () =>
            {
                if (downloadList.Any(d => d.cancelled)) return;
                Install(callback);
            },
            () =>
            {
                if (downloadList.Any(d => d.cancelled)) return;
                // A disk that has filled up stays full: retrying would only keep the staged files
                // in the way of the next start.
                long left = downloadList.Where(d => !File.Exists(d.localPath)).Sum(d => d.fileSize);
                if (FreeSpace() is { } free && free < left)
                {
                    foreach (var d in downloadList) d.cancelled = true;
                    NoSpace(downloadList.Sum(d => d.fileSize), free, callback);
                    return;
                }
                Answer(callback, 14);
            },
            0, isContinue);
    }

    // Drops the staging folder, so that the installed version starts, and says what the update needs.
    private void NoSpace(long needed, long free, Action<int> callback)
    {
        TryDeleteFolder(_tempPath);
        Blocked = UpdateBlock.NoSpace;
        SpaceNeeded = needed;
        Cause("DoUpdate Error:磁盘空间不足，更新需要" + needed.ToString(CultureInfo.InvariantCulture) + "字节，只剩"
            + free.ToString(CultureInfo.InvariantCulture) + "字节，已删除暂存的更新文件：" + _tempPath);
        Answer(callback, 14);
    }

    // A check that failed on a disk with next to no room left failed for that.
    private bool NoteFullDisk()
    {
        if (FreeSpace() is not { } free || free >= NearlyFullBytes) return false;
        Blocked = UpdateBlock.NoSpace;
        Cause("DoCheckUpdate Error:磁盘空间不足，只剩" + free.ToString(CultureInfo.InvariantCulture) + "字节：" + _savePath);
        return true;
    }

    private const long NearlyFullBytes = 64 << 10;

    /// <summary>Free bytes on the data folder's disk, or null when the system does not say.</summary>
    private long? FreeSpace()
    {
        try
        {
            var folder = Directory.Exists(_tempPath) ? _tempPath : _savePath;
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the data folder takes a write: a read-only folder blocks updates; a full disk is
    /// first given back what an earlier update staged there.
    /// </summary>
    private UpdateBlock ProbeWritable()
    {
        for (int round = 0; round < 2; round++)
        {
            var probe = _tempPath + "probe.t";
            try
            {
                Directory.CreateDirectory(_tempPath);
                File.WriteAllBytes(probe, [1]);
                File.Delete(probe);
                return UpdateBlock.None;
            }
            catch (Exception e) when (e is UnauthorizedAccessException || e.HResult == EROFS)
            {
                Cause("DoCheckUpdate Error:数据目录无法写入，不能更新，使用已安装的版本：" + _savePath + "（" + e.Message + "）");
                return UpdateBlock.ReadOnly;
            }
            catch (IOException e) when (e.HResult == ENOSPC)
            {
                TryDeleteFile(probe);
                if (round == 0 && Directory.Exists(_tempPath))
                {
                    Cause("DoCheckUpdate Error:磁盘空间不足，删除暂存的更新文件：" + _tempPath);
                    TryDeleteFolder(_tempPath);
                    continue;
                }
                Cause("DoCheckUpdate Error:磁盘空间不足，不能更新，使用已安装的版本：" + _savePath);
                SpaceNeeded = 0;
                return UpdateBlock.NoSpace;
            }
            catch (IOException)
            {
                // Any other failure is the check's own to report.
                return UpdateBlock.None;
            }
        }
        return UpdateBlock.NoSpace;
    }

    // The installation hashes and moves files on a worker; its answer comes on the main thread.
    private void Install(Action<int> callback)
    {
        bool repairing = NeedsRepairCheck();
        Task.Run(() =>
        {
            int state = InstallStaged(repairing, out var installedVersion);
            DownloadManager.PostToMainThread(() =>
            {
                if (state == 9)
                {
                    // The running game is at the installed version from now on, as the next start reads it.
                    AppConst.CurrVer = installedVersion;
                    ClearRepairList();
                    _checkedList = null;
                    _checkedNeeds = null;
                    _parsed = null;
                    _lastCause = null;
                }
                Answer(callback, state);
            });
        });
    }

    private int InstallStaged(bool repairing, out string installedVersion)
    {
        installedVersion = "";
        try
        {
            var staged = ReadStaged("DownloadUpdateFiles", out _);
            if (staged == null || !IsNewEnough(staged, "DownloadUpdateFiles", repairing) || !CheckStagedFiles(staged)) return 14;
            // From here on a kill leaves a mix of versions: the marker says so to the next start.
            AtomicFile.Write(_savePath + InstallMarker, staged.VersionBytes);
            InstallHook?.Invoke("files");
            return MoveStaged(staged, out installedVersion);
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogError("DownloadUpdateFiles Error:覆盖更新出错！" + e.Message);
            return 14;
        }
    }

    // The second half of an installation, whose staged files have been checked: also what the next
    // start does to finish one that was interrupted.
    private int MoveStaged(StagedList staged, out string installedVersion)
    {
        installedVersion = "";
        // Each file is renamed over its target: a reader sees the old file or the new one.
        foreach (var entry in staged.Entries)
        {
            var from = _tempPath + entry.Path;
            if (!File.Exists(from)) continue;
            var to = _savePath + entry.Path;
            var folder = Path.GetDirectoryName(to);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.Move(from, to, true);
            InstallHook?.Invoke("file:" + entry.Path);
        }
        AtomicFile.Write(_localFilesPath, staged.ListBytes);
        InstallHook?.Invoke("files.t");
        // The commit point of the version: a check from here on compares with the new one.
        AtomicFile.Write(_localVerPath, staged.VersionBytes);
        installedVersion = staged.Version;
        InstallHook?.Invoke("ver.t");
        Directory.Delete(_tempPath, true);
        InstallHook?.Invoke("temp");
        File.Delete(_savePath + InstallMarker);
        _verifyAll = false;
        return 9;
    }

    /// <summary>
    /// Puts the data folder right before anything reads it: finishes an installation that a kill
    /// interrupted (its staged files were all checked before the first one moved), and replaces a
    /// damaged installed ver.t or files.t with the package's. Either way, when the installed files
    /// may not match the installed list, the next check hashes them all. Runs once per start.
    /// </summary>
    internal void RecoverInstalled()
    {
        if (_recovered) return;
        _recovered = true;
        try
        {
            var marker = _savePath + InstallMarker;
            if (File.Exists(marker)) FinishInterrupted(marker);
            RestoreDamagedLists();
            // A staged list left without the marker (by an older client, or a download never
            // installed): whatever it names may have been replaced, so those count only by their hash.
            if (!_verifyAll && File.Exists(_tempFilesPath))
            {
                var left = FileListEntry.ReadList(_tempFilesPath, FileListMode.Skip, out _) ?? [];
                foreach (var entry in left) _repair.Add(entry.Path);
                if (left.Count > 0) DebugManager.Instance.Log("RecoverInstalled:上次的更新没有完成，比对文件列出的已安装文件按内容校验：" + _tempFilesPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Cause("RecoverInstalled Error:" + e.Message);
        }
    }

    private void FinishInterrupted(string marker)
    {
        _verifyAll = true;
        var wanted = ReadCapped(marker, MaxVersionBytes) is { } bytes ? TokenOf(Encoding.UTF8.GetString(bytes)) : "";
        var staged = wanted.Length > 0 && File.Exists(_tempVerPath) && File.Exists(_tempFilesPath)
            && ReadVersion(_tempVerPath) is { } ver && TokenOf(ver) == wanted
            ? ReadStaged("RecoverInstalled", out _) : null;
        if (staged == null && wanted.Length > 0 && File.Exists(_localVerPath) && ReadVersion(_localVerPath) is { } installedVer
            && TokenOf(installedVer) == wanted)
        {
            // Killed after ver.t, the last of its writes: the installation was complete.
            File.Delete(marker);
            _verifyAll = false;
            return;
        }
        if (staged == null)
        {
            if (wanted.Length > 0)
            {
                Cause("RecoverInstalled Error:更新" + wanted + "的安装曾被中断，暂存文件已不全，下次检查更新时逐个校验已安装的文件：" + marker);
            }
            return;
        }
        if (MoveStaged(staged, out var installed) == 9)
        {
            DebugManager.Instance.LogWarning("RecoverInstalled Warning:更新" + installed + "的安装曾被中断，已用暂存文件完成安装：" + _tempPath);
        }
    }

    // A version file that is no version, or a list that does not read, is no installed update:
    // the package's pair comes back, and the files on disk are checked against the next list.
    private void RestoreDamagedLists()
    {
        string? damaged = null;
        if (File.Exists(_localVerPath) && (ReadVersion(_localVerPath) is not { } v || UpdateSignature.CanonicalVersion(v) == null))
        {
            damaged = _localVerPath;
        }
        else if (File.Exists(_localFilesPath) && FileListEntry.ReadList(_localFilesPath, FileListMode.Fail, out _) == null)
        {
            damaged = _localFilesPath;
        }
        if (damaged == null) return;
        var files = FileUtil.Instance;
        if (IsDevelopmentLayout())
        {
            // The development layout's data folder is its package: there is nothing to go back to.
            Cause("RecoverInstalled Error:文件已损坏，无法恢复：" + damaged);
            return;
        }
        Cause("RecoverInstalled Error:文件已损坏，改用安装包的版本和比对文件，并重新检查更新：" + damaged);
        foreach (var name in new[] { PackageLayout.FilesFile, PackageLayout.VersionFile })
        {
            var target = _savePath + name;
            if (Application.Platform == RuntimePlatform.Android)
            {
                var bytes = PackageFile.Read(files.GetWWWPackageFilePath(name));
                if (bytes != null) AtomicFile.Write(target, bytes);
                else TryDeleteFile(target);
            }
            else
            {
                var packaged = files.GetPackageFilePath(name);
                if (File.Exists(packaged)) AtomicFile.Copy(packaged, target);
                else TryDeleteFile(target);
            }
        }
        // The marker keeps the check hashing every file until an update or repair is installed.
        AtomicFile.Write(_savePath + InstallMarker, []);
        _verifyAll = true;
    }

    /// <summary>
    /// Hashes the installed files that the data folder holds against files.t on one background
    /// worker, after the game has started; each that differs is fetched again by the next check.
    /// Completes at once where there is nothing to do (the setting hashes them all at every check,
    /// or the data folder is the package).
    /// </summary>
    internal Task VerifyInstalledInBackground()
    {
        if (ClientSettings.VerifyInstalledFiles || !File.Exists(_localFilesPath) || IsDevelopmentLayout()) return Task.CompletedTask;
        _background?.Cancel();
        var stop = _background = new CancellationTokenSource();
        var listPath = _localFilesPath;
        var save = _savePath;
        var finished = new TaskCompletionSource();
        var worker = new Thread(() =>
        {
            var differ = new List<string>();
            try
            {
                var entries = FileListEntry.ReadList(listPath, FileListMode.Skip, out _) ?? [];
                using var reader = new Md5Reader();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var entry in entries)
                {
                    if (stop.IsCancellationRequested) break;
                    if (!seen.Add(entry.Path) || !FileListEntry.IsSafePath(entry.Path)) continue;
                    var file = save + entry.Path;
                    if (File.Exists(file) && !reader.Matches(file, entry.Md5)) differ.Add(entry.Path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                differ.Clear();
            }
            if (differ.Count == 0 || stop.IsCancellationRequested)
            {
                finished.TrySetResult();
                return;
            }
            DownloadManager.PostToMainThread(() =>
            {
                if (!stop.IsCancellationRequested)
                {
                    foreach (var path in differ) MarkForRepair(path, save + path, "VerifyInstalled Error:已安装的文件与比对文件不符，下次检查更新时重新下载！");
                }
                finished.TrySetResult();
            });
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "VerifyInstalled",
        };
        worker.Start();
        return finished.Task;
    }

    /// <summary>Called between the installation's writes; a test throws here to stand for a killed process.</summary>
    internal Action<string>? InstallHook { get; set; }

    /// <summary>
    /// Records that an installed file failed to open, so that the next check fetches it again
    /// (even when the versions are equal). Does nothing for a file that does not exist.
    /// </summary>
    public static void ReportBrokenFile(string listedPath, string filePath)
    {
        if (!HasInstance || !File.Exists(filePath) || !FileListEntry.IsSafePath(listedPath)) return;
        Instance.MarkForRepair(listedPath, filePath, "MarkForRepair Error:文件无法打开，下次检查更新时重新下载！");
    }

    private void MarkForRepair(string listedPath, string filePath, string cause)
    {
        try
        {
            LoadRepairList();
            if (!_repair.Add(listedPath)) return;
            DebugManager.Instance.LogError(cause + filePath);
            AtomicFile.Write(_savePath + RepairFile, Encoding.UTF8.GetBytes(string.Join("\n", _repair.Order(StringComparer.Ordinal)) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError("MarkForRepair Error:" + e.Message);
        }
    }

    private bool NeedsRepairCheck() => ClientSettings.VerifyInstalledFiles || _verifyAll || _repair.Count > 0;

    private void LoadRepairList()
    {
        var file = _savePath + RepairFile;
        if (!File.Exists(file)) return;
        var bytes = ReadCapped(file, ClientSettings.UpdateListMaxBytes);
        if (bytes == null) return;
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var path = line.TrimEnd('\r');
            if (FileListEntry.IsSafePath(path)) _repair.Add(path);
        }
    }

    private void ClearRepairList()
    {
        _repair.Clear();
        TryDeleteFile(_savePath + RepairFile);
    }

    private string SignaturePath => _tempPath + UpdateSignature.SignatureFileName;

    /// <summary>The staged version, list and entries, read once so that what is checked is what is installed.</summary>
    private sealed record StagedList(byte[] VersionBytes, string Version, byte[] ListBytes, List<FileListEntry> Entries, byte[] Digest);

    // A list whose signature does not verify is removed, with its signature, so that the next
    // check fetches files.zip again. A signed list that is malformed is refused too (malformed true).
    private StagedList? ReadStaged(string operation, out bool malformed)
    {
        malformed = false;
        // A list parsed before is only hashed again as it is read: the same signed digest, the same entries.
        var last = _parsed;
        if (last != null && VerifiesAs(last)) return last;
        _parsed = null;
        byte[]? version, list, signature;
        try
        {
            version = ReadCapped(_tempVerPath, MaxVersionBytes);
            list = ReadCapped(_tempFilesPath, ClientSettings.UpdateListMaxBytes);
            signature = File.Exists(SignaturePath) ? ReadCapped(SignaturePath, MaxSignatureBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugManager.Instance.LogError(operation + " Error:下载远程比对文件读取失败！" + e.Message);
            return null;
        }
        var versionText = version == null ? "" : Encoding.UTF8.GetString(version);
        string reason;
        bool verified = false;
        byte[]? digest = null;
        if (version == null) reason = "ver.t larger than " + MaxVersionBytes + " bytes";
        else if (list == null) reason = "files.t larger than " + ClientSettings.UpdateListMaxBytes + " bytes";
        else verified = UpdateSignature.Verify(versionText, list, signature == null ? null : Encoding.UTF8.GetString(signature),
            _trustedKey ??= TrustedKey(), out reason, out digest);
        if (!verified)
        {
            Cause(operation + " Error:比对文件签名校验失败！" + reason);
            TryDeleteFile(_tempFilesPath);
            TryDeleteFile(SignaturePath);
            return null;
        }
        var entries = FileListEntry.ParseList(list!, FileListMode.Fail, out var error);
        var reserved = entries?.FirstOrDefault(e => IsReserved(e.Path));
        if (entries == null || reserved != null)
        {
            malformed = true;
            if (reserved != null) error = reserved.Path + " is a name the client keeps for itself";
            DebugManager.Instance.LogError(operation + " Error:下载远程比对文件读取失败，格式不正确！");
            DebugManager.Instance.LogError(operation + " Error:" + error);
            return null;
        }
        return _parsed = new StagedList(version!, versionText, list!, entries, digest!);
    }

    // Whether the staged files verify, streamed, as the signed message that gave <paramref name="last"/>.
    private bool VerifiesAs(StagedList last)
    {
        try
        {
            var version = ReadCapped(_tempVerPath, MaxVersionBytes);
            var signature = File.Exists(SignaturePath) ? ReadCapped(SignaturePath, MaxSignatureBytes) : null;
            if (version == null || signature == null) return false;
            using var list = new FileStream(_tempFilesPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                1 << 16, FileOptions.SequentialScan);
            if (list.Length > ClientSettings.UpdateListMaxBytes) return false;
            return UpdateSignature.Verify(Encoding.UTF8.GetString(version), list, Encoding.UTF8.GetString(signature),
                       _trustedKey ??= TrustedKey(), out _, out var digest)
                   && digest.AsSpan().SequenceEqual(last.Digest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The installed version becomes the signed one, which must be above the installed one (or
    // equal to it when installed files are being repaired).
    private bool IsNewEnough(StagedList staged, string operation, bool repairing)
    {
        var installed = File.Exists(_localVerPath) ? ReadVersion(_localVerPath) : null;
        if (installed == null) return true;
        var order = VersionRules.Compare(installed, staged.Version);
        if (order == VersionComparison.Lower) return true;
        if (order == VersionComparison.Equal && repairing) return true;
        Cause(operation + " Error:签名版本不高于已安装版本，拒绝安装！" + Quote(staged.Version) + "," + Quote(installed));
        return false;
    }

    private static bool IsReserved(string path)
    {
        var slash = path.IndexOf('/');
        if (slash < 0) return ReservedTopLevel.Contains(path);
        return path[..slash].Equals("temp", StringComparison.OrdinalIgnoreCase);
    }

    // Every staged file must have the MD5 that the signed list gives it; a file that does not is
    // removed so that the next update fetches it again. Staged files the list does not name are
    // dropped rather than installed.
    private bool CheckStagedFiles(StagedList staged)
    {
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in staged.Entries) listed.TryAdd(entry.Path, entry.Md5);
        var keep = new HashSet<string>(StringComparer.Ordinal)
        {
            PackageLayout.VersionFile, PackageLayout.FilesFile, UpdateSignature.SignatureFileName,
        };
        bool ok = true;
        foreach (var file in Directory.GetFiles(_tempPath, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(_tempPath, file).Replace('\\', '/');
            if (keep.Contains(relative)) continue;
            if (!listed.TryGetValue(relative, out var md5))
            {
                File.Delete(file);
                continue;
            }
            if (!HasMd5(file, md5, null))
            {
                DebugManager.Instance.LogError("DownloadUpdateFiles Error:文件校验失败！" + relative);
                File.Delete(file);
                ok = false;
            }
        }
        return ok;
    }

    internal void LoadLocalFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        // Parsed from its bytes, as the staged list is: no string per line, no decoded copy of the whole list.
        foreach (var entry in FileListEntry.ParseList(File.ReadAllBytes(_localFilesPath), FileListMode.Skip, out _)!)
        {
            // The first line of a path counts.
            files.TryAdd(entry.Path, entry.Md5);
        }
        _localFiles = files;
    }

    /// <summary>
    /// The key update lists must be signed with: the settings file's when it names one, else the
    /// one the package carries, else the built-in development key (with a warning, once).
    /// </summary>
    internal string TrustedKey()
    {
        var key = ClientSettings.UpdatePublicKey;
        if (!ClientSettings.UpdatePublicKeyIsSet)
        {
            var packaged = PackagedKey();
            if (!string.IsNullOrWhiteSpace(packaged)) key = packaged.Trim();
        }
        if (!_keyChecked)
        {
            _keyChecked = true;
            if (key.Trim() == ClientSettings.DefaultUpdatePublicKey)
            {
                DebugManager.Instance.LogWarning("UpdateManager Warning:此安装包信任开发用的更新签名密钥，任何拿到仓库的人都能签名更新！");
            }
        }
        return key;
    }

    // Only the package's copy counts: the data folder is what updates write to.
    private static string? PackagedKey()
    {
        try
        {
            var files = FileUtil.Instance;
            if (Application.Platform == RuntimePlatform.Android)
            {
                var bytes = PackageFile.Read(files.GetWWWPackageFilePath(PackageLayout.UpdateKeyFile));
                return bytes == null ? null : Encoding.UTF8.GetString(bytes);
            }
            var path = files.GetPackageFilePath(PackageLayout.UpdateKeyFile);
            if (!File.Exists(path)) return null;
            var capped = ReadCapped(path, MaxSignatureBytes);
            return capped == null ? null : Encoding.UTF8.GetString(capped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The text of a version file, or null when it is longer than a version can be.</summary>
    private static string? ReadVersion(string path)
    {
        var bytes = ReadCapped(path, MaxVersionBytes);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The whole file, or null when it is longer than <paramref name="max"/> bytes (without reading it all).</summary>
    private static byte[]? ReadCapped(string path, long max)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length > max) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // The token is the version as three numbers when it is one, so that stray white space never
    // reaches an address.
    private static string TokenOf(string version) => UpdateSignature.CanonicalVersion(version) ?? version.Trim();

    private static string Quote(string text) => "'" + text.Trim() + "'";

    // A cause that repeats (a retry every second) is logged once; a new cause at once.
    private void Cause(string line)
    {
        if (line == _lastCause) return;
        _lastCause = line;
        DebugManager.Instance.LogError(line);
    }

    /// <summary>
    /// Whether the file's MD5, as lowercase hex, is <paramref name="md5"/>; false when it cannot be
    /// read. Without a reader of its own the call borrows one for the file.
    /// </summary>
    private static bool HasMd5(string file, string md5, Md5Reader? reader)
    {
        if (reader != null) return reader.Matches(file, md5);
        using var own = new Md5Reader();
        return own.Matches(file, md5);
    }

    /// <summary>
    /// A worker's buffer and hash, reused from file to file: the check hashes thousands of small
    /// files, each opened once and read with no stream and no copy of its contents.
    /// </summary>
    private sealed class Md5Reader : IDisposable
    {
        private readonly byte[] _buffer = ArrayPool<byte>.Shared.Rent(1 << 16);
        private readonly IncrementalHash _md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);

        public bool Matches(string file, string md5)
        {
            Span<byte> hash = stackalloc byte[16];
            Span<char> hex = stackalloc char[32];
            try
            {
                using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
                long offset = 0;
                int n;
                while ((n = RandomAccess.Read(handle, _buffer, offset)) > 0)
                {
                    _md5.AppendData(_buffer, 0, n);
                    offset += n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing of a half-read file may count towards the next one.
                _md5.GetHashAndReset(hash);
                return false;
            }
            _md5.GetHashAndReset(hash);
            Convert.TryToHexStringLower(hash, hex, out _);
            return hex.SequenceEqual(md5);
        }

        public void Dispose()
        {
            _md5.Dispose();
            ArrayPool<byte>.Shared.Return(_buffer);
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
