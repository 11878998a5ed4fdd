using Pelloran.Bramble;
using System.Globalization;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The start-up screen on top of the start-up sequence: status line, progress bar, background and
/// the alert that asks before large downloads on a mobile network, tells of a forced new package
/// or a closed server, and offers to quit. It also fetches the small package's resources. Texts
/// come from the language's update text file, by line number. What is shown goes through
/// <see cref="View"/>.
/// </summary>
public class StartupManagerEx : StartupManager
{
    [ScriptHidden]
    public const string ViewId = "Update";
    [ScriptHidden]
    public const string TimerId = "StartupManager";

    private const string LogoBundle = "dongtai/loadingscene/logo";
    private const string AlertFontBundle = "font/text";
    private const string AlertArtBundle = "ui/defaultalert";
    private const string AlertBundle = "prefabs/defaultalert_update";
    private const string AlertTemplate = "DefaultAlert_Update";

    /// <summary>The status line when the data folder cannot be written, and the game starts as installed.</summary>
    [ScriptHidden]
    public const string ReadOnlyTip = "数据目录无法写入，暂时不能更新";

    /// <summary>The status line when the disk is too full for the update, followed by what it needs when that is known.</summary>
    [ScriptHidden]
    public const string NoSpaceTip = "存储空间不足";

    /// <summary>"，更新需要2.5M空间".</summary>
    [ScriptHidden]
    public static string SpaceNeededText(long bytes) => "，更新需要" + SizeText(bytes) + "空间";

    private Dictionary<int, string> _txtList = new();
    private bool _entered;
    private bool _alertMade;
    private ObjectTemplate? _alertTemplate;
    private IStartupView? _view;

    /// <summary>Makes the view of each new screen; the player replaces it with a drawn one.</summary>
    [ScriptHidden]
    public static Func<IStartupView> ViewFactory { get; set; } = () => new HeadlessStartupView();

    /// <summary>The screen's view, made by <see cref="ViewFactory"/> on first use; a test may set its own.</summary>
    [ScriptHidden]
    public IStartupView View
    {
        get => _view ??= ViewFactory();
        set => _view = value;
    }

    /// <summary>The lines of the update text file, by line number from 1.</summary>
    [ScriptHidden]
    public IReadOnlyDictionary<int, string> TxtList => _txtList;

    protected override void OnStartup()
    {
        var canvas = SceneObject.Find("Canvas");
        if (canvas != null && canvas.GetComponent<AutoScaler>() == null) canvas.AddComponent<AutoScaler>();
        View.Setup(canvas);
        InitBlueState();
        TimerManager.Instance.AddTimer(TimerId, 2f, 1, null, () =>
        {
            View.SetBackground(LoadLogo());
            DoStartup();
        });
    }

    /// <summary>On a mobile platform (or a desktop release install) the extraction check; elsewhere straight to the configuration.</summary>
    [ScriptHidden]
    public void DoStartup()
    {
        if (FileUtil.ExtractsPackage)
        {
            CheckExtract();
        }
        else
        {
            ReadRemoteConfig();
        }
    }

    protected override void OnStartExtract()
    {
        View.Tip = "";
        View.Process = 0;
    }

    protected override void OnExtractProcess(string title, float process)
    {
        // The text file is read with the configuration; before that the screen stays as it is.
        if (_txtList.Count == 0) return;
        View.Tip = Txt(1);
        View.Process = process;
    }

    protected override void OnReadRemoteConfig()
    {
        ReadTxt();
        View.Tip = Txt(2);
        View.Process = 1;
    }

    protected override void OnReadRemoteConfigError(int errotCode)
    {
        View.Tip = Txt(2) + "...";
    }

    protected override void OnReadRemoteConfigComplete()
    {
        View.Tip = "";
        if (!FileUtil.ExtractsPackage || !IsShowUpateWindow())
        {
            GoEnter();
            return;
        }
        if (!IsSmallPackage)
        {
            CheckUpdate();
            return;
        }
        if (Application.InternetReachability == NetworkReachability.ViaLocalAreaNetwork)
        {
            SmallPacketUpdate();
            return;
        }
        Alert(Txt(5), SmallPacketUpdate, Quit);
    }

    protected override void OnFaceUpdate(string des, string url)
    {
        Alert(des, () => View.OpenUrl(url), Quit);
    }

    protected override void OnStartCheckUpdate()
    {
        View.Tip = Txt(3);
    }

    protected override void OnCheckUpdateSuccess(int state, string ver)
    {
        // A check still retrying after the game was entered without it changes nothing.
        if (_entered) return;
        switch (state)
        {
            case 0:
                View.Tip = Txt(4);
                View.Process = 1;
                GoEnter();
                return;
            case 1:
                long.TryParse(ver, NumberStyles.None, CultureInfo.InvariantCulture, out var size);
                var prompt = Txt(5).Replace("()", "(" + SizeText(size) + ")", StringComparison.Ordinal);
                if (Application.InternetReachability == NetworkReachability.ViaLocalAreaNetwork || IsSmallPackage)
                {
                    StartUpdate();
                }
                else
                {
                    Alert(prompt, StartUpdate, Quit);
                }
                return;
            default:
                if (EnterIfBlocked()) return;
                View.Tip = Txt(6) + "(" + state.ToString(CultureInfo.InvariantCulture) + ")";
                return;
        }
    }

    // A data folder that cannot take the update does not keep the player out: the installed
    // version starts, and the status line says why no update was taken.
    private bool EnterIfBlocked()
    {
        var updates = UpdateManager.Instance;
        switch (updates.Blocked)
        {
            case UpdateBlock.ReadOnly:
                View.Tip = ReadOnlyTip;
                break;
            case UpdateBlock.NoSpace:
                View.Tip = NoSpaceTip + (updates.SpaceNeeded > 0 ? SpaceNeededText(updates.SpaceNeeded) : "");
                break;
            default:
                return false;
        }
        View.ProcessVisible = false;
        if (!_entered) GoEnter();
        return true;
    }

    /// <summary>
    /// A download size as the prompt shows it: kilobytes (bytes / 1000) below 1000, otherwise
    /// megabytes rounded to one decimal, half to even: 999999 → "999.999K", 2500000 → "2.5M", 1000000 → "1M".
    /// </summary>
    [ScriptHidden]
    public static string SizeText(long bytes)
    {
        float k = bytes / 1000f;
        if (k < 1000f) return k.ToString(CultureInfo.InvariantCulture) + "K";
        float m = MathF.Round(k / 1000f, 1, MidpointRounding.ToEven);
        return m.ToString(CultureInfo.InvariantCulture) + "M";
    }

    /// <summary>Loads the language's update text file into <see cref="TxtList"/>; empty when there is none.</summary>
    [ScriptHidden]
    public void ReadTxt()
    {
        _txtList = new Dictionary<int, string>();
        var language = StoreManager.Instance.GetData("Language") ?? "";
        var name = "update_" + language + ".txt";
        var files = FileUtil.Instance;
        var path = AppConst.DebugMode
            ? files.GetScriptFilePath("GameApp/Lua/config/language/" + name)
            : files.GetFilePath("src/config/language/" + name, true);
        if (!File.Exists(path)) return;
        int n = 1;
        foreach (var line in File.ReadLines(path))
        {
            _txtList[n++] = line;
        }
    }

    /// <summary>Downloads the small package's resource archive, unpacks it, marks it installed, then checks for updates.</summary>
    [ScriptHidden]
    public void SmallPacketUpdate()
    {
        View.ProcessVisible = true;
        DownloadManager.Instance.SingleDownload(new DownloadItem("res.zip", 0, null),
            (done, total) =>
            {
                View.Tip = Txt(13) + ProgressText(done, total);
                View.Process = total > 0 ? (float)done / total : 0;
            },
            _ =>
            {
                try
                {
                    using var stream = new FileStream(FileUtil.Instance.GetFilePath("smallFlag.t", false), FileMode.Create, FileAccess.Write);
                    using var writer = new BinaryWriter(stream, Encoding.UTF8);
                    writer.Write("1");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
                View.ProcessVisible = false;
                CheckUpdate();
            },
            _ => View.Tip = Txt(14),
            -1, true,
            () => View.Tip = Txt(15));
    }

    /// <summary>Shows the progress bar and runs the hot update.</summary>
    public void StartUpdate()
    {
        View.ProcessVisible = true;
        UpdateManager.Instance.StartUpdate(
            (done, total, _) =>
            {
                View.Tip = Txt(7) + ProgressText(done, total);
                View.Process = total > 0 ? (float)done / total : 0;
            },
            result =>
            {
                switch (result)
                {
                    case 1:
                        return;
                    case 5:
                        View.Tip = Txt(7);
                        return;
                    case 9:
                        View.Tip = Txt(8);
                        View.Process = 1;
                        GoEnter();
                        return;
                    default:
                        if (EnterIfBlocked()) return;
                        View.Tip = Txt(9) + "(" + result.ToString(CultureInfo.InvariantCulture) + ")" + Txt(10);
                        return;
                }
            },
            false);
    }

    /// <summary>Enters the game (the manifest step) unless the configuration says the server is closed.</summary>
    [ScriptHidden]
    public void GoEnter()
    {
        // The local configuration holds no record: nothing says the server is closed.
        var config = GetSysConfig();
        if (config == null || config.server_status == 0)
        {
            _entered = true;
            LoadManifest();
            return;
        }
        Alert(config.server_status_des ?? "", Quit, null);
    }

    /// <summary>Shows the alert; the dialog is made on first use and reused after.</summary>
    [ScriptHidden]
    public void Alert(string txt, Action? okCallback, Action? cancelCallback)
    {
        if (!_alertMade)
        {
            _alertMade = true;
            _alertTemplate = LoadAlertTemplate();
        }
        View.Alert(_alertTemplate, txt, okCallback, cancelCallback);
    }

    /// <summary>Restores the package's version and file list, with nothing to run afterwards.</summary>
    public void ResetUpdate()
    {
        ResetUpdate(() => { });
    }

    /// <summary>Ends the application.</summary>
    protected virtual void Quit()
    {
        DebugManager.Instance.Log("StartupManagerEx Quit");
        SceneObject.World?.RequestQuit();
    }

    private string Txt(int line) => _txtList.TryGetValue(line, out var text) ? text : "";

    private static string ProgressText(long done, long total) =>
        "(" + (done / 1000).ToString(CultureInfo.InvariantCulture) + "K/" + (total / 1000).ToString(CultureInfo.InvariantCulture) + "K)";

    private static Sprite? LoadLogo()
    {
        try
        {
            var resources = ResourceManager.Instance;
            if (resources.LoadAssetBundle(ViewId, LogoBundle) == null) return null;
            return resources.GetAsset(LogoBundle, "logo_sprite", null) as Sprite;
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogWarning("StartupManagerEx Warning:" + e.Message);
            return null;
        }
    }

    private static ObjectTemplate? LoadAlertTemplate()
    {
        try
        {
            var resources = ResourceManager.Instance;
            resources.LoadAssetBundle(ViewId, AlertFontBundle);
            resources.LoadAssetBundle(ViewId, AlertArtBundle);
            if (resources.LoadAssetBundle(ViewId, AlertBundle) == null) return null;
            return resources.GetAsset(AlertBundle, AlertTemplate, null) as ObjectTemplate;
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogWarning("StartupManagerEx Warning:" + e.Message);
            return null;
        }
    }
}
