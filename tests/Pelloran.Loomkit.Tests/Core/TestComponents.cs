using System.Runtime.CompilerServices;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>The shell's components and the test components that the files in these tests name.</summary>
internal static class TestComponents
{
    [ModuleInitializer]
    internal static void Register()
    {
        LoomkitComponents.Register();
        ComponentRegistry.RegisterTypes(typeof(IconHolder));
    }
}
