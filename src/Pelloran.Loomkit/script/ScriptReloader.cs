using Pelloran.Bramble;

namespace Pelloran.Loomkit;

/// <summary>
/// Reloads changed Lua modules in place (development mode). The new chunk runs; its functions are
/// copied into the module's existing table (and into the tables it shares with the old code, such as
/// view classes that live views hold), and its functions' locals from the old chunk are joined to the
/// old ones, so state kept in the module's tables and locals survives and live views run the new code.
/// A chunk that does not compile or fails while running changes nothing: the old code keeps running.
/// </summary>
public static class ScriptReloader
{
    // Arguments arrive in globals, never spliced into code. Answers "ok", n | "replaced" | "skip" | "error", message.
    private const string ReloadChunk = """
        local file, source = __reload_file, __reload_source
        __reload_file, __reload_source = nil, nil
        local name
        for k in pairs(package.loaded) do
            if type(k) == "string" and (k:gsub("%.", "/")) == file then name = k break end
        end
        if not name then return "skip" end
        local chunkname = "@" .. file .. ".lua"
        local chunk, err = loadstring(source, chunkname)
        if not chunk then return "error", err end
        local ok, new = pcall(chunk, name)
        if not ok then return "error", tostring(new) end
        local old = package.loaded[name]
        if new == nil then new = old end
        if type(old) ~= "table" or type(new) ~= "table" or old == new then
            package.loaded[name] = new
            return "replaced"
        end

        local getupvalue, upvaluejoin, setupvalue = debug.getupvalue, debug.upvaluejoin, debug.setupvalue
        local function own(f) return debug.getinfo(f, "S").source == chunkname end
        -- The functions of this file reachable from a value through tables and their locals.
        local function walk(root, visit)
            local seen = {}
            local function go(v)
                local t = type(v)
                if (t ~= "table" and t ~= "function") or seen[v] then return end
                seen[v] = true
                if t == "table" then
                    for _, x in pairs(v) do go(x) end
                elseif own(v) then
                    visit(v)
                    local i = 1
                    while true do
                        local n, uv = getupvalue(v, i)
                        if n == nil then break end
                        go(uv)
                        i = i + 1
                    end
                end
            end
            go(root)
        end

        local oldLocals = {}
        walk(old, function(f)
            local i = 1
            while true do
                local n = getupvalue(f, i)
                if n == nil then break end
                if oldLocals[n] == nil then oldLocals[n] = { f, i } end
                i = i + 1
            end
        end)
        local newFunctions = {}
        walk(new, function(f) newFunctions[#newFunctions + 1] = f end)

        local replaced, merged = 0, {}
        local function merge(dst, src)
            if merged[src] then return end
            merged[src] = true
            for k, v in pairs(src) do
                local d = rawget(dst, k)
                if type(v) == "function" then
                    if d ~= v then replaced = replaced + 1 end
                    rawset(dst, k, v)
                elseif type(v) == "table" and type(d) == "table" then
                    if d ~= v then merge(d, v) end
                elseif d == nil then
                    rawset(dst, k, v)
                end
            end
        end
        merge(old, new)

        for _, f in ipairs(newFunctions) do
            local i = 1
            while true do
                local n, v = getupvalue(f, i)
                if n == nil then break end
                local o = oldLocals[n]
                if v == new then
                    setupvalue(f, i, old)
                elseif type(v) ~= "function" and o then
                    local _, ov = getupvalue(o[1], o[2])
                    if type(ov) == "table" and type(v) == "table" and ov ~= v then merge(ov, v) end
                    upvaluejoin(f, i, o[1], o[2])
                end
                i = i + 1
            end
        end
        return "ok", replaced
        """;

    /// <summary>
    /// Compares every script served so far with what the loader reads now and reloads the modules
    /// whose bytes changed. Answers one result per changed script.
    /// </summary>
    public static List<ScriptReloadResult> Reload(LuaState state, LuaLoader loader)
    {
        var results = new List<ScriptReloadResult>();
        foreach (var (file, digest) in loader.Served.ToArray())
        {
            var bytes = loader.ReadScript(file);
            // A script that is gone keeps running as it is.
            if (bytes == null) continue;
            var now = LuaLoader.Digest(bytes);
            if (now.AsSpan().SequenceEqual(digest)) continue;
            var result = ReloadOne(state, file, bytes);
            // A failed one stays marked as changed, so the next reload tries it again.
            if (result.Kind != ScriptReloadKind.Failed) loader.MarkServed(file, bytes);
            results.Add(result);
        }
        return results;
    }

    private static ScriptReloadResult ReloadOne(LuaState state, string file, byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            state["__reload_file"] = file;
            state["__reload_source"] = System.Text.Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
            var answer = state.DoString(ReloadChunk, "reload");
            var kind = answer.Length > 0 ? answer[0] as string : null;
            return kind switch
            {
                "ok" => new ScriptReloadResult(file, ScriptReloadKind.Reloaded, Convert.ToInt32(answer[1] ?? 0, System.Globalization.CultureInfo.InvariantCulture), null),
                "replaced" => new ScriptReloadResult(file, ScriptReloadKind.Replaced, 0, null),
                "skip" => new ScriptReloadResult(file, ScriptReloadKind.NotAModule, 0, null),
                _ => new ScriptReloadResult(file, ScriptReloadKind.Failed, 0, answer.Length > 1 ? answer[1] as string : "the reload answered nothing"),
            };
        }
        catch (LuaException e)
        {
            return new ScriptReloadResult(file, ScriptReloadKind.Failed, 0, e.Error);
        }
    }
}
