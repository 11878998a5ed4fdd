namespace Loomkit.Cli.Serve;

/// <summary>One request a development server answered: what was asked and what it answered.</summary>
public sealed record RequestRecord(string Method, string PathAndQuery, string? Range, int Status);
