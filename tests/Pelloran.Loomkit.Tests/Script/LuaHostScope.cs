using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>
/// A world with a "GameManager" object holding a script host, on a chosen platform, with the log
/// lines captured. Restores the static settings it changed.
/// </summary>
internal sealed class LuaHostScope : IDisposable
{
    private readonly PlatformScope _platform;
    private readonly bool _debug = AppConst.DebugMode;
    private readonly bool _bundle = AppConst.LuaBundleMode;
    private readonly Func<string, AssetBundle> _fromFile = FileUtil.BundleFromFile;
    private readonly Func<byte[], AssetBundle> _fromMemory = FileUtil.BundleFromMemory;
    private readonly Func<int> _blur;

    public TempDir Dir { get; } = new();
    public World World { get; }
    public LuaManager Host { get; }
    public List<string> Lines { get; } = new();

    public LuaHostScope(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, bool debugMode = false, bool bundleMode = false)
    {
        _platform = new PlatformScope(platform, Dir.Combine("data"), Dir.Combine("persist"));
        AppConst.DebugMode = debugMode;
        AppConst.LuaBundleMode = bundleMode;
        _blur = FileUtil.Instance.BlurEnableSource;
        FileUtil.Instance.BlurEnableSource = () => 0;
        EngineConsole.LineWritten += OnLine;
        World = new World();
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
        EngineConsole.LineWritten -= OnLine;
        World.Shutdown();
        LuaFileReader.Reset();
        FileUtil.Instance.BlurEnableSource = _blur;
        FileUtil.BundleFromFile = _fromFile;
        FileUtil.BundleFromMemory = _fromMemory;
        AppConst.DebugMode = _debug;
        AppConst.LuaBundleMode = _bundle;
        _platform.Dispose();
        Dir.Dispose();
    }
}
