namespace Pelloran.Loomkit;

/// <summary>Resumable downloads; filled in by the hot-update work.</summary>
public class DownloadManager : ComponentSingleton<DownloadManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
