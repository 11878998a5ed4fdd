using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>
/// Forwards a view's life cycle to its script table. Functions are looked up by key on every
/// call, so a script may add or replace them at any time; a missing one is skipped.
/// </summary>
public class LuaComponent : BaseBehaviour
{
    private LuaTable? _table;
    private BaseView? _baseView;

    internal LuaTable? Table => _table;

    internal BaseView? View => _baseView;

    public void New(LuaTable? table, BaseView? baseView)
    {
        _table = table;
        _baseView = baseView;
        if (baseView != null)
        {
            baseView.LuaBehaviour = this;
        }
        if (table == null) return;
        UpdateControlBind();
        CallTable("OnAwake", baseView);
    }

    public override void UpdateControlBind()
    {
        if (_table == null || _baseView == null) return;
        var map = _baseView.ControlList;
        if (map == null) return;
        var names = new string[map.Count];
        var controls = new SceneObject[map.Count];
        int i = 0;
        foreach (var (name, go) in map)
        {
            names[i] = name;
            controls[i] = go;
            i++;
        }
        if (!_table.IsAlive) return;
        // Scripts walk the two lists with ipairs, so they cross as script arrays.
        using var nameList = ToList(_table.State, names);
        using var controlList = ToList(_table.State, controls);
        CallTable("UpdateUIControl", nameList, controlList);
    }

    private static LuaTable ToList<T>(LuaState state, T[] items)
    {
        var t = state.NewTable();
        for (int i = 0; i < items.Length; i++)
        {
            t[i + 1] = items[i];
        }
        return t;
    }

    protected override void Start() => CallTable("OnStart");

    protected override void OnApplicationFocus(bool hasFocus) => CallTable("OnFocus");

    protected override void OnApplicationPause(bool paused) => CallTable("OnPause");

    protected override void OnApplicationQuit() => CallTable("OnQuit");

    protected override void OnDestroy()
    {
        if (_table != null)
        {
            CallTable("OnDestroy");
            _table.Dispose();
            _table = null;
        }
        _baseView = null;
    }

    /// <summary>Calls table[key](table, args...) when the table has that function; script errors are logged.</summary>
    private void CallTable(string key, params object?[] args)
    {
        var table = _table;
        if (table == null || !table.IsAlive) return;
        LuaFunction? func = null;
        try
        {
            func = table.GetFunction(key);
            if (func == null) return;
            var all = new object?[args.Length + 1];
            all[0] = table;
            Array.Copy(args, 0, all, 1, args.Length);
            func.Call(all);
        }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError("LuaComponent " + key + " Error:" + e.Message);
        }
        finally
        {
            func?.Dispose();
        }
    }
}
