using System.Runtime.CompilerServices;
using Pelloran.Loomkit;

namespace Brackwater.Tests;

/// <summary>The shell's components, named by the templates these tests load (the player registers them the same way).</summary>
internal static class TestComponents
{
    [ModuleInitializer]
    internal static void Register() => LoomkitComponents.Register();
}
