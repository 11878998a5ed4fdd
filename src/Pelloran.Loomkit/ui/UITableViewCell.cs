/*
 * Lets a table cell be refilled for another data row without being rebuilt. Its children are
 * indexed by name once, and GetChild and AddClickEvent look them up there. AddClickEvent keeps one
 * record per target name, with the callback and the event id last bound; setting CellIndex moves
 * those bindings to the new row's ids. On a refill the table sets CellIndex before it calls its
 * cell callback, and it calls Dispose before destroying a cell.
 */
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>
/// One recycled cell of a <see cref="UITableView"/>: its children by name, and click bindings whose
/// event ids follow the data index the cell shows.
/// </summary>
public class UITableViewCell : Component
{
    private string? _viewId;
    private string? _tableViewId;
    private int _cellIndex;
    private Dictionary<string, SceneObject>? _childList;
    private Dictionary<string, CellEventButton>? _eventTargetList;

    public int CellIndex
    {
        get => _cellIndex;
        set
        {
            // Until AddClickEvent has stored its ids and a record there is nothing to rebind, and
            // just the number changes.
            if (_eventTargetList != null && _viewId != null && _tableViewId != null && Scenes is { } scenes)
            {
                foreach (var record in _eventTargetList.Values)
                {
                    if (record.go == null) continue;
                    scenes.RemoveEvent(_viewId, Click, record.go, record.fullEventId);
                    record.fullEventId = EventId(record.targetName!, value);
                    // The new id is cleared too, so that a binding already under it does not
                    // remain beside the one made next.
                    scenes.RemoveEvent(_viewId, Click, record.go, record.fullEventId);
                    Bind(scenes, record);
                }
            }
            _cellIndex = value;
        }
    }

    private static readonly int Click = UIEventBindings.Id(UIEventKind.Click);

    private static SceneManagerEx? Scenes => SceneManager.Instance as SceneManagerEx;

    /// <summary>
    /// Table id "List", target "Buy" and index 12 give "List_Buy_12"; removal needs this same
    /// string, which is why the record stores it.
    /// </summary>
    private string EventId(string targetName, int index) => _tableViewId + "_" + targetName + "_" + index;

    /// <summary>
    /// Binds a handle obtained from the callback, not the callback itself, which the record holds
    /// for later rebinds. A null handle binds nothing.
    /// </summary>
    private void Bind(SceneManagerEx scenes, CellEventButton record)
    {
        var handle = ScriptHandles.Copy(record.callback);
        if (handle != null) scenes.AddEvent(_viewId!, Click, record.go, handle, record.fullEventId);
    }

    protected override void Awake() => BuildChildIndex();

    /// <summary>Indexes the cell's children by name (inactive ones too); done once, when the cell is made.</summary>
    internal void BuildChildIndex()
    {
        // Reached from the table, Awake and GetChild; a second pass would prefix the renamed
        // children again.
        if (_childList != null) return;
        _childList = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var t in SceneObject.GetComponentsInChildren<Transform>(true))
        {
            var child = t.SceneObject;
            if (child.Name.StartsWith("Tmp_", StringComparison.OrdinalIgnoreCase)) continue;
            var parentName = t.Parent?.SceneObject.Name;
            // Under "Parent_Row", a child "Icon" becomes "Row_Icon". The cell's own root is
            // exempt, whatever it is placed under.
            if (t != Transform && parentName != null && parentName.StartsWith("Parent_", StringComparison.Ordinal))
            {
                var parts = parentName.Split('_');
                child.Name = (parts.Length > 1 ? parts[1] : "") + "_" + child.Name;
            }
            // On a duplicate name the first child found stays in the index.
            if (!_childList.TryAdd(child.Name, child))
                DebugManager.Instance.LogError("UITableViewCell addViewCell Error:重复的子控件ID " + child.Name);
        }
    }

    public SceneObject? GetChild(string childName)
    {
        BuildChildIndex();
        return _childList!.TryGetValue(childName, out var go) && go.IsAlive() ? go : null;
    }

    public void AddClickEvent(string viewId, string tableViewId, string targetName, [ScriptCallback("target: Pelloran.Engine.SceneObject")] LuaFunction? callback)
    {
        _viewId = viewId;
        _tableViewId = tableViewId;
        var target = GetChild(targetName);
        if (target == null)
        {
            DebugManager.Instance.LogError("UITableView Cell AddClickEvent Error: target is null." + targetName);
            return;
        }
        var scenes = Scenes;
        if (scenes == null) return;
        _eventTargetList ??= new Dictionary<string, CellEventButton>(StringComparer.Ordinal);
        // A refill may register the same target again: the old binding goes, and the record is
        // bound anew under the current index.
        if (_eventTargetList.TryGetValue(targetName, out var record))
        {
            scenes.RemoveEvent(viewId, Click, record.go, record.fullEventId);
            if (!ReferenceEquals(callback, record.callback)) callback?.Dispose(); // the record keeps its first function
        }
        else
        {
            record = new CellEventButton { targetName = targetName, go = target, callback = callback };
            _eventTargetList[targetName] = record;
        }
        record.fullEventId = EventId(targetName, _cellIndex);
        Bind(scenes, record);
    }

    public void Dispose()
    {
        // The table disposes a cell and then destroys it, so OnDestroy comes here again and finds
        // no list.
        if (_eventTargetList == null) return;
        var scenes = Scenes;
        foreach (var record in _eventTargetList.Values)
        {
            if (scenes != null && _viewId != null && record.go != null) scenes.RemoveEvent(_viewId, Click, record.go, record.fullEventId);
            record.callback?.Dispose();
            record.callback = null;
        }
        _eventTargetList = null;
    }

    protected override void OnDestroy()
    {
        Dispose();
        _childList = null;
    }
}
