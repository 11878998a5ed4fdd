using Loomkit.Cli.Pack;
using Loomkit.Cli.Watch;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Tests;

[Collection("static-state")]
public class WatchTests : IDisposable
{
    private readonly Scratch _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Source and output sit side by side in the scratch folder. The 20 ms delay keeps the loop
    /// test short; without a list, the watcher's messages are dropped.
    /// </summary>
    private PackWatcher Watcher(List<string>? said = null) => new(
        new PackOptions { Source = _s["game"], Output = _s["dev"] }, TimeSpan.FromMilliseconds(20), l => said?.Add(l));

    /// <summary>
    /// One resource and two scripts in nested folders, so that editing one script can be seen to
    /// leave the other outputs alone.
    /// </summary>
    private void WriteGame()
    {
        _s.Write("game/res/ui/notes.txt", "notes");
        _s.Write("game/src/code/main.lua", "function Main() end\n");
        _s.Write("game/src/code/ui/view.lua", "return {}\n");
    }

    [Fact]
    public void Each_pack_writes_only_what_changed_and_names_it_in_the_notice()
    {
        WriteGame();
        var watcher = Watcher();
        var first = watcher.Pack();
        Assert.Null(first.Error);
        Assert.Contains("src/code.bytes", first.Changed);
        var read = ReloadNotice.Read(_s["dev"])!;
        Assert.Equal(first.Serial, read.Serial);
        Assert.Equal(first.Changed, read.Changed);

        var bundle = _s["dev/res/ui.bundle"];
        // The resource is not edited, so an unchanged write time after the second pack shows that
        // its bundle was not written again.
        var stamp = File.GetLastWriteTimeUtc(bundle);
        // No source produces this file, so the next pack has to delete it and list it among the
        // changes.
        _s.Write("dev/res/stale.bundle", "left from an earlier source");
        _s.Write("game/src/code/ui/view.lua", "return { changed = true }\n");
        var second = watcher.Pack();
        // The script bundle of the folder, the list whose digests changed with it, and the stale file removed.
        Assert.Equal(["src/code/ui.bytes", "files.t", "res/stale.bundle"], second.Changed);
        Assert.Equal(first.Serial + 1, second.Serial);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(bundle));
        Assert.False(File.Exists(_s["dev/res/stale.bundle"]));
        // Nothing changed: no notice, the client has nothing to do.
        Assert.Empty(watcher.Pack().Changed);
        // The serial in the notice stays at that of the second pack, so a reader comparing serials
        // sees no new event.
        Assert.Equal(second.Serial, ReloadNotice.Read(_s["dev"])!.Serial);
        Assert.Empty(Directory.GetFiles(_s["dev"], "*tmp*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_pack_leaves_the_folder_as_it_was_and_says_why_in_the_notice()
    {
        WriteGame();
        var watcher = Watcher();
        watcher.Pack();
        var before = File.ReadAllBytes(_s["dev/src/code.bytes"]);
        // The unclosed parameter list is a syntax error, so this pack must stop before it replaces
        // any output.
        _s.Write("game/src/code/main.lua", "function Main(\n");
        var failed = watcher.Pack();
        Assert.Empty(failed.Changed);
        Assert.StartsWith("src/code/main.lua:", failed.Error);
        Assert.Equal(before, File.ReadAllBytes(_s["dev/src/code.bytes"]));
        Assert.Equal(failed.Error, ReloadNotice.Read(_s["dev"])!.Error);

        // Mended back to what the folder holds: nothing changed, but the client hears the failure is over.
        _s.Write("game/src/code/main.lua", "function Main() end\n");
        var mended = watcher.Pack();
        // Recovery takes a new serial although no file changed; otherwise a client would go on
        // showing the old error.
        Assert.Equal((failed.Serial + 1, null as string), (ReloadNotice.Read(_s["dev"])!.Serial, ReloadNotice.Read(_s["dev"])!.Error));
        Assert.Empty(mended.Changed);
    }

    [Fact]
    public async Task A_burst_of_edits_is_packed_after_the_source_goes_quiet()
    {
        WriteGame();
        var said = new List<string>();
        using var watcher = Watcher(said);
        watcher.Pack();
        watcher.Start();
        using var stop = new CancellationTokenSource();
        var loop = Task.Run(() => watcher.Run(stop.Token));
        for (int i = 0; i < 5; i++) _s.Write("game/src/code/main.lua", $"function Main() return {i} end\n");
        // The folder comes to hold the last edit: a fresh build of the source as it is now. On a
        // loaded machine the edits may come slower than the quiet time and be packed in two goes,
        // so the wait is for the last one's pack, not for the first pack after the edits.
        var fresh = Packer.Build(new PackOptions { Source = _s["game"], Output = _s["dev"] }).Stored.Single(f => f.Path == "src/code.bytes");
        bool Packed()
        {
            try { return ReloadNotice.Read(_s["dev"])?.Serial is > 1 && File.ReadAllBytes(_s["dev/src/code.bytes"]).AsSpan().SequenceEqual(fresh.Bytes); }
            catch (IOException) { return false; } // caught mid-write
        }
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!Packed() && DateTime.UtcNow < until) Thread.Sleep(10);
        stop.Cancel();
        await loop.WaitAsync(TimeSpan.FromSeconds(10));
        var notice = ReloadNotice.Read(_s["dev"])!;
        Assert.Contains("src/code.bytes", notice.Changed);
        Assert.Equal(fresh.Bytes, File.ReadAllBytes(_s["dev/src/code.bytes"]));
        Assert.Contains(said, l => l.StartsWith("watch: repacked src/code.bytes", StringComparison.Ordinal));
    }
}
