/*
 * Runs the packer and the player as separate processes and judges them by exit code, output and
 * the files they leave. A test packs the sample as a package first, and where it needs an update
 * it then changes main.lua and packs again into the served versions folder; in the other order the
 * package would already hold the new script. Runs of one test share a data root, so the second
 * start finds what the first one installed, damaged or left half done. Built and Run also serve
 * the other player tests of this namespace.
 */
using System.Diagnostics;
using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The built tools as a developer runs them: `loomkit pack` makes the package 1.0.0 and the update
/// version 1.0.1 (a changed script) from the sample game, and the player, headless in the iOS
/// layout, updates itself against the development servers and runs the new script.
/// </summary>
[Collection(SideBySide.PlayerProcess)]
public sealed class PlayerProcessTests : IDisposable
{
    private readonly TempDir _folder = new();
    private readonly DevServers _servers;

    public PlayerProcessTests()
    {
        // The config file is never written in this class, so the config service answers with its
        // built-in record, which points the player to the update server's /latest.
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _folder.Combine("versions"),
            ConfigFile = _folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
    }

    public void Dispose()
    {
        _servers.Dispose();
        _folder.Dispose();
    }

    // The solution's own build of a tool, in the configuration these tests were built in.
    internal static string Built(string project, string dll)
    {
        // Read from the folder the tests run in; without "/Release/" in it, Debug is assumed.
        var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        // The tests' own configuration is tried first and the other one second, so a tool built
        // only the other way is still found.
        foreach (var c in new[] { config, config == "Release" ? "Debug" : "Release" })
        {
            // For the packer in Debug this gives tools/Loomkit.Cli/bin/Debug/net10.0/loomkit.dll
            // under the repository root.
            var path = Path.Combine(RepoPaths.Root, project, "bin", c, "net10.0", dll);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{dll} is not built; build the solution first (./test does)");
    }

    /// <summary>
    /// Waits for the tool to end and returns its exit code with the normal output followed by the
    /// error output. A non-zero code doesn't throw: each caller checks it, so that the output can
    /// be shown with the failure.
    /// </summary>
    internal static (int Code, string Output) Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Has to start before the blocking read below; otherwise a tool that filled the error pipe
        // would wait for a reader while this thread waited for the tool.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException(dll + " did not exit");
        }
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>
    /// Copies files only, so empty folders are not carried over. File.Copy refuses to overwrite, so
    /// none of the files may exist under the target yet.
    /// </summary>
    internal static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Keeps the place below the root: from game, the file game/src/code/main.lua becomes
            // src/code/main.lua under the target.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    // A version folder as the update server offers it: a signed list whose every file is there with
    // its MD5, and files.zip holding exactly that list and its signature.
    private static void AssertServable(string version)
    {
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(version, "ver.t")));
        Assert.True(Pelloran.Loomkit.UpdateSignature.VerifyFolder(version, out var reason), reason);
        var lines = File.ReadAllLines(Path.Combine(version, "files.t"));
        // An empty list would let the loop below pass without checking a file.
        Assert.NotEmpty(lines);
        // Each line holds the path, the MD5 and the length in bytes, separated by |.
        foreach (var fields in lines.Select(l => l.Split('|')))
        {
            var bytes = File.ReadAllBytes(Path.Combine(version, fields[0]));
            Assert.Equal(fields[1], VersionFolder.Md5(bytes));
            Assert.Equal(fields[2], bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(version, "files.zip"));
        // Sorted before comparing, so the order inside the archive is free, but a third entry
        // fails.
        Assert.Equal(["files.t", "files.t.sig"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        using var listed = new StreamReader(zip.GetEntry("files.t")!.Open());
        Assert.Equal(File.ReadAllText(Path.Combine(version, "files.t")), listed.ReadToEnd());
    }

    /// <summary>
    /// The save folder is where each platform's layout keeps its data below the data root, so it
    /// has to match the platform in the same row.
    /// </summary>
    [Theory]
    [InlineData("ios", "0", "ios/Documents/Brackwater")]
    // Hashed package names, marked and encrypted bundles: the update still installs plain paths.
    [InlineData("ios", "3", "ios/Documents/Brackwater")]
    // The package is one archive; its files and script bundles are entries read out of it.
    [InlineData("android", "0", "android/files/Brackwater")]
    [InlineData("android", "3", "android/files/Brackwater")]
    public void The_player_updates_to_the_served_version_runs_its_script_and_next_time_finds_itself_current(string platform, string blur, string saveFolder)
    {
        var loomkit = Built("tools/Loomkit.Cli", "loomkit.dll");
        var player = Built("src/Brackwater", "brackwater.dll");
        var game = _folder.Combine("game");
        CopyTree(Path.Combine(RepoPaths.Root, "game"), game);
        var package = _folder.Combine("package");
        // Packed while main.lua is still unchanged, so the package logs "Main started" without a
        // version and the version text can come only from the update.
        var packed = Run(loomkit, "pack", game, "--out", package, "--config-url", _servers.ConfigUrl, "--blur", blur, "--plain");
        Assert.True(packed.Code == 0, packed.Output);

        var main = Path.Combine(game, "src", "code", "main.lua");
        // If main.lua lacked the quoted text, Replace would change nothing, and the wait for the
        // version line below would fail.
        File.WriteAllText(main, File.ReadAllText(main).Replace("\"Main started\"", "\"Main started, version 1.0.1\""));
        // The output goes to a folder of its own so that the first package stays as it was: the
        // player keeps starting from that one and gets 1.0.1 through --update-out and the server.
        packed = Run(loomkit, "pack", game, "--out", _folder.Combine("package-1.0.1"), "--version", "1.0.1", "--blur", blur,
            "--update-out", _folder.Combine("versions"), "--plain");
        Assert.True(packed.Code == 0, packed.Output);
        AssertServable(_folder.Combine("versions", "1.0.1"));

        // Each run ends once the new script has started, not after a fixed number of frames.
        var script = _folder.Combine("until-main.txt");
        File.WriteAllText(script, "wait-log \"Main started, version 1.0.1\" 60\nquit\n");
        // Used for both runs without change. The shared data root is what lets the second run find
        // itself up to date.
        string[] play = ["--headless", "--realtime", "--step", "20", "--platform", platform,
            "--package", package, "--data-root", _folder.Combine("root"), "--playthrough", script];
        var first = Run(player, play);
        Assert.True(first.Code == 0, first.Output);
        Assert.Contains("开始初始化资源...", first.Output);
        Assert.Contains("Download Item Success:" + _servers.UpdateUrl + "/latest/src/code.bytes?v=1.0.1", first.Output);
        Assert.Contains("   Main started, version 1.0.1", first.Output);
        var save = Path.Combine(_folder.Combine("root"), saveFolder);
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(save, "ver.t")));
        Assert.DoesNotContain("cannot open", first.Output);
        // The first run asked the config service with the package's version on both sides, as
        // nothing newer was installed yet.
        Assert.Contains("package_name=dev&package_ver=1.0.0&res_version=1.0.0", first.Output);

        // Forgets the downloads of the first run, so that the last check sees the requests of the
        // second run alone.
        _servers.Update.ClearRequests();
        var second = Run(player, play);
        Assert.True(second.Code == 0, second.Output);
        Assert.DoesNotContain("开始初始化资源...", second.Output);
        Assert.Contains("   Main started, version 1.0.1", second.Output);
        // A current player asks for the version file and nothing more. The query is cut off at the
        // ? before comparing.
        Assert.Equal(["/latest/ver.t"], _servers.Update.Requests.Select(r => r.PathAndQuery.Split('?')[0]));
    }

    // The sample packed as the package 1.0.0 (for the platform's layout) and served as 1.0.1, whose
    // main script says its version; returns the player's arguments.
    private string[] PackageAndUpdate(string platform)
    {
        var loomkit = Built("tools/Loomkit.Cli", "loomkit.dll");
        var game = _folder.Combine("game");
        CopyTree(Path.Combine(RepoPaths.Root, "game"), game);
        var package = _folder.Combine("package");
        var packed = Run(loomkit, "pack", game, "--out", package, "--config-url", _servers.ConfigUrl, "--plain");
        Assert.True(packed.Code == 0, packed.Output);
        // Only after the package is packed, because this rewrites main.lua in the same game
        // folder.
        OfferVersion("1.0.1");
        // These runs have no playthrough script to end them and are limited by --frames instead.
        return ["--headless", "--realtime", "--frames", "400", "--step", "20", "--platform", platform,
            "--package", package, "--data-root", _folder.Combine("root")];
    }

    // The game folder's main script saying VERSION, packed as that update.
    private void OfferVersion(string version)
    {
        // The folder must be there already; PackageAndUpdate copies it.
        var game = _folder.Combine("game");
        var main = Path.Combine(game, "src", "code", "main.lua");
        // Matches whatever follows "Main started" up to the closing quote, so it works again on
        // its own result: "Main started, version 1.0.1" becomes "Main started, version 1.0.2" in
        // the second call.
        var text = System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(main), "\"Main started[^\"]*\"", "\"Main started, version " + version + "\"");
        File.WriteAllText(main, text);
        var packed = Run(Built("tools/Loomkit.Cli", "loomkit.dll"), "pack", game, "--out", _folder.Combine("package-" + version),
            "--version", version, "--update-out", _folder.Combine("versions"), "--plain");
        Assert.True(packed.Code == 0, packed.Output);
    }

    /// <summary>
    /// The first run installs 1.0.1 on a normal disk. The second is offered 1.0.2 but can't write,
    /// and has to start what is installed.
    /// </summary>
    [SmallDiskFact]
    public void With_a_read_only_data_folder_the_player_starts_the_installed_update_and_logs_why_it_takes_no_update()
    {
        var player = Built("src/Brackwater", "brackwater.dll");
        var play = PackageAndUpdate("ios");
        var first = Run(player, play);
        Assert.True(first.Code == 0, first.Output);
        Assert.Contains("   Main started, version 1.0.1", first.Output);

        // The same data folder, now on a file system that takes no writes; the server has moved on.
        OfferVersion("1.0.2");
        var save = _folder.Combine("root", "ios", "Documents", "Brackwater");
        var copy = _folder.Combine("saved");
        // The installed files are set aside first, since the disk put in place of their folder
        // starts empty. They are copied back while it still takes writes, and only then is it made
        // read-only.
        CopyTree(save, copy);
        // Being a using variable, the disk is released at the end of the test, before Dispose
        // removes the folder it sits in.
        using var disk = new SmallDisk(save, 64 << 20);
        CopyTree(copy, save);
        disk.ReadOnly();

        var second = Run(player, play);
        Assert.True(second.Code == 0, second.Output);
        // Still 1.0.1, although the server has 1.0.2 by now.
        Assert.Contains("   Main started, version 1.0.1", second.Output);
        Assert.Contains("DoCheckUpdate Error:数据目录无法写入，不能更新，使用已安装的版本：" + save + "/", second.Output);
    }

    // A damaged files.t used to stop the start at "cannot open bramble.lua"; a damaged ver.t at the check.
    [Theory]
    [InlineData("ios", "files.t", "ios/Documents/Brackwater")]
    [InlineData("android", "ver.t", "android/files/Brackwater")]
    public void A_damaged_installed_list_or_version_falls_back_to_the_package_and_the_update_comes_back(string platform, string file, string saveFolder)
    {
        var player = Built("src/Brackwater", "brackwater.dll");
        var play = PackageAndUpdate(platform);
        // Installs the update, so that there is an installed file to damage.
        var first = Run(player, play);
        Assert.True(first.Code == 0, first.Output);
        var damaged = Path.Combine(_folder.Combine("root"), saveFolder, file);
        // Replaces the whole content of this one file; the rest of the installed update stays as
        // it was.
        File.WriteAllBytes(damaged, [0x8f, 0x00, 0xff, 0x7c, 0x0a, 0x2e, 0x7c]);

        var second = Run(player, play);
        Assert.True(second.Code == 0, second.Output);
        Assert.DoesNotContain("cannot open", second.Output);
        Assert.Contains("   Main started, version 1.0.1", second.Output);
        Assert.Contains("RecoverInstalled Error:文件已损坏，改用安装包的版本和比对文件，并重新检查更新：" + damaged, second.Output);
        // The update was installed again after the fall back to the package. In the ver.t case
        // this is the very file that was damaged, so it has been written anew.
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(_folder.Combine("root"), saveFolder, "ver.t")));
    }

    /// <summary>
    /// Stops the player in the middle of writing a large file, then starts it again with the same
    /// arguments and data root and compares the extracted files with what was packed.
    /// </summary>
    [Fact]
    public void A_player_killed_while_it_extracts_a_packaged_archive_extracts_it_again_on_the_next_start()
    {
        var loomkit = Built("tools/Loomkit.Cli", "loomkit.dll");
        var player = Built("src/Brackwater", "brackwater.dll");
        var game = _folder.Combine("game");
        CopyTree(Path.Combine(RepoPaths.Root, "game"), game);
        // Forty million bytes, stored uncompressed, make the extraction last long enough to be
        // caught. The fixed seed gives the same bytes on each run.
        var big = new byte[40_000_000];
        new Random(11).NextBytes(big);
        // The archive is put into the game folder before packing, so it travels inside the
        // package. In Create mode one entry must be closed before the next is opened, hence the
        // two inner using blocks.
        using (var zip = System.IO.Compression.ZipFile.Open(Path.Combine(game, "src", "config", "tables.zip"), System.IO.Compression.ZipArchiveMode.Create))
        {
            using (var s = zip.CreateEntry("tables/hero.txt").Open()) s.Write("hero"u8);
            using (var s = zip.CreateEntry("tables/big.bin", System.IO.Compression.CompressionLevel.NoCompression).Open()) s.Write(big);
        }
        var package = _folder.Combine("package");
        var packed = Run(loomkit, "pack", game, "--out", package, "--config-url", _servers.ConfigUrl, "--switch-date", "2099,1,1",
            "--login-port", "8702", "--cdn-url", _servers.UpdateUrl + "/latest", "--plain");
        Assert.True(packed.Code == 0, packed.Output);
        string[] play = ["--headless", "--realtime", "--frames", "400", "--step", "20", "--platform", "ios",
            "--package", package, "--data-root", _folder.Combine("root")];
        var tables = _folder.Combine("root", "ios", "Documents", "Brackwater", "src", "config", "tables");

        // Killed (SIGKILL) as soon as the big entry is on its way to the disk.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Started by hand because Run returns only after the player has ended, and here it must be
        // killed on the way.
        psi.ArgumentList.Add(player);
        foreach (var a in play) psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            // The text itself is not needed, but both pipes must be emptied or the player could
            // block before it reaches the archive.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var until = DateTime.UtcNow.AddSeconds(60);
            // Both names are watched, as the file may have gone from big.bin.unzip to big.bin
            // between two looks. A player that has ended stops the wait too.
            while (!Written(Path.Combine(tables, "big.bin.unzip")) && !Written(Path.Combine(tables, "big.bin")) && !p.HasExited)
            {
                // Keeps the test from waiting for ever on a player that never comes to the
                // archive.
                if (DateTime.UtcNow > until) break;
                // The entry is on its way for a few milliseconds only: looked at again at once.
                Thread.Yield();
            }
            // A player that ended by itself was not interrupted, so the checks below would prove
            // nothing.
            Assert.False(p.HasExited, "the player ended before it extracted the archive");
            p.Kill();
            // The files are looked at, and the next player started, only when the killed process
            // is gone.
            p.WaitForExit();
        }
        // After the kill big.bin may be missing or have its full 40,000,000 bytes; what must not
        // be there is a shorter file under the final name.
        Assert.False(File.Exists(Path.Combine(tables, "big.bin")) && new FileInfo(Path.Combine(tables, "big.bin")).Length != big.Length,
            "a kill left a truncated big.bin");
        // Must not exist after an interrupted start; the next run is then expected to begin the
        // initialisation again.
        Assert.False(File.Exists(_folder.Combine("root", "ios", "Documents", "Brackwater", "packagever.t")));

        var next = Run(player, play);
        Assert.True(next.Code == 0, next.Output);
        Assert.Contains("开始初始化资源...", next.Output);
        // Compared byte by byte, as a file of the right length could still hold wrong content.
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(tables, "big.bin")));
        Assert.Equal("hero", File.ReadAllText(Path.Combine(tables, "hero.txt")));
        Assert.Contains("   Main started", next.Output);
    }

    /// <summary>
    /// True once the file exists and holds at least one byte. Each call makes a new FileInfo,
    /// because an instance keeps the values it has read. The player may move or change the file
    /// during the look, so an IOException counts as not written yet and the caller looks again.
    /// </summary>
    private static bool Written(string path)
    {
        try
        {
            return new FileInfo(path) is { Exists: true, Length: > 0 };
        }
        catch (IOException)
        {
            return false;
        }
    }
}
