using Pelloran.Bramble;

namespace Pelloran.Loomkit;

/// <summary>
/// What a development overlay shows and its console runs, read from the managers of the current
/// world on the main thread. Everything answers something sensible before the managers exist.
/// </summary>
public static class DevelopmentInfo
{
    // The line arrives in a global, so no quoting of it into code can go wrong.
    private const string ConsoleChunk = """
        local line = __console_line
        __console_line = nil
        local f, err = loadstring("return " .. line, "=console")
        if not f then f, err = loadstring(line, "=console") end
        if not f then return "error: " .. err end
        local function pack(...) return select("#", ...), { ... } end
        local n, r = pack(pcall(f))
        if not r[1] then return "error: " .. tostring(r[2]) end
        if n == 1 then return "ok" end
        local out = {}
        for i = 2, n do out[#out + 1] = tostring(r[i]) end
        return table.concat(out, "\t")
        """;

    private static LuaState? State => LuaManager.HasInstance ? LuaManager.Instance.State : null;

    /// <summary>The script state's memory in kilobytes; 0 before the script host started.</summary>
    public static int LuaMemoryKb => State is { IsClosed: false } s ? s.MemoryKb : 0;

    /// <summary>The bundles the resource manager holds, by name, with the number of views that reference each.</summary>
    public static IReadOnlyList<(string Name, int References)> LoadedBundles =>
        ResourceManager.HasInstance
            ? ResourceManager.Instance.LoadedAssetBundles.Values
                .Select(b => (b.abName, b.referencedList.Count))
                .OrderBy(b => b.abName, StringComparer.Ordinal).ToList()
            : [];

    /// <summary>The current scene and its open windows, as "kind id" lines.</summary>
    public static IReadOnlyList<string> OpenViews
    {
        get
        {
            var scene = SceneManager.HasInstance ? SceneManager.Instance.CurrScene : null;
            if (scene == null) return [];
            var views = new List<string> { "scene " + scene.Id };
            foreach (var id in scene.UIs?.Keys ?? Enumerable.Empty<string>()) views.Add("ui " + id);
            foreach (var id in scene.Modules?.Keys ?? Enumerable.Empty<string>()) views.Add("module " + id);
            foreach (var p in scene.Popups ?? []) views.Add("popup " + p.Id);
            foreach (var p in scene.SysPopups ?? []) views.Add("system popup " + p.Id);
            if (scene.Guide != null) views.Add("guide");
            return views;
        }
    }

    /// <summary>
    /// Runs one line in the game's script state, as an expression when it is one, else as a statement,
    /// and answers its results as text ("ok" when there are none, "error: …" when it fails).
    /// </summary>
    public static string RunLua(string line)
    {
        var state = State;
        if (state == null || state.IsClosed) return "error: the script host has not started";
        try
        {
            state["__console_line"] = line;
            return state.DoString(ConsoleChunk, "console")[0] as string ?? "ok";
        }
        catch (LuaException e)
        {
            return "error: " + e.Error;
        }
    }
}
