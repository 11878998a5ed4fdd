namespace Pelloran.Loomkit;

/// <summary>Music and sound effects; filled in by the media work.</summary>
public class AudioManager : ComponentSingleton<AudioManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
