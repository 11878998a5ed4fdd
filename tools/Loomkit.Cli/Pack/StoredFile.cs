namespace Loomkit.Cli.Pack;

/// <summary>One file as the package folder stores it: its package path, its name on disk (hashed when blurred) and its bytes.</summary>
public sealed record StoredFile(string Path, string Name, byte[] Bytes);
