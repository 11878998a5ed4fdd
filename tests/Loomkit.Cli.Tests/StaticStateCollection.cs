namespace Loomkit.Cli.Tests;

/// <summary>Tests that set the platform, the client settings, the shell's singletons or the process-wide bundle list run one at a time.</summary>
[CollectionDefinition("static-state", DisableParallelization = true)]
public sealed class StaticStateCollection;
