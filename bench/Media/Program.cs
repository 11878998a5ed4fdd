// Media benchmarks in a real window (run under a display, e.g. xvfb-run -a -s "-screen 0 1400x800x24"):
//   table: a 10,000-row table view scrolled end to end and back at full speed (one view height a
//          frame), frame time against a 20-row list of the same cells standing still; and the bytes
//          allocated per recycled cell, headless, with a cell callback that allocates nothing.
//   video: a 720p clip (made here with ffmpeg) decoded and drawn frame by frame as fast as it comes,
//          frames per second against the ffmpeg command decoding the same file to null.
//   alloc: headless, bytes allocated per frame while the content moves, with and without the table
//          view, over cells with and without text: what the table itself adds.
// dotnet run -c Release --project bench/Media -- [table|video|alloc|all] [--rounds N] [--frames N]
using System.Diagnostics;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Desktop;

// A first argument starting with -- is an option, not a choice of bench, so all of them run.
string what = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
int rounds = 3, frames = 600;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--rounds") rounds = int.Parse(args[++i]);
    if (args[i] == "--frames") frames = int.Parse(args[++i]);
}
// Checked for every choice, alloc included, because the window below is made whichever bench runs.
if (!DesktopWindow.DisplayAvailable) { Console.Error.WriteLine("no display: run under xvfb-run -a -s \"-screen 0 1400x800x24\""); return 1; }
var fontPath = SystemFonts.FindCjkFont() ?? "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
FontLibrary.Default = SystemFonts.Load(fontPath);

using var window = new DesktopWindow("media bench", 1334, 750) { TargetFrameRate = 0 };
if (what is "table" or "all") TableBench.Run(window, rounds, frames);
if (what is "video" or "all") VideoBench.Run(window, rounds);
if (what is "alloc" or "all") AllocBench.Run();
return 0;

static class TableBench
{
    /// <summary>
    /// The 600 in the step formulas below is the view height that Build sets, so the two have to
    /// change together.
    /// </summary>
    const int Rows = 10_000, ItemHeight = 60;

    /// <summary>
    /// Makes a world with a 500 by 600 scroll area and a table of the given number of rows. A null
    /// window makes it headless. With setText false the callback does nothing, which leaves the
    /// cost of changing text out of the measurement. Callers read the installed callback back and
    /// wrap it to count cell fills.
    /// </summary>
    static (World world, UITableView table) Build(IWindowHost? window, int rows, bool setText = true)
    {
        var world = new World(window);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var area = SceneObject.CreateChild("Scroll", canvas.Transform, rectTransform: true);
        area.RectTransform!.SizeDelta = new Vector2(500, 600);
        area.AddComponent<UIImage>().Color = new Color(20, 24, 36);
        area.AddComponent<RectMask>();
        var content = SceneObject.CreateChild("Content", area.Transform, rectTransform: true);
        // Both anchors lie on the parent's top edge and the pivot is at the top, so the content
        // spans the width and grows downward as its height is fitted.
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        content.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Horizontal = false;
        // The template row hangs from the canvas, not from the content, and is deactivated below
        // so that it does not count as a row itself.
        var skin = SceneObject.CreateChild("Row", canvas.Transform, rectTransform: true);
        skin.RectTransform!.SizeDelta = new Vector2(500, ItemHeight);
        skin.AddComponent<UIImage>().Color = new Color(60, 70, 100);
        var label = SceneObject.CreateChild("Label", skin.Transform, rectTransform: true);
        label.RectTransform!.SizeDelta = new Vector2(460, ItemHeight);
        var text = label.AddComponent<UIText>();
        text.FontSize = 24;
        text.RaycastTarget = false;
        skin.SetActive(false);
        var texts = Enumerable.Range(0, rows).Select(i => "row " + i).ToArray(); // made up front: the callback allocates nothing
        var table = UITableView.CreateTableView(area, ItemHeight);
        table.SetItemSkin(skin);
        // The label is looked up by name on every fill, so the skin has to keep a child called
        // Label. The index picks a string made beforehand, one for each row.
        table.setTableCellWithShowedDelegate(setText
            ? (cell, index, isNew) => cell.GetChild("Label")!.GetComponent<UIText>()!.Text = texts[index]
            : (cell, index, isNew) => { });
        table.SetItemCount(rows);
        table.UpdateView();
        return (world, table);
    }

    /// <summary>
    /// Averages the wall time of a drawn frame in a world built and shut down here. The shown count
    /// starts after Build and includes fills made during the warm-up frames as well as the timed
    /// ones.
    /// </summary>
    static double FrameMs(DesktopWindow window, int rows, int frames, bool scroll, out int shown)
    {
        var (world, table) = Build(window, rows);
        var renderer = window.Renderer;
        int count = 0;
        // The counting wrapper still calls the original callback, so the timed frames include the
        // work of setting text.
        var inner = table.getTableCellWithShowedDelegate()!;
        table.setTableCellWithShowedDelegate((c, i, n) => { count++; inner(c, i, n); });
        for (int i = 0; i < 30; i++) Frame(world, renderer, 0.016f); // warm up
        // Position 1 is the top and 0 the bottom. With 10,000 rows the hidden length is 600,000 -
        // 600 = 599,400, so a step is 1/999 and one pass takes 999 frames; how far the view gets
        // depends on the frame count.
        float step = 600f / (rows * ItemHeight - 600); // one view height a frame
        float pos = 1, dir = -1;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            if (scroll)
            {
                pos += dir * step;
                // Clamping before turning round keeps the position within 0 to 1 even when a step
                // overshoots the end.
                if (pos <= 0) { pos = 0; dir = 1; }
                if (pos >= 1) { pos = 1; dir = -1; }
                table.verticalPos = pos;
            }
            Frame(world, renderer, 0.016f);
        }
        // Read before Shutdown, so tearing the world down is not timed.
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        world.Shutdown();
        shown = count;
        return ms;
    }

    /// <summary>
    /// One drawn frame: the world updates and draws inside the renderer's frame, and ends its own
    /// frame last. PlayAll follows the same order; the headless runs call RunFrame instead.
    /// </summary>
    static void Frame(World world, RaylibRenderer renderer, float dt)
    {
        renderer.BeginFrame();
        world.Tick(dt);
        world.Draw(renderer);
        renderer.EndFrame();
        world.EndFrame();
    }

    /// <summary>
    /// Runs the same ticks twice, standing still and scrolling, and charges the difference to the
    /// cells filled while scrolling, so that what a frame allocates anyway cancels out. Noise could
    /// make the difference negative, so it is held at 0, and the divisor is at least 1 in case no
    /// cell was filled.
    /// </summary>
    static (double perCell, int recycled) BytesPerRecycledCell(bool setText)
    {
        // Headless, ticks only: the scrolled run minus the same ticks standing still, per recycled cell.
        long Measure(bool scroll, out int recycled)
        {
            var (world, table) = Build(null, Rows, setText);
            // There is no window to give a size here, so the window's 1334 by 750 is set by hand.
            world.Screen.SetResolution(1334, 750, false);
            int count = 0;
            var inner = table.getTableCellWithShowedDelegate()!;
            table.setTableCellWithShowedDelegate((c, i, n) => { count++; inner(c, i, n); });
            for (int i = 0; i < 30; i++) world.RunFrame(0.016f);
            // Drops the warm-up fills, so the count covers the same 2,000 frames as the byte
            // counter.
            count = 0;
            float step = 600f / (Rows * ItemHeight - 600);
            // This counter sees the current thread only; allocations made on other threads are not
            // in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 2000; f++)
            {
                // The bottom is reached after about 999 frames; from there Max holds the position
                // at 0 while the remaining ticks run. Dividing by fills rather than by frames
                // keeps those idle ticks from diluting the result.
                if (scroll) table.verticalPos = Math.Max(0, 1 - f * step);
                world.RunFrame(0.016f);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            recycled = count;
            world.Shutdown();
            return bytes;
        }
        long still = Measure(false, out _);
        long moving = Measure(true, out int recycled);
        return (Math.Max(0, moving - still) / (double)Math.Max(1, recycled), recycled);
    }

    public static void Run(DesktopWindow window, int rounds, int frames)
    {
        Console.WriteLine($"table view: {Rows} rows scrolled one view height a frame vs 20 rows standing still, {frames} frames, {rounds} rounds");
        for (int r = 1; r <= rounds; r++)
        {
            // Both cases run in every round, so a slow spell of the machine is less likely to
            // touch just one side of the ratio.
            double scrolled = FrameMs(window, Rows, frames, true, out int shown);
            double still = FrameMs(window, 20, frames, false, out _);
            Console.WriteLine($"  round {r}: scrolled {scrolled:F3} ms/frame ({shown} cell fills), static 20 rows {still:F3} ms/frame, ratio {scrolled / still:F2}");
        }
        foreach (var setText in new[] { true, false })
        {
            var (perCell, recycled) = BytesPerRecycledCell(setText);
            Console.WriteLine($"  bytes allocated per recycled cell (headless, ticks only, {(setText ? "callback sets the label's text" : "empty callback")}): {perCell:F1} B over {recycled} recycles");
        }
    }
}

static class VideoBench
{
    /// <summary>
    /// Makes one clip, 8 seconds at 25 frames a second, and uses it for all rounds. Encoding and
    /// probing happen before any clock starts.
    /// </summary>
    public static void Run(DesktopWindow window, int rounds)
    {
        var dir = Directory.CreateTempSubdirectory("media-bench-").FullName;
        var clip = Path.Combine(dir, "720p.ogv");
        Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=1280x720:rate=25:duration=8", "-c:v", "libtheora", "-q:v", "6", "-pix_fmt", "yuv420p", clip);
        var info = FfmpegVideoDecoder.Probe(clip);
        // Worked out from the probed figures: 8 s at 25 frames a second gives 200. Rounding
        // absorbs a small error in either one. Both ffmpeg rates divide this total by their time.
        long total = (long)Math.Round(info.Duration * info.FrameRate);
        Console.WriteLine($"video: {info.Width}x{info.Height} Theora, {total} frames; decode and draw vs the ffmpeg command alone, {rounds} rounds");
        for (int r = 1; r <= rounds; r++)
        {
            double ours = PlayAll(window, clip, info);
            // This clock covers the whole ffmpeg process, start-up included, whereas PlayAll
            // starts its clock once the player is playing.
            var sw = Stopwatch.StartNew();
            Ffmpeg("-i", clip, "-f", "null", "-");
            double peer = total / sw.Elapsed.TotalSeconds;
            sw.Restart();
            // A second yardstick, in which ffmpeg also converts each frame to RGBA and writes it
            // out to nowhere.
            Ffmpeg("-i", clip, "-f", "rawvideo", "-pix_fmt", "rgba", "/dev/null");
            double peerRgba = total / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"  round {r}: decode+draw {ours:F1} fps; ffmpeg to null {peer:F1} fps (ratio {ours / peer:F2}); ffmpeg to RGBA {peerRgba:F1} fps (ratio {ours / peerRgba:F2})");
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Plays the clip once and returns frames per second of real time. Each drawn frame advances
    /// the world by one clip frame's duration, however long it really took, so playback is not tied
    /// to the clip's own pace.
    /// </summary>
    static double PlayAll(DesktopWindow window, string clip, VideoStreamInfo info)
    {
        var world = new World(window);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.TargetCamera = camera;
        player.Url = clip;
        bool ended = false;
        // Subscribed before Play, so the end of the clip cannot be missed; this flag is what stops
        // the loop below.
        player.LoopPointReached += _ => ended = true;
        player.Play();
        var renderer = window.Renderer;
        // Ticks with zero time until the player reports that it is playing, which keeps start-up
        // out of the measurement.
        while (!player.IsPlaying) { world.RunFrame(0); Thread.Sleep(1); }
        var sw = Stopwatch.StartNew();
        // Playback may already be past frame 0 here, so only frames gained after this point are
        // counted.
        long start = player.Frame;
        long last = start;
        float dt = (float)(1 / info.FrameRate);
        while (!ended)
        {
            renderer.BeginFrame();
            world.Tick(dt);
            world.Draw(renderer);
            renderer.EndFrame();
            world.EndFrame();
            // Keeps the highest number seen, so a frame number that falls back at the end of the
            // clip does not lower the count.
            if (player.Frame > last) last = player.Frame;
        }
        double fps = (last - start) / sw.Elapsed.TotalSeconds;
        world.Shutdown();
        return fps;
    }

    /// <summary>
    /// Runs ffmpeg to its end and throws on a non-zero exit code. Standard error is read to the end
    /// before waiting, because a child blocked on a full pipe would never exit. The fixed options
    /// overwrite output without asking and keep ffmpeg from reading the console.
    /// </summary>
    static void Ffmpeg(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-nostdin" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed");
    }
}

static class AllocBench
{
    /// <summary>
    /// Averages the bytes this thread allocates per frame while the content scrolls headless. Both
    /// variants share the same hierarchy and movement, so the difference between them is what the
    /// table adds. The integer division drops any fraction of a byte.
    /// </summary>
    static long PerFrame(bool table, bool text)
    {
        var world = new World();
        world.Screen.SetResolution(1334, 750, false);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var area = SceneObject.CreateChild("Scroll", canvas.Transform, rectTransform: true);
        area.RectTransform!.SizeDelta = new Vector2(500, 600);
        var content = SceneObject.CreateChild("Content", area.Transform, rectTransform: true);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0, 1); crt.AnchorMax = new Vector2(1, 1); crt.Pivot = new Vector2(0.5f, 1); crt.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = area.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Horizontal = false;
        var skin = SceneObject.CreateChild("Row", canvas.Transform, rectTransform: true);
        skin.RectTransform!.SizeDelta = new Vector2(500, 60);
        skin.AddComponent<UIImage>();
        if (text)
        {
            var label = SceneObject.CreateChild("Label", skin.Transform, rectTransform: true);
            label.RectTransform!.SizeDelta = new Vector2(400, 60);
            label.AddComponent<UIText>().Text = "row";
        }
        skin.SetActive(false);
        if (table)
        {
            var tv = UITableView.CreateTableView(area, 60);
            tv.SetItemSkin(skin);
            tv.setTableCellWithShowedDelegate((c, i, n) => { });
            tv.SetItemCount(10_000);
            tv.UpdateView();
        }
        else
        {
            // The same number of cells standing in a content of the same length.
            for (int i = 0; i < 11; i++) SceneObject.Instantiate(skin, crt).SetActive(true);
            // Eleven cells of 60 take 660 units, and padding of 599,340 brings the content to the
            // table's 600,000. The step below therefore moves both variants equally far. Ten cells
            // fill the 600-unit view; the eleventh covers a partly scrolled row.
            layout.Padding = new RectOffset(0, 0, 0, 10_000 * 60 - 11 * 60);
        }
        for (int i = 0; i < 30; i++) world.RunFrame(0.016f);
        float step = 600f / (10_000 * 60 - 600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 2000; f++)
        {
            scroll.VerticalNormalizedPosition = Math.Max(0, 1 - f * step);
            world.RunFrame(0.016f);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Shutdown();
        return bytes / 2000;
    }

    public static void Run()
    {
        Console.WriteLine("allocation while the content moves one view height a frame (headless, B a frame, 2,000 frames):");
        foreach (var text in new[] { false, true })
            Console.WriteLine($"  cells {(text ? "with a text" : "of an image only")}: plain list {PerFrame(false, text)} B, table view recycling about 10 cells a frame {PerFrame(true, text)} B");
    }
}
