namespace DevServerTests;

/// <summary>A fact that is skipped, with the reason, when a program it drives is not installed.</summary>
public sealed class StaticToolFactAttribute : FactAttribute
{
    public StaticToolFactAttribute(string tool)
    {
        if (StaticTools.Find(tool) == null)
            Skip = $"'{tool}' is not installed (./test installs it; or apt-get install it by hand)";
    }
}
