using System.Runtime.CompilerServices;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>The shell's components, named by the templates the client under test loads (the player registers them the same way).</summary>
internal static class TestComponents
{
    [ModuleInitializer]
    internal static void Register() => LoomkitComponents.Register();
}
