/*
 * Checks Preferences against a real file in a temporary directory. What one instance writes must
 * be readable by a new instance on the same path, a file that does not parse must be set aside,
 * and a process killed in the middle of its writes must leave a readable store. FindFixture
 * locates the separately built program that the last test starts and kills.
 */
using System.Diagnostics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class PreferencesTests : IDisposable
{
    private readonly TempDir _temp = new();
    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Values_persist_across_instances_and_delete_all_empties_the_store()
    {
        var path = _temp.Combine("p.json");
        var p = new Preferences(path);
        p.SetString("Language", "cn");
        p.SetString("名字", "值 ✓");
        var q = new Preferences(path);
        Assert.Equal("cn", q.GetString("Language"));
        Assert.Equal("值 ✓", q.GetString("名字"));
        // A key that was never written reads as the empty string, not null.
        Assert.Equal("", q.GetString("never"));
        q.DeleteKey("Language");
        // A new instance sees only what reached the file, not what q holds in memory.
        Assert.False(new Preferences(path).HasKey("Language"));
        q.DeleteAll();
        Assert.Empty(new Preferences(path).Keys);
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_store_starts_empty()
    {
        var path = _temp.Combine("p.json");
        File.WriteAllText(path, "{ \"a\": ");
        var p = new Preferences(path);
        Assert.Empty(p.Keys);
        Assert.Equal("{ \"a\": ", File.ReadAllText(path + ".damaged"));
    }

    [Fact]
    public void A_process_killed_while_writing_leaves_a_whole_store()
    {
        var hammer = FindFixture("PrefsHammer");
        var path = _temp.Combine("p.json");
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{hammer}\" \"{path}\"") { RedirectStandardOutput = true };
            using var proc = Process.Start(psi)!;
            Assert.Equal("ready", proc.StandardOutput.ReadLine());
            // The wait grows from 300 to 400 to 500 ms, so the kills land at different points of
            // the writing.
            Thread.Sleep(300 + round * 100);
            proc.Kill();
            proc.WaitForExit();
            var store = new Preferences(path);
            // Must follow the constructor above, because opening the store is what moves a damaged
            // file aside.
            Assert.False(File.Exists(path + ".damaged"), "a killed write left a damaged store");
            // An empty store fails here too, since parsing the empty string throws.
            var counter = long.Parse(store.GetString("counter"));
            var payload = store.GetString("payload");
            // The two keys are written one after the other, so the payload is of this counter or the one before.
            Assert.True(payload.EndsWith(counter.ToString()) || payload.EndsWith((counter - 1).ToString()), $"counter {counter}, payload tail {payload[^8..]}");
        }
    }

    internal static string FindFixture(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "tests", "Fixtures"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Any path without a "/Release/" segment counts as Debug.
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var dll = Path.Combine(dir!.FullName, "tests", "Fixtures", name, "bin", config, "net10.0", name + ".dll");
        Assert.True(File.Exists(dll), $"fixture not built: {dll}");
        return dll;
    }
}
