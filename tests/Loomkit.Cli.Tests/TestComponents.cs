using System.Runtime.CompilerServices;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Tests;

/// <summary>The shell's components and the test components that the packed files in these tests name.</summary>
internal static class TestComponents
{
    [ModuleInitializer]
    internal static void Register()
    {
        LoomkitComponents.Register();
        ComponentRegistry.RegisterTypes(typeof(PackProbe));
    }
}
