namespace Loomkit.Cli.Pack;

/// <summary>What one run of the packer builds, from where to where, with which settings.</summary>
public sealed record PackOptions
{
    public required string Source { get; init; }
    public required string Output { get; init; }
    /// <summary>Three numbers separated by ".", written to ver.t.</summary>
    public string Version { get; init; } = "1.0.0";
    /// <summary>Channel id: line 1 of channel.t, the blur marker and the salt of hashed names.</summary>
    public string Channel { get; init; } = "dev";
    /// <summary>0 plain; 1 hashed names; 2 also the marker before every bundle; 3 also XXTEA.</summary>
    public int Blur { get; init; }
    /// <summary>channel.t line 3: a small package that fetches most resources after the first start.</summary>
    public bool SmallPackage { get; init; }
    /// <summary>channel.t line 4: the language code for the first run; none when null.</summary>
    public string? Language { get; init; }
    /// <summary>config.t line 1: the remote configuration service.</summary>
    public string ConfigUrl { get; init; } = "http://127.0.0.1:8700/config";
    /// <summary>config.t line 2: "year,month,day"; before that date the client uses lines 3 to 5.</summary>
    public string? SwitchDate { get; init; }
    public int? LoginPort { get; init; }
    public string? CdnUrl { get; init; }
    public string? PayUrl { get; init; }
    /// <summary>config.t line 6: the local login address; when null the client takes the host of line 4 (or 1).</summary>
    public string? LoginIp { get; init; }
    /// <summary>The client settings file whose XXTEA key level 3 uses; the built-in key when null.</summary>
    public string? SettingsFile { get; init; }
    /// <summary>
    /// A folder of update versions (the update server's root): when given, the build is also written
    /// as the update version folder UpdateOutput/Version, with its signed file list in files.zip.
    /// </summary>
    public string? UpdateOutput { get; init; }
    /// <summary>The private key (PEM) that signs the update's file list; when null, the source's keys/dev-update-signing.private.pem.</summary>
    public string? SigningKey { get; init; }
}
