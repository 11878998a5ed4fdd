using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Inactive copies of one template kept under a pool root, handed out and taken back.</summary>
public class GameObjectPool
{
    // Kept for the scripts that give it; nothing caps the pool by it.
    private int _maxSize;
    private int _poolSize;
    private string _poolName;
    private Transform? _poolRoot;
    private ObjectTemplate? _poolObjectPrefab;
    private Stack<SceneObject>? _availableObjStack;

    public GameObjectPool(string poolName, ObjectTemplate poolObjectPrefab, int initCount, int maxSize, Transform? pool)
    {
        _poolName = poolName;
        _poolObjectPrefab = poolObjectPrefab;
        _poolSize = initCount;
        _maxSize = maxSize;
        _poolRoot = pool;
        _availableObjStack = new Stack<SceneObject>();
    }

    [ScriptHidden]
    public int MaxSize => _maxSize;

    /// <summary>Copies ready for use.</summary>
    [ScriptHidden]
    public int AvailableCount => _availableObjStack?.Count ?? 0;

    /// <summary>Moves the pool to a new root and fills it afresh; copies made before are forgotten, not destroyed.</summary>
    public void SetParent(Transform parent)
    {
        _poolRoot = parent;
        _availableObjStack ??= new Stack<SceneObject>();
        _availableObjStack.Clear();
        if (_poolObjectPrefab == null) return;
        for (int i = 0; i < _poolSize; i++)
        {
            Push(SceneObject.Instantiate(_poolObjectPrefab));
        }
    }

    public SceneObject? Pop()
    {
        if (!_poolRoot.IsAlive())
        {
            DebugManager.Instance.LogWarning("AddObjectToPool Warning:parent is null:" + _poolName);
            return null;
        }

        SceneObject obj;
        if (_availableObjStack is { Count: > 0 })
        {
            obj = _availableObjStack.Pop();
        }
        else
        {
            DebugManager.Instance.LogWarning("GameObjectPool Error: 没有可用的对象缓存！" + _poolName);
            if (_poolObjectPrefab == null) return null;
            obj = SceneObject.Instantiate(_poolObjectPrefab);
            obj.Transform.SetParent(_poolRoot, false);
        }

        obj.SetActive(true);
        // Under an inactive ancestor (the copy was moved elsewhere) it would stay dark: bring it home.
        if (!obj.ActiveInHierarchy)
        {
            obj.Transform.SetParent(_poolRoot, false);
        }
        obj.Transform.SetAsFirstSibling();
        return obj;
    }

    public void Push(SceneObject obj)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(_poolRoot, false);
        (_availableObjStack ??= new Stack<SceneObject>()).Push(obj);
    }

    /// <summary>Forgets the pooled copies without destroying them.</summary>
    public void Reset()
    {
        _availableObjStack?.Clear();
    }

    public void Dispose()
    {
        if (_availableObjStack != null)
        {
            foreach (var obj in _availableObjStack)
            {
                SceneObject.Destroy(obj);
            }
            _availableObjStack.Clear();
        }
        _poolRoot = null;
        _poolObjectPrefab = null;
        _availableObjStack = null;
    }
}
