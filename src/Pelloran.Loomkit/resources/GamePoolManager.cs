namespace Pelloran.Loomkit;

/// <summary>Object pools; filled in by the resources work.</summary>
public class GamePoolManager : ComponentSingleton<GamePoolManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
