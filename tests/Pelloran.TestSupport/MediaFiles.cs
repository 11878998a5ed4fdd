using System.Diagnostics;

namespace Pelloran.TestSupport;

/// <summary>Small sound and video files made on the spot with the ffmpeg command (installed by the set-up).</summary>
public static class MediaFiles
{
    /// <summary>An Ogg Vorbis sine tone.</summary>
    public static string Tone(string path, double frequency = 440, double seconds = 1, double amplitude = 0.5, int channels = 2)
    {
        var f = FormattableString.Invariant($"aevalsrc={amplitude}*sin(2*PI*{frequency}*t):s=44100:d={seconds}:c={(channels == 1 ? "mono" : "stereo")}");
        Run("-f", "lavfi", "-i", f, "-c:a", "libvorbis", "-q:a", "4", path);
        return path;
    }

    /// <summary>
    /// A test-pattern video with a tone: colour bars whose first frame is still, then a moving
    /// block, <paramref name="seconds"/> long, in Ogg (Theora and Vorbis).
    /// </summary>
    public static string Clip(string path, int width = 320, int height = 180, double seconds = 1, int fps = 25, bool sound = true)
    {
        var args = new List<string> { "-f", "lavfi", "-i", $"testsrc2=size={width}x{height}:rate={fps}:duration={seconds}" };
        if (sound) args.AddRange(["-f", "lavfi", "-i", FormattableString.Invariant($"aevalsrc=0.4*sin(2*PI*660*t):s=44100:d={seconds}:c=stereo")]);
        args.AddRange(["-c:v", "libtheora", "-q:v", "8", "-pix_fmt", "yuv420p"]);
        if (sound) args.AddRange(["-c:a", "libvorbis", "-ac", "2"]);
        args.Add(path);
        Run([.. args]);
        return path;
    }

    private static void Run(params string[] args)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(args[^1]))!);
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-v", "error", "-y" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + err.Result);
    }
}
