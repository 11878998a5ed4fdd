namespace Pelloran.TestSupport;

/// <summary>A theory that is skipped, saying why, when the named program is missing.</summary>
public sealed class RequiresToolTheoryAttribute : TheoryAttribute
{
    public RequiresToolTheoryAttribute(string tool)
    {
        Skip = SkipReasons.Tool(tool);
    }
}
