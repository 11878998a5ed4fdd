namespace Loomkit.Cli.Serve;

/// <summary>
/// The development servers on loopback: the remote configuration service, the update server and,
/// when asked for, the game server.
/// </summary>
public sealed class DevServers : IDisposable
{
    private DevServers(ConfigService config, UpdateServer update, GameServer? game, UploadServer upload)
    {
        Config = config;
        Update = update;
        Game = game;
        Upload = upload;
    }

    public GameServer? Game { get; }

    /// <summary>The image-upload endpoint (<see cref="UploadServer.UploadUrl"/>).</summary>
    public UploadServer Upload { get; }

    public ConfigService Config { get; }

    public UpdateServer Update { get; }

    public int ConfigPort => Config.Port;

    public int UpdatePort => Update.Port;

    public int UploadPort => Upload.Port;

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
        var game = options.Game == null ? null : new GameServer(options.Game);
        try
        {
            update.Start(options.UpdatePort);
            config.UpdateUrl = update.BaseUrl;
            config.Start(options.ConfigPort);
            upload.Start(options.UploadPort);
            game?.Start();
            if (game != null) config.GamePort = game.Port;
        }
        catch
        {
            update.Dispose();
            config.Dispose();
            upload.Dispose();
            game?.Dispose();
            throw;
        }
        return new DevServers(config, update, game, upload);
    }

    public void Dispose()
    {
        Config.Dispose();
        Update.Dispose();
        Upload.Dispose();
        Game?.Dispose();
    }
}
