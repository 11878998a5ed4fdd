using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>
/// Start-ups over a data folder that is damaged, read-only or full: the client starts what is
/// installed (or the package), says why in the log and on the start-up screen, and repairs what
/// it can at the next check.
/// </summary>
public sealed class StartupRecoveryTests : IDisposable
{
    private readonly StartupClient _c = new();
    private readonly LogLines _console = new();
    private SmallDisk? _disk;

    private static readonly string[] Texts =
        File.ReadAllLines(Path.Combine(RepoPaths.Root, "game", "src", "config", "language", "update_cn.txt"));

    public StartupRecoveryTests()
    {
        var packaged = TestPackage.Version(_c.VersionsRoot, "1.0.0", "login 1.0.0").Write();
        TestPackage.Install(packaged, _c.PackageFolder, _c.Servers.ConfigUrl);
    }

    public void Dispose()
    {
        _console.Dispose();
        _c.Stop();
        _disk?.Dispose();
        _c.Dispose();
    }

    private static string Line(int n) => Texts[n - 1];

    // The documents folder holds the data folder; the mount goes there, since extraction deletes
    // and makes the data folder itself again.
    private SmallDisk MountDocuments(long bytes) => _disk = new SmallDisk(Path.GetDirectoryName(_c.SavePath)!, bytes);

    // Until the game is entered, or the screen shows a failure it would stay on.
    private void RunToEntryOrFailure() =>
        _c.Run(c => c.Completed || c.View.Tips.Any(t => t.StartsWith(Line(6) + "(", StringComparison.Ordinal)
            || (t.StartsWith(Line(9), StringComparison.Ordinal) && Line(9).Length > 0)), 20000);

    public static TheoryData<string, byte[]> DamagedLists => new()
    {
        { "ver.t", [] },
        { "ver.t", [0x8f, 0x00, 0xff, 0x13, 0x37, 0x2e, 0x0a] },
        { "files.t", "res/res|not an md5|x|0\n"u8.ToArray() },
        { "files.t", [0x8f, 0x00, 0xff, 0x7c, 0x0a, 0x7c] },
    };

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void A_damaged_installed_version_or_list_falls_back_to_the_package_and_the_update_is_checked_again(string file, byte[] bytes)
    {
        var offered = TestPackage.Version(_c.VersionsRoot, "1.0.1", "login 1.0.1").Write();
        _c.Run();
        Assert.Equal("1.0.1", File.ReadAllText(_c.Save("ver.t")));
        File.WriteAllBytes(_c.Save(file), bytes);
        _c.Servers.Update.ClearRequests();

        RunToEntryOrFailure();
        Assert.True(_c.Completed, string.Join(" | ", _c.View.Tips));
        Assert.Equal(1, _console.ErrorsStartingWith("RecoverInstalled Error:文件已损坏，改用安装包的版本和比对文件，并重新检查更新：" + _c.Save(file)));
        // The update's files were still there and matched, and the others are the package's own:
        // nothing had to be fetched again.
        Assert.Equal(("1.0.1", offered.FilesT()), (File.ReadAllText(_c.Save("ver.t")), File.ReadAllText(_c.Save("files.t"))));
        Assert.Equal(["/latest/files.zip", "/latest/ver.t"],
            _c.Servers.Update.Requests.Select(r => r.PathAndQuery.Split('?')[0]).Distinct().Order(StringComparer.Ordinal));
        Assert.Equal("1.0.1", AppConst.CurrVer);
        Assert.False(File.Exists(_c.Save(UpdateManager.InstallMarker)));
    }

    [Fact]
    public void A_damaged_installed_file_is_found_after_the_game_has_started_and_fetched_again_by_the_next_check()
    {
        TestPackage.Version(_c.VersionsRoot, "1.0.1", "login 1.0.1").Write();
        _c.Run();
        var installed = _c.Save(TestPackage.ChangedBundle);
        var bytes = File.ReadAllBytes(installed);
        bytes[3] ^= 0x20;
        File.WriteAllBytes(installed, bytes);

        // A bundle nobody opens: only the hashing after the start can tell.
        _c.Run();
        _c.RunUntil(c => File.Exists(c.Save(UpdateManager.RepairFile)), 10000);
        Assert.Equal(1, _console.ErrorsStartingWith("VerifyInstalled Error:已安装的文件与比对文件不符，下次检查更新时重新下载！" + installed));

        _c.Run();
        Assert.Equal("login 1.0.1", File.ReadAllText(installed));
        Assert.False(File.Exists(_c.Save(UpdateManager.RepairFile)));
    }

    [SmallDiskFact]
    public void A_read_only_data_folder_starts_the_installed_update_and_the_screen_says_why_no_update_is_taken()
    {
        var disk = MountDocuments(8 << 20);
        TestPackage.Version(_c.VersionsRoot, "1.0.1", "login 1.0.1").Write();
        _c.Run();
        Assert.Equal("1.0.1", File.ReadAllText(_c.Save("ver.t")));
        TestPackage.Version(_c.VersionsRoot, "1.0.2", "login 1.0.2").Write();
        disk.ReadOnly();

        RunToEntryOrFailure();
        Assert.True(_c.Completed, string.Join(" | ", _c.View.Tips));
        Assert.Equal(StartupManagerEx.ReadOnlyTip, _c.View.Tips[^1]);
        Assert.Equal("1.0.1", AppConst.CurrVer);
        Assert.Equal(1, _console.ErrorsStartingWith("DoCheckUpdate Error:数据目录无法写入，不能更新，使用已安装的版本：" + _c.SavePath));
    }

    [SmallDiskFact]
    public void A_disk_too_small_for_the_update_enters_the_installed_version_and_the_screen_says_how_much_room_it_needs()
    {
        MountDocuments(1 << 20);
        _c.Run();
        var big = new byte[2_500_000];
        Random.Shared.NextBytes(big);
        TestPackage.Version(_c.VersionsRoot, "1.0.1", "login 1.0.1").Add("res/big.bundle", big).Write();

        RunToEntryOrFailure();
        Assert.True(_c.Completed, string.Join(" | ", _c.View.Tips));
        long needed = big.Length + "login 1.0.1".Length;
        Assert.Equal("存储空间不足，更新需要2.5M空间", StartupManagerEx.NoSpaceTip + StartupManagerEx.SpaceNeededText(needed));
        Assert.Equal(StartupManagerEx.NoSpaceTip + StartupManagerEx.SpaceNeededText(needed), _c.View.Tips[^1]);
        Assert.Equal("1.0.0", AppConst.CurrVer);
        Assert.False(Directory.Exists(_c.Save("temp")));
    }
}
