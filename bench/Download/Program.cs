/*
 * Builds a temporary tree, runs the engine's managers and a local update server against it, and
 * prints their times beside those of command-line tools. No engine loop runs here, so each
 * measurement starts a manager's operation and then calls World.RunFrame by hand until a callback
 * reports an end. The download and list phases share the world, the managers and the server, and
 * keep the best round. BigList replaces both phases, measures resident memory instead, and shuts
 * down the world itself. The finally block runs at either exit, after the server has been
 * disposed.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Loomkit.Cli.Serve;
using Loomkit.Cli.Signing;
using Pelloran.Engine;
using Pelloran.Loomkit;

// Download throughput of a 200 MB version over loopback against curl fetching the same files from
// the same server, and the update check of a 10,000-file list against md5sum over the same files.
// With --big-list N: the peak memory of checking and installing a signed list of N optional lines.
// Usage: Download [--mb 200] [--files 100] [--list 10000] [--rounds 3] [--check-only] [--big-list 1000000]
static int Arg(string[] args, string name, int fallback)
{
    // A name that is absent or stands last yields the fallback: "--mb 50" gives 50, a bare
    // trailing "--mb" gives 200. A following word that is not an integer makes int.Parse throw.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
}

int megabytes = Arg(args, "--mb", 200);
int fileCount = Arg(args, "--files", 100);
int listCount = Arg(args, "--list", 10000);
int rounds = Arg(args, "--rounds", 3);

// The process id keeps the trees of simultaneous runs apart.
var root = Path.Combine(Path.GetTempPath(), "loomkit-bench-download-" + Environment.ProcessId);
Directory.CreateDirectory(root);
try
{
    Application.Configure(RuntimePlatform.LinuxPlayer, Path.Combine(root, "app"), Path.Combine(root, "persistent"));
    AppConst.AppName = "Brackwater";
    AppConst.AssetDir = "RawAssets";
    var world = new World();
    var host = new SceneObject("GameManager");
    var events = host.AddComponent<EventManager>();
    var downloads = host.AddComponent<DownloadManager>();
    var updates = host.AddComponent<UpdateManager>();
    events.Init();
    downloads.Init();
    updates.Init();

    var versions = Path.Combine(root, "versions");
    using var server = new UpdateServer(versions);
    server.Start(0);

    // The fixed seed repeats the same file contents from run to run with the same arguments.
    var random = new Random(7);

    int bigList = Arg(args, "--big-list", 0);
    if (bigList > 0) return BigList(bigList, versions, server, world, downloads, updates);

    // Throughput (--check-only skips it).
    if (!args.Contains("--check-only"))
    {
    var big = Path.Combine(versions, "2.0.0");
    // The cast comes before the multiplication because 2048 MiB would already overflow an int. The
    // division drops the remainder: 200 MiB over 100 files is 2,097,152 bytes each, over 3 files
    // 69,905,066. The reported size is computed from this value again, so the rate counts the
    // bytes really written.
    long perFile = (long)megabytes * 1024 * 1024 / fileCount;
    var names = new List<string>();
    var chunk = new byte[perFile];
    for (int i = 0; i < fileCount; i++)
    {
        var name = $"res/big/{i:D4}.bundle";
        var path = Path.Combine(big, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        random.NextBytes(chunk);
        File.WriteAllBytes(path, chunk);
        names.Add(name);
    }
    downloads.SetWebURL(server.BaseUrl + "/2.0.0");
    double bestOurs = double.MaxValue, bestCurl = double.MaxValue;
    for (int round = 0; round < rounds; round++)
    {
        var target = Path.Combine(root, "ours");
        // Every round begins without the files of the one before; the deletion stays outside the
        // timed part.
        if (Directory.Exists(target)) Directory.Delete(target, true);
        var items = names.Select(n => new DownloadItem(n, perFile, Path.Combine(target, n))).ToList();
        bool done = false;
        var watch = Stopwatch.StartNew();
        // The failure callback throws because the loop below waits only for done and would
        // otherwise spin on after a failed download.
        downloads.BatchDownload(items, null, () => done = true, () => throw new InvalidOperationException("download failed"), 1, false);
        while (!done)
        {
            world.RunFrame(0.016f);
            Thread.Sleep(1);
        }
        bestOurs = Math.Min(bestOurs, watch.Elapsed.TotalSeconds);

        var curlTarget = Path.Combine(root, "curl");
        if (Directory.Exists(curlTarget)) Directory.Delete(curlTarget, true);
        var curl = new ProcessStartInfo("curl") { RedirectStandardOutput = true };
        // With -f curl treats an HTTP error as a failure instead of saving the error page as if it
        // were the file.
        curl.ArgumentList.Add("-sf");
        curl.ArgumentList.Add("--create-dirs");
        foreach (var n in names)
        {
            // Each -o pairs with the URL that follows it. One curl process fetches the whole list,
            // so its startup cost is counted once per round.
            curl.ArgumentList.Add("-o");
            curl.ArgumentList.Add(Path.Combine(curlTarget, n));
            curl.ArgumentList.Add(server.BaseUrl + "/2.0.0/" + n + "?v=2.0.0");
        }
        watch.Restart();
        using (var p = Process.Start(curl)!)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("curl failed: " + p.ExitCode);
        }
        bestCurl = Math.Min(bestCurl, watch.Elapsed.TotalSeconds);
    }
    double mb = perFile * fileCount / 1048576.0;
    // A ratio below 1 means ours took less time than curl.
    Console.WriteLine($"download {mb:F0} MiB in {fileCount} files: ours {mb / bestOurs:F0} MiB/s ({bestOurs:F2} s), curl {mb / bestCurl:F0} MiB/s ({bestCurl:F2} s), ours/curl time ratio {bestOurs / bestCurl:F2}");
    }

    // Update check of a long list: every installed file is unlisted in the installed list, so each
    // one's MD5 is computed from disk, as after a first extraction with a different list.
    var save = FileUtil.Instance.SavePath;
    var next = Path.Combine(versions, "2.0.1");
    Directory.CreateDirectory(next);
    var list = new StringBuilder();
    var small = new byte[2048];
    var relatives = new List<string>();
    for (int i = 0; i < listCount; i++)
    {
        // A hundred files share a folder: i = 1234 becomes res/list/012/01234.bundle.
        var name = $"res/list/{i / 100:D3}/{i:D5}.bundle";
        random.NextBytes(small);
        var local = Path.Combine(save, name);
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        File.WriteAllBytes(local, small);
        // Hash and length come from the bytes just written under the save folder, so the local
        // copies agree with the new list.
        list.Append(new FileListEntry(name, Convert.ToHexStringLower(MD5.HashData(small)), small.Length, "0").Format()).Append('\n');
        relatives.Add(name);
    }
    File.WriteAllText(Path.Combine(next, "ver.t"), "2.0.1");
    File.WriteAllText(Path.Combine(next, "files.t"), list.ToString());
    // The signing key is found relative to the solution file, so the walk climbs from the output
    // folder until it meets it.
    var repo = new DirectoryInfo(AppContext.BaseDirectory);
    while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Brackwater.slnx"))) repo = repo.Parent;
    UpdateSigning.SignVersionFolder(next, Path.Combine(repo!.FullName, "game", "keys", "dev-update-signing.private.pem"));
    UpdateSigning.WriteFilesZip(next);
    File.WriteAllText(Path.Combine(save, "ver.t"), "2.0.0");
    File.WriteAllText(Path.Combine(save, "files.t"), "");
    downloads.SetWebURL(server.BaseUrl + "/2.0.1");

    double bestCheck = double.MaxValue, bestMd5 = double.MaxValue, worstFrame = 0;
    var worstPerRound = new List<double>();
    string answer = "";
    var frame = new Stopwatch();
    for (int round = 0; round < rounds; round++)
    {
        (int State, string Value)? result = null;
        var watch = Stopwatch.StartNew();
        frame.Restart();
        // Only the first answer is kept; later callbacks leave it alone.
        updates.CheckUpdate((s, v) => result ??= (s, v));
        // The call itself also runs on this thread, so its time is the first candidate for the
        // longest frame.
        double roundWorst = frame.Elapsed.TotalMilliseconds;
        while (result == null)
        {
            // The longest main-thread frame while the check runs: the hashing must not stall it.
            frame.Restart();
            world.RunFrame(0.016f);
            roundWorst = Math.Max(roundWorst, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        worstPerRound.Add(roundWorst);
        worstFrame = Math.Max(worstFrame, roundWorst);
        bestCheck = Math.Min(bestCheck, watch.Elapsed.TotalSeconds);
        answer = result.Value.State + "," + result.Value.Value;

        var listFile = Path.Combine(root, "md5-list.txt");
        // Written before the watch restarts, so it is not charged to md5sum. The names are
        // relative and resolve through the working directory set below.
        File.WriteAllLines(listFile, relatives);
        var md5 = new ProcessStartInfo("xargs") { WorkingDirectory = save, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", listFile, "md5sum" }) md5.ArgumentList.Add(a);
        watch.Restart();
        using (var p = Process.Start(md5)!)
        {
            // The output is drained before waiting, since md5sum would block on a full pipe and
            // never exit.
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }
        bestMd5 = Math.Min(bestMd5, watch.Elapsed.TotalSeconds);
    }
    Console.WriteLine($"update check of {listCount} files (answer {answer}): ours {bestCheck * 1000:F0} ms, md5sum {bestMd5 * 1000:F0} ms, ours/md5sum ratio {bestCheck / bestMd5:F2}, longest frame {worstFrame:F1} ms (per round: {string.Join(", ", worstPerRound.Select(w => w.ToString("F1")))})");
    downloads.Dispose();
    world.Shutdown();
    return 0;
}
finally
{
    try
    {
        // --keep leaves the tree on disk.
        if (!args.Contains("--keep")) Directory.Delete(root, true);
    }
    catch (IOException)
    {
    }
}

// A signed list of optional lines that nothing has a copy of, as in a report of 1.49 GB resident
// for a million of them: the check answers with nothing to fetch, the update installs only the
// list. The high-water mark of resident memory is reset after the list is written.
static int BigList(int lines, string versions, UpdateServer server, World world, DownloadManager downloads, UpdateManager updates)
{
    var save = FileUtil.Instance.SavePath;
    var next = Path.Combine(versions, "3.0.1");
    Directory.CreateDirectory(next);
    // Lines are streamed to disk, so the benchmark does not hold the whole list in memory itself.
    using (var writer = new StreamWriter(Path.Combine(next, "files.t"), false, new UTF8Encoding(false)))
    {
        var md5 = new string('a', 32);
        // i = 12345 gives res/o/0012/012345.ab with size 1000 + 3345 = 4345. Sizes stay within
        // 1000 to 9999, so up to a million lines are all 61 bytes long, 61 MB in total.
        for (int i = 0; i < lines; i++) writer.Write($"res/o/{i / 1000:D4}/{i:D6}.ab|{md5}|{1000 + i % 9000}|1\n");
    }
    File.WriteAllText(Path.Combine(next, "ver.t"), "3.0.1");
    var repo = new DirectoryInfo(AppContext.BaseDirectory);
    while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Brackwater.slnx"))) repo = repo.Parent;
    UpdateSigning.SignVersionFolder(next, Path.Combine(repo!.FullName, "game", "keys", "dev-update-signing.private.pem"));
    UpdateSigning.WriteFilesZip(next);
    Directory.CreateDirectory(save);
    File.WriteAllText(Path.Combine(save, "ver.t"), "3.0.0");
    File.WriteAllText(Path.Combine(save, "files.t"), "");
    downloads.SetWebURL(server.BaseUrl + "/3.0.1");
    long listBytes = new FileInfo(Path.Combine(next, "files.t")).Length;

    // Garbage from writing and signing the list is collected first, or it would count as resident
    // memory before the check.
    GC.Collect(2, GCCollectionMode.Aggressive, true, true);
    GC.WaitForPendingFinalizers();
    // On Linux, writing 5 here resets VmHWM to the current resident size. It must follow the
    // collection and precede the check, or the peak would include the setup.
    File.WriteAllText("/proc/self/clear_refs", "5");
    long before = Status("VmRSS");
    // Runs on through check and update, so the printed seconds cover both.
    var watch = Stopwatch.StartNew();
    (int State, string Value)? check = null;
    updates.CheckUpdate((s, v) => check ??= (s, v));
    while (check == null)
    {
        world.RunFrame(0.016f);
        Thread.Sleep(1);
    }
    long afterCheck = Status("VmHWM");
    var states = new List<int>();
    updates.StartUpdate(null, states.Add, false);
    // A 9 or a 4 ends the wait wherever it stands in the list, a 14 only while it is the latest:
    // 14 followed by 3 keeps waiting.
    while (!states.Contains(9) && !states.Contains(4) && !(states.Count > 0 && states[^1] == 14))
    {
        world.RunFrame(0.016f);
        Thread.Sleep(1);
    }
    // The mark is not reset after the check, so this peak is at least as high as afterCheck.
    long peak = Status("VmHWM");
    Console.WriteLine($"list of {lines:N0} optional lines ({listBytes / 1e6:F1} MB): check answered {check.Value.State},{check.Value.Value}; "
        + $"update answered {string.Join(",", states)} in {watch.Elapsed.TotalSeconds:F1} s; resident before {before / 1024.0:F0} MB, "
        + $"peak during the check {afterCheck / 1024.0:F0} MB, peak during check and update {peak / 1024.0:F0} MB");
    downloads.Dispose();
    world.Shutdown();
    return 0;
}

// A figure of /proc/self/status, in kB.
static long Status(string name)
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        // The colon makes the whole name match, not just a prefix. A line "VmHWM:   123456 kB" is
        // cut after the colon, trimmed and split to give 123456.
        if (line.StartsWith(name + ":", StringComparison.Ordinal))
            return long.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0]);
    }
    // An absent figure reads as 0.
    return 0;
}
