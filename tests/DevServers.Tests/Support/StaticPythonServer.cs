using System.Globalization;
using Pelloran.TestSupport;

namespace DevServerTests;

/// <summary>
/// Python's built-in static file server on a free loopback port, serving a folder as it is: it
/// answers every GET with the whole file, whatever Range the request asks for.
/// </summary>
public sealed class StaticPythonServer : ChildProcessServer
{
    public StaticPythonServer(string folder)
    {
        var python = Tools.Find("python3") ?? throw new InvalidOperationException("python3 is not installed");
        Port = Tools.FreePort();
        Start(python, ["-m", "http.server", "--bind", "127.0.0.1", Port.ToString(CultureInfo.InvariantCulture), "--directory", Path.GetFullPath(folder)],
            new Dictionary<string, string> { ["PYTHONUNBUFFERED"] = "1" });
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
}
