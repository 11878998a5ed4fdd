/*
 * Drives a StartupManagerEx subclass with a view that draws nothing and checks what the player
 * would read or could press. The constructor builds a world with the managers, copies the language
 * files into the packaged folder and selects "cn". Tests then call the start-up hooks through
 * TestScreen and read the outcome from _view. ConfigRead loads the numbered lines, so it has to
 * run before a hook whose text is checked. Reachability and debug mode are static, so their
 * earlier values are saved in fields and put back in Dispose.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// The start-up screen's choices and texts on a headless view: status lines by line number,
/// progress, the size text of the prompt, the network choice, the alert and its buttons.
/// </summary>
public sealed class StartupManagerExTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// values from before the test.
    /// </summary>
    private readonly NetworkReachability _reachability = Application.InternetReachability;
    private readonly bool _debugMode = AppConst.DebugMode;
    private readonly World _world;
    private readonly TestScreen _screen;
    private readonly HeadlessStartupView _view = new();

    /// <summary>
    /// Must stay above Cn: static fields are initialised in textual order, and Cn builds its path
    /// from this one.
    /// </summary>
    private static readonly string LanguageFolder = FindLanguageFolder();

    private static readonly string[] Cn = File.ReadAllLines(Path.Combine(LanguageFolder, "update_cn.txt"));

    public StartupManagerExTests()
    {
        _world = new World();
        TestPlatform.Configure(_world, RuntimePlatform.IPhonePlayer, _dir.Combine("app"), _dir.Combine("docs"));
        ClientSettings.Reset();
        var host = new SceneObject("GameManager");
        host.AddComponent<EventManager>().Init();
        host.AddComponent<StoreManager>().Init();
        host.AddComponent<TimerManager>().Init();
        host.AddComponent<DownloadManager>().Init();
        host.AddComponent<ResourceManager>().Init("RawAssets");
        host.AddComponent<UpdateManager>().Init();
        _screen = host.AddComponent<TestScreen>();
        _screen.Init();
        _screen.View = _view;
        // In the iOS layout the packaged scripts lie under "Raw/src". The "Language" value set
        // below selects which of the copied update_*.txt files is read.
        var packaged = _dir.Combine("app", "Raw", "src", "config", "language");
        Directory.CreateDirectory(packaged);
        foreach (var file in Directory.GetFiles(LanguageFolder, "update_*.txt")) File.Copy(file, Path.Combine(packaged, Path.GetFileName(file)));
        StoreManager.Instance.SetData("Language", "cn");
    }

    public void Dispose()
    {
        // The screen, the downloader and the world are shut down before the temporary folder they
        // work in is deleted.
        _screen.Dispose();
        DownloadManager.Instance.Dispose();
        _world.Shutdown();
        Application.InternetReachability = _reachability;
        AppConst.DebugMode = _debugMode;
        _dir.Dispose();
    }

    private static string FindLanguageFolder()
    {
        // Walks up from the test binaries to the first folder that holds "game/src". If there is
        // none, dir ends as null and the next use throws inside a static initialiser, which fails
        // the whole class.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "game", "src"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "game", "src", "config", "language");
    }

    /// <summary>
    /// Line numbers count from 1, so Line(5) is Cn[4].
    /// </summary>
    private static string Line(int n) => Cn[n - 1];

    /// <summary>
    /// The unit changes at exactly 1,000,000 bytes: 999,999 still reads 999.999K. Megabytes keep
    /// one decimal at most, so 2,350,001 is 2.350001, just over the half, and becomes 2.4M.
    /// </summary>
    [Theory]
    [InlineData(0, "0K")]
    [InlineData(523_456, "523.456K")]
    [InlineData(999_999, "999.999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2_500_000, "2.5M")]
    [InlineData(3_000_000, "3M")]
    // 2.25 is exact in a float, so half to even gives 2.2.
    [InlineData(2_250_000, "2.2M")]
    [InlineData(2_350_001, "2.4M")]
    public void Download_sizes_read_in_kilobytes_below_a_thousand_and_in_megabytes_above(long bytes, string text)
    {
        Assert.Equal(text, StartupManagerEx.SizeText(bytes));
    }

    [Fact]
    public void Extraction_progress_shows_nothing_until_the_texts_are_read()
    {
        // Recognisable values are set first, so that an untouched view can be told from one that
        // was blanked.
        _view.Tip = "before";
        _view.Process = 0.1f;
        _screen.Extracted("src/protobuf/a.pb", 0.5f);
        Assert.Equal(("before", 0.1f), (_view.Tip, _view.Process));

        _screen.ConfigRead();
        Assert.Equal((Line(2), 1f), (_view.Tip, _view.Process));
        _screen.Extracted("src/protobuf/b.pb", 0.75f);
        Assert.Equal((Line(1), 0.75f), (_view.Tip, _view.Process));
        _screen.ConfigError(14);
        Assert.Equal(Line(2) + "...", _view.Tip);
    }

    [Theory]
    [InlineData("cn")]
    [InlineData("tw")]
    public void The_texts_are_the_language_files_lines_by_number(string language)
    {
        StoreManager.Instance.SetData("Language", language);
        _screen.ReadTxt();
        var expected = File.ReadAllLines(Path.Combine(LanguageFolder, "update_" + language + ".txt"));
        Assert.Equal(15, _screen.TxtList.Count);
        // TxtList is keyed by line number from 1, so key 13 matches index 12 of the array.
        Assert.Equal(expected[12], _screen.TxtList[13]);
    }

    [Fact]
    public void A_language_without_a_file_leaves_the_texts_empty()
    {
        // There is no update_xx.txt. The hook has to get through without throwing and leave an
        // empty status line.
        StoreManager.Instance.SetData("Language", "xx");
        _screen.ConfigRead();
        Assert.Empty(_screen.TxtList);
        Assert.Equal("", _view.Tip);
    }

    [Fact]
    public void In_debug_mode_the_texts_come_from_the_development_scripts()
    {
        AppConst.DebugMode = true;
        var dev = _dir.Combine("app", "GameApp", "Lua", "config", "language");
        Directory.CreateDirectory(dev);
        File.WriteAllText(Path.Combine(dev, "update_cn.txt"), "dev line 1\ndev line 2\n");
        _screen.ConfigRead();
        Assert.Equal("dev line 2", _view.Tip);
    }

    /// <summary>
    /// Being unreachable counts as off wifi, so it asks too. The small-package flag outweighs the
    /// network: the same carrier connection asks without it and goes straight on with it.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ViaLocalAreaNetwork, false, false)]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, false, true)]
    [InlineData(NetworkReachability.ViaCarrierDataNetwork, true, false)]
    [InlineData(NetworkReachability.NotReachable, false, true)]
    public void An_update_asks_first_only_off_wifi_and_never_for_a_small_package(NetworkReachability network, bool small, bool asks)
    {
        Application.InternetReachability = network;
        _screen.ConfigRead();
        _screen.SetSmallPackage(small);
        _screen.Checked(1, "2500000");

        if (asks)
        {
            Assert.Equal(Line(5).Replace("()", "(2.5M)"), Assert.Single(_view.Alerts));
            // The bar stays hidden while the question is open, and refusing the update quits.
            Assert.False(_view.ProcessVisible);
            Assert.True(_view.PressCancel());
            Assert.True(_screen.Quitted);
        }
        else
        {
            Assert.Empty(_view.Alerts);
            // The update started at once; with no installed list it answers 4.
            Assert.True(_view.ProcessVisible);
            Assert.Equal(Line(9) + "(4)" + Line(10), _view.Tip);
        }
    }

    [Fact]
    public void Confirming_the_prompt_starts_the_update()
    {
        Application.InternetReachability = NetworkReachability.ViaCarrierDataNetwork;
        _screen.ConfigRead();
        _screen.Checked(1, "999999");
        Assert.Contains("(999.999K)", _view.Alerts[0]);
        Assert.True(_view.PressConfirm());
        Assert.False(_view.AlertVisible);
        Assert.False(_screen.Quitted);
        // No frame is run after the press, so the update's answer must already have arrived within
        // the confirm action.
        Assert.Equal(Line(9) + "(4)" + Line(10), _view.Tip);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(14)]
    [InlineData(24)]
    [InlineData(34)]
    [InlineData(64)]
    public void A_failed_check_shows_its_code_and_stops(int state)
    {
        _screen.ConfigRead();
        _screen.Checked(state, "");
        Assert.Equal(Line(6) + "(" + state + ")", _view.Tip);
        Assert.Empty(_view.Alerts);
    }

    [Fact]
    public void Up_to_date_shows_line_4_full_progress_and_enters()
    {
        _screen.ConfigRead();
        // With state 0 the second argument is a version, not a size, and must not end up in a
        // prompt.
        _screen.Checked(0, "1.0.0");
        Assert.Equal((Line(4), 1f), (_view.Tip, _view.Process));
        Assert.Empty(_view.Alerts);
    }

    [Fact]
    public void A_closed_server_shows_its_text_with_only_a_quit_button()
    {
        // The configuration is put in place directly, so the closed state is tested without a
        // server.
        _screen.SetConfig(new SysConfig { server_status = 2, server_status_des = "服务器维护中" });
        _screen.GoEnter();
        Assert.Equal("服务器维护中", Assert.Single(_view.Alerts));
        Assert.True(_view.HasConfirm);
        Assert.False(_view.HasCancel);
        // Without a cancel action the press reports false and does nothing; confirm is the button
        // that quits.
        Assert.False(_view.PressCancel());
        Assert.True(_view.PressConfirm());
        Assert.True(_screen.Quitted);
    }

    [Fact]
    public void A_second_alert_reuses_the_dialog_and_replaces_the_actions()
    {
        var ran = new List<string>();
        _screen.Alert("first", () => ran.Add("ok1"), () => ran.Add("cancel1"));
        // The null must also remove cancel1, or the second dialog would keep the first one's
        // cancel button.
        _screen.Alert("second", () => ran.Add("ok2"), null);
        Assert.Equal(1, _view.AlertInstances);
        Assert.False(_view.HasCancel);
        _view.PressConfirm();
        Assert.Equal(["ok2"], ran);
        // Confirming closed the dialog, so a second press finds nothing to run.
        Assert.False(_view.PressConfirm());
    }

    [Fact]
    public void A_forced_update_opens_the_address_on_confirm_and_quits_on_cancel()
    {
        _screen.FaceUpdate("请下载新版本", "https://example.invalid/app");
        Assert.Equal("请下载新版本", _view.Alerts[0]);
        _view.PressConfirm();
        Assert.Equal(["https://example.invalid/app"], _view.OpenedUrls);
        Assert.False(_screen.Quitted);
        // Confirming closed the first alert without quitting, so it is raised again to test the
        // cancel side.
        _screen.FaceUpdate("请下载新版本", "https://example.invalid/app");
        _view.PressCancel();
        Assert.True(_screen.Quitted);
    }

    [Fact]
    public void The_screen_starts_two_seconds_after_the_scene_has_loaded()
    {
        // Switches to the desktop layout, where the scripts are read from "RawAssets/src" and the
        // copy under "Raw" no longer serves.
        Application.Configure(RuntimePlatform.LinuxPlayer, _dir.Combine("app"), _dir.Combine("docs"));
        var desktop = _dir.Combine("app", "RawAssets", "src", "config", "language");
        Directory.CreateDirectory(desktop);
        File.Copy(Path.Combine(LanguageFolder, "update_cn.txt"), Path.Combine(desktop, "update_cn.txt"));
        _screen.Startup(() => { });
        // Five frames of 0.02 s make 0.1 s: enough for the scene to load and the view to be set
        // up, while the two-second timer is still pending.
        for (int i = 0; i < 5; i++) _world.RunFrame(0.02f);
        Assert.True(_view.IsSetUp);
        Assert.NotNull(TimerManager.Instance.GetTimer(StartupManagerEx.TimerId));
        Assert.DoesNotContain(Line(2), _view.Tips);
        // Another 100 frames add 2 s, 2.1 s in all, so the timer has fired and is gone.
        for (int i = 0; i < 100; i++) _world.RunFrame(0.02f);
        Assert.Null(TimerManager.Instance.GetTimer(StartupManagerEx.TimerId));
        // On desktop the configuration is read straight away (there is nothing to extract); this
        // package has no config.t.
        Assert.Equal([Line(2), Line(2) + "..."], _view.Tips);
    }

    /// <summary>The screen with its hooks reachable and quitting recorded.</summary>
    private sealed class TestScreen : StartupManagerEx
    {
        public bool Quitted { get; private set; }

        public void Extracted(string title, float process) => OnExtractProcess(title, process);

        public void ConfigRead() => OnReadRemoteConfig();

        public void ConfigError(int code) => OnReadRemoteConfigError(code);

        public void Checked(int state, string ver) => OnCheckUpdateSuccess(state, ver);

        public void FaceUpdate(string des, string url) => OnFaceUpdate(des, url);

        /// <summary>
        /// Sets the inherited field directly, which spares the test a channel file.
        /// </summary>
        public void SetSmallPackage(bool small) => _isSmallPackage = small;

        public void SetConfig(SysConfig config) => _sysConfig = config;

        /// <summary>
        /// Replaces the real quit, which would otherwise act on the running test process.
        /// </summary>
        protected override void Quit() => Quitted = true;
    }
}
