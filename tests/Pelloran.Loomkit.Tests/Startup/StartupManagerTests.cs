using Pelloran.TestSupport;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// The start-up sequence's file work and configuration step, on the iOS layout with a package in
/// the application folder's "Raw": extraction and its progress, the extraction check, the switch
/// date, the small-package flag, the blur settings and the reset of the update state.
/// </summary>
public sealed class StartupManagerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly World _world;
    private readonly RecordingStartup _startup;
    /// <summary>
    /// Used only under its own lock, so a line logged from another thread cannot change the list
    /// while a test searches it.
    /// </summary>
    private readonly List<string> _console = new();

    public StartupManagerTests()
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
        _startup = host.AddComponent<RecordingStartup>();
        _startup.Init();
        // Subscribed last, so lines written while the managers are set up are not collected.
        _world.Engine.Console.LineWritten += OnLine;
    }

    public void Dispose()
    {
        _world.Engine.Console.LineWritten -= OnLine;
        // Disposing the sequence also ends a configuration retry loop that a test may have left
        // running.
        _startup.Dispose();
        DownloadManager.Instance.Dispose();
        _world.Shutdown();
        _dir.Dispose();
    }

    private void OnLine(LogLevel level, string text)
    {
        lock (_console) _console.Add(text);
    }

    private string Package(string relative) => _dir.Combine("app", "Raw", relative);

    /// <summary>
    /// The data folder is a subfolder of the documents folder; Save("") gives the data folder
    /// itself.
    /// </summary>
    private string Save(string relative) => _dir.Combine("docs", "Brackwater", relative);

    /// <summary>
    /// Creates the parent folders first, so nested paths can be packaged, and overwrites a file
    /// that is already there.
    /// </summary>
    private void Packaged(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Package(relative))!);
        File.WriteAllText(Package(relative), text);
    }

    /// <summary>A package with the four start files; files.t lists <paramref name="listed"/>, each packaged too.</summary>
    private void MakePackage(string version = "1.0.0", string channel = "dev\n0\n0\n", string? config = "http://127.0.0.1:1/config\n",
        params string[] listed)
    {
        // Rebuilds the list from scratch on each call. A second call therefore replaces files.t,
        // and a test that appends its own entry must do so after calling this.
        var files = new StringBuilder();
        foreach (var path in listed)
        {
            Packaged(path, "content of " + path);
            files.Append(path).Append("|00000000000000000000000000000000|1|0\n");
        }
        Packaged("files.t", files.ToString());
        Packaged("ver.t", version);
        Packaged("channel.t", channel);
        // With null there is no config.t, which lets a test look at the version, channel and
        // language handling without a configuration address.
        if (config != null) Packaged("config.t", config);
    }

    private void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) _world.RunFrame(0.02f);
    }

    private void RunUntil(Func<bool> done, int timeoutMs = 10000) =>
        FrameWait.Require(_world, done, () => "hooks so far: " + string.Join(", ", _startup.Calls), TimeSpan.FromMilliseconds(timeoutMs));

    [Fact]
    public void Extraction_copies_the_start_files_and_schemas_and_reports_each_schema_as_a_fraction()
    {
        // Eight files that must be copied, with mixed extensions, an upper-case ".PB" and one path
        // under "res/data". The bundle added below is listed but not copied, so it must not count
        // in the progress.
        string[] schemas = ["src/protobuf/a.pb", "src/protobuf/b.PB", "src/protobuf/proto.config", "src/config/language/update_cn.txt",
            "src/config/x.txt", "src/config/battleSkill/y.txt", "src/z.txt", "res/data/w.txt"];
        MakePackage(listed: ["res/ui/login.bundle", .. schemas]);
        // A leftover from before, used to show that extraction empties the data folder.
        Directory.CreateDirectory(Save("res/old"));
        File.WriteAllText(Save("res/old/stale.bundle"), "from an earlier install");

        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));

        Assert.Equal("OnStartExtract", _startup.Calls[0]);
        // Call 0 is the start, calls 1 to 8 are the files in list order and call 9 ends the step.
        // The first file reports 1/8 = 0.125 and the last 8/8 = 1; eighths are exact in a float,
        // so they can be compared for equality.
        Assert.Equal(schemas.Select((p, i) => $"OnExtractProcess {p} {(i + 1) / 8f}"), _startup.Calls.Skip(1).Take(8));
        Assert.Equal([0.125f, 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 0.875f, 1f], _startup.Processes);
        Assert.Equal("OnReadRemoteConfig", _startup.Calls[9]);
        foreach (var p in schemas) Assert.Equal("content of " + p, File.ReadAllText(Save(p)));
        // Bundles stay in the package; the data folder was wiped first.
        Assert.False(File.Exists(Save("res/ui/login.bundle")));
        Assert.False(File.Exists(Save("res/old/stale.bundle")));
        // The recorded list names the bundle too, although it was not copied, and holds paths
        // only, without the other fields of files.t.
        Assert.Equal(["res/ui/login.bundle", .. schemas], File.ReadAllLines(Save("packagefiles.t")));
        Assert.Equal("1.0.0", File.ReadAllText(Save("packagever.t")));
        // The folders are made even when the package has nothing for them, as with "log".
        foreach (var folder in new[] { "res", "src", "src/protobuf", "src/config", "src/config/battleSkill", "log" })
            Assert.True(Directory.Exists(Save(folder)), folder);
    }

    [Fact]
    public void A_packaged_archive_is_extracted_next_to_itself_and_removed()
    {
        MakePackage();
        Directory.CreateDirectory(Package("src/config"));
        using (var zip = System.IO.Compression.ZipFile.Open(Package("src/config/tables.zip"), System.IO.Compression.ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("tables/hero.txt").Open()) s.Write("hero"u8);
        // Appended after MakePackage, which wrote an empty list; an archive that is not listed
        // would not be extracted.
        File.AppendAllText(Package("files.t"), "src/config/tables.zip|00000000000000000000000000000000|1|0\n");

        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));

        // Entry paths are resolved from the archive's own folder: "tables/hero.txt" inside
        // src/config/tables.zip becomes src/config/tables/hero.txt.
        Assert.Equal("hero", File.ReadAllText(Save("src/config/tables/hero.txt")));
        Assert.False(File.Exists(Save("src/config/tables.zip")));
    }

    // Where a kill may fall in the first-run extraction: the archive copied but not yet extracted,
    // or an entry of it half written. The data folder is copied at that moment, as the kill leaves it.
    [Theory]
    [InlineData("archive copied")]
    [InlineData("entry half written")]
    public void An_extraction_killed_before_its_end_is_done_again_by_the_next_start(string killPoint)
    {
        MakePackage(listed: ["src/protobuf/a.pb"]);
        var big = new byte[600_000];
        new Random(7).NextBytes(big);
        Directory.CreateDirectory(Package("src/config"));
        using (var zip = System.IO.Compression.ZipFile.Open(Package("src/config/tables.zip"), System.IO.Compression.ZipArchiveMode.Create))
        {
            using (var s = zip.CreateEntry("tables/hero.txt").Open()) s.Write("hero"u8);
            using (var s = zip.CreateEntry("tables/big.bin").Open()) s.Write(big);
        }
        File.AppendAllText(Package("files.t"), "src/config/tables.zip|00000000000000000000000000000000|1|0\n");
        var killed = _dir.Combine("killed");
        void Snapshot()
        {
            if (!Directory.Exists(killed)) CopyTree(Save(""), killed);
        }
        if (killPoint == "archive copied") _startup.ExtractHook = point => { if (point == "file:src/config/tables.zip") Snapshot(); };
        else ZipUtil.EntryHook = name => { if (name == "tables/big.bin") Snapshot(); };
        try
        {
            _startup.CheckExtract();
            RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));
        }
        finally
        {
            ZipUtil.EntryHook = null;
            _startup.ExtractHook = null;
        }

        Directory.Delete(Save(""), true);
        CopyTree(killed, Save(""));
        // No half entry under its own name, and no mark of a finished extraction.
        Assert.False(File.Exists(Save("src/config/tables/big.bin")));
        Assert.False(File.Exists(Save("packagever.t")));

        _startup.Calls.Clear();
        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));
        Assert.Contains("OnStartExtract", _startup.Calls);
        lock (_console) Assert.Single(_console, l => l.Contains("   CheckExtract Warning:上次初始化资源没有完成", StringComparison.Ordinal) && l.EndsWith(Save("packagever.t"), StringComparison.Ordinal));
        Assert.Equal(big, File.ReadAllBytes(Save("src/config/tables/big.bin")));
        Assert.Equal("hero", File.ReadAllText(Save("src/config/tables/hero.txt")));
        Assert.Equal("1.0.0", File.ReadAllText(Save("packagever.t")));
        Assert.Empty(Directory.GetFiles(Save(""), "*.unzip", SearchOption.AllDirectories));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    }

    [Fact]
    public void A_missing_start_file_stops_the_extraction_with_an_error_and_no_further_hook()
    {
        MakePackage(listed: ["src/protobuf/a.pb"]);
        // Deleted after the package is complete, so this is the one start file that is missing.
        File.Delete(Package("channel.t"));

        _startup.CheckExtract();
        // No later hook is expected, so there is nothing to wait for; a fixed number of frames
        // gives a wrong one the chance to appear.
        RunFrames(20);

        Assert.Equal(["OnStartExtract"], _startup.Calls);
        lock (_console) Assert.Contains(_console, l => l.Contains("   DoExtract Error:", StringComparison.Ordinal) && l.Contains("channel.t", StringComparison.Ordinal));
    }

    /// <summary>
    /// Version parts are compared as numbers. Compared as text, "1.2.10" would sort before "1.2.9"
    /// and the last two cases would come out the wrong way round.
    /// </summary>
    [Theory]
    [InlineData("1.0.4", "1.0.5", true)]
    [InlineData("1.0.5", "1.0.5", false)]
    [InlineData("1.2.10", "1.2.9", false)]
    [InlineData("1.2.9", "1.2.10", true)]
    public void The_extraction_check_extracts_again_only_for_a_newer_package(string recorded, string packaged, bool extracts)
    {
        MakePackage(version: packaged);
        Directory.CreateDirectory(Save("temp/res"));
        // A staged update file shows whether the data folder was wiped: it disappears with an
        // extraction and stays without one.
        File.WriteAllText(Save("temp/res/staged.bundle"), "staged");
        File.WriteAllText(Save("packagever.t"), recorded);
        // The list has to exist, even empty, because a data folder without it is extracted
        // whatever the versions say.
        File.WriteAllText(Save("files.t"), "");

        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));

        Assert.Equal(extracts, _startup.Calls.Contains("OnStartExtract"));
        Assert.Equal(extracts, !File.Exists(Save("temp/res/staged.bundle")));
        // Extraction records the package's version, so the next start finds the two equal;
        // otherwise the record is left alone.
        Assert.Equal(extracts ? packaged : recorded, File.ReadAllText(Save("packagever.t")));
    }

    // installed ver.t; whether the data folder keeps the record of the extracted list; whether the package's
    // list changed since; whether its file is newer than the installed ver.t; whether the log warns
    [Theory]
    [InlineData("1.0.3", true, true, false, true)]
    [InlineData("1.0.3", true, false, true, false)]   // rebuilt alike: the same content is no other package
    [InlineData("1.0.0", true, true, true, false)]    // no update installed: the package's own files are in use
    [InlineData("1.0.3", false, false, true, true)]   // extracted before the record was kept: the times decide
    [InlineData("1.0.3", false, true, false, false)]
    public void An_installed_update_that_shadows_a_package_built_after_it_is_warned_about(string installed, bool recorded,
        bool changed, bool packageLater, bool warns)
    {
        MakePackage(version: "1.0.0", listed: ["res/a.bundle"]);
        // The first pass extracts normally and builds the data folder that the rest of the test
        // then alters.
        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));
        // Without this the second RunUntil would see the first pass's hook and return at once.
        _startup.Calls.Clear();
        // Without the recorded list a changed package cannot be recognised by content, which
        // leaves the file times to decide.
        if (!recorded) File.Delete(Save("packagelist.t"));
        File.WriteAllText(Save("ver.t"), installed);
        // The version stays 1.0.0 and only the list grows, so the version check alone would not
        // notice the new package.
        if (changed) MakePackage(version: "1.0.0", listed: ["res/a.bundle", "res/b.bundle"]);
        // Both times are set by hand, five minutes apart either way, so the order does not depend
        // on how fast the files were written. This must follow MakePackage, which would give
        // files.t a fresh time.
        var installedAt = DateTime.UtcNow.AddMinutes(-10);
        File.SetLastWriteTimeUtc(Save("ver.t"), installedAt);
        File.SetLastWriteTimeUtc(Package("files.t"), installedAt.AddMinutes(packageLater ? 5 : -5));
        lock (_console) _console.Clear();

        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));

        // The package version equals the recorded one in each case, so a warning is the most that
        // may happen; nothing is extracted.
        Assert.DoesNotContain("OnStartExtract", _startup.Calls);
        lock (_console)
            Assert.Equal(warns, _console.Any(l => l.Contains("installed update " + installed + " shadows the package (1.0.0)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_data_folder_without_its_file_list_is_extracted_again()
    {
        MakePackage();
        Directory.CreateDirectory(Save(""));
        // The recorded version equals the packaged one, so the missing files.t is the only reason
        // left to extract.
        File.WriteAllText(Save("packagever.t"), "1.0.0");

        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));
        Assert.Contains("OnStartExtract", _startup.Calls);
    }

    // config.t lines 4 and 6 in local mode, and the login address the client takes; line 2 is the date
    [Theory]
    [InlineData("http://cdn.invalid/v", "10.0.0.7", "10.0.0.7")]
    [InlineData("http://cdn.invalid/v", null, "cdn.invalid")]
    [InlineData("", null, "127.0.0.1")]
    public void Local_mode_logs_in_to_line_6_else_to_the_host_of_the_update_or_configuration_address(string cdn, string? line6, string host)
    {
        MakePackage(config: "http://127.0.0.1:1/config\n2099,1,1\n7001\n" + cdn + "\nhttp://pay.invalid/\n" + (line6 == null ? "" : line6 + "\n"));
        // The fixed clock stands before the 2099 date, which selects local mode.
        _world.Engine.Clock = new TestClock(() => new DateTime(2026, 6, 1, 12, 0, 0));

        _startup.ReadRemoteConfig();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfigComplete"));

        Assert.Equal((host, 7001), (AppConst.LoginIP, AppConst.LoginPort));
    }

    /// <summary>
    /// The comparison is strict: one second before midnight is still local, midnight itself is
    /// already remote. Without a date the remote configuration is used.
    /// </summary>
    [Theory]
    // The switch date is midnight at the start of its day, local time.
    [InlineData("2030,1,31", "2030-01-30T23:59:59", true)]
    [InlineData("2030,1,31", "2030-01-31T00:00:00", false)]
    [InlineData("2099,1,1", "2026-06-01T12:00:00", true)]
    [InlineData(null, "2026-06-01T12:00:00", false)]
    public void The_switch_date_chooses_the_local_or_the_remote_configuration(string? date, string now, bool local)
    {
        var config = "http://127.0.0.1:1/config\n" + (date == null ? "" : date + "\n7001\nhttp://cdn.invalid/v\nhttp://pay.invalid/\n");
        MakePackage(config: config);
        _world.Engine.Clock = new TestClock(() => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        // The address is static and may hold a value from another test; blanking it lets the
        // remote case show that a failed request sets nothing.
        AppConst.CDNURL = "";

        _startup.ReadRemoteConfig();
        // Waits for either outcome, so a wrong choice fails quickly at the assertions below and
        // not through the timeout.
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfigComplete") || _startup.Calls.Contains("OnReadRemoteConfigError 14"));

        if (local)
        {
            Assert.Equal(["OnReadRemoteConfig", "OnReadRemoteConfigComplete"], _startup.Calls);
            Assert.Equal((7001, "http://cdn.invalid/v", "http://pay.invalid/", "cdn.invalid"), (AppConst.LoginPort, AppConst.CDNURL, AppConst.PayURL, AppConst.LoginIP));
            Assert.Equal("http://cdn.invalid/v", DownloadManager.Instance.WebPath);
            Assert.False(_startup.IsShowUpateWindow());
            Assert.Null(_startup.GetSysConfig());
        }
        else
        {
            // Nothing listens on port 1: a network error, repeated while retrying.
            RunUntil(() => _startup.Calls.Count(c => c == "OnReadRemoteConfigError 14") >= 2);
            Assert.Equal("", AppConst.CDNURL);
            // The remote path has a configuration object even though no answer arrived, whereas
            // local mode leaves it null.
            Assert.NotNull(_startup.GetSysConfig());
            _startup.Dispose();
            // Counted after disposing. The real-time pause lets a retry that was already waiting
            // come due, and the range accepts one last report from an attempt already under way.
            var count = _startup.Calls.Count;
            RunFrames(5);
            Thread.Sleep(700);
            RunFrames(5);
            // Disposed: the retry loop has ended.
            Assert.InRange(_startup.Calls.Count, count, count + 1);
        }
    }

    /// <summary>
    /// In order: empty, only spaces, too few parts, a part that is not a number, and a day that
    /// does not exist in the calendar.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("2030,1")]
    [InlineData("2030,x,1")]
    [InlineData("2030,2,30")]
    public void A_blank_or_malformed_switch_date_is_no_date_and_is_logged_once(string date)
    {
        MakePackage(config: "http://127.0.0.1:1/config\n" + date + "\n7001\nhttp://cdn.invalid/v\n");
        _startup.ReadRemoteConfig();
        // No date: the remote configuration, here unreachable, so the retry path.
        RunUntil(() => _startup.Calls.Count(c => c == "OnReadRemoteConfigError 14") >= 2);
        Assert.Equal("OnReadRemoteConfig", _startup.Calls[0]);
        lock (_console)
        {
            // At least two attempts have failed by now, yet the warning appears once: the date is
            // judged once, not again with each retry.
            Assert.Single(_console, l => l.Contains("ReadRemoteConfig Warning:config.t line 2"));
            Assert.Contains(_console, l => l.Contains("LoginType 2."));
        }
    }

    /// <summary>
    /// An error page, a JSON text cut off in the middle, and "null", which is valid JSON but yields
    /// no configuration object.
    /// </summary>
    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("{\"login_ip\":\"10.0.")]
    [InlineData("null")]
    public void A_configuration_answer_that_is_not_json_is_a_failed_attempt_that_is_logged_and_retried(string badAnswer)
    {
        // The bad answer is served first and a good one after it, so one failure must be followed
        // by success.
        using var service = new CannedHttpServer(badAnswer, "{\"login_ip\":\"10.0.0.9\",\"login_port\":7001,\"cdn_url\":\"http://cdn.invalid/v\"}");
        MakePackage(config: service.Url + "/config\n");

        _startup.ReadRemoteConfig();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfigComplete"));

        // An unusable answer reports 24, where a failed connection reports 14, so the two can be
        // told apart by code.
        Assert.Equal(["OnReadRemoteConfig", "OnReadRemoteConfigError 24", "OnReadRemoteConfigComplete"], _startup.Calls);
        Assert.Equal(("10.0.0.9", 7001, "http://cdn.invalid/v"), (AppConst.LoginIP, AppConst.LoginPort, AppConst.CDNURL));
        lock (_console) Assert.Single(_console, l => l.Contains("DoReadRemoteConfig Error:the answer is not a JSON configuration"));
    }

    [Theory]
    [InlineData("dev\n0\n1\n", false, true)]
    [InlineData("dev\n0\n1\n", true, false)]
    [InlineData("dev\n0\n0\n", false, false)]
    [InlineData("dev\n0\n", false, false)]
    public void Channel_line_3_marks_a_small_package_until_its_flag_file_exists(string channel, bool flagged, bool small)
    {
        MakePackage(channel: channel, config: null);
        if (flagged)
        {
            // No extraction has run, so the data folder has to be made before the flag can be
            // written.
            Directory.CreateDirectory(Save(""));
            File.WriteAllBytes(Save("smallFlag.t"), [0x01, 0x31]);
        }
        _startup.ReadRemoteConfig();
        // Checked without running a frame: the flag and the channel must be set by the time the
        // call returns.
        Assert.Equal(small, _startup.IsSmallPackage);
        Assert.Equal("dev", AppConst.ChannelId);
    }

    [Fact]
    public void The_configuration_step_prefers_the_data_folder_and_falls_back_to_the_package()
    {
        MakePackage(version: "1.0.0", config: null);
        Directory.CreateDirectory(Save(""));
        // Only ver.t is in the data folder, so the version comes from there and the channel from
        // the package. The installed 1.0.7 wins over the packaged 1.0.0.
        File.WriteAllText(Save("ver.t"), "1.0.7");
        StoreManager.Instance.SetData("Language", "");

        _startup.ReadRemoteConfig();

        Assert.Equal(("1.0.7", ""), (AppConst.CurrVer, AppConst.PackageVer));
        // An empty language setting is replaced by "cn".
        Assert.Equal("cn", StoreManager.Instance.GetData("Language"));
    }

    [Theory]
    [InlineData("dev\n0\n0\ntw\n", "en", "tw")]
    [InlineData("dev\n0\n0\n", "zh-TW", "tw")]
    [InlineData("dev\n0\n0\n", "zh", "cn")]
    [InlineData("dev\n0\n0\n", "en", "cn")]
    public void Extraction_sets_the_language_from_the_channel_or_the_system(string channel, string system, string expected)
    {
        // Configures the platform again to pass the system language, which has to be in place
        // before extraction reads it.
        Application.Configure(RuntimePlatform.IPhonePlayer, _dir.Combine("app"), _dir.Combine("docs"), system);
        MakePackage(channel: channel);
        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));
        Assert.Equal(expected, StoreManager.Instance.GetData("Language"));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, false, "key7\n2\n", 2, "key7")]
    [InlineData(RuntimePlatform.IPhonePlayer, true, "key7\n3\n", 3, "key7")]
    [InlineData(RuntimePlatform.IPhonePlayer, true, "key7\n", 1, "")]
    public void The_blur_settings_come_from_the_channel_file(RuntimePlatform platform, bool hashed, string channel, int level, string key)
    {
        Application.Configure(platform, _dir.Combine("app"), _dir.Combine("docs"));
        // A hashed package has its channel file under the key-free digest of "channel.t".
        Packaged(hashed ? FileUtil.GetHashName("channel.t", "") : "channel.t", channel);

        _startup.InitBlueState();

        Assert.Equal((level, key), (ResourceManager.Instance.BlurEnable, ResourceManager.Instance.BlurKey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void On_android_the_package_file_is_read_at_every_blur_level_and_extraction_copies_its_start_files(int blur)
    {
        var package = _dir.Combine("base.apk");
        // On Android the application path is the package file itself, a zip archive whose entries
        // lie under "assets/".
        Application.Configure(RuntimePlatform.Android, package, _dir.Combine("docs"));
        var packaged = new Dictionary<string, string>
        {
            ["ver.t"] = "1.0.0",
            ["config.t"] = "http://127.0.0.1:1/config\n",
            ["channel.t"] = $"dev\n{blur}\n0\n",
            ["files.t"] = "src/protobuf/a.pb|00000000000000000000000000000000|6|0\n",
            ["src/protobuf/a.pb"] = "schema",
        };
        using (var zip = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
        {
            foreach (var (path, text) in packaged)
            {
                // At level 0 entries keep their plain names; above it each name is a digest made
                // with the key "dev". That includes channel.t, which InitBlueState still has to
                // find.
                using var s = zip.CreateEntry("assets/" + (blur > 0 ? FileUtil.GetHashName(path, "dev") : path)).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        // Must come before CheckExtract: the level and key decide under which names the other
        // entries are looked up.
        _startup.InitBlueState();
        Assert.Equal((blur, "dev"), (ResourceManager.Instance.BlurEnable, ResourceManager.Instance.BlurKey));
        _startup.CheckExtract();
        RunUntil(() => _startup.Calls.Contains("OnReadRemoteConfig"));

        // The copies appear under their plain names with unchanged text, whatever names the
        // archive used.
        foreach (var (path, text) in packaged) Assert.Equal(text, File.ReadAllText(Save(path)));
        Assert.Equal(("dev", "1.0.0"), (AppConst.ChannelId, AppConst.CurrVer));
    }

    [Fact]
    public void The_data_folders_channel_file_wins_over_the_packaged_one()
    {
        // The two files differ in both lines, so the result shows which one was read.
        Packaged("channel.t", "packaged\n0\n");
        Directory.CreateDirectory(Save(""));
        File.WriteAllText(Save("channel.t"), "copied\n2\n");
        _startup.InitBlueState();
        Assert.Equal((2, "copied"), (ResourceManager.Instance.BlurEnable, ResourceManager.Instance.BlurKey));
    }

    [Fact]
    public void Reset_restores_the_packaged_version_and_list_and_keeps_everything_else()
    {
        MakePackage(version: "1.0.0", listed: ["res/a.bundle"]);
        Directory.CreateDirectory(Save("temp"));
        // Sets up a data folder with an update installed over version 1.0.0, plus a staged file
        // and an unrelated one that must both survive.
        File.WriteAllText(Save("ver.t"), "1.0.3");
        File.WriteAllText(Save("files.t"), "updated list");
        File.WriteAllText(Save("temp/ver.t"), "1.0.3");
        File.WriteAllText(Save("extra.txt"), "kept");
        bool called = false;

        // The reset reports its end through the callback and not through a hook, so the flag is
        // what RunUntil waits for.
        _startup.ResetUpdate(() => called = true);
        RunUntil(() => called);

        Assert.Equal("1.0.0", File.ReadAllText(Save("ver.t")));
        Assert.Equal(File.ReadAllText(Package("files.t")), File.ReadAllText(Save("files.t")));
        Assert.Equal("kept", File.ReadAllText(Save("extra.txt")));
        Assert.True(File.Exists(Save("temp/ver.t")));
    }

    [Fact]
    public void Startup_loads_the_built_in_start_up_scene_and_then_calls_OnStartup_once()
    {
        bool done = false;
        _startup.Startup(() => done = true);
        RunUntil(() => _startup.Calls.Contains("OnStartup"));
        Assert.Equal("Update", _world.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Canvas/Txt_tips"));
        // Loading the same scene again must not start the sequence a second time; the three frames
        // give a repeated call time to show up.
        _world.Scenes.Load(UpdateScene.Name);
        RunFrames(3);
        Assert.Single(_startup.Calls, "OnStartup");
        // The callback given to Startup is not run by loading the scene; here OnStartup only
        // records, so nothing goes on to call it.
        Assert.False(done);
    }

    /// <summary>The sequence with every hook recorded in call order.</summary>
    private sealed class RecordingStartup : StartupManager
    {
        /// <summary>
        /// Each entry is the hook's name followed by its arguments, separated by spaces; tests
        /// match these strings exactly, so a changed format breaks them. The overrides only record
        /// and start no further step themselves.
        /// </summary>
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Keeps the fractions as numbers too, so they can be checked without going through their
        /// text form.
        /// </summary>
        public List<float> Processes { get; } = new();

        protected override void OnStartup() => Calls.Add("OnStartup");

        protected override void OnStartExtract() => Calls.Add("OnStartExtract");

        protected override void OnExtractProcess(string title, float process)
        {
            Calls.Add($"OnExtractProcess {title} {process}");
            Processes.Add(process);
        }

        protected override void OnReadRemoteConfig() => Calls.Add("OnReadRemoteConfig");

        protected override void OnReadRemoteConfigError(int errotCode) => Calls.Add("OnReadRemoteConfigError " + errotCode);

        protected override void OnReadRemoteConfigComplete() => Calls.Add("OnReadRemoteConfigComplete");

        protected override void OnFaceUpdate(string des, string url) => Calls.Add($"OnFaceUpdate {des} {url}");

        protected override void OnStartCheckUpdate() => Calls.Add("OnStartCheckUpdate");

        protected override void OnCheckUpdateSuccess(int state, string ver) => Calls.Add($"OnCheckUpdateSuccess {state} {ver}");
    }
}
