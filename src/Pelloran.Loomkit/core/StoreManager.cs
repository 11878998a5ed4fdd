namespace Pelloran.Loomkit;

/// <summary>Encrypted preference store; filled in by the core-services work.</summary>
public class StoreManager : ComponentSingleton<StoreManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
