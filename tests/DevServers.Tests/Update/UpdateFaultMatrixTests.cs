/*
 * Runs the client's update check and installation against the in-process update server while
 * something breaks: an exception at an installation step, a full or read-only disk, bad server
 * answers or another trusted key. The constructor installs 1.0.0 in the data folder and offers a
 * signed 1.0.1, so a test starts one version behind. From there a test mostly goes through Check,
 * Update, Restart and Check again, comparing the state codes reported on the way: 1 for an update
 * to fetch, 5 as downloads begin, 9 once installed. AssertConsistent then compares the disk with
 * the installed list.
 */
using Loomkit.Cli.Serve;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>
/// The hot update under kills, local faults and hostile servers. Every case ends with the data
/// folder checked against the installed files.t: each listed file present with its MD5.
/// </summary>
public sealed class UpdateFaultMatrixTests : IDisposable
{
    private readonly ClientFixture _c = new();
    /// <summary>
    /// The offered 1.0.1, kept because tests compare installed lists with its FilesT() and also
    /// rewrite its files to serve a changed or newly signed list.
    /// </summary>
    private readonly VersionFolder _next;
    /// <summary>
    /// The starting version, kept so that MountSaveFolder can install it a second time on an empty
    /// disk.
    /// </summary>
    private readonly VersionFolder _installed;

    public UpdateFaultMatrixTests()
    {
        // An older version with a genuine signature, for the cases that try to pass it off as an
        // update.
        new VersionFolder(_c.VersionsRoot, "0.9.0").Add("res/ui/login.bundle", "login v-old").Write();
        _installed = new VersionFolder(_c.VersionsRoot, "1.0.0")
            .Add("res/ui/login.bundle", "login v0")
            .Add("res/ui/same.bundle", "same")
            .Add("src/code.bytes", "code v0")
            .Write();
        _installed.InstallInto(_c.SavePath);
        // Against 1.0.0 this has two changed files, one unchanged and one new at the top level, so
        // an installation both replaces and adds files.
        _next = new VersionFolder(_c.VersionsRoot, "1.0.1")
            .Add("res/ui/login.bundle", "login v1 changed")
            .Add("res/ui/same.bundle", "same")
            .Add("src/code.bytes", "code v1")
            .Add("main.lua", "print('top level')")
            .Write();
        _c.UseVersion("1.0.1");
    }

    public void Dispose() => _c.Dispose();

    private string Save(string relative) => Path.Combine(_c.SavePath, relative);

    private (int State, string Value) Check() => _c.CheckUpdate();

    // Until the update ends (9, 4 or 14), or with retries until it is installed.
    private List<int> Update(bool untilInstalled = false)
    {
        // StartUpdate only begins the work; its states arrive while RunUntil runs frames. The
        // count is tested first because states[^1] throws on an empty list. With untilInstalled a
        // 14 does not end the wait, so a failed attempt and its retry give, for example, 1, 5, 14,
        // 9.
        var states = new List<int>();
        _c.Updates.StartUpdate(null, states.Add, false);
        _c.RunUntil(() => untilInstalled ? states.Contains(9) : states.Count > 0 && states[^1] is 9 or 4 or 14);
        return states;
    }

    /// <summary>A fresh manager over the same folder, as the next start of the client has.</summary>
    private void Restart()
    {
        // The manager object stays the same, so the hook has to be cleared before Init, or the
        // installation that should now succeed would be stopped at the same point again.
        _c.Updates.InstallHook = null;
        _c.Updates.Init();
    }

    // The installed version and list agree with the files on disk.
    private void AssertConsistent(string version)
    {
        // The comparison goes from the list to the disk: optional entries are passed over, and
        // files that the list does not name are not looked at.
        Assert.Equal(version, File.ReadAllText(Save("ver.t")));
        var entries = FileListEntry.ReadList(Save("files.t"), FileListMode.Fail, out var error);
        Assert.True(entries != null, error);
        foreach (var entry in entries.Where(e => !e.IsOptional))
        {
            Assert.True(File.Exists(Save(entry.Path)), entry.Path + " is listed but not installed");
            Assert.Equal(entry.Md5, Util.GetFileMd5(Save(entry.Path)));
        }
    }

    [Theory]
    [InlineData("files")]
    [InlineData("file:res/ui/login.bundle")]
    [InlineData("file:src/code.bytes")]
    [InlineData("files.t")]
    [InlineData("ver.t")]
    public void A_kill_at_any_installation_write_leaves_one_version_and_the_next_run_completes(string killPoint)
    {
        Assert.Equal(1, Check().State);
        // The manager calls the hook with the name of each installation step. Throwing at the
        // chosen one ends the installation there, which stands for the process dying at that
        // moment, and the update reports 14.
        _c.Updates.InstallHook = point =>
        {
            if (point == killPoint) throw new IOException("killed at " + point);
        };
        var states = Update();
        Assert.Equal(14, states[^1]);

        // What a killed process leaves: the old version whole, or the new one whole.
        var version = File.ReadAllText(Save("ver.t"));
        Assert.Contains(version, new[] { "1.0.0", "1.0.1" });
        // The version alone is not enough: once ver.t says 1.0.1, the list beside it must already
        // be the new one, or the client would check its files against the wrong list.
        if (version == "1.0.1") Assert.Equal(_next.FilesT(), File.ReadAllText(Save("files.t")));

        Restart();
        var (state, _) = Check();
        // Both answers are right after a restart: 0 when the check itself completed the
        // interrupted installation, 1 when a whole update run is still needed. Either way the
        // assertions below expect the same final files.
        if (state == 1) Assert.Equal([1, 5, 9], Update());
        else Assert.Equal(0, state);
        AssertConsistent("1.0.1");
        Assert.Equal(_next.FilesT(), File.ReadAllText(Save("files.t")));
        Assert.Equal("print('top level')", File.ReadAllText(Save("main.lua")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_whose_transfers_the_server_keeps_cutting_resumes_with_byte_ranges_until_it_is_installed(bool staleTmp)
    {
        // The pattern repeats every 253 bytes, which divides neither 30,000 nor 50,000, so a piece
        // joined at the wrong offset changes the content and shows up in the comparison at the
        // end.
        var big = Enumerable.Range(0, 120_000).Select(i => (byte)(i * 31 % 253)).ToArray();
        new VersionFolder(_c.VersionsRoot, "1.0.2")
            .Add("res/ui/login.bundle", "login v2")
            .Add("res/ui/same.bundle", "same")
            .Add("src/code.bytes", "code v0")
            .Add("res/big.bundle", big)
            .Write();
        _c.UseVersion("1.0.2");
        // Retried at once: the cuts are the point here, not the pause between attempts.
        _c.Downloads.RetryClock = _c.Delays;
        Assert.Equal(1, Check().State);
        if (staleTmp)
        {
            // Bytes an earlier run kept that are not the file's: the resumed file fails its MD5 and starts over.
            Directory.CreateDirectory(Save("temp/res"));
            File.WriteAllBytes(Save("temp/res/big.bundle.tmp"), new byte[30_000]);
        }
        // Every answer for the file stops after 50,000 bytes, more often than the file takes to arrive.
        _c.Server.Faults = new FaultOptions { DropAfterBytes = 50_000, PathFilter = "big.bundle" };

        // As the start-up screen starts it: without asking for resume.
        using var console = new ConsoleCapture();
        var states = new List<int>();
        _c.Updates.StartUpdate(null, states.Add, false);
        _c.RunUntil(() => states.Contains(9), 60_000);

        var ranges = _c.Server.Requests.Where(r => r.Method == "GET" && r.PathAndQuery.Contains("big.bundle")).Select(r => r.Range);
        // From an empty start, 120,000 bytes take three requests: bytes 0 to 49,999, then 50,000
        // to 99,999, then the last 20,000, which fit under the cut.
        string?[] fresh = [null, "bytes=50000-", "bytes=100000-"];
        // With 30,000 stale bytes the first request starts at 30,000 and is cut at 80,000. The
        // next brings the remaining 40,000, the whole file fails its MD5, and the three fresh
        // requests follow. That makes five requests, four of them with a range, hence four resume
        // lines in the log instead of two.
        Assert.Equal(staleTmp ? ["bytes=30000-", "bytes=80000-", .. fresh] : fresh, ranges);
        // Each cut, each resume and the start again are in the log, with the file's address.
        Assert.Equal(staleTmp ? 4 : 2, console.LinesContaining("Download Item Resume:"));
        Assert.Equal(staleTmp ? 1 : 0, console.LinesContaining("big.bundle?v=1.0.2,resumed from byte 80000 but the whole file does not have its MD5"));
        Assert.Equal(big, File.ReadAllBytes(Save("res/big.bundle")));
        _c.Server.Faults = null;
        AssertConsistent("1.0.2");
    }

    public static TheoryData<string, string, string> InterruptedCases()
    {
        var data = new TheoryData<string, string, string>();
        // The full product: 6 kill points, 2 later offers and 3 states of the staging folder make
        // 36 cases. The expectations in the test are computed from these three values, so a new
        // one needs its outcome worked out there as well.
        foreach (var kill in new[] { "files", "file:res/ui/login.bundle", "file:src/code.bytes", "files.t", "ver.t", "temp" })
        foreach (var next in new[] { "withdrawn", "reverts a file" })
        foreach (var staging in new[] { "kept", "list lost", "no marker" })
            data.Add(kill, next, staging);
        return data;
    }

    [Theory]
    [MemberData(nameof(InterruptedCases))]
    public void An_interrupted_installation_is_finished_or_checked_by_hash_whatever_the_server_offers_next(
        string killPoint, string next, string staging)
    {
        using var console = new ConsoleCapture();
        Assert.Equal(1, Check().State);
        // Stops the installation of 1.0.1 at the chosen step. The staging folder is then altered
        // before the restart, so the client has to recover from what it finds on disk.
        _c.Updates.InstallHook = point =>
        {
            if (point == killPoint) throw new IOException("killed at " + point);
        };
        Assert.Equal(14, Update()[^1]);
        switch (staging)
        {
            case "list lost":
                // File.Delete accepts a missing file but throws when its folder is missing, so
                // existence is tested first.
                if (File.Exists(Save("temp/files.t"))) File.Delete(Save("temp/files.t"));
                break;
            case "no marker":
                // As an older client leaves it: the staging folder alone tells of the installation.
                File.Delete(Save(UpdateManager.InstallMarker));
                break;
        }
        if (next == "withdrawn")
        {
            // The server now offers only the version installed at the start, so 1.0.1 can be
            // completed from staged files alone; otherwise the client has to return to 1.0.0.
            _c.UseVersion("1.0.0");
        }
        else
        {
            // 1.0.2 puts login.bundle back to 1.0.0's bytes, which the old installed list still names.
            new VersionFolder(_c.VersionsRoot, "1.0.2")
                .Add("res/ui/login.bundle", "login v0")
                .Add("res/ui/same.bundle", "same")
                .Add("src/code.bytes", "code v2")
                .Write();
            _c.UseVersion("1.0.2");
        }

        Restart();
        var (state, _) = Check();
        if (state == 1) Assert.Equal(9, Update()[^1]);
        else Assert.Equal(0, state);
        // Killed after the new ver.t was written, the installation had committed.
        bool committed = killPoint is "ver.t" or "temp";
        // A newer offer wins in every case. With the update withdrawn, 1.0.1 stands if its staging
        // was kept or it had committed; otherwise the files go back to 1.0.0. For example, a kill
        // at "file:src/code.bytes" with the list lost ends at 1.0.0, and the MD5 check proves that
        // no file of 1.0.1 remains among the listed ones.
        AssertConsistent(next == "reverts a file" ? "1.0.2" : staging == "kept" || committed ? "1.0.1" : "1.0.0");
        Assert.False(File.Exists(Save(UpdateManager.InstallMarker)));
        // The warning belongs to a recovery that can use the staged files. It is expected even
        // after a kill at "ver.t", although that version had committed, but not at "temp".
        Assert.Equal(staging == "kept" && killPoint != "temp" ? 1 : 0, console.WarningsStartingWith("RecoverInstalled Warning:更新1.0.1的安装曾被中断"));
        // The error is for an installation that can be neither finished nor taken as committed
        // because its list is gone. Without the marker neither message appears.
        Assert.Equal(staging == "list lost" && !committed ? 1 : 0, console.ErrorsStartingWith("RecoverInstalled Error:更新1.0.1的安装曾被中断"));
    }

    private SmallDisk MountSaveFolder(long bytes)
    {
        // Mounting hides the files the constructor installed in this folder, so 1.0.0 is installed
        // again on the empty disk. The caller disposes the disk, which unmounts it before the
        // fixture removes the folder.
        var disk = new SmallDisk(_c.SavePath, bytes);
        _installed.InstallInto(_c.SavePath);
        return disk;
    }

    [SmallDiskFact]
    public void A_disk_too_small_for_the_update_fetches_nothing_and_says_how_much_the_update_needs()
    {
        // The disk holds 256 KiB and the new file is 1 MiB. The other files equal those of 1.0.0,
        // so the size the check announces is that of big.bundle alone, 1,048,576 bytes.
        using var disk = MountSaveFolder(256 << 10);
        var big = new byte[1 << 20];
        Random.Shared.NextBytes(big);
        new VersionFolder(_c.VersionsRoot, "1.0.2").Add("res/ui/login.bundle", "login v0").Add("res/ui/same.bundle", "same")
            .Add("src/code.bytes", "code v0").Add("res/big.bundle", big).Write();
        _c.UseVersion("1.0.2");
        using var console = new ConsoleCapture();
        Assert.Equal((1, big.Length.ToString()), Check());

        // There is no 5 between 1 and 14: the update is refused before downloads begin, which the
        // missing request and the missing temp folder confirm.
        Assert.Equal([1, 14], Update());
        Assert.Equal((UpdateBlock.NoSpace, (long)big.Length), (_c.Updates.Blocked, _c.Updates.SpaceNeeded));
        Assert.Equal(1, console.ErrorsStartingWith("DoUpdate Error:磁盘空间不足，更新需要" + big.Length + "字节"));
        Assert.DoesNotContain(_c.Server.Requests, r => r.PathAndQuery.Contains("big.bundle"));
        Assert.False(Directory.Exists(Save("temp")));
        AssertConsistent("1.0.0");
    }

    [SmallDiskFact]
    public void A_disk_that_fills_during_the_update_drops_the_staged_files_and_the_next_start_is_not_blocked()
    {
        using var disk = MountSaveFolder(1 << 20);
        using var console = new ConsoleCapture();
        var (_, total) = Check();
        string? filler = null;
        var states = new List<int>();
        // Something else takes the last byte just as the downloads begin.
        _c.Updates.StartUpdate(null, s =>
        {
            states.Add(s);
            // The path is kept because the file must be deleted later to give the space back.
            if (s == 5) filler = disk.Fill();
        }, false);
        _c.RunUntil(() => states.Count > 0 && states[^1] is 9 or 14 or 4);

        Assert.Equal([1, 5, 14], states);
        Assert.Equal((UpdateBlock.NoSpace, long.Parse(total)), (_c.Updates.Blocked, _c.Updates.SpaceNeeded));
        Assert.False(Directory.Exists(Save("temp")));
        // The wait leaves time for a retry in the background, which would stage files again if the
        // batch were still alive.
        _c.RunFor(1500);
        // The batch has stopped: nothing was staged again.
        Assert.False(Directory.Exists(Save("temp")) && Directory.EnumerateFiles(Save("temp"), "*", SearchOption.AllDirectories).Any());
        AssertConsistent("1.0.0");

        // While the disk stays full the check says why.
        var more = disk.Fill(Save("filler2.bin"));
        Restart();
        Assert.Equal((24, ""), Check());
        Assert.Equal(UpdateBlock.NoSpace, _c.Updates.Blocked);

        File.Delete(filler!);
        File.Delete(more);
        Restart();
        Assert.Equal(1, Check().State);
        Assert.Equal([1, 5, 9], Update());
        AssertConsistent("1.0.1");
    }

    [SmallDiskFact]
    public void Staged_files_that_filled_the_disk_are_dropped_by_the_next_check_which_then_goes_on()
    {
        using var disk = MountSaveFolder(1 << 20);
        // What an earlier update left behind: its staged files, up to the last byte of the disk.
        disk.Fill(Save("temp/res/huge.bundle.tmp"));
        using var console = new ConsoleCapture();

        Assert.Equal(1, Check().State);
        // The check makes its own room by deleting what was staged, logs that once and still
        // answers 1, so the user needs no second start.
        Assert.Equal(1, console.ErrorsStartingWith("DoCheckUpdate Error:磁盘空间不足，删除暂存的更新文件"));
        Assert.Equal([1, 5, 9], Update());
        AssertConsistent("1.0.1");
    }

    [SmallDiskFact]
    public void A_read_only_data_folder_is_named_once_and_nothing_is_written()
    {
        using var disk = MountSaveFolder(1 << 20);
        disk.ReadOnly();
        using var console = new ConsoleCapture();

        Assert.Equal((24, ""), Check());
        // The second check must give the same answer without a second log line, which the count of
        // one below verifies.
        Assert.Equal((24, ""), Check());
        Assert.Equal(UpdateBlock.ReadOnly, _c.Updates.Blocked);
        Assert.Equal(1, console.ErrorsStartingWith("DoCheckUpdate Error:数据目录无法写入，不能更新，使用已安装的版本：" + _c.SavePath));
        AssertConsistent("1.0.0");
    }

    /// <summary>
    /// Each name is both the test's argument and a key of the switch below; one without a matching
    /// case ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> HostileCases =>
    [
        "oversized listed file", "oversized ver.t", "trickle", "zip bomb", "rollback", "older signed staged list",
        "path outside the data folder", "reserved top-level name", "folder where a file goes", "repair list",
        "verify every installed file", "list over the size setting at the check", "list over the size setting at the update",
    ];

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void Hostile_servers_and_local_faults_never_install_what_the_signed_list_does_not_say(string name)
    {
        using var console = new ConsoleCapture();
        // The version that must be installed at the end; cases in which the update is refused, or
        // in which 1.0.0 is only repaired, set it to 1.0.0.
        string expected = "1.0.1";
        switch (name)
        {
            case "oversized listed file":
                // Fails at once on the announced length, then the retry gets the real file.
                Assert.Equal(1, Check().State);
                _c.Server.Faults = new FaultOptions { OversizeBytes = 50_000_000, PathFilter = "login.bundle", Times = 1 };
                Assert.Equal([1, 5, 14, 9], Update(untilInstalled: true));
                Assert.True(console.ErrorsStartingWith("Download Item Error:") >= 1);
                break;
            case "oversized ver.t":
                // Without Times the fault is not limited to one answer. The check gives up with 24
                // and must not leave the oversized file staged.
                _c.Server.Faults = new FaultOptions { OversizeBytes = 10_000_000, PathFilter = "ver.t" };
                Assert.Equal((24, ""), Check());
                Assert.False(File.Exists(Save("temp/ver.t")));
                expected = "1.0.0";
                break;
            case "trickle":
                // Asks for 1,000 bytes per second over a one-second window, which a trickled
                // answer of 16 bytes cannot reach. The fault applies once, so the retry gets the
                // file at full speed.
                ClientSettings.SetLimits(minBytesPerSecond: 1000, rateWindowSeconds: 1);
                Assert.Equal(1, Check().State);
                _c.Server.Faults = new FaultOptions { TrickleMs = 150, PathFilter = "login.bundle", Times = 1 };
                Assert.Equal([1, 5, 14, 9], Update(untilInstalled: true));
                break;
            case "zip bomb":
                // The list may be 1 MiB at most, while the served archive unpacks to 8 MiB.
                ClientSettings.SetLimits(updateListMaxBytes: 1 << 20);
                _c.Server.Faults = new FaultOptions { ZipBombBytes = 8 << 20, PathFilter = "files.zip", Times = 1 };
                var answers = new List<int>();
                // Called directly because Check keeps only the first answer: here the callback
                // gets 24 for the bad archive and later 1 from the retry.
                _c.Updates.CheckUpdate((s, _) => answers.Add(s));
                _c.RunUntil(() => answers.Contains(1));
                Assert.Equal([24, 1], answers);
                Assert.False(File.Exists(Save("temp/junk.bin")));
                Assert.Equal(_next.FilesT(), File.ReadAllText(Save("temp/files.t")));
                Assert.Equal([1, 5, 9], Update());
                break;
            case "rollback":
                // A higher version announced, an older genuine list served: its signature does not cover the announced version.
                _c.Server.Faults = new FaultOptions { RollbackTo = "0.9.0" };
                Assert.Equal((14, ""), Check());
                Assert.Equal(1, console.ErrorsStartingWith("DoCheckUpdate Error:比对文件签名校验失败！"));
                // The announced version did get staged, so it was the signature over version and
                // list that stopped the update.
                Assert.Equal("999.0.0", File.ReadAllText(Save("temp/ver.t")));
                expected = "1.0.0";
                break;
            case "older signed staged list":
                // Staged by hand and without a check, so the update meets a list whose signature
                // is genuine for 0.9.0. Only the comparison with the installed 1.0.0 can refuse
                // it.
                Directory.CreateDirectory(Save("temp"));
                foreach (var f in new[] { "ver.t", "files.t", UpdateSignature.SignatureFileName })
                    File.Copy(Path.Combine(_c.VersionsRoot, "0.9.0", f), Save("temp/" + f));
                Assert.Equal([1, 14], Update());
                Assert.Equal(1, console.ErrorsStartingWith("DoUpdate Error:签名版本不高于已安装版本"));
                expected = "1.0.0";
                break;
            case "path outside the data folder":
            case "reserved top-level name":
                var bad = name == "reserved top-level name" ? "ver.t" : "../outside.bundle";
                File.WriteAllText(Path.Combine(_c.SavePath, "..", "outside.bundle"), "must not be read");
                File.AppendAllText(Path.Combine(_next.Path, "files.t"), bad + "|" + VersionFolder.Md5("x") + "|1|0\n");
                // The altered list is signed again and zipped again, so signature and archive are
                // both valid and only the rule on paths is left to reject the entry.
                File.WriteAllText(Path.Combine(_next.Path, UpdateSignature.SignatureFileName),
                    Loomkit.Cli.Signing.UpdateSigning.Sign(File.ReadAllText(RepoPaths.DevPrivateKey), "1.0.1",
                        File.ReadAllBytes(Path.Combine(_next.Path, "files.t"))));
                Loomkit.Cli.Signing.UpdateSigning.WriteFilesZip(_next.Path);
                Assert.Equal((14, ""), Check());
                Assert.Equal(1, console.Errors("DoCheckUpdate Error:下载远程比对文件读取失败，格式不正确！"));
                expected = "1.0.0";
                break;
            case "folder where a file goes":
                Assert.Equal(1, Check().State);
                File.Delete(Save("src/code.bytes"));
                // A folder with something in it cannot be replaced by a file, so the installation
                // fails after the downloads, and ver.t must still name the old version.
                Directory.CreateDirectory(Save("src/code.bytes/blocked"));
                Assert.Equal([1, 5, 14], Update());
                Assert.Equal(1, console.ErrorsStartingWith("DownloadUpdateFiles Error:覆盖更新出错！"));
                Assert.Equal("1.0.0", File.ReadAllText(Save("ver.t")));
                Directory.Delete(Save("src/code.bytes"), true);
                // The next start finishes the installation from the files it had staged.
                Restart();
                Assert.Equal((0, "1.0.1"), Check());
                break;
            case "repair list":
            case "verify every installed file":
                // The server offers the installed version, so there is nothing newer to fetch. The
                // damaged file is found through the repair report in one case and by hashing the
                // installed files in the other; both announce just its 4 bytes.
                _c.UseVersion("1.0.0");
                File.WriteAllText(Save("res/ui/same.bundle"), "truncat");
                if (name == "repair list") UpdateManager.ReportBrokenFile("res/ui/same.bundle", Save("res/ui/same.bundle"));
                else ClientSettings.SetLimits(verifyInstalledFiles: true);
                Restart();
                Assert.Equal((1, "same".Length.ToString()), Check());
                Assert.Equal([1, 5, 9], Update());
                Assert.Equal("same", File.ReadAllText(Save("res/ui/same.bundle")));
                Assert.False(File.Exists(Save(UpdateManager.RepairFile)));
                expected = "1.0.0";
                break;
            case "list over the size setting at the check":
                // One byte below the list's real length, the tightest bound that must still refuse
                // it.
                ClientSettings.SetLimits(updateListMaxBytes: new FileInfo(Path.Combine(_next.Path, "files.t")).Length - 1);
                Assert.Equal((24, ""), Check());
                Assert.Equal(1, console.ErrorsStartingWith("DoCheckUpdate Error:下载远程比对文件失败！"));
                Assert.False(File.Exists(Save("temp/files.t")));
                expected = "1.0.0";
                break;
            case "list over the size setting at the update":
                // Already parsed by the check, and still refused once the bound is below it.
                Assert.Equal(1, Check().State);
                ClientSettings.SetLimits(updateListMaxBytes: new FileInfo(Save("temp/files.t")).Length - 1);
                Assert.Equal([1, 14], Update());
                Assert.Equal(1, console.ErrorsStartingWith("DoUpdate Error:比对文件签名校验失败！files.t larger than"));
                expected = "1.0.0";
                break;
            default:
                throw new ArgumentException(name);
        }
        _c.Server.Faults = null;
        AssertConsistent(expected);
        // Existence is tested first because enumerating a missing folder throws. Whatever the case
        // did, no partial download may be left.
        Assert.False(Directory.Exists(Save("temp")) && Directory.EnumerateFiles(Save("temp"), "*.tmp", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void The_package_key_is_trusted_over_the_development_key_which_is_trusted_only_with_a_warning()
    {
        // Each capture has its own block, so the warnings of the first check are not counted for
        // the second.
        using (var console = new ConsoleCapture())
        {
            Assert.Equal(1, Check().State);
            Assert.Equal(1, console.WarningsStartingWith("UpdateManager Warning:"));
        }

        // A package that carries the game's own key refuses lists signed with the development key.
        var (privatePem, publicKey) = Loomkit.Cli.Signing.UpdateSigning.GenerateKeyPair();
        File.WriteAllText(Save(PackageLayout.UpdateKeyFile), publicKey + "\n");
        // The key file is written into the data folder first, so that Init runs with it in place.
        // The served list still carries the development signature and is refused with 14.
        Restart();
        using (var console = new ConsoleCapture())
        {
            Assert.Equal((14, ""), Check());
            Assert.Equal(0, console.WarningsStartingWith("UpdateManager Warning:"));
        }
        // The same files signed with the package's own key are accepted without another restart,
        // so the refusal above was due to the key alone.
        _next.Write(privateKeyPem: privatePem);
        Assert.Equal(1, Check().State);
    }
}
