namespace DevServerTests;

/// <summary>
/// Collection names of the classes that run beside the rest: each uses only child processes, its
/// own servers on ephemeral ports and its own temporary folders, nothing that is one per process.
/// </summary>
internal static class SideBySide
{
    public const string PlayerProcess = "side by side: player process";
    public const string GamePlaythrough = "side by side: game playthrough";
    public const string GameCity = "side by side: game city";
    public const string Servers = "side by side: servers";
    public const string GameServer = "side by side: game server";
    public const string Signing = "side by side: signing";
}
