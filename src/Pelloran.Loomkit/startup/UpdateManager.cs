namespace Pelloran.Loomkit;

/// <summary>Version and file-list comparison; filled in by the hot-update work.</summary>
public class UpdateManager : ComponentSingleton<UpdateManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
