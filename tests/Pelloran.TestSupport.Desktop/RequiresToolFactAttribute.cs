namespace Pelloran.TestSupport;

/// <summary>A fact that is skipped, saying why, when the named program is missing.</summary>
public sealed class RequiresToolFactAttribute : FactAttribute
{
    public RequiresToolFactAttribute(string tool)
    {
        Skip = SkipReasons.Tool(tool);
    }
}
