using Pelloran.Bramble;
using Pelloran.Engine;

/// <summary>A table-view cell's click binding.</summary>
public class CellEventButton
{
    public string? targetName;
    public string? fullEventId;
    public SceneObject? go;
    public LuaFunction? callback;
}
