/*
 * Runs Lua modules in a live state, changes their source and checks what the reload does to the
 * running code and its data. The order matters: a script is written, loaded once through require
 * or DoFile, then rewritten, reloaded and called again. The strings returned by the two counter
 * versions tell new code from old and kept state from fresh state. The file tests call
 * ScriptReloader directly through Host, while the bundle test goes through a written notice and
 * DevelopmentReload.Poll.
 */
namespace Pelloran.Loomkit.Tests.Script;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because the
/// tests use process-wide singletons such as FileUtil.Instance.
/// </summary>
[Collection("static-state")]
public class ScriptReloaderTests
{
    // State in a local, in a table of the module and in a class table that a live view would hold.
    private const string CounterV1 = """
        local M = {}
        local hits = 0
        M.items = {}
        local Shared = {}
        function Shared.Label() return "old label" end
        function M.Hit() hits = hits + 1; M.items[#M.items + 1] = hits; return "v1:" .. hits end
        function M.Class() return Shared end
        return M
        """;

    /// <summary>
    /// Adds 10 where the first version adds 1, and no longer appends to M.items. After two old
    /// hits, kept state gives "v2:12:2", while a module started afresh would give "v2:10:0".
    /// </summary>
    private const string CounterV2 = """
        local M = {}
        local hits = 0
        M.items = {}
        local Shared = {}
        function Shared.Label() return "new label" end
        function M.Hit() hits = hits + 10; return "v2:" .. hits .. ":" .. #M.items end
        function M.Class() return Shared end
        function M.Added() return "added" end
        return M
        """;

    private sealed class Host : IDisposable
    {
        public readonly LuaHostScope Scope = new();
        public readonly string Folder;

        public Host()
        {
            Folder = Scope.Dir.Combine("scripts");
            Directory.CreateDirectory(Folder);
            // Switched on before any script is loaded, so that the modules a test requires are
            // among those tracked.
            Scope.Host.Loader!.TrackServed = true;
            Scope.Host.Loader.AddSearchPath(Folder);
        }

        public void Write(string name, string text) => File.WriteAllText(Path.Combine(Folder, name + ".lua"), text);

        /// <summary>
        /// Gives the first returned value, or null when the chunk returns nothing.
        /// </summary>
        public object? Run(string code) => Scope.Host.State!.DoString(code).FirstOrDefault();

        public List<ScriptReloadResult> Reload() => ScriptReloader.Reload(Scope.Host.State!, Scope.Host.Loader!);

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void A_changed_module_gets_the_new_functions_in_its_own_table_and_keeps_its_state()
    {
        using var host = new Host();
        host.Write("counter", CounterV1);
        host.Write("other", "return { v = 1 }");
        // The global view holds the Shared table directly, so it sees new code only if that very
        // table is updated. The two hits leave hits at 2 and M.items with two entries.
        host.Run("counter = require 'counter'; view = counter.Class(); require 'other'; counter.Hit(); return counter.Hit()");

        host.Write("counter", CounterV2);
        var result = Assert.Single(host.Reload());   // "other" did not change
        Assert.Equal(("counter", ScriptReloadKind.Reloaded, null as string), (result.Script, result.Kind, result.Error));
        // Label, Hit and Class exist in both versions and Added is new, so the lower bound leaves
        // open whether Added is counted.
        Assert.True(result.Functions >= 3);

        // Plain Lua tables are equal only when they are the same table, so this shows the module
        // table was kept.
        Assert.Equal(true, host.Run("return require('counter') == counter"));
        // hits (a local) went on from 2, M.items (a table of the module) kept its two entries
        Assert.Equal("v2:12:2", host.Run("return counter.Hit()"));
        Assert.Equal("new label", host.Run("return view.Label()"));   // the live class table runs the new code
        Assert.Equal("added", host.Run("return counter.Added()"));
        Assert.Empty(host.Reload());   // nothing changed since
    }

    [Theory]
    [InlineData("local M = {} function M.Hit( return M", "counter.lua:1:")]            // does not compile
    [InlineData("error('boom at load')", "boom at load")]                                // fails while running
    [InlineData("local M = {} M.Hit = nil + 1 return M", "attempt to perform arithmetic")]
    public void A_broken_change_is_reported_and_the_old_code_keeps_running(string broken, string expected)
    {
        using var host = new Host();
        host.Write("counter", CounterV1);
        host.Run("counter = require 'counter'; counter.Hit()");

        host.Write("counter", broken);
        var failed = Assert.Single(host.Reload());
        Assert.Equal(ScriptReloadKind.Failed, failed.Kind);
        Assert.Contains(expected, failed.Error);
        // One hit came before the broken change. "v1:2" therefore shows that the failed reload
        // neither replaced Hit nor reset its counter.
        Assert.Equal("v1:2", host.Run("return require('counter').Hit()"));

        // Still broken: reported again, not forgotten; mended: reloaded.
        Assert.Equal(ScriptReloadKind.Failed, Assert.Single(host.Reload()).Kind);
        host.Write("counter", CounterV2);
        Assert.Equal(ScriptReloadKind.Reloaded, Assert.Single(host.Reload()).Kind);
        // The old code hit twice, so the mended version goes on from 2 to 12 and still finds two
        // items.
        Assert.Equal("v2:12:2", host.Run("return counter.Hit()"));
    }

    [Fact]
    public void A_module_that_is_a_function_is_replaced_and_a_file_that_was_run_is_left_to_the_next_start()
    {
        using var host = new Host();
        host.Write("note", "return function() return 'old note' end");
        // Counts its own runs: ran stays 1 if the reload leaves the file alone, and becomes 100 if
        // the changed text is executed.
        host.Write("main", "ran = (ran or 0) + 1");
        host.Run("require 'note'");
        host.Scope.Host.DoFile("main.lua");

        host.Write("note", "return function() return 'new note' end");
        host.Write("main", "ran = 100");
        // ToDictionary throws on a repeated key, so this also requires that no script is reported
        // twice.
        var results = host.Reload().ToDictionary(r => r.Script, r => r.Kind);
        Assert.Equal(ScriptReloadKind.Replaced, results["note"]);
        Assert.Equal(ScriptReloadKind.NotAModule, results["main"]);
        // A function has no table to update in place, so the new one is fetched through another
        // require.
        Assert.Equal("new note", host.Run("return require('note')()"));
        Assert.Equal(1.0, host.Run("return ran"));
    }

    private static void WriteScriptBundle(string path, string name, params (string Asset, string Text)[] scripts)
    {
        var b = new Pelloran.Engine.AssetBundleBuilder(name);
        foreach (var (asset, text) in scripts) b.AddText(asset, System.Text.Encoding.UTF8.GetBytes(text));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Renamed into place, as the watching packer does: the open bundle keeps reading its own file.
        File.WriteAllBytes(path + ".tmp", b.ToArray());
        File.Move(path + ".tmp", path, true);
    }

    [Fact]
    public void In_bundle_mode_a_notice_opens_the_changed_script_bundle_again_and_registers_a_new_folder()
    {
        using var scope = new LuaHostScope(bundleMode: true);
        var dev = scope.Dir.Combine("dev");
        WriteScriptBundle(Path.Combine(dev, "src", "code.bytes"), "code.bytes", ("counter.bytes", CounterV1));
        using var reload = new DevelopmentReload(dev);
        var loader = scope.Host.Loader!;
        loader.TrackServed = true;
        loader.AddBundle(FileUtil.Instance.GetFilePath("src/code.bytes", true), "code.bytes");
        Assert.Equal("v1:1", scope.Host.State!.DoString("counter = require 'counter'; return counter.Hit()")[0]);

        WriteScriptBundle(Path.Combine(dev, "src", "code.bytes"), "code.bytes", ("counter.bytes", CounterV2));
        WriteScriptBundle(Path.Combine(dev, "src", "code", "extra.bytes"), "extra.bytes", ("thing.bytes", "return 'from a new folder'"));
        // Written after both bundles are in place, because Poll acts on the files the notice
        // names.
        new ReloadNotice(1, ["src/code.bytes", "src/code/extra.bytes"], null).Write(dev);
        Assert.True(reload.Poll());
        Assert.Equal("reloaded: counter", reload.Status);
        // One old hit gives 1 + 10 = 11, and the single item was kept.
        Assert.Equal("v2:11:1", scope.Host.State.DoString("return require('counter').Hit()")[0]);
        // The test never passes this bundle to AddBundle, so the require succeeds only if the poll
        // registered it.
        Assert.Equal("from a new folder", scope.Host.State.DoString("return require('extra/thing')")[0]);
    }
}
