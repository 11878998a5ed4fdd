namespace Pelloran.Loomkit;

/// <summary>Bridge to the host platform's native code; filled in by the platform-bridge work.</summary>
public class PlatformManager : ComponentSingleton<PlatformManager>, IManager
{
    public void Init() { }

    public void Dispose() { }
}
