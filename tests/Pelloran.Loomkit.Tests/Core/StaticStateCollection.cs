namespace Pelloran.Loomkit.Tests;

/// <summary>
/// Tests that change process-wide state (Application's platform and folders, AppConst, the
/// client settings, the bundle hooks) run one at a time, never beside each other.
/// </summary>
[CollectionDefinition("static-state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
