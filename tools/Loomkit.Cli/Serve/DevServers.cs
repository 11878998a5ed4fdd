namespace Loomkit.Cli.Serve;

/// <summary>
/// The development servers on loopback: the remote configuration service, the update server and,
/// when asked for, the game server.
/// </summary>
public sealed class DevServers : IDisposable
{
    private DevServers(ConfigService config, UpdateServer update, GameServer? game)
    {
        Config = config;
        Update = update;
        Game = game;
    }

    public GameServer? Game { get; }

    public ConfigService Config { get; }

    public UpdateServer Update { get; }

    public int ConfigPort => Config.Port;

    public int UpdatePort => Update.Port;

    /// <summary>The address for config.t line 1.</summary>
    public string ConfigUrl => Config.BaseUrl + "/config";

    /// <summary>The update server's address; a version folder lies under it, "latest" names the newest.</summary>
    public string UpdateUrl => Update.BaseUrl;

    /// <summary>Starts both servers; the bound ports are on the result.</summary>
    public static DevServers Start(DevServerOptions options)
    {
        var update = new UpdateServer(options.VersionsRoot) { Faults = options.UpdateFaults };
        var config = new ConfigService(options.ConfigFile) { Faults = options.ConfigFaults };
        var game = options.Game == null ? null : new GameServer(options.Game);
        try
        {
            update.Start(options.UpdatePort);
            config.UpdateUrl = update.BaseUrl;
            config.Start(options.ConfigPort);
            game?.Start();
        }
        catch
        {
            update.Dispose();
            config.Dispose();
            game?.Dispose();
            throw;
        }
        return new DevServers(config, update, game);
    }

    public void Dispose()
    {
        Config.Dispose();
        Update.Dispose();
        Game?.Dispose();
    }
}
