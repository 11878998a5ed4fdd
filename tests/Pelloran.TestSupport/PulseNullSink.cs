/*
 * Starts a pulseaudio child process, waits for its socket to appear, then sets environment
 * variables so that libpulse clients in this process connect there. Create it before the audio
 * device is opened, because the variables are read when a client connects. A recorder runs parec
 * against the sink's monitor, and a background thread turns its raw bytes into samples in a list
 * guarded by a lock. Tests wait until frames arrive, play something, then measure loudness over a
 * range of frames. Dispose recorders before the server they listen to.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelloran.TestSupport;

/// <summary>
/// A private sound server for tests: PulseAudio with one null sink, reachable only through a
/// socket in a temporary folder. The process's native environment points libpulse at it, so an
/// audio device opened afterwards plays into the sink; <see cref="Recorder"/> taps its monitor.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "brackwater_test";
    public const int Rate = 44100, Channels = 2;

    private readonly string _dir;
    private readonly Process _server;

    public string ServerAddress { get; }

    /// <summary>
    /// Calls the C library directly because on Unix Environment.SetEnvironmentVariable changes only
    /// .NET's own copy, which native code such as libpulse does not see.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public PulseNullSink()
    {
        _dir = Directory.CreateTempSubdirectory("pulse-").FullName;
        var socket = Path.Combine(_dir, "native");
        ServerAddress = "unix:" + socket;
        // "-n" skips the default configuration, so only the two modules given below are loaded.
        // The idle and exit flags keep the server running while no client is connected, and
        // without daemonizing it stays the child process that Dispose can kill.
        var psi = new ProcessStartInfo("pulseaudio") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr",
                     "-L", $"module-null-sink sink_name={SinkName} rate={Rate} channels={Channels}",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                 })
            psi.ArgumentList.Add(a);
        // Runtime files and the home folder point into the temporary folder, which keeps this
        // server apart from the user's own PulseAudio and lets Dispose remove its files.
        psi.Environment["PULSE_RUNTIME_PATH"] = _dir;
        psi.Environment["HOME"] = _dir;
        _server = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        // Both redirected pipes must be drained, or the server would block once a pipe's buffer is
        // full; the text itself is dropped.
        _server.ErrorDataReceived += (_, _) => { };
        _server.OutputDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        // The socket file is the sign that the protocol module has loaded. Polls every 20 ms and
        // gives up after 10 seconds, or at once if the process has ended.
        while (!File.Exists(socket))
        {
            if (_server.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("pulseaudio did not open its socket");
            Thread.Sleep(20);
        }
        // libpulse reads these from the native environment when a client connects.
        setenv("PULSE_SERVER", ServerAddress, 1);
        setenv("PULSE_SINK", SinkName, 1);
        // The managed copy is set as well, since child processes started from .NET inherit that
        // one.
        Environment.SetEnvironmentVariable("PULSE_SERVER", ServerAddress);
    }

    /// <summary>Starts recording what the sink plays (16-bit stereo at 44.1 kHz).</summary>
    public Recorder Record() => new(this);

    public void Dispose()
    {
        // The process must be gone before its folder is deleted, so this waits up to 5 seconds
        // after the kill.
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public sealed class Recorder : IDisposable
    {
        private readonly Process _rec;
        private readonly List<short> _samples = new();
        private readonly Thread _reader;

        public Recorder(PulseNullSink sink)
        {
            var psi = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-d", SinkName + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", $"--channels={Channels}", "--latency-msec=20" })
                psi.ArgumentList.Add(a);
            psi.Environment["PULSE_SERVER"] = sink.ServerAddress;
            // Standard error is drained by events and standard output by the reader thread, so
            // neither pipe can fill up and stall parec.
            _rec = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
            _rec.ErrorDataReceived += (_, _) => { };
            _rec.BeginErrorReadLine();
            _reader = new Thread(Read) { IsBackground = true };
            _reader.Start();
        }

        private void Read()
        {
            var s = _rec.StandardOutput.BaseStream;
            var buf = new byte[4096];
            // Holds the low byte of a sample split between two reads, or -1 when there is none. If
            // one read ends with 0x34 and the next begins with 0x12, the sample is 0x1234.
            int carry = -1;
            int n;
            while ((n = s.Read(buf, 0, buf.Length)) > 0)
            {
                lock (_samples)
                {
                    int i = 0;
                    if (carry >= 0) { _samples.Add((short)(carry | (buf[0] << 8))); carry = -1; i = 1; }
                    for (; i + 1 < n; i += 2) _samples.Add((short)(buf[i] | (buf[i + 1] << 8)));
                    if (i < n) carry = buf[i];
                }
            }
        }

        /// <summary>Sample frames recorded so far.</summary>
        public int Frames { get { lock (_samples) return _samples.Count / Channels; } }

        /// <summary>Waits until the recorder delivers, so that what is played next is heard.</summary>
        public void WaitUntilRecording()
        {
            // Rate / 20 is 2205 frames, or 50 ms of sound; waits at most 5 seconds for them.
            var until = DateTime.UtcNow.AddSeconds(5);
            while (Frames < Rate / 20 && DateTime.UtcNow < until) Thread.Sleep(10);
            if (Frames < Rate / 20) throw new InvalidOperationException("the sink's monitor delivers nothing");
        }

        /// <summary>Root mean square (0 to 1) of the recorded frames from <paramref name="from"/> to <paramref name="to"/>.</summary>
        public double Rms(int from, int to)
        {
            lock (_samples)
            {
                // The end is cut to what has been recorded, and an empty range gives 0 instead of
                // dividing by zero.
                to = Math.Min(to, _samples.Count / Channels);
                if (to <= from) return 0;
                double sum = 0;
                for (int i = from * Channels; i < to * Channels; i++) sum += (double)_samples[i] * _samples[i];
                // Averages over both channels together, then scales by the 16-bit full range:
                // samples that are all 16384 or -16384 give 0.5.
                return Math.Sqrt(sum / ((to - from) * Channels)) / 32768.0;
            }
        }

        public void Dispose()
        {
            try { if (!_rec.HasExited) { _rec.Kill(); _rec.WaitForExit(5000); } } catch (InvalidOperationException) { }
            // Killing parec closes its output, which makes the read return 0 and ends the thread;
            // join it before the process object is disposed.
            _reader.Join(2000);
            _rec.Dispose();
        }
    }
}
