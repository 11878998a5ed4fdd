namespace Pelloran.Loomkit;

/// <summary>Scene switching; filled in by the scene-framework work.</summary>
public class SceneManager : BaseManager<SceneManager>, IManager
{
    public virtual void Init() { }

    public virtual void Dispose() { }
}
