namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>Hands the generated registration of <see cref="Quick"/> to the binding layer.</summary>
internal static partial class QuickBindings
{
    public const string Path = "tests/Pelloran.Bramble.Tests/Generated/QuickRegistrations.cs";

    static partial void InstallGenerated();

    public static void Install() => InstallGenerated();

    public static string Generate() => Binding.RegistrationWriter.Write(new[] { typeof(Quick), typeof(Demanding) }, "Pelloran.Bramble.Tests.Fixtures", "QuickBindings",
        "// The registration of Quick, written by the test GeneratedRegistrationTests (BRAMBLE_WRITE_GENERATED=1): do not edit.\n");
}
