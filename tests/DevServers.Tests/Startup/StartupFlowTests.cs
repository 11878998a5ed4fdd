/*
 * Launches the client through StartupClient against real loopback servers and judges it by its
 * saved files, status lines, alerts, console lines and the requests the servers received. The
 * constructor writes version 1.0.0 for the update server and installs it as the package, so a test
 * that changes nothing finds the client current. Other tests change the offered version,
 * configuration record, server faults or network kind first, then call Run, which returns once its
 * condition holds. A second Run gets a new world and view, while saved files, servers and captured
 * console lines carry over.
 */
using System.IO.Compression;
using Loomkit.Cli.Serve;
using Loomkit.Cli.Signing;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>The whole start-up of a client against the development servers: extraction, configuration, update, entry.</summary>
public sealed class StartupFlowTests : IDisposable
{
    private readonly StartupClient _c = new();
    private readonly LogLines _console = new();
    private readonly VersionFolder _packaged;

    /// <summary>
    /// Read from the same repository file that TestPackage packs, so expected status lines follow
    /// any edit of the texts.
    /// </summary>
    private static readonly string[] Texts =
        File.ReadAllLines(Path.Combine(RepoPaths.Root, "game", "src", "config", "language", "update_cn.txt"));

    /// <summary>
    /// The client comes first, from its field initialiser: its servers bind free ports, so
    /// ConfigUrl is known only once they run, and Install writes it into config.t.
    /// </summary>
    public StartupFlowTests()
    {
        _packaged = TestPackage.Version(_c.VersionsRoot, "1.0.0", "login 1.0.0").Write();
        TestPackage.Install(_packaged, _c.PackageFolder, _c.Servers.ConfigUrl);
    }

    public void Dispose()
    {
        _console.Dispose();
        _c.Dispose();
    }

    /// <summary>
    /// Numbers count from 1 as in the text file: Line(2) is Texts[1].
    /// </summary>
    private static string Line(int n) => Texts[n - 1];

    private int Logged(string message) => _console.Count(message);

    /// <summary>
    /// Writes into the folder the update server serves. The result is returned so that a test can
    /// alter the version after it is written.
    /// </summary>
    private VersionFolder Offer(string version, string loginText) =>
        TestPackage.Version(_c.VersionsRoot, version, loginText).Write();

    [Fact]
    public void A_first_run_extracts_reads_the_configuration_finds_itself_current_and_enters()
    {
        _c.Run();

        Assert.Equal(1, Logged("开始初始化资源..."));
        Assert.Equal("1.0.0", File.ReadAllText(_c.Save("packagever.t")));
        Assert.Equal(File.ReadAllText(Path.Combine(_c.PackageFolder, "files.t")), File.ReadAllText(_c.Save("files.t")));
        // The list names all four packaged files, including the two bundles that are not copied.
        Assert.Equal(["res/res", TestPackage.ChangedBundle, "src/config/language/update_cn.txt", "src/protobuf/proto.config"],
            File.ReadAllLines(_c.Save("packagefiles.t")));
        // Only schemas and texts are copied; bundles stay in the package.
        Assert.True(File.Exists(_c.Save("src/protobuf/proto.config")));
        Assert.True(File.Exists(_c.Save("src/config/language/update_cn.txt")));
        Assert.False(File.Exists(_c.Save(TestPackage.ChangedBundle)));
        // None of the packaged files lies under this folder, so the launch itself has to create
        // it.
        Assert.True(Directory.Exists(_c.Save("src/config/battleSkill")));
        Assert.Equal("cn", StoreManager.Instance.GetData("Language"));

        Assert.Equal(("dev", "1.0.0", "1.0.0"), (AppConst.ChannelId, AppConst.PackageVer, AppConst.CurrVer));
        // The default record holds a placeholder followed by "/latest"; the client must receive
        // the real update address in its place.
        Assert.Equal(_c.Servers.UpdateUrl + "/latest", AppConst.CDNURL);
        Assert.Equal(("127.0.0.1", 8702, ""), (AppConst.LoginIP, AppConst.LoginPort, AppConst.LoginAuthURL));
        // Single also fails on a second request, so this proves the configuration was asked for
        // once.
        var query = _c.Servers.Config.Requests.Single().PathAndQuery;
        Assert.Equal("/config?package_name=dev&package_ver=1.0.0&res_version=1.0.0", query);

        // Status lines in order: configuration, update check, up to date.
        Assert.Equal([Line(2), "", Line(3), Line(4)], _c.View.Tips.SkipWhile(t => t != Line(2)).ToArray());
        Assert.Equal(1f, _c.View.Process);
        Assert.Empty(_c.View.Alerts);
        Assert.NotNull(ResourceManager.Instance.Manifest);
    }

    [Fact]
    public void A_second_run_with_the_same_package_does_not_extract_again()
    {
        _c.Run();
        // A marker that belongs to no package: extraction would wipe it, as the newer-package test
        // shows.
        File.WriteAllText(_c.Save("res/kept.txt"), "survives");
        _c.Run();

        // The console capture spans both launches, so a count of 1 means the second did not
        // extract.
        Assert.Equal(1, Logged("开始初始化资源..."));
        Assert.Equal("survives", File.ReadAllText(_c.Save("res/kept.txt")));
        Assert.True(_c.Completed);
    }

    [Fact]
    public void A_newer_package_over_an_older_record_extracts_again()
    {
        _c.Run();
        File.WriteAllText(_c.Save("res/kept.txt"), "wiped");
        // Built outside the served folder, because this copy is only installed; Offer then gives
        // the server the same version, leaving nothing to update.
        var newer = TestPackage.Version(_c.Folder.Combine("pkg"), "1.0.5", "login 1.0.5");
        TestPackage.Install(newer, _c.PackageFolder, _c.Servers.ConfigUrl);
        Offer("1.0.5", "login 1.0.5");
        _c.Run();

        Assert.Equal(2, Logged("开始初始化资源..."));
        Assert.False(File.Exists(_c.Save("res/kept.txt")));
        Assert.Equal("1.0.5", File.ReadAllText(_c.Save("packagever.t")));
    }

    [Fact]
    public void A_newer_server_version_is_downloaded_installed_and_then_entered()
    {
        Offer("1.0.1", "login 1.0.1 with a visible change");
        _c.Run();

        Assert.Equal("1.0.1", File.ReadAllText(_c.Save("ver.t")));
        Assert.Equal("login 1.0.1 with a visible change", File.ReadAllText(_c.Save(TestPackage.ChangedBundle)));
        Assert.False(Directory.Exists(_c.Save("temp")));
        // A 33-byte file: progress in whole kilobytes.
        Assert.Contains(Line(7) + "(0K/0K)", _c.View.Tips);
        Assert.Equal(Line(8), _c.View.Tips[^1]);
        Assert.Empty(_c.View.Alerts);

        // The next launch finds itself current.
        _c.Run();
        Assert.Equal(Line(4), _c.View.Tips[^1]);
    }

    [Fact]
    public void On_a_mobile_network_the_update_waits_for_the_player_and_cancel_quits()
    {
        Offer("1.0.1", "login 1.0.1");
        Application.InternetReachability = NetworkReachability.ViaCarrierDataNetwork;
        _c.Run(c => c.View.AlertVisible);

        // Only the login bundle differs between the versions, so the prompt shows its size alone:
        // 11 characters, 11 / 1000 = 0.011, giving "(0.011K)".
        var size = "login 1.0.1".Length;
        Assert.Equal(Line(5).Replace("()", "(" + (size / 1000f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "K)"),
            _c.View.Alerts.Single());
        Assert.True(_c.View.HasCancel);
        _c.View.PressCancel();
        // Keeps frames running so that a download wrongly started after the cancel would have time
        // to show.
        _c.RunFor(200);
        Assert.True(_c.World!.QuitRequested);
        Assert.False(_c.Completed);
        Assert.Equal("1.0.0", File.ReadAllText(_c.Save("ver.t")));
    }

    [Fact]
    public void On_a_mobile_network_confirming_the_prompt_installs_the_update()
    {
        Offer("1.0.1", "login 1.0.1");
        Application.InternetReachability = NetworkReachability.ViaCarrierDataNetwork;
        _c.Run(c => c.View.AlertVisible);
        _c.View.PressConfirm();
        _c.RunUntil(c => c.Completed);
        Assert.Equal("1.0.1", File.ReadAllText(_c.Save("ver.t")));
        Assert.False(_c.World!.QuitRequested);
    }

    [Fact]
    public void A_file_that_keeps_failing_reports_14_and_the_update_recovers_when_the_server_heals()
    {
        Offer("1.0.1", "login 1.0.1");
        // The filter limits the 500 answers to the bundle, so the version check still succeeds and
        // the failure falls in the download stage.
        _c.Servers.Update.Faults = new FaultOptions { Answer500 = true, PathFilter = "login.bundle" };
        var failed = Line(9) + "(14)" + Line(10);
        // Waiting for the second report shows that the client tries again by itself.
        _c.Run(c => c.View.Tips.Count(t => t == failed) >= 2);
        Assert.False(_c.Completed);
        Assert.Equal("1.0.0", File.ReadAllText(_c.Save("ver.t")));

        // No new Run here: the same launch has to recover.
        _c.Servers.Update.Faults = null;
        _c.RunUntil(c => c.Completed);
        Assert.Equal("login 1.0.1", File.ReadAllText(_c.Save(TestPackage.ChangedBundle)));
        Assert.Equal(Line(8), _c.View.Tips[^1]);
    }

    [Fact]
    public void A_tampered_file_is_not_installed()
    {
        var offered = Offer("1.0.1", "login 1.0.1");
        // The served bytes no longer match the list, which still describes "login 1.0.1".
        offered.Tamper(TestPackage.ChangedBundle, "login 1.0.1 evil");
        var failed = Line(9) + "(14)" + Line(10);
        _c.Run(c => c.View.Tips.Contains(failed));
        _c.RunFor(300);

        Assert.False(_c.Completed);
        Assert.Equal("1.0.0", File.ReadAllText(_c.Save("ver.t")));
        // Extraction leaves bundles in the package, so a file here could only come from the
        // update.
        Assert.False(File.Exists(_c.Save(TestPackage.ChangedBundle)));
        Assert.False(File.Exists(_c.Save("temp/" + TestPackage.ChangedBundle)));
    }

    [Fact]
    public void A_tampered_list_is_refused_at_the_check()
    {
        var offered = Offer("1.0.1", "login 1.0.1");
        // A list that names other bytes, packed with the signature of the genuine one.
        var list = Path.Combine(offered.Path, "files.t");
        File.WriteAllText(list, File.ReadAllText(list).Replace(VersionFolder.Md5("login 1.0.1"), VersionFolder.Md5("evil")));
        // The bundle agrees with the altered list, so its hash would pass and only the list's
        // signature can give the change away.
        File.WriteAllText(Path.Combine(offered.Path, TestPackage.ChangedBundle), "evil");
        UpdateSigning.WriteFilesZip(offered.Path);

        _c.Run(c => c.View.Tips.Contains(Line(6) + "(14)"));
        _c.RunFor(300);
        Assert.False(_c.Completed);
        Assert.Equal("1.0.0", File.ReadAllText(_c.Save("ver.t")));
        // The refusal must come before any bundle is requested.
        Assert.DoesNotContain(_c.Servers.Update.Requests, r => r.PathAndQuery.Contains("login.bundle"));
    }

    [Fact]
    public void An_unreachable_configuration_service_is_retried_with_14_until_it_answers()
    {
        _c.Servers.Config.Faults = new FaultOptions { Answer500 = true };
        // By the third request two attempts have failed, which is why at least two errors are
        // expected below.
        _c.Run(c => c.Servers.Config.Requests.Count >= 3);
        Assert.Equal(Line(2) + "...", _c.View.Tips[^1]);
        Assert.True(_console.ErrorsStartingWith("DoReadRemoteConfig Error:") >= 2);
        Assert.False(_c.Completed);

        _c.Servers.Config.Faults = null;
        _c.RunUntil(c => c.Completed);
    }

    [Fact]
    public void A_closed_server_offers_only_quitting()
    {
        // Replace changes nothing if the text is not found, so these edits depend on the exact
        // spelling in DefaultRecord.
        File.WriteAllText(_c.Folder.Combine("config.json"), ConfigService.DefaultRecord
            .Replace("\"server_status\": 0", "\"server_status\": 1")
            .Replace("\"server_status_des\": \"\"", "\"server_status_des\": \"维护中\""));
        _c.Run(c => c.View.AlertVisible);

        Assert.Equal("维护中", _c.View.Alerts.Single());
        Assert.False(_c.View.HasCancel);
        _c.View.PressConfirm();
        // No frame runs after the press, so confirming must request the quit at once.
        Assert.True(_c.World!.QuitRequested);
        Assert.False(_c.Completed);
    }

    [Fact]
    public void A_forced_new_package_opens_its_address_and_sets_nothing()
    {
        // The quoted key "des" does not match inside "server_status_des", nor "update" inside
        // "update_url", so each edit touches only its own field.
        File.WriteAllText(_c.Folder.Combine("config.json"), ConfigService.DefaultRecord
            .Replace("\"update\": \"0\"", "\"update\": \"1\"")
            .Replace("\"des\": \"\"", "\"des\": \"请安装新版本\"")
            .Replace("\"update_url\": \"\"", "\"update_url\": \"https://example.invalid/app\""));
        // A marker value: it survives only if the launch stops before applying the record.
        AppConst.CDNURL = "untouched";
        _c.Run(c => c.View.AlertVisible);

        Assert.Equal("请安装新版本", _c.View.Alerts.Single());
        Assert.Equal("untouched", AppConst.CDNURL);
        _c.View.PressConfirm();
        Assert.Equal(["https://example.invalid/app"], _c.View.OpenedUrls);
        Assert.False(_c.Completed);
    }

    [Fact]
    public void Before_the_switch_date_the_local_configuration_is_used_without_the_service()
    {
        // Reinstalls the package with four more lines after the service address in config.t:
        // switch date, login port, download address and pay address.
        TestPackage.Install(_packaged, _c.PackageFolder, _c.Servers.ConfigUrl,
            switchDateLines: "2099,1,1\n9100\n" + _c.Servers.UpdateUrl + "/1.0.0\nhttp://pay.invalid/\n");
        _c.Run();

        Assert.Empty(_c.Servers.Config.Requests);
        Assert.Equal((9100, _c.Servers.UpdateUrl + "/1.0.0", "http://pay.invalid/", "127.0.0.1"),
            (AppConst.LoginPort, AppConst.CDNURL, AppConst.PayURL, AppConst.LoginIP));
        // Local mode shows no update window: no update check.
        Assert.DoesNotContain(Line(3), _c.View.Tips);
        // Stays null because the service was never asked.
        Assert.Null(_c.Startup.GetSysConfig());
    }
}
