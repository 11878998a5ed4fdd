namespace Pelloran.Loomkit;

/// <summary>The script host; the binding-layer work fills it in.</summary>
public class LuaManager : BaseManager<LuaManager>, IManager
{
    public bool Started { get; private set; }

    public void Init() { }

    /// <summary>Opens the script state and runs the main script.</summary>
    public void Startup()
    {
        Started = true;
    }

    public void Dispose() { }
}
