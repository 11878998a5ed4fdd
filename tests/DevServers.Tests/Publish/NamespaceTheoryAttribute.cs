namespace DevServerTests;

/// <summary>A theory that runs the published build in a mount namespace, skipped with the reason where it cannot.</summary>
public sealed class NamespaceTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? PublishSkips.Namespace;
        set => base.Skip = value;
    }
}
