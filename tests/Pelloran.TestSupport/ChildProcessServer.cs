using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Pelloran.TestSupport;

/// <summary>
/// A server the test runs as a child process: started with its output captured, waited for
/// until it answers, on a loopback port, stopped (with its children) on dispose.
/// </summary>
public class ChildProcessServer : IDisposable
{
    private readonly StringBuilder _output = new();
    private readonly List<string> _lines = new();
    private Process? _process;

    /// <summary>The loopback port it listens on: a free one chosen up front, or what it said it took.</summary>
    public int Port { get; protected set; }

    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    protected Process Process => _process ?? throw new InvalidOperationException("the server was not started");

    /// <summary>
    /// Starts <paramref name="program"/>. Standard output is read line by line for
    /// <see cref="WaitForLine"/> and <see cref="Output"/>; with <paramref name="keepInput"/>, standard input
    /// stays open for the test (closed first on stop, for servers that end when it closes).
    /// </summary>
    protected void Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, bool keepInput = false)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = keepInput,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _process = Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start");
        _process.OutputDataReceived += (_, e) => Append(e.Data, line: true);
        _process.ErrorDataReceived += (_, e) => Append(e.Data, line: false);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Append(string? text, bool line)
    {
        if (text == null) return;
        lock (_output)
        {
            _output.AppendLine(text);
            if (line) _lines.Add(text);
            Monitor.PulseAll(_output);
        }
    }

    /// <summary>All it wrote so far (both streams), plus what <see cref="MoreOutput"/> adds.</summary>
    public string Output()
    {
        lock (_output) return _output + MoreOutput();
    }

    /// <summary>What else tells why it failed (a log file of its own).</summary>
    protected virtual string MoreOutput() => "";

    /// <summary>Waits until it answers <paramref name="path"/> over HTTP at all; fails with its output if it exits or never does.</summary>
    public void WaitForHttp(string path = "/", int timeoutSeconds = 10)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            if (Process.HasExited)
                throw new InvalidOperationException($"the server exited with {Process.ExitCode}: {Output()}");
            try
            {
                using var response = http.Send(new HttpRequestMessage(HttpMethod.Head, Url + path));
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
        throw new TimeoutException($"the server did not answer {Url + path}: {Output()}");
    }

    /// <summary>Waits for the first line of its standard output that <paramref name="match"/> accepts, and gives it.</summary>
    public string WaitForLine(Func<string, bool> match, int timeoutSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        lock (_output)
        {
            while (true)
            {
                var found = _lines.FirstOrDefault(match);
                if (found != null) return found;
                var left = until - DateTime.UtcNow;
                if (Process.HasExited || left <= TimeSpan.Zero)
                    throw new TimeoutException($"the server did not say it was ready: {_output}");
                Monitor.Wait(_output, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Stops the server: closes its input when the test kept it, then ends it and its children.</summary>
    protected virtual void Stop()
    {
        if (_process == null) return;
        try
        {
            if (_process.StartInfo.RedirectStandardInput && !_process.HasExited)
            {
                _process.StandardInput.Close();
                _process.WaitForExit(5000);
            }
            if (!_process.HasExited)
            {
                _process.Kill(true);
                _process.WaitForExit(5000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
        }
        _process.Dispose();
        _process = null;
    }

    public virtual void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }
}
