namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>Hands the registration of <see cref="Quick"/>, generated at build time, to the binding layer.</summary>
[Binding.GenerateRegistrations(nameof(Types))]
internal static partial class QuickBindings
{
    public static readonly Type[] Types = { typeof(Quick), typeof(Demanding) };

    static partial void InstallGenerated();

    public static void Install() => InstallGenerated();
}
