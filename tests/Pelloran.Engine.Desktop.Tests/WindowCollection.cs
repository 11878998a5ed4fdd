namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Window tests share one window and run one after another.</summary>
[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
