using Pelloran.Bramble;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Everything between launch and the game scripts: loads the start-up scene, sets the blur level
/// and key, extracts the packaged files on the first run or after a newer package, reads the local
/// files and the local or remote configuration, hands over to the update check, and loads the
/// bundle manifest before calling the completion callback. The start-up screen subclass fills
/// the hooks and chooses the next step.
/// </summary>
public class StartupManager : ComponentSingleton<StartupManager>, IManager
{
    protected Action? _callback;
    protected bool _isStop;
    protected bool _isShowUpdateWindow;
    protected bool _isSmallPackage;
    protected SysConfig? _sysConfig;

    private SceneLoader? _sceneLoader;


    /// <summary>True for a small package whose resource archive is not installed yet.</summary>
    public bool IsSmallPackage => _isSmallPackage;

    public void Init()
    {
        _isStop = false;
    }

    public void Dispose()
    {
        _isStop = true;
    }

    /// <summary>Loads the start-up scene; <see cref="OnStartup"/> runs when it has loaded.</summary>
    public virtual void Startup(Action callback)
    {
        _callback = callback;
        // The log writes into the data folder's "log" folder from the first line on; extraction
        // wipes and makes it again.
        try
        {
            Directory.CreateDirectory(FileUtil.Instance.SavePath + "log");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        var world = SceneObject.World ?? World.Current;
        if (world == null) return;
        _sceneLoader = world.Scenes;
        if (!_sceneLoader.Exists(UpdateScene.Name))
        {
            var builtIn = new MemorySceneSource();
            builtIn.Add(UpdateScene.Name, UpdateScene.Text);
            _sceneLoader.AddSource(builtIn);
        }
        _sceneLoader.SceneLoaded += OnExtractSceneLoaded;
        _sceneLoader.LoadAsync(UpdateScene.Name);
    }

    private void OnExtractSceneLoaded(Scene scene)
    {
        if (_sceneLoader != null) _sceneLoader.SceneLoaded -= OnExtractSceneLoaded;
        _sceneLoader = null;
        OnStartup();
    }

    // ---- hooks, in slot order; the start-up screen overrides them ----

    protected virtual void OnStartup() { }

    protected virtual void OnStartExtract() { }

    protected virtual void OnExtractProcess(string title, float process) { }

    /// <summary>The configuration step: local files, then the local or the remote configuration.</summary>
    [ScriptHidden]
    public virtual void ReadRemoteConfig()
    {
        var files = FileUtil.Instance;
        // An interrupted installation or a damaged ver.t or files.t is put right before either is read.
        if (UpdateManager.HasInstance) UpdateManager.Instance.RecoverInstalled();
        AppConst.PackageVer = ReadText("packagever.t") ?? "";
        AppConst.CurrVer = ReadText("ver.t") ?? "";
        var channel = ReadLines("channel.t");
        AppConst.ChannelId = channel is { Length: > 0 } ? channel[0] : "";
        if (channel is { Length: > 2 } && channel[2] == "1" && !File.Exists(files.GetFilePath("smallFlag.t", false)))
        {
            _isSmallPackage = true;
        }

        if (string.IsNullOrEmpty(StoreManager.Instance.GetData("Language")))
        {
            StoreManager.Instance.SetData("Language", "cn");
        }
        ResourceManager.Instance.InitPackgeFiles();

        OnReadRemoteConfig();

        var config = ReadLines("config.t");
        if (config == null)
        {
            OnReadRemoteConfigError(4);
            return;
        }
        if (config.Length >= 2)
        {
            // A blank or malformed date is no date, as in a one-line config.t: stalling here would
            // leave the player on the start-up screen with nothing shown.
            if (!TryParseDate(config[1], out var switchDate))
            {
                DebugManager.Instance.LogWarning("ReadRemoteConfig Warning:config.t line 2 is no switch date (year,month,day), the remote configuration is used: '" + config[1] + "'");
            }
            else if (WallClock.Now() < switchDate)
            {
                DebugManager.Instance.Log("LoginType 1.");
                ApplyLocalConfig(config);
                return;
            }
        }
        DebugManager.Instance.Log("LoginType 2.");
        StartTask(DoReadRemoteConfig(Line(config, 1)));
    }

    protected virtual void OnReadRemoteConfig() { }

    protected virtual void OnReadRemoteConfigError(int errotCode) { }

    protected virtual void OnReadRemoteConfigComplete() { }

    protected virtual void OnFaceUpdate(string des, string url) { }

    protected virtual void OnStartCheckUpdate() { }

    protected virtual void OnCheckUpdateSuccess(int state, string ver) { }

    /// <summary>Called when the bundle manifest has loaded: the sequence is complete.</summary>
    protected virtual void GoNext()
    {
        // Once the game runs, installed files that no longer match their list are looked for.
        if (UpdateManager.HasInstance) UpdateManager.Instance.VerifyInstalledInBackground();
        _callback?.Invoke();
    }

    // ---- operations ----

    /// <summary>Sets the blur level and key from the channel file.</summary>
    public void InitBlueState()
    {
        // Android reads them too: its package file holds the same names and bundles as the
        // other layouts' package folders, so a blurred package can start there.
        var files = FileUtil.Instance;
        var resources = ResourceManager.Instance;
        // The level is still 0 here, so the plain name is asked for.
        if (!PackageFile.Exists(files.AppContentPath + "channel.t"))
        {
            resources.BlurEnable = 1;
        }
        var saved = files.GetFilePath("channel.t", false);
        var bytes = File.Exists(saved) ? File.ReadAllBytes(saved) : PackageFile.Read(files.GetWWWPackageFilePath("channel.t"));
        if (bytes == null) return;
        var lines = PackageFile.Lines(bytes);
        if (lines.Length < 2) return;
        resources.BlurKey = lines[0];
        if (int.TryParse(lines[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
        {
            resources.BlurEnable = level;
        }
    }

    /// <summary>Extracts when the data folder, its packagever.t or its files.t is missing, or the package is newer.</summary>
    [ScriptHidden]
    public void CheckExtract()
    {
        var save = FileUtil.Instance.SavePath;
        if (Directory.Exists(save) && File.Exists(save + "packagever.t") && File.Exists(save + "files.t"))
        {
            StartTask(DoCheckExtract());
            return;
        }
        if (File.Exists(save + "files.t"))
        {
            DebugManager.Instance.LogWarning("CheckExtract Warning:上次初始化资源没有完成（没有packagever.t），重新初始化：" + save + "packagever.t");
        }
        StartExtract();
    }

    private IEnumerator DoCheckExtract()
    {
        var files = FileUtil.Instance;
        string packageVer;
        if (Application.Platform == RuntimePlatform.Android)
        {
            var bytes = PackageFile.Read(files.GetWWWPackageFilePath("ver.t"));
            yield return null;
            packageVer = bytes == null ? "" : System.Text.Encoding.UTF8.GetString(bytes);
        }
        else
        {
            var path = files.GetPackageFilePath("ver.t");
            packageVer = File.Exists(path) ? File.ReadAllText(path) : "";
        }
        var recorded = File.ReadAllText(files.SavePath + "packagever.t");
        if (VersionRules.Compare(recorded, packageVer) == VersionComparison.Lower)
        {
            var temp = files.SavePath + "temp";
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
            StartExtract();
            yield break;
        }
        WarnIfUpdateShadowsPackage(packageVer);
        ReadRemoteConfig();
    }

    /// <summary>
    /// The MD5 of the package's files.t when the data folder was extracted from it: a package rebuilt
    /// later under the same version shows by its list's content, not by file times.
    /// </summary>
    internal const string PackageListRecord = "packagelist.t";

    /// <summary>
    /// An update keeps winning over a package of the same version rebuilt after it was installed (a
    /// reused data root during development): said once in the log, since nothing else shows it.
    /// </summary>
    private static void WarnIfUpdateShadowsPackage(string packageVer)
    {
        if (Application.Platform == RuntimePlatform.Android) return;
        var files = FileUtil.Instance;
        var installedVer = files.SavePath + "ver.t";
        var packageList = files.GetPackageFilePath("files.t");
        if (!File.Exists(installedVer) || !File.Exists(packageList)) return;
        var installed = File.ReadAllText(installedVer).Trim();
        if (VersionRules.Compare(packageVer.Trim(), installed) != VersionComparison.Lower) return;
        var record = files.SavePath + PackageListRecord;
        bool rebuilt = File.Exists(record)
            ? File.ReadAllText(record).Trim() != Md5Hex(packageList)
            // A data folder extracted before the record was kept: only the times can tell.
            : File.GetLastWriteTimeUtc(packageList) > File.GetLastWriteTimeUtc(installedVer);
        if (!rebuilt) return;
        DebugManager.Instance.LogWarning("installed update " + installed + " shadows the package (" + packageVer.Trim()
            + "), which was built after it was installed: the update's files stay in use until a newer update is installed or "
            + files.SavePath + " is deleted");
    }

    private static string Md5Hex(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(stream));
    }

    private void StartExtract()
    {
        DebugManager.Instance.Log("开始初始化资源...");
        StartTask(DoExtract());
    }

    private static readonly string[] ExtractFolders = ["res", "src", "src/protobuf", "src/config", "src/config/battleSkill", "log"];

    private static readonly string[] ExtractFiles = ["ver.t", "config.t", "channel.t", "files.t"];

    private IEnumerator DoExtract()
    {
        OnStartExtract();
        var files = FileUtil.Instance;
        var save = files.SavePath;
        if (!Guard("DoExtract", () =>
            {
                if (Directory.Exists(save)) Directory.Delete(save, true);
                Directory.CreateDirectory(save);
                foreach (var folder in ExtractFolders) Directory.CreateDirectory(save + folder);
            }))
        {
            yield break;
        }

        var copy = new CopyResult();
        foreach (var name in ExtractFiles)
        {
            yield return CopyFromPackage("DoExtract", name, save + name, copy);
            if (copy.Failed) yield break;
            yield return WaitForEndOfFrame.Instance;
        }

        if (!Guard("DoExtract", () =>
            {
                var listed = (FileListEntry.ReadList(save + "files.t", FileListMode.Skip, out _) ?? [])
                    .Select(e => e.Path);
                AtomicFile.Write(save + "packagefiles.t", Encoding.UTF8.GetBytes(string.Concat(listed.Select(l => l + Environment.NewLine))));
                AtomicFile.Write(save + PackageListRecord, Encoding.UTF8.GetBytes(Md5Hex(save + "files.t")));
                if (File.Exists(save + "channel.t"))
                {
                    var channel = File.ReadAllLines(save + "channel.t");
                    StoreManager.Instance.SetData("Language", channel.Length > 3 ? channel[3] : DefaultLanguage());
                }
            }))
        {
            yield break;
        }
        StartTask(DoExtractSchema());
    }

    // "zh-TW", "zh-HK" and "zh-Hant" count as Traditional Chinese.
    private static string DefaultLanguage()
    {
        var lang = Application.SystemLanguage.ToLowerInvariant().Replace('_', '-');
        return lang is "tw" or "zh-tw" or "zh-hk" or "zh-mo" || lang.StartsWith("zh-hant", StringComparison.Ordinal) ? "tw" : "cn";
    }

    private IEnumerator DoExtractSchema()
    {
        var files = FileUtil.Instance;
        var save = files.SavePath;
        string[] selected = [];
        if (!Guard("DoExtractSchema", () =>
            {
                selected = (FileListEntry.ReadList(save + "files.t", FileListMode.Skip, out _) ?? [])
                    .Select(e => e.Path)
                    .Where(IsSchemaFile)
                    .ToArray();
            }))
        {
            yield break;
        }

        var zipList = new List<string>();
        var copy = new CopyResult();
        for (int i = 0; i < selected.Length; i++)
        {
            var path = selected[i];
            var target = save + path.Replace('\\', '/');
            DebugManager.Instance.Log("目标文件：" + target);
            yield return CopyFromPackage("DoExtractSchema", path, target, copy);
            if (copy.Failed) yield break;
            if (target.EndsWith(".zip", StringComparison.OrdinalIgnoreCase)) zipList.Add(target);
            OnExtractProcess(path, (float)(i + 1) / selected.Length);
            ExtractHook?.Invoke("file:" + path);
            yield return WaitForEndOfFrame.Instance;
        }
        bool extracted = ExtractArchives(zipList);
        ExtractHook?.Invoke("archives");
        // packagever.t marks a finished extraction, so it is written last: an extraction killed
        // before it is done again from the start by the next run.
        if (extracted && !Guard("DoExtractSchema", () => AtomicFile.Copy(save + "ver.t", save + "packagever.t"))) yield break;
        if (!extracted) DebugManager.Instance.LogError("DoExtractSchema Error:安装包里的压缩文件没有解压完整，下次启动时重新初始化资源：" + save);
        DebugManager.Instance.Log("ExtractZipFile完成...");
        ReadRemoteConfig();
    }

    /// <summary>Called after each extraction step; a test copies the data folder there, as a kill would leave it.</summary>
    internal Action<string>? ExtractHook { get; set; }

    private static bool IsSchemaFile(string path)
    {
        var lower = path.ToLowerInvariant();
        return lower.EndsWith(".pb", StringComparison.Ordinal) || lower.EndsWith("proto.config", StringComparison.Ordinal)
            || lower.EndsWith(".zip", StringComparison.Ordinal) || lower.EndsWith(".txt", StringComparison.Ordinal);
    }

    /// <summary>Extracts each archive into its own folder (the archive is deleted), then reads the configuration.</summary>
    public void ExtractZipFile(List<string> zipList)
    {
        ExtractArchives(zipList);
        DebugManager.Instance.Log("ExtractZipFile完成...");
        ReadRemoteConfig();
    }

    private static bool ExtractArchives(List<string> zipList)
    {
        bool all = true;
        foreach (var zip in zipList)
        {
            var folder = Path.GetDirectoryName(zip);
            if (!string.IsNullOrEmpty(folder) && !Guard("ExtractZipFile", () => Directory.CreateDirectory(folder))) all = false;
            else if (!DownloadManager.UnZip(zip, null)) all = false;
        }
        return all;
    }

    private void ApplyLocalConfig(string[] config)
    {
        if (!int.TryParse(Line(config, 3).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var port))
        {
            EngineConsole.Error("ReadRemoteConfig: the login port in config.t line 3 is not a number: " + Line(config, 3));
            return;
        }
        AppConst.LoginPort = port;
        AppConst.CDNURL = Line(config, 4);
        AppConst.PayURL = Line(config, 5);
        AppConst.LoginIP = LocalLoginHost(config);
        _isShowUpdateWindow = false;
        DownloadManager.Instance.SetWebURL(AppConst.CDNURL);
        OnReadRemoteConfigComplete();
    }

    // Line 2 is the switch date, never a host: the login address is line 6, and a package without
    // it logs in to the host of the update address (line 4), else of the configuration service (line 1).
    private static string LocalLoginHost(string[] config)
    {
        var own = Line(config, 6).Trim();
        if (own.Length > 0) return own;
        foreach (var number in new[] { 4, 1 })
        {
            if (Uri.TryCreate(Line(config, number).Trim(), UriKind.Absolute, out var uri) && uri.DnsSafeHost.Length > 0) return uri.DnsSafeHost;
        }
        return "";
    }

    private static string Line(string[] lines, int number) => lines.Length >= number ? lines[number - 1] : "";

    private static bool TryParseDate(string text, out DateTime date)
    {
        date = default;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        var numbers = new int[3];
        for (int i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        try
        {
            date = new DateTime(numbers[0], numbers[1], numbers[2], 0, 0, 0, DateTimeKind.Local);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private IEnumerator DoReadRemoteConfig(string serviceUrl)
    {
        var address = serviceUrl + "?package_name=" + AppConst.ChannelId + "&package_ver=" + AppConst.PackageVer
            + "&res_version=" + AppConst.CurrVer;
        DebugManager.Instance.Log("DoReadRemoteConfig:" + address);
        _sysConfig = new SysConfig();
        SysConfig? parsed = null;
        while (!_isStop)
        {
            var request = new ConfigRequest(address, 3);
            yield return new WaitUntil(() => request.IsDone);
            int errorCode;
            string error;
            if (request.Error != null)
            {
                error = request.Error;
                errorCode = request.IsHttpError ? 24 : 14;
            }
            // An answer that is no configuration (an error page, a cut-off body) is a failed
            // attempt like an error status: retried, never the end of start-up.
            else if (TryParseConfig(request.Text, out parsed, out error))
            {
                break;
            }
            else
            {
                errorCode = 24;
            }
            DebugManager.Instance.LogError("DoReadRemoteConfig Error:" + error);
            OnReadRemoteConfigError(errorCode);
            yield return new WaitForRealSeconds(0.5f);
        }
        if (parsed == null) yield break;
        _sysConfig = parsed;
        var c = _sysConfig;
        if (c.update == "1")
        {
            OnFaceUpdate(c.des ?? "", c.update_url ?? "");
            yield break;
        }
        AppConst.LoginIP = c.login_ip ?? "";
        AppConst.LoginPort = c.login_port;
        AppConst.CDNURL = c.cdn_url ?? "";
        AppConst.PayURL = c.pay_url ?? "";
        if (c.show_update_window != 0)
        {
            AppConst.LoginAuthURL = "";
            _isShowUpdateWindow = true;
        }
        else
        {
            AppConst.LoginAuthURL = "0";
            _isShowUpdateWindow = false;
        }
        DownloadManager.Instance.SetWebURL(AppConst.CDNURL);
        OnReadRemoteConfigComplete();
    }

    private static bool TryParseConfig(string body, out SysConfig? config, out string error)
    {
        config = null;
        error = "";
        try
        {
            config = JsonSerializer.Deserialize<SysConfig>(body, JsonOptions);
        }
        catch (JsonException e)
        {
            error = "the answer is not a JSON configuration: " + e.Message;
            return false;
        }
        if (config == null)
        {
            error = "the answer is not a JSON configuration: null";
            return false;
        }
        return true;
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Runs the update check; every answer goes to <see cref="OnCheckUpdateSuccess"/>.</summary>
    [ScriptHidden]
    public void CheckUpdate()
    {
        OnStartCheckUpdate();
        UpdateManager.Instance.CheckUpdate(OnCheckUpdateSuccess);
    }

    /// <summary>Loads the manifest of the bundle folder "res"; its completion ends the sequence.</summary>
    [ScriptHidden]
    public void LoadManifest()
    {
        ResourceManager.Instance.LoadManifest(ResourceManager.ManifestBundleName, GoNext);
    }

    public bool IsShowUpateWindow() => _isShowUpdateWindow;

    public SysConfig? GetSysConfig() => _sysConfig;

    /// <summary>Puts the package's ver.t and files.t back in the data folder, then calls <paramref name="callback"/>.</summary>
    public void ResetUpdate(Action? callback)
    {
        var save = FileUtil.Instance.SavePath;
        Guard("ResetUpdate", () =>
        {
            if (File.Exists(save + "ver.t")) File.Delete(save + "ver.t");
            if (File.Exists(save + "files.t")) File.Delete(save + "files.t");
        });
        StartTask(DoResetUpdate(callback));
    }

    private IEnumerator DoResetUpdate(Action? callback)
    {
        var files = FileUtil.Instance;
        var save = files.SavePath;
        var copy = new CopyResult();
        foreach (var name in new[] { "ver.t", "files.t" })
        {
            yield return CopyFromPackage("ResetUpdate", name, save + name, copy);
            if (copy.Failed) yield break;
            yield return WaitForEndOfFrame.Instance;
        }
        callback?.Invoke();
    }

    private sealed class CopyResult
    {
        public bool Failed;
    }

    /// <summary>
    /// Copies the packaged file <paramref name="path"/> to <paramref name="target"/> in the data
    /// folder (its folder made when missing), replacing the target whole. Elsewhere a file copy; on
    /// Android the package file's entry is read as by an address, which takes a frame, and a
    /// missing entry writes an empty file. A failed copy is logged and sets <see cref="CopyResult.Failed"/>.
    /// </summary>
    private static IEnumerator CopyFromPackage(string operation, string path, string target, CopyResult result)
    {
        var files = FileUtil.Instance;
        bool android = Application.Platform == RuntimePlatform.Android;
        result.Failed = !Guard(operation, () =>
        {
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A kill mid-copy leaves the old file or the new one, never half of it.
            if (android) AtomicFile.Write(target, PackageFile.Read(files.GetWWWPackageFilePath(path)) ?? []);
            else AtomicFile.Copy(files.GetPackageFilePath(path), target);
        });
        if (android && !result.Failed) yield return null;
    }

    // The data folder's copy, else (not on Android, whose package entries are no files) the package's.
    private static string? FindFile(string name)
    {
        var files = FileUtil.Instance;
        var saved = files.GetFilePath(name, false);
        if (File.Exists(saved)) return saved;
        if (Application.Platform == RuntimePlatform.Android) return null;
        var packaged = files.GetFilePath(name, true);
        return File.Exists(packaged) ? packaged : null;
    }

    private static string? ReadText(string name)
    {
        var path = FindFile(name);
        return path == null ? null : File.ReadAllText(path);
    }

    private static string[]? ReadLines(string name)
    {
        var path = FindFile(name);
        return path == null ? null : File.ReadAllLines(path);
    }

    // A file step that fails stops its frame task; the error goes to the console and the log.
    private static bool Guard(string operation, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            DebugManager.Instance.LogError(operation + " Error:" + e.Message);
            return false;
        }
    }
}
