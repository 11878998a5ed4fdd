namespace Pelloran.Bramble;

/// <summary>
/// Keeps a public member (method, property, field or constructor) out of the script surface: C#
/// callers keep it, registration skips it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor, Inherited = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
