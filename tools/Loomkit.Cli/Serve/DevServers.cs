namespace Loomkit.Cli.Serve;

/// <summary>
/// The development servers on loopback: the remote configuration service and the update server.
/// The game server joins them here when it exists.
/// </summary>
public sealed class DevServers : IDisposable
{
    private DevServers(ConfigService config, UpdateServer update, UploadServer upload)
    {
        Config = config;
        Update = update;
        Upload = upload;
    }

    /// <summary>The image-upload endpoint (<see cref="UploadServer.UploadUrl"/>).</summary>
    public UploadServer Upload { get; }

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
        var upload = new UploadServer(options.UploadsRoot);
        try
        {
            update.Start(options.UpdatePort);
            config.UpdateUrl = update.BaseUrl;
            config.Start(options.ConfigPort);
            upload.Start(options.UploadPort);
        }
        catch
        {
            update.Dispose();
            config.Dispose();
            upload.Dispose();
            throw;
        }
        return new DevServers(config, update, upload);
    }

    public void Dispose()
    {
        Config.Dispose();
        Update.Dispose();
        Upload.Dispose();
    }
}
