using System.Runtime.CompilerServices;

namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>The fixture classes the tests register, from registrations generated at build time, handed over as the assembly loads.</summary>
[Binding.GenerateRegistrations(nameof(Types))]
internal static partial class FixtureBindings
{
    public static readonly Type[] Types =
    {
        typeof(Calc), typeof(Greeter), typeof(Point), typeof(Hazard), typeof(Shade), typeof(Ticket), typeof(ByteSink),
    };

    static partial void InstallGenerated();

    [ModuleInitializer]
    internal static void Install()
    {
        InstallGenerated();
        QuickBindings.Install();
    }
}
