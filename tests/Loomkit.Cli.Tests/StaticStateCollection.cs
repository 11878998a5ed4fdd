namespace Loomkit.Cli.Tests;

/// <summary>
/// Tests that change what is one per process (the packer's base-script folder), run one at a
/// time after the others. The packer tests themselves run side by side, each in its own world
/// through <see cref="BundleScope"/>.
/// </summary>
[CollectionDefinition("static-state", DisableParallelization = true)]
public sealed class StaticStateCollection;
