using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DevServerTests;

/// <summary>
/// Python's built-in static file server on a free loopback port, serving a folder as it is: it
/// answers every GET with the whole file, whatever Range the request asks for.
/// </summary>
public sealed class StaticPythonServer : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public StaticPythonServer(string folder)
    {
        var python = StaticTools.Find("python3") ?? throw new InvalidOperationException("python3 is not installed");
        Port = StaticTools.FreePort();
        var psi = new ProcessStartInfo(python) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-m", "http.server", "--bind", "127.0.0.1", Port.ToString(CultureInfo.InvariantCulture), "--directory", Path.GetFullPath(folder) })
            psi.ArgumentList.Add(a);
        psi.Environment["PYTHONUNBUFFERED"] = "1";
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        try
        {
            StaticTools.WaitUntilServing(_process, Url + "/", Output);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The server's request log so far (one line per request, with the status).</summary>
    public string Output()
    {
        lock (_output) return _output.ToString();
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    public void Dispose() => StaticTools.Stop(_process);
}
