namespace Pelloran.Bramble;

/// <summary>
/// Marks a static method of numbers (double or float parameters, a double, float or no result)
/// that calls no script, so that its generated registration lets scripts call it straight through
/// the FFI: no argument reads through the stack, the trace calls it like a C function. Calls with
/// other arguments take the ordinary path. Reaching a script from inside it is refused with an
/// error, because the script engine cannot be entered from an FFI call.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ScriptFastCallAttribute : Attribute
{
}
