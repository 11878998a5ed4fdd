namespace DevServerTests;

/// <summary>A fact that installs a Debian package, skipped with the reason where it cannot.</summary>
public sealed class AptFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? PublishSkips.Apt;
        set => base.Skip = value;
    }
}
