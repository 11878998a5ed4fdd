namespace Pelloran.Loomkit;

/// <summary>Game-server connection; filled in by the networking work.</summary>
public class NetworkManager : ComponentSingleton<NetworkManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
