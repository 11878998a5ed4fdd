namespace Pelloran.Loomkit.Tests;

/// <summary>
/// Tests of what is still one per process run one at a time: the script host (the binding
/// layer's file reader), the application facade and its log (GameApp, DebugManager.Instance) and
/// the protocol-buffer depth. Everything else they set (platform, AppConst, settings, hooks,
/// managers) is their world's own, so the other tests run beside them and each other.
/// </summary>
[CollectionDefinition("static-state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
