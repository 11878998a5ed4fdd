using System.Globalization;
using Pelloran.TestSupport;

namespace DevServerTests;

/// <summary>
/// The Debian nginx as an unprivileged child process: one process, in the foreground, with its
/// config, logs, pid and temp folders in a temp prefix, listening on a free loopback port. The root
/// is the versions folder (a version is served as "/1.0.0/…"), and "/latest/" is an alias for the
/// version folder given. The access log records the status and Range header of every request.
/// </summary>
public sealed class NginxServer : ChildProcessServer
{
    private readonly TempDir _prefix = new("devservers-tests");

    public NginxServer(string versionsRoot, string latestVersion)
    {
        var nginx = Tools.Find("nginx") ?? throw new InvalidOperationException("nginx is not installed");
        Port = Tools.FreePort();
        var root = Path.GetFullPath(versionsRoot);
        var prefix = _prefix.Path;
        foreach (var temp in new[] { "body", "proxy", "fastcgi", "uwsgi", "scgi" })
            Directory.CreateDirectory(Path.Combine(prefix, temp));
        AccessLog = Path.Combine(prefix, "access.log");
        var conf = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(conf, string.Create(CultureInfo.InvariantCulture, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            error_log {{prefix}}/error.log info;
            pid {{prefix}}/nginx.pid;
            events { worker_connections 64; }
            http {
                log_format ranges '$status $request_method $uri range=$http_range';
                access_log {{AccessLog}} ranges;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                default_type application/octet-stream;
                sendfile on;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{root}};
                    location /latest/ {
                        alias {{root}}/{{latestVersion}}/;
                    }
                }
            }
            """));

        // -e: the error log before the config is read, so that nothing reaches /var/log.
        Start(nginx, ["-p", prefix + "/", "-c", conf, "-e", Path.Combine(prefix, "error.log")]);
        try
        {
            WaitForHttp();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string AccessLog { get; }

    /// <summary>The access log's lines so far: "STATUS METHOD URI range=RANGE".</summary>
    public string[] Requests() => File.Exists(AccessLog) ? File.ReadAllLines(AccessLog) : [];

    protected override string MoreOutput()
    {
        var error = Path.Combine(_prefix.Path, "error.log");
        return File.Exists(error) ? File.ReadAllText(error) : "";
    }

    public override void Dispose()
    {
        base.Dispose();
        _prefix.Dispose();
    }
}
