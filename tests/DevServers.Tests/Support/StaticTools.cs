using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DevServerTests;

/// <summary>Finding and running the outside programs that the static-server tests drive.</summary>
public static class StaticTools
{
    // nginx lives in sbin, which a plain user's PATH often lacks.
    private static readonly string[] ExtraFolders = ["/usr/sbin", "/usr/local/sbin", "/sbin"];

    /// <summary>The full path of an executable on PATH (or in the sbin folders), or null.</summary>
    public static string? Find(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Concat(ExtraFolders))
        {
            var file = Path.Combine(dir, tool);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>A loopback port that nothing listens on right now.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Waits until <paramref name="url"/> answers at all; fails with the server's output if it exits or never does.</summary>
    public static void WaitUntilServing(Process process, string url, Func<string> output)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"the server exited with {process.ExitCode}: {output()}");
            try
            {
                using var response = http.Send(new HttpRequestMessage(HttpMethod.Head, url));
                return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the server did not answer {url}: {output()}");
    }

    /// <summary>Ends a server this test started, and waits for it.</summary>
    public static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
