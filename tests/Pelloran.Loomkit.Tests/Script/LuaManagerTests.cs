/*
 * Takes the script host through its life: bundle names and search paths, creation of the script
 * state, the run of main.lua, calls from C# into scripts, collection and closing. Tests that run
 * scripts from disk write them below SavePath first and only then call InitLuaPath, DoFile or
 * Startup. Results are read back through the state, or from the captured Lines, because script
 * failures are logged and not thrown. Each line there begins with its level, which is what the
 * "Error " and "Info " checks go by.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

public class LuaManagerTests
{
    /// <summary>
    /// The longest fitting prefix goes: "src/code/ui.bytes" loses "src/code/", but "src/code.bytes"
    /// only "src/". The prefix is compared before the name is lowered, so "src/Code/UI.bytes" loses
    /// just "src/" and gives "code/ui.bytes". An empty result means the entry is not a script
    /// bundle.
    /// </summary>
    [Theory]
    [InlineData("src/code/ui.bytes", "ui.bytes")]
    [InlineData("src/code/ui/login.bytes", "ui/login.bytes")]
    [InlineData("src/config.bytes", "config.bytes")]
    [InlineData("src/bramble/system.bytes", "system.bytes")]
    [InlineData("src/bramble.bytes", "bramble.bytes")]
    [InlineData("src/code.bytes", "code.bytes")]
    [InlineData("src/Code/UI.bytes", "code/ui.bytes")]
    [InlineData("res/other.bytes", "")]
    [InlineData("other.bytes", "")]
    public void Listed_script_bundles_get_their_prefix_removed(string listed, string expected)
    {
        Assert.Equal(expected, LuaManager.BundleName(listed));
    }

    /// <summary>
    /// Debug mode gives the project's own folders on either platform. Otherwise the save folder's
    /// four come first, and the mobile platforms add four more after them, which makes 8.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, true, 4)]
    [InlineData(RuntimePlatform.Android, true, 4)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, 4)]
    [InlineData(RuntimePlatform.Android, false, 8)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, 8)]
    public void Search_paths_by_mode_and_platform(RuntimePlatform platform, bool debug, int count)
    {
        using var scope = new LuaHostScope(platform, debug);
        scope.Host.InitLuaPath();
        var paths = scope.Host.Loader!.SearchPaths;
        Assert.Equal(count, paths.Count);
        // SavePath ends with a slash, and the expected paths below bring their own.
        var save = scope.SavePath.TrimEnd('/');
        if (debug)
        {
            Assert.Equal(Application.DataPath + "/Pelloran/Plugins/Lua/Bramble/Lua", paths[0]);
            Assert.Equal(Application.DataPath + "/GameApp/Lua/channnel", paths[2]);
            Assert.DoesNotContain(paths, p => p.StartsWith(save, StringComparison.Ordinal));
        }
        else
        {
            // The order is checked as well as the content, because the first search path holding a
            // script wins.
            Assert.Equal(new[] { save + "/src/bramble", save + "/src/code", save + "/src/channel", save + "/src/config" }, paths.Take(4));
        }
    }

    [Fact]
    public void The_script_state_opens_its_protocol_buffer_module_with_the_settings_depth_limit()
    {
        // The settings are loaded before the host exists, since the state takes the depth limit
        // when it is made. The value is written as the text "7" and must arrive as the number 7.
        using var scope = new LuaHostScope(beforeHost: dir =>
        {
            var file = dir.Combine("settings.json");
            File.WriteAllText(file, """{ "pb_max_depth": "7" }""");
            ClientSettings.Load(file);
        });
        Assert.Equal(7, Pelloran.Bramble.Protobuf.PbModule.MaxDepthOf(scope.Host.State!));
    }

    [Fact]
    public void LuaConst_holds_the_fixed_configuration()
    {
        // set once, from the engine's folders at first use
        Assert.EndsWith("/GameApp/Lua", LuaConst.luaDir);
        Assert.EndsWith("/Pelloran/Plugins/Bramble/Lua", LuaConst.brambleDir);
        Assert.Equal("Android", LuaConst.osDir);
        Assert.EndsWith("/Android/Lua", LuaConst.luaResDir);
        Assert.Equal(LuaConst.luaResDir + "/mobdebug/", LuaConst.zbsDir);
        Assert.False(LuaConst.openLuaSocket);
        Assert.False(LuaConst.openLuaDebugger);
    }

    [Fact]
    public void OpenLuaSocket_without_the_module_warns_and_changes_nothing()
    {
        using var scope = new LuaHostScope();
        // Whether the module is there depends on the machine, so the test asks first and then
        // checks the matching outcome.
        bool installed = Pelloran.Bramble.NativeModules.IsInstalled("socket.core");
        scope.Host.OpenLuaSocket();
        var preloaded = scope.Eval("type(package.preload['socket.core'])");
        if (installed) Assert.Equal("function", preloaded);
        else
        {
            Assert.Equal("nil", preloaded);
            Assert.Contains(scope.Lines, l => l.StartsWith("Warning ", StringComparison.Ordinal) && l.Contains("socket.core"));
        }
    }

    [Fact]
    public void Init_takes_bundle_mode_from_AppConst()
    {
        using var scope = new LuaHostScope(bundleMode: true);
        Assert.True(scope.Host.Loader!.beZip);
        // A second Init on the live host reads the flag again, so the mode is not fixed at
        // creation.
        AppConst.LuaBundleMode = false;
        scope.Host.Init();
        Assert.False(scope.Host.Loader.beZip);
    }

    [Fact]
    public void Creation_opens_the_native_modules_and_registers_the_shell_classes()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        Assert.DoesNotContain(scope.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal));
        Assert.Equal("[1,2]", lua.DoString("return require('cjson').encode({1, 2})")[0]);
        Assert.Equal("table", lua.DoString("return type(require('cjson.safe'))")[0]);
        // lpeg.match gives the position after the match, counted from 1: "ab" takes positions 1
        // and 2, hence 3. Lua numbers arrive in C# as doubles.
        Assert.Equal(3.0, lua.DoString("return require('lpeg').match(lpeg.P('ab'), 'abc')")[0]);
        Assert.Equal("table", lua.DoString("return type(AppConst)")[0]);
        Assert.Equal("function", lua.DoString("return type(require('pb').encode)")[0]);
        Assert.Equal("function", lua.DoString("return type(require('protobuf.c').register)")[0]);
        // A generic base has no name Lua could write, so it is registered with the dots and
        // brackets flattened to underscores.
        Assert.Equal("table", lua.DoString("return type(Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager)")[0]);
        Assert.Equal("table", lua.DoString("return type(Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager)")[0]);
        Assert.NotNull(lua.Waits);
    }

    [Fact]
    public void Registered_classes_reach_the_shell()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        // Checked in both directions: a value set in C# is seen by the script, and a number
        // written by the script lands in the int property.
        AppConst.AppName = "FromTest";
        Assert.Equal("FromTest", lua.DoString("return AppConst.AppName")[0]);
        lua.DoString("AppConst.LoginPort = 8123");
        Assert.Equal(8123, AppConst.LoginPort);
        Assert.Same(DebugManager.Instance, lua.DoString("return Pelloran.Loomkit.DebugManager.Instance")[0]);
        // the host itself is no part of what scripts see
        Assert.Null(lua.DoString("return Pelloran.Loomkit.LuaManager")[0]);
        // The gsub cuts the "chunk:line: " position off the message. The parentheses around it
        // drop gsub's second result, the number of replacements.
        Assert.Equal("invalid arguments to method: Pelloran.Loomkit.DebugManager.Log",
            lua.DoString("local ok, e = pcall(function() Pelloran.Loomkit.DebugManager.Instance:Log() end) return (e:gsub('^[^:]*:%d+: ', ''))")[0]);
    }

    [Fact]
    public void File_mode_runs_the_sample_main_and_its_Main_logs()
    {
        using var scope = new LuaHostScope();
        // Both script trees must be in place before Startup, which runs main.lua straight away.
        ScriptFiles.CopyTree(ScriptFiles.BaseScripts, scope.SavePath + "src/bramble");
        ScriptFiles.CopyTree(ScriptFiles.SampleCode, scope.SavePath + "src/code");
        scope.Host.Startup();
        Assert.Contains(scope.Lines, l => l.StartsWith("Info ", StringComparison.Ordinal) && l.EndsWith("   Main started", StringComparison.Ordinal));
        Assert.DoesNotContain(scope.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal));
        // the looper is bound: beats reach the scripts
        scope.Host.State!.DoString("beats = 0 UpdateBeat:Add(function() beats = beats + 1 end)");
        // Each frame gives one beat, so two frames make the counter 2.
        scope.World.RunFrame(0.02f);
        scope.World.RunFrame(0.02f);
        Assert.Equal(2.0, scope.Eval("beats"));
    }

    [Fact]
    public void Missing_Main_is_logged_and_CallFunction_answers_null()
    {
        using var scope = new LuaHostScope();
        ScriptFiles.CopyTree(ScriptFiles.BaseScripts, scope.SavePath + "src/bramble");
        Directory.CreateDirectory(scope.SavePath + "src/code");
        // This main.lua loads without trouble but defines no Main, so the error comes from the
        // call and not from the load.
        File.WriteAllText(scope.SavePath + "src/code/main.lua", "function Twice(a, b) return a * 2, b .. b end");
        scope.Host.Startup();
        Assert.Contains(scope.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal) && l.Contains("Main"));
        Assert.Null(scope.Host.CallFunction("Nope"));
        // CallFunction hands back all results in order: 3 * 2 is 6, as a double, and "x" joined to
        // itself is "xx".
        Assert.Equal(new object?[] { 6.0, "xx" }, scope.Host.CallFunction("Twice", 3, "x"));
    }

    [Fact]
    public void Script_errors_are_logged_not_thrown()
    {
        using var scope = new LuaHostScope();
        Directory.CreateDirectory(scope.SavePath + "src/code");
        // Boom is only defined here; the last statement fails while the file itself runs, so
        // DoFile is what has to catch and log it.
        File.WriteAllText(scope.SavePath + "src/code/bad.lua", "function Boom() error('kaboom') end error('at load')");
        scope.Host.InitLuaPath();
        scope.Host.DoFile("bad.lua");
        Assert.Contains(scope.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal) && l.Contains("at load"));
        scope.Host.State!.DoString("function Boom() error('kaboom') end");
        // A call that fails gives null, the same answer as for a function that does not exist;
        // only the log tells them apart.
        Assert.Null(scope.Host.CallFunction("Boom"));
        Assert.Contains(scope.Lines, l => l.Contains("kaboom"));
        scope.Host.DoFile("nowhere.lua");
        Assert.Contains(scope.Lines, l => l.Contains("nowhere.lua"));
    }

    [Fact]
    public void LuaGC_collects_values_no_longer_held()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        // Each New makes a shell object that the state holds for its Lua value. The local goes out
        // of scope on every turn, so nothing in the script keeps them.
        lua.DoString("for i = 1, 200 do local x = Pelloran.Loomkit.DebugManager.New() end");
        Assert.True(lua.HeldObjectCount > 0);
        // Lua runs a userdata's finaliser in one cycle and frees its memory in a later one, so the
        // count is checked after two.
        scope.Host.LuaGC();
        scope.Host.LuaGC();
        Assert.Equal(0, lua.HeldObjectCount);
    }

    [Fact]
    public void Close_twice_does_nothing_more_and_stops_the_beats()
    {
        using var scope = new LuaHostScope();
        ScriptFiles.CopyTree(ScriptFiles.BaseScripts, scope.SavePath + "src/bramble");
        // The order matters: the search paths lead Start to the base scripts, and the looper is
        // started on a state that is already running.
        scope.Host.InitLuaPath();
        scope.Host.State!.Start();
        scope.Host.StartLooper();
        // State and looper are kept in locals because Close clears the host's properties, and both
        // are looked at afterwards.
        var state = scope.Host.State;
        var looper = scope.Host.Looper!;
        scope.Host.Close();
        Assert.True(state.IsClosed);
        Assert.Null(scope.Host.State);
        Assert.Null(scope.Host.Loader);
        Assert.Null(scope.Host.Looper);
        // Closing again must be harmless: Dispose follows here, and the scope's own Dispose calls
        // Close once more.
        scope.Host.Close();
        scope.Host.Dispose();
        scope.World.RunFrame(0.02f);
        Assert.False(looper.IsAlive());
        Assert.Null(scope.Host.CallFunction("Update"));
    }

    [Fact]
    public void Close_stops_an_attached_profiler()
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        lua.DoString("stopped = nil profilerTable = { stop = function(self) stopped = self end }");
        scope.Host.profiler = (Pelloran.Bramble.LuaTable)lua["profilerTable"]!;
        var checkBeforeClose = lua.DoString("return stopped")[0];
        Assert.Null(checkBeforeClose);
        bool selfPassed = false;
        lua.DoString("_G.check = function() return stopped == profilerTable end");
        var check = lua.GetFunction("check")!;
        // Called with the table as first argument, which is what profilerTable:stop() would do in
        // Lua, so the function can record its self.
        scope.Host.profiler.GetFunction("stop")!.Call(scope.Host.profiler);
        selfPassed = (bool)check.Call(Array.Empty<object?>())![0]!;
        Assert.True(selfPassed);
        lua.DoString("stopped = nil");
        // Close clears the field, so the table is held here to see that its reference is dead
        // afterwards.
        var profiler = scope.Host.profiler;
        scope.Host.Close();
        Assert.Null(scope.Host.profiler);
        Assert.False(profiler.IsAlive);
    }

    [Fact]
    public void Second_host_opens_no_state()
    {
        using var scope = new LuaHostScope();
        var second = new SceneObject("Other").AddComponent<LuaManager>();
        // The first host stays the Instance, and a later one on another object is left without a
        // state.
        Assert.Null(second.State);
        Assert.Same(scope.Host, LuaManager.Instance);
    }
}
