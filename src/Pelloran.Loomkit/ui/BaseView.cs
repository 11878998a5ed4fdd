/*
 * Gives a script access to a tree of scene objects by name. Setting a root or adding a child walks
 * the new nodes, renames them by the binding rule and stores them in the control map; removing a
 * child takes its nodes out again. After children are added or removed, the attached behaviour is
 * told to refresh its own bindings. Dispose drops the map, after which binding and unbinding do
 * nothing.
 */
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A piece of screen that a script drives: its root scene object and the control map, every
/// named node of the root's hierarchy under the name the binding rule gives it.
/// </summary>
public class BaseView
{
    /// <summary>
    /// A node with this prefix is neither renamed nor bound, but its children still are.
    /// </summary>
    private const string TmpPrefix = "Tmp_";
    /// <summary>
    /// The part after this prefix is put before the names of the node's direct children.
    /// </summary>
    private const string ParentPrefix = "Parent_";

    private string _id;
    private bool _isCache;
    private bool _isActive;
    private string[]? _preloadList;
    private SceneObject? _uiRoot;
    private Dictionary<string, SceneObject>? _controlList;
    private BaseBehaviour? _behaviour;

    public BaseView(string id, string[]? preloadList, bool isCache, SceneObject? go)
    {
        _id = id;
        _preloadList = preloadList;
        _isCache = isCache;
        _isActive = false;
        // Must exist before SetUIRoot, since BindControls returns at once without a map.
        _controlList = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (go != null)
        {
            SetUIRoot(go);
        }
    }

    public string Id { get => _id; set => _id = value; }

    public bool IsCache { get => _isCache; set => _isCache = value; }

    public bool IsActive { get => _isActive; set => _isActive = value; }

    public string[]? PreloadList { get => _preloadList; set => _preloadList = value; }

    public SceneObject? UiRoot => _uiRoot;

    public Dictionary<string, SceneObject>? ControlList => _controlList;

    public BaseBehaviour? LuaBehaviour { get => _behaviour; set => _behaviour = value; }

    /// <summary>Forgets the root, the control map and the behaviour; the scene objects stay.</summary>
    public virtual void Dispose()
    {
        _uiRoot = null;
        _controlList?.Clear();
        _controlList = null;
        _behaviour = null;
    }

    public virtual SceneObject AddChild(SceneObject? go, string? goName) => AddChild(_uiRoot, go, goName);

    /// <summary>
    /// A null parent means the view's root. With a template named Cell and goName Item1, the new
    /// root node is first named Cell and then bound as Item1_Cell; the nodes below it get the same
    /// prefix.
    /// </summary>
    public virtual SceneObject AddChild(SceneObject? parent, SceneObject? go, string? goName)
    {
        parent ??= _uiRoot;
        var child = SceneManager.Instance.AddChild(parent, go);
        string prefix = "";
        if (go != null)
        {
            // A copy would otherwise carry the engine's copy suffix.
            child.Name = go.Name;
            prefix = goName != null ? goName + "_" : "";
        }
        else if (goName != null)
        {
            child.Name = goName;
            prefix = goName + "_";
        }
        BindControls(child, prefix);
        // Comes after binding, so the behaviour sees the new controls.
        _behaviour?.UpdateControlBind();
        return child;
    }

    public virtual void RemoveChild(SceneObject? go)
    {
        if (go == null) return;
        // Done while the node is still intact, because unbinding walks its hierarchy and reads the
        // names.
        UnBindControls(go);
        SceneManager.Instance.RemoveChild(go);
        SceneManager.Instance.OnViewChildDispose(_id, go);
        _behaviour?.UpdateControlBind();
    }

    /// <summary>
    /// The parent is recognised by its name and kept, as is any node below it with that same name.
    /// The behaviour is updated once at the end, not per node.
    /// </summary>
    public virtual void RemoveAllChild(SceneObject? parent)
    {
        if (parent == null) return;
        string parentName = parent.Name;
        foreach (var node in Nodes(parent))
        {
            if (node.Name == parentName) continue;
            if (!node.IsAlive()) return;
            UnBindControls(node);
            SceneManager.Instance.RemoveChild(node);
            SceneManager.Instance.OnViewChildDispose(_id, node);
        }
        _behaviour?.UpdateControlBind();
    }

    public void SetUIRoot(SceneObject? go)
    {
        _uiRoot = go;
        if (go != null)
        {
            BindControls(go, "");
        }
    }

    /// <summary>The bound control, else any active scene object of that name or path (not bound).</summary>
    public SceneObject? GetChild(string id)
    {
        // A destroyed object can still be in the map, so a dead entry falls through to the search
        // across the scene.
        if (_controlList != null && _controlList.TryGetValue(id, out var bound) && bound.IsAlive())
        {
            return bound;
        }
        return SceneObject.Find(id);
    }

    /// <summary>
    /// The new name is written back to the node, so binding a node a second time can add its prefix
    /// again. Bind only nodes that have just been added.
    /// </summary>
    [ScriptHidden]
    public void BindControls(SceneObject go, string pName)
    {
        if (_controlList == null) return;
        foreach (var node in Nodes(go))
        {
            var name = node.Name;
            if (name.StartsWith(TmpPrefix, StringComparison.Ordinal)) continue;
            if (pName.Length > 0)
            {
                name = pName + name;
            }
            else
            {
                // Used only without an explicit prefix. A node Buy under Parent_Shop becomes
                // Shop_Buy; under Parent_Shop_List it is also Shop_Buy, as only the second part
                // counts.
                var parentName = node.Transform.Parent?.SceneObject.Name;
                if (parentName != null && parentName.StartsWith(ParentPrefix, StringComparison.Ordinal))
                {
                    name = parentName.Split('_')[1] + "_" + name;
                }
            }
            node.Name = name;
            // Names are unique in the map: the node bound later replaces the earlier one, with a
            // warning.
            if (_controlList.Remove(name))
            {
                DebugManager.Instance.LogWarning("BindControls Warning:重复的控件Id:" + name);
            }
            _controlList[name] = node;
        }
    }

    [ScriptHidden]
    public void UnBindControls(SceneObject? go)
    {
        if (go == null || _controlList == null) return;
        foreach (var node in Nodes(go))
        {
            _controlList.Remove(node.Name);
        }
    }

    /// <summary>The hierarchy under <paramref name="go"/>, itself and inactive nodes included, parents before children.</summary>
    internal static List<SceneObject> Nodes(SceneObject go)
    {
        // The finished list is a snapshot, so callers can rename or remove nodes while going
        // through it.
        var list = new List<SceneObject>();
        Collect(go, list);
        return list;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }
}
