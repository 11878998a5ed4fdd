namespace Loomkit.Cli.Publish;

/// <summary>A publish that cannot be made as asked: the reason, told in one line; nothing is written to the output folder.</summary>
public sealed class PublishException(string message, Exception? inner = null) : Exception(message, inner);
