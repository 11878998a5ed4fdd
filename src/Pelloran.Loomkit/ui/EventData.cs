using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>One script callback bound to a control of a view.</summary>
public class EventData
{
    public object? eventObj;
    public LuaFunction? luaFunc;
    public SceneObject? obj;
}
