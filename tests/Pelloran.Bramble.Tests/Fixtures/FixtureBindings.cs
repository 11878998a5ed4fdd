using System.Runtime.CompilerServices;

namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>The fixture classes the tests register, from registrations generated at build time, handed over as the assembly loads.</summary>
[Binding.GenerateRegistrations(nameof(Types))]
[Binding.ScriptEnum(typeof(DayOfWeek), "Weekday")]
internal static partial class FixtureBindings
{
    public static readonly Type[] Types =
    {
        typeof(Calc), typeof(Greeter), typeof(Point), typeof(Hazard), typeof(Shade), typeof(Ticket), typeof(ByteSink),
    };

    static partial void InstallGenerated();

    static partial void OpenGeneratedEnums(LuaState state);

    /// <summary>Makes the [ScriptEnum] tables (Shade, Weekday) in a state.</summary>
    public static void OpenEnums(LuaState state) => OpenGeneratedEnums(state);

    [ModuleInitializer]
    internal static void Install()
    {
        InstallGenerated();
        QuickBindings.Install();
    }
}
