namespace Pelloran.Bramble;

/// <summary>
/// Reads scripts by name for the state (running files, require). The host installs its own
/// subclass; constructing one makes it <see cref="Instance"/>. Scripts come from loose files over
/// the search paths, or, with <see cref="beZip"/>, from script bundles kept in <see cref="zipMap"/>.
/// </summary>
/// <remarks>The installed reader is the current world's (a world with none of its own uses the one installed with no world), so two hosts in one process never read through each other's.</remarks>
public class LuaFileReader
{
    private readonly List<string> _searchPaths = new();

    private sealed class Slot
    {
        public LuaFileReader? Reader;
    }

    private static Slot SlotOf(Pelloran.Engine.EngineState state) => state.Layer<Slot>(_ => new Slot());

    public static LuaFileReader? Instance
    {
        get => SlotOf(Pelloran.Engine.EngineState.Current).Reader ?? SlotOf(Pelloran.Engine.EngineState.Process).Reader;
        private set => SlotOf(Pelloran.Engine.EngineState.Current).Reader = value;
    }

    // Named as scripts and the host know them.
#pragma warning disable IDE1006
    /// <summary>Read scripts from script bundles instead of files.</summary>
    public bool beZip;

    /// <summary>Loaded script bundles by lower-case bundle name.</summary>
    public readonly Dictionary<string, object> zipMap = new();
#pragma warning restore IDE1006

    public LuaFileReader()
    {
        Instance = this;
    }

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>Adds a folder to search, once; trailing separators are dropped.</summary>
    public void AddSearchPath(string path)
    {
        var p = path.Replace('\\', '/').TrimEnd('/');
        if (p.Length == 0 || _searchPaths.Contains(p)) return;
        _searchPaths.Add(p);
    }

    public bool RemoveSearchPath(string path) => _searchPaths.Remove(path.Replace('\\', '/').TrimEnd('/'));

    /// <summary>The first existing file for <paramref name="fileName"/> (".lua" added when missing) over the search paths, or "".</summary>
    public string FindFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return "";
        var name = fileName.Replace('\\', '/');
        if (!name.EndsWith(".lua", StringComparison.Ordinal)) name += ".lua";
        if (Path.IsPathRooted(name) && File.Exists(name)) return name;
        foreach (var dir in _searchPaths)
        {
            var full = dir + "/" + name.TrimStart('/');
            if (File.Exists(full)) return full;
        }
        return "";
    }

    /// <summary>The script's bytes, or null when it is found nowhere.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        var path = FindFile(fileName);
        return path.Length > 0 && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>Forgets the installed reader (tests, shutdown).</summary>
    public static void Reset() => Instance = null;
}
