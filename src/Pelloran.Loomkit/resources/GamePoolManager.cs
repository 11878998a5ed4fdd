namespace Pelloran.Loomkit;

/// <summary>The object pools by name.</summary>
public class GamePoolManager : ComponentSingleton<GamePoolManager>, IManager
{
    private Dictionary<string, GameObjectPool>? _poolList;

    public void Init()
    {
        _poolList = new Dictionary<string, GameObjectPool>(StringComparer.Ordinal);
    }

    /// <summary>Registers a pool; a name that is taken throws and leaves the registry as it was.</summary>
    public void AddPool(string id, GameObjectPool pool)
    {
        _poolList ??= new Dictionary<string, GameObjectPool>(StringComparer.Ordinal);
        if (!_poolList.TryAdd(id, pool))
        {
            throw new ArgumentException("AddPool Error:pool already registered:" + id, nameof(id));
        }
    }

    public GameObjectPool? GetPool(string id) =>
        _poolList != null && _poolList.TryGetValue(id, out var pool) ? pool : null;

    /// <summary>Drops the entry only; the pool and its copies live on.</summary>
    public void RemovePool(string id)
    {
        _poolList?.Remove(id);
    }

    public void Dispose()
    {
        if (_poolList == null) return;
        foreach (var pool in _poolList.Values)
        {
            pool.Dispose();
        }
        _poolList.Clear();
        _poolList = null;
    }
}
