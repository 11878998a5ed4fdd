namespace Bramble.Bench;

/// <summary>The benchmark's class registered the way the shell registers its classes: from code generated at build time.</summary>
[Pelloran.Bramble.Binding.GenerateRegistrations(nameof(Types))]
internal static partial class BenchBindings
{
    public static readonly Type[] Types = { typeof(BenchTarget) };

    static partial void InstallGenerated();

    public static void Install() => InstallGenerated();
}
