using Pelloran.TestSupport;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// A world with the timer, store and resource managers on one "GameManager" object, a package
/// folder of bundles written with the engine's bundle writer, the console's lines, and a clock
/// for the removal queue that follows the world's game time.
/// </summary>
internal sealed class ResourceHarness : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);

    private readonly TempDir _tmp = new();
    private readonly Dictionary<string, string[]> _manifest = new(StringComparer.Ordinal);

    public World World { get; }
    public ResourceManager Res { get; }
    public TimerManager Timers { get; }
    public ConsoleLines Console { get; }
    public List<Exception> HookErrors { get; } = new();

    public ResourceHarness(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        World = new World();
        TestPlatform.Configure(World, platform, _tmp.Combine("data"), _tmp.Combine("persistent"));
        Console = new ConsoleLines(World);
        ClientSettings.Reset();
        World.HookFailed += (_, e) => HookErrors.Add(e);
        var gm = new SceneObject("GameManager");
        Timers = gm.AddComponent<TimerManager>();
        Timers.Init();
        gm.AddComponent<StoreManager>();
        Res = gm.AddComponent<ResourceManager>();
        World.Engine.Clock = new TestClock(() => Start + TimeSpan.FromSeconds(World.Time.Time));
        Res.Init("RawAssets");
        Directory.CreateDirectory(FileUtil.Instance.SavePath + "res");
    }

    public string SavePath => FileUtil.Instance.SavePath;

    public string BundleFile(string name) => SavePath + "res/" + name;

    /// <summary>Writes bundle <paramref name="name"/> (canonical) and records its direct dependencies for the manifest.</summary>
    public void WriteBundle(string name, Action<AssetBundleBuilder>? fill = null, params string[] deps)
    {
        var b = new AssetBundleBuilder(name);
        foreach (var d in deps) b.AddDependency(d);
        b.AddText("marker", Encoding.UTF8.GetBytes(name));
        fill?.Invoke(b);
        _manifest[name] = deps;
        WriteFile(BundleFile(name), b.ToArray());
    }

    public static void WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes the manifest bundle "res" over every bundle written so far and every extra entry given.</summary>
    public void WriteManifest(params (string Name, string[] Deps)[] extra)
    {
        foreach (var (n, d) in extra) _manifest[n] = d;
        var manifest = new AssetBundleManifest(_manifest.Select(kv => new KeyValuePair<string, IEnumerable<string>>(kv.Key, kv.Value)));
        var b = new AssetBundleBuilder(ResourceManager.ManifestBundleName);
        b.AddManifest(manifest);
        WriteFile(BundleFile(ResourceManager.ManifestBundleName), b.ToArray());
    }

    /// <summary>Writes and loads the manifest, running frames until its callback came.</summary>
    public void LoadManifest()
    {
        WriteManifest();
        bool done = false;
        Res.LoadManifest("res", () => done = true);
        Assert.True(RunUntil(() => done), "the manifest did not load");
    }

    /// <summary>A template whose root holds labelled children: (child name, label text or null for a plain node).</summary>
    public static string Template(string root, params (string Name, string? Label)[] children)
    {
        var r = SceneObject.CreateDetached(root);
        foreach (var (name, label) in children)
        {
            var child = SceneObject.CreateChild(name, r.Transform);
            if (label != null) child.AddComponent<ScreenLabel>().Text = label;
        }
        return TemplateFile.Write(new ObjectTemplate(r));
    }

    public void Frame(float dt = 0.02f) => World.RunFrame(dt);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; loads finish on worker threads, so frames also wait a
    /// little, and on a busy machine (tests run side by side) it gives up only after the frames and a few seconds.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 1000) =>
        FrameWait.Until(World, condition, TimeSpan.FromSeconds(5), minFrames: maxFrames);

    /// <summary>Info, warning or error lines whose message is exactly <paramref name="message"/>.</summary>
    public int Lines(LogLevel level, string message) =>
        Console.All.Count(l => l.Level == level && l.Text.EndsWith("   " + message, StringComparison.Ordinal));

    public IEnumerable<string> Messages(LogLevel level) =>
        Console.All.Where(l => l.Level == level).Select(l => l.Text.Contains("   ", StringComparison.Ordinal)
            ? l.Text[(l.Text.IndexOf("   ", StringComparison.Ordinal) + 3)..]
            : l.Text);

    public void Dispose()
    {
        // Open bundles are process-wide: close them so that no later test finds one of these by name.
        foreach (var info in Res.LoadedAssetBundles.Values) info.assetBundle?.Unload(true);
        World.Shutdown();
        Console.Dispose();
        _tmp.Dispose();
    }
}
