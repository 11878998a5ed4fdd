namespace Loomkit.Cli.Serve;

/// <summary>
/// The development servers on loopback: the remote configuration service and the update server.
/// The game server joins them here when it exists.
/// </summary>
public sealed class DevServers : IDisposable
{
    private DevServers(ConfigService config, UpdateServer update)
    {
        Config = config;
        Update = update;
    }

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
        try
        {
            update.Start(options.UpdatePort);
            config.UpdateUrl = update.BaseUrl;
            config.Start(options.ConfigPort);
        }
        catch
        {
            update.Dispose();
            config.Dispose();
            throw;
        }
        return new DevServers(config, update);
    }

    public void Dispose()
    {
        Config.Dispose();
        Update.Dispose();
    }
}
