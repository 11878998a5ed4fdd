namespace Brackwater;

/// <summary>Another client runs on the same data folder.</summary>
public sealed class AlreadyRunningException(string message) : Exception(message);
