namespace Pelloran.Loomkit;

/// <summary>
/// What a script function passed for this parameter is called with, as Lua parameters
/// ("commandId: integer, buffer: Pelloran.Loomkit.ByteBuffer"), for the script reference and the
/// annotation file: a <see cref="Pelloran.Bramble.LuaFunction"/> parameter says nothing of it.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class ScriptCallbackAttribute(string parameters) : Attribute
{
    public string Parameters { get; } = parameters;
}
