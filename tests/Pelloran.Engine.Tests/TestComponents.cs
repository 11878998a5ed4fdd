using System.Runtime.CompilerServices;
using Pelloran.Engine.Tests.Assets;

namespace Pelloran.Engine.Tests;

/// <summary>The test components that scene and template files in these tests name.</summary>
internal static class TestComponents
{
    [ModuleInitializer]
    internal static void Register() => ComponentRegistry.RegisterTypes(
        typeof(SceneLoadingTests.Marker), typeof(SceneWritingTests.Painted), typeof(AssetBundleTests.SelfRefProbe),
        typeof(AssetHolderProbe));
}
