/*
 * Checks how the script loader turns a module name into bytes, in bundle mode and in loose-file
 * mode, and how the files.t list decides which bundles get registered. Each test makes a
 * LuaHostScope and fills its Loader by hand or lets Startup or InitLuaBundle do it from the save
 * folder. Whatever those two read, the list included, must be on disk before they are called.
 * zipMap shows which bundles were registered, and Read or ReadFile shows what a name yields.
 */
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

public class LuaLoaderTests
{
    /// <summary>
    /// Builds the bundle in memory and opens it at once, so no path is involved. The name given
    /// here is the bundle's own; lookups go by the key passed to AddBundle, as the "/x.bytes" entry
    /// shows, whose bundle is called just "x".
    /// </summary>
    private static AssetBundle Bundle(string name, params (string Asset, string Text)[] assets)
    {
        var b = new AssetBundleBuilder(name);
        foreach (var (asset, text) in assets) b.AddText(asset, Encoding.UTF8.GetBytes(text));
        return AssetBundle.LoadFromMemory(b.ToArray());
    }

    /// <summary>
    /// Null from the loader stays null instead of becoming empty text, so a row can tell "not
    /// found" from an empty script.
    /// </summary>
    private static string? Read(LuaLoader loader, string name)
    {
        var bytes = loader.GetLuaBytes(name);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// "UI/Login/LoginView.lua" shows the steps: the extension and the case go, then the last slash
    /// splits the rest into bundle ui/login.bytes and asset loginview.bytes. A name with no folder
    /// part, such as "Settings", becomes settings.bytes and is looked for in the default bundles.
    /// </summary>
    [Theory]
    [InlineData("ui/login/LoginView", "login view")]
    [InlineData("UI/Login/LoginView.lua", "login view")]
    [InlineData("ui/login/loginview.lua", "login view")]
    [InlineData("main.lua", "main in code")]          // first default bundle holding it
    [InlineData("main", "main in code")]
    [InlineData("Settings", "settings in config")]
    [InlineData("a/settings", "settings in config")]  // folder bundle a.bytes missing: file name alone in the defaults
    [InlineData("bramble", "base")]
    [InlineData("/x", "slash x")]                     // "/" at index 0 is no folder part
    [InlineData("nowhere", null)]
    [InlineData("ui/login/nowhere", null)]            // folder bundle present: the defaults are not tried
    public void Bundle_lookup_follows_the_key_rules(string name, string? expected)
    {
        using var scope = new LuaHostScope(bundleMode: true);
        var loader = scope.Host.Loader!;
        loader.AddBundle("ui/login.bytes", Bundle("ui/login.bytes", ("loginview.bytes", "login view")));
        // The key is given in upper case on purpose: the "bramble" row finds its text only because
        // AddBundle lowers it.
        loader.AddBundle("BRAMBLE.bytes", Bundle("bramble.bytes", ("bramble.bytes", "base")));
        // main.bytes is in both this bundle and config, so the expected "main in code" fixes the
        // order in which the defaults are asked. nowhere_else.bytes shows that an asset name is
        // matched whole: "nowhere" must not find it.
        loader.AddBundle("code.bytes", Bundle("code.bytes", ("main.bytes", "main in code"), ("nowhere_else.bytes", "-")));
        loader.AddBundle("config.bytes", Bundle("config.bytes", ("main.bytes", "main in config"), ("settings.bytes", "settings in config")));
        // Key and asset both carry the leading slash, because "/x" is used whole and not cut into
        // an empty folder and "x".
        loader.AddBundle("/x.bytes", Bundle("x", ("/x.bytes", "slash x")));
        Assert.Equal(expected, Read(loader, name));
    }

    [Fact]
    public void Bundle_names_are_stored_lower_case_and_null_bundles_are_ignored()
    {
        using var scope = new LuaHostScope(bundleMode: true);
        var loader = scope.Host.Loader!;
        loader.AddBundle("UI.Bytes", Bundle("ui.bytes", ("a.bytes", "a")));
        // A stored null would show up as a second key in the comparison below.
        loader.AddBundle("none.bytes", null!);
        Assert.Equal(new[] { "ui.bytes" }, loader.zipMap.Keys);
    }

    [Fact]
    public void File_mode_reads_loose_files_over_the_search_paths()
    {
        using var scope = new LuaHostScope();
        var loader = scope.Host.Loader!;
        Directory.CreateDirectory(scope.Dir.Combine("one"));
        Directory.CreateDirectory(scope.Dir.Combine("two", "ui"));
        File.WriteAllText(scope.Dir.Combine("two", "ui", "view.lua"), "two");
        File.WriteAllText(scope.Dir.Combine("one", "a.lua"), "one");
        File.WriteAllText(scope.Dir.Combine("two", "a.lua"), "shadowed");
        // The order of these calls is the search order: "one" already has a.lua, so the copy in
        // "two" is not reached, while ui/view.lua is found in the second folder.
        loader.AddSearchPath(scope.Dir.Combine("one"));
        loader.AddSearchPath(scope.Dir.Combine("two"));
        // ReadFile takes a name with or without ".lua", and gives null for a file that is in none
        // of the folders.
        Assert.Equal("one", Encoding.UTF8.GetString(loader.ReadFile("a")!));
        Assert.Equal("two", Encoding.UTF8.GetString(loader.ReadFile("ui/view.lua")!));
        Assert.Null(loader.ReadFile("missing"));
    }

    /// <summary>
    /// The parent folder is made first because File.WriteAllBytes does not create it, and nested
    /// names such as src/bramble/system.bytes need one.
    /// </summary>
    private static void WriteBundle(string path, AssetBundleBuilder b)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, b.ToArray());
    }

    /// <summary>
    /// Takes the scripts directly in the folder and not those in subfolders, which is why system is
    /// packed as a bundle of its own. View.lua would become view.bytes, the lower-case form the
    /// loader asks for.
    /// </summary>
    private static AssetBundleBuilder FolderBundle(string name, string folder)
    {
        var b = new AssetBundleBuilder(name);
        foreach (var f in Directory.EnumerateFiles(folder, "*.lua"))
            b.AddText(Path.GetFileNameWithoutExtension(f).ToLowerInvariant() + ".bytes", File.ReadAllBytes(f));
        return b;
    }

    [Fact]
    public void A_listed_script_bundle_that_does_not_open_goes_on_the_repair_list_with_its_path()
    {
        using var scope = new LuaHostScope(bundleMode: true);
        var updates = scope.Host.SceneObject.AddComponent<UpdateManager>();
        updates.Init();
        var save = scope.SavePath;
        // SavePath ends with a slash, so names are appended to it directly. Making src also makes
        // the save folder that files.t goes into.
        Directory.CreateDirectory(save + "src");
        File.WriteAllText(save + "src/code.bytes", "truncated, not a bundle");
        File.WriteAllLines(save + "files.t", ["src/code.bytes|0c|23|0", "src/absent.bytes|0d|1|0"]);

        scope.Host.Startup();

        // A listed bundle that is simply absent is not broken; one that is there and does not open is.
        Assert.Equal(["src/code.bytes"], File.ReadAllLines(save + UpdateManager.RepairFile));
        Assert.Contains(scope.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal) && l.Contains("MarkForRepair Error:") && l.EndsWith(save + "src/code.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Bundle_mode_registers_only_the_listed_script_bundles_and_runs_the_sample_main()
    {
        using var scope = new LuaHostScope(bundleMode: true);
        var save = scope.SavePath;
        WriteBundle(save + "src/bramble.bytes", FolderBundle("bramble.bytes", ScriptFiles.BaseScripts));
        WriteBundle(save + "src/bramble/system.bytes", FolderBundle("system.bytes", Path.Combine(ScriptFiles.BaseScripts, "system")));
        WriteBundle(save + "src/code.bytes", FolderBundle("code.bytes", ScriptFiles.SampleCode));
        WriteBundle(save + "src/config.bytes", new AssetBundleBuilder("config.bytes"));
        // This one is listed but does not open. It has to be left out of zipMap, and in this
        // scope, which adds no UpdateManager, without an "Error " line.
        File.WriteAllText(save + "src/broken.bytes", "not a bundle");
        Directory.CreateDirectory(save + "res");
        File.WriteAllText(save + "res/ui.ab", "art");
        // Only entries below src/ that end in .bytes count: the art bundle, the language text and
        // the .bak copy must not be registered. The folder prefix is dropped from the key, so
        // src/bramble/system.bytes appears as system.bytes.
        File.WriteAllLines(save + "files.t", new[]
        {
            "src/bramble.bytes|0a|1|0",
            "src/bramble/system.bytes|0b|1|0",
            "src/code.bytes|0c|1|0",
            "src/config.bytes|0d|1|0",
            "src/broken.bytes|0e|1|0",
            "res/ui.ab|0f|1|0",
            "src/config/language/uitext_cn.txt|10|1|0",
            "src/code.bytes.bak|11|1|0",
        });
        scope.Host.Startup();
        // Sorted before comparing, so the test does not depend on the order in which the map gives
        // its keys.
        Assert.Equal(new[] { "bramble.bytes", "code.bytes", "config.bytes", "system.bytes" }, scope.Host.Loader!.zipMap.Keys.Order());
        Assert.Contains(scope.Lines, l => l.StartsWith("Info ", StringComparison.Ordinal) && l.EndsWith("   Main started", StringComparison.Ordinal));
        Assert.DoesNotContain(scope.Lines, l => l.StartsWith("Error ", StringComparison.Ordinal));
        Assert.Equal("table", scope.Eval("type(UpdateBeat)"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "file://")]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    public void AddBundle_loads_from_a_path_and_skips_what_does_not_load(RuntimePlatform platform, string prefix)
    {
        using var scope = new LuaHostScope(platform, bundleMode: true);
        var b = new AssetBundleBuilder("ui.bytes");
        b.AddText("view.bytes", Encoding.UTF8.GetBytes("v"));
        WriteBundle(scope.Dir.Combine("ui.bytes"), b);
        scope.Host.Loader!.AddBundle(prefix + scope.Dir.Combine("ui.bytes"), "UI.bytes");
        // A path with nothing behind it must neither throw nor leave a key, whether it goes
        // through the loader or through the host's own AddBundle.
        scope.Host.Loader.AddBundle(scope.Dir.Combine("missing.bytes"), "missing.bytes");
        scope.Host.AddBundle(prefix + scope.Dir.Combine("nowhere.bytes"), "nowhere.bytes");
        Assert.Equal(new[] { "ui.bytes" }, scope.Host.Loader.zipMap.Keys);
        Assert.Equal("v", Read(scope.Host.Loader, "ui/view"));
    }

    [Fact]
    public void File_url_prefix_is_kept_off_mobile_so_the_load_fails()
    {
        using var scope = new LuaHostScope(RuntimePlatform.LinuxPlayer, bundleMode: true);
        // The bundle really is on disk, so the prefix alone makes the load fail.
        WriteBundle(scope.Dir.Combine("ui.bytes"), new AssetBundleBuilder("ui.bytes"));
        scope.Host.Loader!.AddBundle("file://" + scope.Dir.Combine("ui.bytes"), "ui.bytes");
        Assert.Empty(scope.Host.Loader.zipMap);
    }

    [Fact]
    public void Bundle_mode_without_files_list_registers_nothing_and_file_mode_ignores_it()
    {
        // Each half has its own scope with its own mode, and the first world is shut down before
        // the second is made.
        using (var scope = new LuaHostScope(bundleMode: true))
        {
            scope.Host.InitLuaBundle();
            Assert.Empty(scope.Host.Loader!.zipMap);
        }
        using (var scope = new LuaHostScope(bundleMode: false))
        {
            Directory.CreateDirectory(scope.SavePath);
            File.WriteAllLines(scope.SavePath + "files.t", new[] { "src/code.bytes|0|1|0" });
            scope.Host.InitLuaBundle();
            Assert.Empty(scope.Host.Loader!.zipMap);
        }
    }
}
