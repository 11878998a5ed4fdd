namespace Brackwater.Fuzz;

/// <summary>The fuzz targets' script classes, registered from code generated at build time.</summary>
[Pelloran.Bramble.Binding.GenerateRegistrations(nameof(Types))]
internal static partial class FuzzBindings
{
    public static readonly Type[] Types = { typeof(PbSink) };

    static partial void InstallGenerated();

    public static void Install() => InstallGenerated();
}
