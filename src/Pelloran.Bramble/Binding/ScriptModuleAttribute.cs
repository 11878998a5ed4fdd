namespace Pelloran.Bramble.Binding;

/// <summary>Places a class in another script module than its namespace ("" for a class scripts know at the root).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class ScriptModuleAttribute : Attribute
{
    public ScriptModuleAttribute(string module) => Module = module;

    public string Module { get; }
}
