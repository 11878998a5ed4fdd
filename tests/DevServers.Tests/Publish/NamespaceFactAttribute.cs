namespace DevServerTests;

/// <summary>A fact that runs the published build in a mount namespace (with <see cref="Window"/>, in a window; the build carries its own font), skipped with the reason where it cannot.</summary>
public sealed class NamespaceFactAttribute : FactAttribute
{
    public bool Window { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? PublishSkips.Namespace ?? (Window ? SkipReasons.For(window: true) : null);
        set => base.Skip = value;
    }
}
