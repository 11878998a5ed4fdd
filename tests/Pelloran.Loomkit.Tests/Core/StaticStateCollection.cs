namespace Pelloran.Loomkit.Tests;

/// <summary>
/// Tests of what is still one per process run one at a time, after the others: the application
/// facade and its log (GameApp, DebugManager.Instance), the protocol-buffer depth, and the classes
/// that chose it for their own reasons. Everything else they set (platform, AppConst, settings,
/// hooks, managers, the script host's file reader) is their world's own, so the other tests run
/// beside them and each other.
/// </summary>
[CollectionDefinition("static-state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
