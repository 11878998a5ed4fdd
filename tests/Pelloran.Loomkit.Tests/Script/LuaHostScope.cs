using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>
/// A world with a "GameManager" object holding a script host, on a chosen platform, with the log
/// lines captured. Every setting it makes is the world's own.
/// </summary>
internal sealed class LuaHostScope : IDisposable
{
    public TempDir Dir { get; } = new();
    public World World { get; }
    public LuaManager Host { get; }
    public List<string> Lines { get; } = new();

    /// <param name="beforeHost">runs in the world before the host is made (client settings, say)</param>
    public LuaHostScope(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool debugMode = false, bool bundleMode = false,
        Action<TempDir>? beforeHost = null)
    {
        World = new World();
        TestPlatform.Configure(World, platform, Dir.Combine("data"), Dir.Combine("persist"));
        AppConst.DebugMode = debugMode;
        AppConst.LuaBundleMode = bundleMode;
        FileUtil.Instance.BlurEnableSource = () => 0;
        World.Engine.Console.LineWritten += OnLine;
        beforeHost?.Invoke(Dir);
        Host = new SceneObject("GameManager").AddComponent<LuaManager>();
        Host.Init();
    }

    private void OnLine(LogLevel level, string line)
    {
        lock (Lines) Lines.Add(level + " " + line);
    }

    public string SavePath => FileUtil.Instance.SavePath;

    public object? Eval(string expr) => Host.State!.DoString("return " + expr)[0];

    public void Dispose()
    {
        Host.Close();
        foreach (var b in AssetBundle.AllLoaded.ToArray()) b.Unload(true);
        World.Engine.Console.LineWritten -= OnLine;
        LuaFileReader.Reset();
        World.Shutdown();
        Dir.Dispose();
    }
}
