/*
 * Creates one instance per type argument, lazily, on the first read of Instance.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

public class SingletonBase<T> where T : class, new()
{
    private static T? _instance;
    public static T Instance => _instance ??= new T();
    public string BaseName() => typeof(T).Name;
}
