using Microsoft.AspNetCore.Http;
using System.Text;

namespace Loomkit.Cli.Serve;

/// <summary>
/// The remote configuration service for development: answers every GET (the client adds
/// "?package_name=", "&amp;package_ver=" and "&amp;res_version=") with the JSON record in a file the
/// developer edits, read again for each request. "{update_url}" in the file becomes the update
/// server's address, "{game_port}" the game server's port. Without the file it answers
/// <see cref="DefaultRecord"/> with the game server's port as its login_port.
/// </summary>
public sealed class ConfigService : HttpServerBase
{
    public const string UpdateUrlPlaceholder = "{update_url}";

    public const string GamePortPlaceholder = "{game_port}";

    /// <summary>What a missing configuration file stands for: the local servers, update window on, server open.</summary>
    public const string DefaultRecord = """
        {
          "login_ip": "127.0.0.1",
          "login_port": 8702,
          "login_auth": "",
          "pay_url": "",
          "update_url": "",
          "cdn_url": "{update_url}/latest",
          "des": "",
          "update": "0",
          "show_update_window": 1,
          "server_status": 0,
          "server_status_des": ""
        }
        """;

    private readonly string? _configFile;

    public ConfigService(string? configFile)
    {
        _configFile = configFile == null ? null : Path.GetFullPath(configFile);
    }

    /// <summary>The update server's address put in place of "{update_url}".</summary>
    public string UpdateUrl { get; set; } = "";

    /// <summary>The game server's port: put in place of "{game_port}", and the built-in record's login_port.</summary>
    public int GamePort { get; set; } = GameServerOptions.DefaultPort;

    public string? ConfigFile => _configFile;

    /// <summary>The record as it would be answered now.</summary>
    public string CurrentRecord()
    {
        var port = GamePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = _configFile != null && File.Exists(_configFile)
            ? File.ReadAllText(_configFile)
            : DefaultRecord.Replace("\"login_port\": " + GameServerOptions.DefaultPort, "\"login_port\": " + port, StringComparison.Ordinal);
        return text.Replace(UpdateUrlPlaceholder, UpdateUrl, StringComparison.Ordinal).Replace(GamePortPlaceholder, port, StringComparison.Ordinal);
    }

    protected override async Task HandleAsync(HttpContext context, FaultOptions? faults)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = 405;
            return;
        }
        byte[] body;
        try
        {
            body = Encoding.UTF8.GetBytes(CurrentRecord());
        }
        catch (IOException)
        {
            response.StatusCode = 500;
            return;
        }
        response.StatusCode = 200;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(request.Method)) await response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}
