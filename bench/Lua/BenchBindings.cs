namespace Bramble.Bench;

/// <summary>The benchmark's class registered the way the shell registers its classes: from generated code.</summary>
internal static partial class BenchBindings
{
    public const string GeneratedPath = "bench/Lua/BenchBindingsRegistrations.cs";

    static partial void InstallGenerated();

    public static void Install() => InstallGenerated();

    public static string Generate() => Pelloran.Bramble.Binding.RegistrationWriter.Write(new[] { typeof(BenchTarget) }, "Bramble.Bench", "BenchBindings",
        "// The registration of BenchTarget, written by `dotnet run -c Release --project bench/Lua -- --generate`: do not edit.\n");
}
