namespace Loomkit.Cli.Serve;

/// <summary>What <see cref="DevServers.Start"/> serves and where.</summary>
public sealed class DevServerOptions
{
    public const int DefaultConfigPort = 8700;
    public const int DefaultUpdatePort = 8701;
    public const int DefaultUploadPort = 8703;

    /// <summary>The JSON record of the configuration service; missing: <see cref="ConfigService.DefaultRecord"/>.</summary>
    public string? ConfigFile { get; init; }

    /// <summary>The folder holding one folder per update version.</summary>
    public string VersionsRoot { get; init; } = "out/versions";

    /// <summary>Port of the configuration service on 127.0.0.1; 0 takes a free one.</summary>
    public int ConfigPort { get; init; } = DefaultConfigPort;

    /// <summary>Port of the update server on 127.0.0.1; 0 takes a free one.</summary>
    public int UpdatePort { get; init; } = DefaultUpdatePort;

    /// <summary>Port of the image-upload endpoint on 127.0.0.1; 0 (the default here; the command's default is 8703) takes a free one.</summary>
    public int UploadPort { get; init; }

    /// <summary>Where the upload endpoint stores what it receives.</summary>
    public string UploadsRoot { get; init; } = "out/uploads";

    /// <summary>Faults of the update server from the start.</summary>
    public FaultOptions? UpdateFaults { get; init; }

    /// <summary>The game server; null runs none.</summary>
    public GameServerOptions? Game { get; init; }

    /// <summary>Faults of the configuration service from the start.</summary>
    public FaultOptions? ConfigFaults { get; init; }
}
