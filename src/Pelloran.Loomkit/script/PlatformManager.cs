namespace Pelloran.Loomkit;

/// <summary>The registry slot of the bridge to the host platform's native code; <see cref="PlatformManagerEx"/> fills it.</summary>
public class PlatformManager : ComponentSingleton<PlatformManager>, IManager
{
    public virtual void Init() { }

    public virtual void Dispose() { }
}
