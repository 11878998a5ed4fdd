using Pelloran.Loomkit;

namespace Loomkit.Cli.Publish;

/// <summary>The files a publish wrote, and what the build says about itself.</summary>
public sealed record PublishResult(string Archive, string Package, ReleaseManifest Manifest);
