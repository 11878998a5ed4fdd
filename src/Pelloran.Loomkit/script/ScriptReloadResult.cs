namespace Pelloran.Loomkit;

/// <summary>One changed script: its name as required, what the reload did, how many functions it replaced, the error when it failed.</summary>
public sealed record ScriptReloadResult(string Script, ScriptReloadKind Kind, int Functions, string? Error);
