using System.Diagnostics;
using StbImageSharp;

namespace Brackwater.Tests;

public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under xvfb-run (./test does)";
    }
}

public class WindowedPlayerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("player-window").FullName;
    public void Dispose() => Directory.Delete(_root, true);

    [DisplayFact]
    public void The_start_scene_is_drawn_in_a_933_by_525_window_with_its_text()
    {
        var shot = Path.Combine(_root, "shots", "start.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--frames", "30", "--screenshot", shot, "--data-root", _root })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.True(p.ExitCode == 0, err.Result);
        }
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((933, 525), (img.Width, img.Height));
        (int r, int g, int b) At(int x, int y) { int i = (y * img.Width + x) * 3; return (img.Data[i], img.Data[i + 1], img.Data[i + 2]); }

        Assert.Equal((30, 30, 36), At(10, 10));                 // background
        Assert.Equal((0xc8, 0xa4, 0x5a), At(466, (int)(0.62 * 525) + 1)); // the rule under the title
        // The title and the Chinese status line leave light pixels in their bands, and only there.
        int Light(int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < img.Width; x++) { var (r, g, b) = At(x, y); if (r + g + b > 450) n++; }
            return n;
        }
        Assert.True(Light(180, 260) > 2000, "title missing");
        Assert.True(Light(360, 395) > 300, "status line missing");
        Assert.Equal(0, Light(0, 150));
    }
}
