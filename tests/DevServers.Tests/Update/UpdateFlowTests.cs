/*
 * Follows the normal update path and its ordinary failures, from the check through download and
 * verification to installation. The constructor installs 1.0.0 and announces 1.0.1; tests then
 * edit the served folder, the data folder or the server's faults and compare the reported states.
 * A check answers 0 when nothing newer is served and 1 when there is something to fetch, while a
 * complete update reports 1, 5, 9. A check stages the signed list under temp, and a later update
 * works from that copy, so the order of the two calls matters.
 */
using Loomkit.Cli.Serve;
using Loomkit.Cli.Signing;
using Pelloran.Loomkit;

namespace DevServerTests;

public sealed class UpdateFlowTests : IDisposable
{
    private readonly ClientFixture _c = new();
    private readonly VersionFolder _installed;
    private readonly VersionFolder _next;

    public UpdateFlowTests()
    {
        // Served as well as installed, so a test can make the server announce the version the
        // client already has.
        _installed = new VersionFolder(_c.VersionsRoot, "1.0.0")
            .Add("res/ui/login.bundle", "login v0")
            .Add("res/ui/same.bundle", "same")
            .Add("src/main.lua", "print('v0')");
        _installed.Write().InstallInto(_c.SavePath);
        _next = new VersionFolder(_c.VersionsRoot, "1.0.1")
            .Add("res/ui/login.bundle", "login v1 changed")
            .Add("res/ui/same.bundle", "same")
            .Add("src/main.lua", "print('v1')")
            .Add("res/optional/voice.bundle", "voices only when wanted", flag: "1")
            .Write();
        _c.UseVersion("1.0.1");
    }

    public void Dispose() => _c.Dispose();

    private string Save(string relative) => Path.Combine(_c.SavePath, relative);

    private (int State, string Value) Check() => _c.CheckUpdate();

    private List<int> Update(Func<List<int>, bool>? until = null)
    {
        var states = new List<int>();
        _c.Updates.StartUpdate(null, states.Add, false);
        // The ?? binds more loosely than &&, so the whole default condition applies when no until
        // is given: stop once the last state is 9, 14 or 4.
        _c.RunUntil(() => until?.Invoke(states) ?? states.Count > 0 && states[^1] is 9 or 14 or 4);
        return states;
    }

    [Fact]
    public void A_newer_version_is_checked_downloaded_verified_and_installed()
    {
        // The total is a byte count in text form: 16 for the login bundle plus 11 for the script
        // gives "27".
        var (state, total) = Check();
        Assert.Equal(1, state);
        // The changed bundle and script; the unchanged one and the flagged file without a copy are not fetched.
        Assert.Equal(("login v1 changed".Length + "print('v1')".Length).ToString(), total);
        Assert.Equal("1.0.1", _c.Updates.RemoteVer);

        var progress = new List<(long, long, string)>();
        var states = new List<int>();
        _c.Updates.StartUpdate((curr, all, item) => progress.Add((curr, all, item.url!)), states.Add, false);
        _c.RunUntil(() => states.Count > 0 && states[^1] is 9 or 14);

        Assert.Equal([1, 5, 9], states);
        Assert.Equal("1.0.1", AppConst.CurrVer);
        Assert.Equal("login v1 changed", File.ReadAllText(Save("res/ui/login.bundle")));
        Assert.Equal("print('v1')", File.ReadAllText(Save("src/main.lua")));
        Assert.False(File.Exists(Save("res/optional/voice.bundle")));
        Assert.Equal("1.0.1", File.ReadAllText(Save("ver.t")));
        Assert.Equal(_next.FilesT(), File.ReadAllText(Save("files.t")));
        Assert.False(Directory.Exists(Save("temp")));
        // The last progress report must reach exactly the total that the check promised.
        Assert.Equal(long.Parse(total), progress[^1].Item1);
        // Listed files carry the server version as their token.
        Assert.Contains(_c.Server.Requests, r => r.PathAndQuery == "/1.0.1/src/main.lua?v=1.0.1");
        Assert.Contains(_c.Server.Requests, r => r.PathAndQuery == "/1.0.1/files.zip?v=1.0.1");

        // The installed ver.t now matches the server, so a second check finds nothing to do.
        Assert.Equal((0, "1.0.1"), Check());
        Assert.False(Directory.Exists(Save("temp")));
    }

    [Fact]
    public void Up_to_date_answers_the_server_version_and_removes_the_staging_folder()
    {
        _c.UseVersion("1.0.0");
        // A leftover from an interrupted update, which the check has to clear although it
        // downloads nothing.
        Directory.CreateDirectory(Save("temp/res"));
        File.WriteAllText(Save("temp/res/left.bundle"), "x");
        Assert.Equal((0, "1.0.0"), Check());
        Assert.False(Directory.Exists(Save("temp")));
    }

    /// <summary>
    /// Two-part versions such as "1.2" or "1.0" are refused with 14 on either side. A local 1.0.2
    /// against a remote 1.0.1 is valid and simply not older, so it answers 0.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.0.1", 14)]
    [InlineData("1.0.0", "1.0", 14)]
    [InlineData("1.0.2", "1.0.1", 0)]
    public void The_check_compares_the_versions_as_numbers(string local, string remote, int state)
    {
        File.WriteAllText(Save("ver.t"), local);
        File.WriteAllText(Path.Combine(_next.Path, "ver.t"), remote);
        using var console = new ConsoleCapture();
        Assert.Equal(state, Check().State);
        Assert.Equal(state == 14 ? 1 : 0, console.Errors("DoCheckUpdate Error:无效的版本文件格式！"));
    }

    [Fact]
    public void Missing_installed_files_answer_4_and_64()
    {
        // With only the list gone the answer is 64.
        File.Delete(Save("files.t"));
        Assert.Equal((64, ""), Check());

        // With both files gone it is 4, so a missing ver.t takes precedence.
        File.Delete(Save("ver.t"));
        (int, string)? now = null;
        // The answer is expected before CheckUpdate returns, so nothing runs the client's loop
        // here.
        _c.Updates.CheckUpdate((s, v) => now = (s, v));
        Assert.Equal((4, ""), now);
    }

    [Fact]
    public void A_server_without_ver_t_answers_24_after_the_attempts_and_an_empty_files_zip_34()
    {
        // The rebuilt archive no longer holds a list, which the check reports as 34 although the
        // download itself succeeds.
        File.Delete(Path.Combine(_next.Path, "files.t"));
        UpdateSigning.WriteFilesZip(_next.Path);
        Assert.Equal((34, ""), Check());

        // Without ver.t each request gets a 404; the check makes five attempts, then answers 24
        // and logs a single error.
        File.Delete(Path.Combine(_next.Path, "ver.t"));
        using var console = new ConsoleCapture();
        Assert.Equal((24, ""), Check());
        Assert.Equal(1, console.Errors("DoCheckUpdate Error:读取远程版本文件失败！"));
        Assert.Equal(5, _c.Server.Requests.Count(r => r.PathAndQuery.StartsWith("/1.0.1/ver.t?", StringComparison.Ordinal) && r.Status == 404));
    }

    [Fact]
    public void A_failing_files_zip_answers_24_on_every_attempt_until_it_arrives()
    {
        _c.Server.Faults = new FaultOptions { Answer500 = true, PathFilter = "files.zip" };
        // Collects the answers itself, because one check call reports 24 for each failed attempt
        // and goes on until the archive arrives.
        var answers = new List<int>();
        _c.Updates.CheckUpdate((s, _) => answers.Add(s));
        _c.RunUntil(() => answers.Count >= 2);
        _c.Server.Faults = null;
        _c.RunUntil(() => answers.Contains(1));
        Assert.All(answers.TakeWhile(s => s != 1), s => Assert.Equal(24, s));
    }

    [Fact]
    public void A_tampered_file_is_refused_with_14_removed_and_fetched_again_once_the_server_is_right()
    {
        Assert.Equal(1, Check().State);
        // Changed after the check, so the staged list is genuine and the downloaded bytes no
        // longer match it.
        _next.Tamper("src/main.lua", "os.execute('evil')");

        Assert.Equal([1, 5, 14], Update());
        Assert.False(File.Exists(Save("temp/src/main.lua")));
        Assert.Equal("print('v0')", File.ReadAllText(Save("src/main.lua")));
        Assert.Equal("1.0.0", File.ReadAllText(Save("ver.t")));

        // No new check is needed: the staged list survived the refusal, and only the rejected file
        // has to be fetched again.
        _next.Tamper("src/main.lua", "print('v1')");
        Assert.Equal([1, 5, 9], Update());
        Assert.Equal("print('v1')", File.ReadAllText(Save("src/main.lua")));
    }

    [Fact]
    public void A_tampered_list_is_refused_by_the_check_and_by_the_update()
    {
        // A list that names the tampered bytes' MD5 but was not signed with them.
        var tampered = new VersionFolder(_c.VersionsRoot, "1.0.1")
            .Add("res/ui/login.bundle", "login v1 changed")
            .Add("src/main.lua", "os.execute('evil')");
        // Read before the unsigned Write below, which deletes it, as both objects point at the
        // same 1.0.1 folder.
        var signature = File.ReadAllText(Path.Combine(_next.Path, UpdateSignature.SignatureFileName));
        tampered.Write(sign: false);
        File.WriteAllText(Path.Combine(_next.Path, UpdateSignature.SignatureFileName), signature);
        UpdateSigning.WriteFilesZip(_next.Path);

        Assert.Equal((14, ""), Check());
        Assert.False(File.Exists(Save("temp/files.t")));

        // A list staged some other way is checked again before anything is fetched.
        Directory.CreateDirectory(Save("temp"));
        File.WriteAllText(Save("temp/ver.t"), "1.0.1");
        File.WriteAllText(Save("temp/files.t"), tampered.FilesT());
        File.WriteAllText(Save("temp/" + UpdateSignature.SignatureFileName), signature);
        // Emptied so that the later assertion sees only what the update requests, which must be
        // nothing.
        _c.Server.ClearRequests();
        Assert.Equal([1, 14], Update());
        Assert.Empty(_c.Server.Requests);
        Assert.False(File.Exists(Save("temp/files.t")));
        Assert.Equal("print('v0')", File.ReadAllText(Save("src/main.lua")));
    }

    [Fact]
    public void A_list_without_signature_or_signed_with_another_key_is_refused()
    {
        // The files and the list stay as they were in both steps; only the missing or foreign
        // signature can cause the 14.
        _next.Write(sign: false);
        Assert.Equal((14, ""), Check());

        _next.Write(privateKeyPem: UpdateSigning.GenerateKeyPair().PrivateKeyPem);
        Assert.Equal((14, ""), Check());
    }

    [Fact]
    public void A_file_that_keeps_failing_reports_14_while_the_update_goes_on_and_recovers_when_the_server_heals()
    {
        Assert.Equal(1, Check().State);
        _c.Server.Faults = new FaultOptions { Answer500 = true, PathFilter = "login.bundle" };

        var states = new List<int>();
        _c.Updates.StartUpdate(null, states.Add, false);
        // Two reports of 14 show that the client keeps retrying instead of giving up after the
        // first failure.
        _c.RunUntil(() => states.Count(s => s == 14) >= 2);
        Assert.DoesNotContain(9, states);
        _c.Server.Faults = null;
        _c.RunUntil(() => states.Contains(9));

        Assert.Equal([1, 5], states.Take(2));
        // Between the opening 1, 5 and the final 9 nothing but 14 may appear.
        Assert.All(states.Skip(2).SkipLast(1), s => Assert.Equal(14, s));
        Assert.Equal("login v1 changed", File.ReadAllText(Save("res/ui/login.bundle")));
    }

    [Fact]
    public void A_file_staged_by_an_interrupted_update_is_not_fetched_again()
    {
        Assert.Equal(1, Check().State);
        Directory.CreateDirectory(Save("temp/src"));
        // These bytes match the staged list, so the second check counts only the 16 bytes of the
        // login bundle.
        File.WriteAllText(Save("temp/src/main.lua"), "print('v1')");

        var (state, total) = Check();
        Assert.Equal(1, state);
        Assert.Equal("login v1 changed".Length.ToString(), total);
        _c.Server.ClearRequests();
        Assert.Equal([1, 5, 9], Update());
        Assert.DoesNotContain(_c.Server.Requests, r => r.PathAndQuery.Contains("main.lua", StringComparison.Ordinal));
        Assert.Equal("print('v1')", File.ReadAllText(Save("src/main.lua")));
    }

    [Fact]
    public void A_new_server_version_between_checks_drops_the_files_staged_for_the_old_one()
    {
        Assert.Equal(1, Check().State);
        // Stands for files staged for 1.0.1. When the server moves on to 1.0.2, the staged src
        // folder must go, while a loose file directly under temp stays.
        Directory.CreateDirectory(Save("temp/src"));
        File.WriteAllText(Save("temp/src/main.lua"), "print('v1')");
        File.WriteAllText(Save("temp/loose.txt"), "kept");

        new VersionFolder(_c.VersionsRoot, "1.0.2").Add("src/main.lua", "print('v2')").Write();
        _c.UseVersion("1.0.2");
        Assert.Equal(1, Check().State);

        Assert.False(Directory.Exists(Save("temp/src")));
        Assert.True(File.Exists(Save("temp/loose.txt")));
        Assert.Equal("1.0.2", File.ReadAllText(Save("temp/ver.t")));
    }

    [Fact]
    public void The_update_without_an_installed_list_or_a_staged_list_answers_4()
    {
        var states = new List<int>();
        using (var console = new ConsoleCapture())
        {
            // No check ran, so there is no staged list: the update starts (1) and ends with 4.
            _c.Updates.StartUpdate(null, states.Add, false);
            Assert.Equal(1, console.Errors("DoUpdate Error:下载远程比对文件读取失败！"));
        }
        Assert.Equal([1, 4], states);

        // Without the installed list it answers 4 at once and does not even report 1.
        File.Delete(Save("files.t"));
        states.Clear();
        _c.Updates.StartUpdate(null, states.Add, false);
        Assert.Equal([4], states);
    }

    [Fact]
    public void A_staged_list_with_a_malformed_line_answers_4()
    {
        Directory.CreateDirectory(Save("temp"));
        File.WriteAllText(Save("temp/ver.t"), "1.0.1");
        // The size field is not a number. The list is properly signed below, so it passes the
        // signature check and fails on its format, which gives 4 and not 14.
        var list = "src/main.lua|abc|notanumber|0\n";
        File.WriteAllText(Save("temp/files.t"), list);
        File.WriteAllText(Save("temp/" + UpdateSignature.SignatureFileName),
            UpdateSigning.Sign(File.ReadAllText(RepoPaths.DevPrivateKey), "1.0.1", System.Text.Encoding.UTF8.GetBytes(list)));
        var states = new List<int>();
        using var console = new ConsoleCapture();
        _c.Updates.StartUpdate(null, states.Add, false);
        Assert.Equal([1, 4], states);
        Assert.Equal(1, console.Errors("DoUpdate Error:下载远程比对文件读取失败，格式不正确！"));
    }
}
