namespace Pelloran.Bramble.Binding;

/// <summary>
/// What a script function passed for this parameter is called with, as Lua parameters
/// ("id: integer, text: string"), for the script reference and the
/// annotation file: a <see cref="LuaFunction"/> parameter says nothing of it.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class ScriptCallbackAttribute(string parameters) : Attribute
{
    public string Parameters { get; } = parameters;
}
