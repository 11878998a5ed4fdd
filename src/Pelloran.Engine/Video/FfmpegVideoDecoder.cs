/*
 * Turns one video file into queues of raw pixels and samples that a player drains at its own pace.
 * The constructor copies out an archive entry if needed, probes the file, then starts a process
 * and a reader thread for the pictures and, when wanted, another pair for the sound. A reader
 * blocks while its queue is full, which stalls ffmpeg through the pipe and bounds memory. The
 * consumer's fields have no lock, so TryNextFrame, WaitForFirstFrame and the public ReadAudio must
 * not run at the same time. Dispose stops the processes and readers before it frees the queues.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pelloran.Engine;

/// <summary>
/// Decodes a video file with the system's ffmpeg command (FFmpeg 5.1 on Debian 12): one process
/// writes RGBA frames and one writes 16-bit stereo samples to pipes, read on worker threads into
/// small bounded queues. The file name is passed as an argument, never through a shell.
/// </summary>
public sealed class FfmpegVideoDecoder : IDisposable
{
    public const int AudioRate = 44100, AudioChannels = 2;
    /// <summary>
    /// One chunk is 2048 × 2 channels × 2 bytes = 8192 bytes, about 46 ms; 64 queued chunks hold
    /// about 3 s.
    /// </summary>
    private const int AudioChunkFrames = 2048;

    /// <summary>
    /// Six frames of 1920 × 1080 already take about 50 MB, so raising this bound is costly.
    /// </summary>
    private readonly BlockingCollection<byte[]> _frames = new(boundedCapacity: 6);
    private readonly ConcurrentBag<byte[]> _framePool = new();
    private readonly BlockingCollection<short[]> _audio = new(boundedCapacity: 64);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Process> _processes = new();
    private readonly List<Thread> _threads = new();
    /// <summary>
    /// Frame taken by WaitForFirstFrame and not yet handed out; VideoEnded checks it so that a
    /// one-frame video is not reported as ended too early.
    /// </summary>
    private byte[]? _held;
    /// <summary>
    /// Chunk being consumed; _audioHeadAt counts samples already copied from it, not stereo pairs.
    /// </summary>
    private short[]? _audioHead;
    private int _audioHeadAt;
    private volatile string? _error;

    public VideoStreamInfo Info { get; }
    public int FrameBytes => Info.Width * Info.Height * 4;
    /// <summary>A decoding process failed; the text is its own message.</summary>
    public string? Error => _error;
    /// <summary>Every frame has been handed out.</summary>
    public bool VideoEnded => _held == null && _frames.IsCompleted;

    // An archive entry copied out for the command, deleted with the decoder.
    private readonly string? _copy;

    /// <summary>
    /// Probes <paramref name="path"/> (a file, or an entry of a package archive: "ARCHIVE!/ENTRY") and
    /// starts decoding; throws with the reason when it cannot be read. An archive entry is copied
    /// into <paramref name="copyFolder"/> (null: the system's temporary folder).
    /// </summary>
    public FfmpegVideoDecoder(string path, bool withAudio = true, string? copyFolder = null)
    {
        if (!File.Exists(path))
        {
            _copy = CopyEntry(path, copyFolder) ?? throw new FileNotFoundException($"no video file '{path}'", path);
            path = _copy;
        }
        // When a later step fails, the caller gets no object to dispose, so a process already
        // started and the copied entry are cleaned up here.
        try
        {
            Info = Probe(path);
            Start(VideoArgs(path), ReadFrames);
            if (withAudio && Info.HasAudio) Start(AudioArgs(path), ReadAudio);
            else _audio.CompleteAdding();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The command reads files only: an archive's entry is streamed to a temporary file first; null when there is none.</summary>
    private static string? CopyEntry(string path, string? folder)
    {
        if (!ArchiveEntryPath.TrySplit(path, out var archivePath, out var entryName) || !File.Exists(archivePath)) return null;
        using var archive = System.IO.Compression.ZipFile.OpenRead(archivePath);
        var entry = archive.GetEntry(entryName);
        if (entry == null) return null;
        folder ??= Path.GetTempPath();
        Directory.CreateDirectory(folder);
        // The random part keeps two decoders of the same entry from sharing, and deleting, one
        // copy.
        var copy = Path.Combine(folder, "pelloran-video-" + Guid.NewGuid().ToString("N") + Path.GetExtension(entryName));
        // Both streams are closed on leaving the try block, before the catch deletes the partial
        // copy.
        try
        {
            using var from = entry.Open();
            using var to = File.Create(copy);
            from.CopyTo(to);
        }
        catch
        {
            File.Delete(copy);
            throw;
        }
        return copy;
    }

    /// <summary>
    /// Picks the first video stream, the same one whose size Probe reports; FrameBytes depends on
    /// the two agreeing.
    /// </summary>
    public static string[] VideoArgs(string path) =>
        ["-v", "error", "-nostdin", "-i", path, "-map", "0:v:0", "-f", "rawvideo", "-pix_fmt", "rgba", "-"];

    private static string[] AudioArgs(string path) =>
        ["-v", "error", "-nostdin", "-i", path, "-map", "0:a:0", "-f", "s16le", "-ac", AudioChannels.ToString(CultureInfo.InvariantCulture), "-ar", AudioRate.ToString(CultureInfo.InvariantCulture), "-"];

    public static VideoStreamInfo Probe(string path)
    {
        var (code, output, error) = RunToEnd("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:format=duration", "-of", "json", path);
        if (code != 0) throw new InvalidDataException($"cannot read video '{path}': {error.Trim()}");
        using var doc = JsonDocument.Parse(output);
        int w = 0, h = 0;
        double fps = 0, duration = 0;
        bool audio = false, video = false;
        foreach (var s in doc.RootElement.GetProperty("streams").EnumerateArray())
        {
            var type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
            if (type == "audio") audio = true;
            // Later video streams are skipped, but the loop goes on because an audio stream may
            // still follow.
            if (type != "video" || video) continue;
            video = true;
            w = s.GetProperty("width").GetInt32();
            h = s.GetProperty("height").GetInt32();
            fps = Rate(s, "avg_frame_rate");
            if (fps <= 0) fps = Rate(s, "r_frame_rate");
        }
        if (!video || w <= 0 || h <= 0) throw new InvalidDataException($"'{path}' holds no video stream");
        // The duration stays 0 when it is missing or not a number.
        if (doc.RootElement.TryGetProperty("format", out var f) && f.TryGetProperty("duration", out var d))
            double.TryParse(d.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out duration);
        return new VideoStreamInfo(w, h, fps > 0 ? fps : 25, duration, audio);
    }

    /// <summary>
    /// Rates come as fractions: "30000/1001" gives about 29.97, while "0/0" gives 0, which makes
    /// Probe try the other rate and then 25.
    /// </summary>
    private static double Rate(JsonElement s, string name)
    {
        if (!s.TryGetProperty(name, out var r) || r.GetString() is not { } text) return 0;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n) || !double.TryParse(parts[1], CultureInfo.InvariantCulture, out var m) || m == 0) return 0;
        return n / m;
    }

    private static (int code, string output, string error) RunToEnd(string file, params string[] args)
    {
        using var p = Launch(file, args);
        // Drained while the output is read; otherwise a full error pipe would block the process
        // and this method would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    private static Process Launch(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            return Process.Start(psi) ?? throw new InvalidOperationException(file + " did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"the video decoder needs the {file} command (Debian package ffmpeg): {e.Message}", e);
        }
    }

    private void Start(string[] args, Action<Process> read)
    {
        var p = Launch("ffmpeg", args);
        _processes.Add(p);
        var errors = new System.Text.StringBuilder();
        // Error lines arrive on other threads than the reader that builds the message, hence the
        // lock.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var t = new Thread(() =>
        {
            // These exceptions are how a blocked read or Add ends when Dispose cancels and kills.
            try { read(p); }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException) { }
            // A process killed by Dispose exits with a failure code, which must not be reported as
            // a decoding error.
            if (_stop.IsCancellationRequested) return;
            // Without a timeout this also waits for the error output to end, so the message is
            // complete.
            try { p.WaitForExit(); } catch (InvalidOperationException) { return; }
            if (p.ExitCode != 0) lock (errors) _error ??= errors.Length > 0 ? errors.ToString().Trim() : "ffmpeg exited with code " + p.ExitCode;
        }) { IsBackground = true, Name = "video decode" };
        _threads.Add(t);
        t.Start();
    }

    private void ReadFrames(Process p)
    {
        var s = p.StandardOutput.BaseStream;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var buf = _framePool.TryTake(out var b) ? b : new byte[FrameBytes];
                // A partial frame at the end of the stream is dropped and its buffer goes back to
                // the pool.
                if (!ReadFull(s, buf)) { _framePool.Add(buf); break; }
                // Blocks while the queue is full; the token lets Dispose wake it.
                _frames.Add(buf, _stop.Token);
            }
        }
        finally { Complete(_frames); }
    }

    private void ReadAudio(Process p)
    {
        var s = p.StandardOutput.BaseStream;
        var bytes = new byte[AudioChunkFrames * AudioChannels * 2];
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                int n = s.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
                if (n < 2) break;
                // An odd last byte is dropped: 4097 bytes give 2048 samples.
                var chunk = new short[n / 2];
                Buffer.BlockCopy(bytes, 0, chunk, 0, chunk.Length * 2);
                _audio.Add(chunk, _stop.Token);
                if (n < bytes.Length) break;
            }
        }
        finally { Complete(_audio); }
    }

    /// <summary>
    /// Called from finally, so the queue is also marked complete after a failure and VideoEnded can
    /// become true. The queue may already be disposed if Dispose gave up waiting for the reader.
    /// </summary>
    private static void Complete<T>(BlockingCollection<T> queue)
    {
        try { queue.CompleteAdding(); } catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// A pipe may return fewer bytes than asked for, so this gathers until the buffer is full or
    /// the stream ends.
    /// </summary>
    private static bool ReadFull(Stream s, byte[] buf) => s.ReadAtLeast(buf, buf.Length, throwOnEndOfStream: false) == buf.Length;

    /// <summary>The next frame's pixels, waiting at most <paramref name="wait"/>; false when none came in time or the video ended.</summary>
    public bool TryNextFrame(out byte[] rgba, TimeSpan wait)
    {
        if (_held != null) { rgba = _held; _held = null; return true; }
        try { return _frames.TryTake(out rgba!, wait); }
        catch (ObjectDisposedException) { rgba = null!; return false; }
    }

    /// <summary>Waits until the first frame is decoded (it stays next); false when none came.</summary>
    public bool WaitForFirstFrame(TimeSpan wait)
    {
        if (_held != null) return true;
        if (!TryNextFrame(out var f, wait)) return false;
        _held = f;
        return true;
    }

    /// <summary>Hands a frame's buffer back for reuse once it is no longer shown.</summary>
    public void Recycle(byte[] rgba)
    {
        // ReadFrames fills pooled buffers as whole frames, so one of another size must not get in.
        if (rgba.Length == FrameBytes && _framePool.Count < 8) _framePool.Add(rgba);
    }

    /// <summary>Copies up to <paramref name="into"/>'s length of decoded samples; the count copied.</summary>
    public int ReadAudio(Span<short> into)
    {
        // Does not wait for the decoder: a short count can mean a late decoder as well as the end
        // of the sound. With full chunks of 4096 samples, a request for 5000 takes one whole chunk
        // and 904 samples of the next, where the following call resumes.
        int done = 0;
        while (done < into.Length)
        {
            if (_audioHead == null || _audioHeadAt >= _audioHead.Length)
            {
                if (!_audio.TryTake(out _audioHead)) { _audioHead = null; break; }
                _audioHeadAt = 0;
            }
            int n = Math.Min(into.Length - done, _audioHead.Length - _audioHeadAt);
            _audioHead.AsSpan(_audioHeadAt, n).CopyTo(into[done..]);
            _audioHeadAt += n;
            done += n;
        }
        return done;
    }

    public void Dispose()
    {
        // The cancelled token doubles as the disposed mark, so a second call does nothing.
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        foreach (var p in _processes)
        {
            // Killing the process closes its end of the pipe, which frees a reader blocked in a
            // read.
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
        // The readers use the queues and processes disposed below, so they get up to two seconds
        // each to finish first.
        foreach (var t in _threads) t.Join(2000);
        foreach (var p in _processes) p.Dispose();
        _frames.Dispose();
        _audio.Dispose();
        _stop.Dispose();
        if (_copy != null)
        {
            try { File.Delete(_copy); } catch (IOException) { /* still open elsewhere: the temporary folder's own cleaning takes it */ }
        }
    }
}
