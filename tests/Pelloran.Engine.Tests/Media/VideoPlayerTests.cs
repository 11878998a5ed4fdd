/*
 * Drives a VideoPlayer through playing, looping, pausing, stopping, drawing and reading from an
 * archive. The constructor gives each test a fresh world, clip and player, and the player's events
 * are logged in order in _notices. Tests wait with RunUntil where the decoder needs real time, and
 * call RunFrame directly where exact stepping matters. Both advance 0.04 seconds a frame, which is
 * one frame of the 25 fps clip.
 */
namespace Pelloran.Engine.Tests.Media;

/// <summary>The engine's video player against the simulated clock, over a half-second clip of 25 frames a second.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    private readonly TempDir _temp = new();
    /// <summary>
    /// Scene objects take no world argument, so this must exist before the constructor body makes
    /// any; field initialisers run first.
    /// </summary>
    private readonly World _world = new();
    private readonly VideoPlayer _player;
    private readonly List<string> _notices = new();

    public VideoPlayerTests()
    {
        var clip = MediaFiles.Clip(_temp.Combine("c.ogv"), width: 64, height: 36, seconds: 0.5, fps: 25);
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        _player = new SceneObject("Video").AddComponent<VideoPlayer>();
        _player.TargetCamera = cam;
        _player.Url = "file://" + clip;
        _player.Prepared += _ => _notices.Add("prepared");
        // Attached before any listener a test adds, so the log already holds the current end when
        // that listener runs.
        _player.LoopPointReached += _ => _notices.Add("end");
        _player.ErrorReceived += (_, m) => _notices.Add("error " + m);
    }

    public void Dispose()
    {
        // The world and its player end before the folder that holds the clip is disposed.
        _world.Shutdown();
        _temp.Dispose();
    }

    // The decoder is a child process: on a loaded machine it can lag far behind the frames, so the
    // bound is wall time, not a frame count.
    private bool RunUntil(Func<bool> done) => FrameWait.Until(_world, done, TimeSpan.FromSeconds(30), 0.04f);

    [Fact]
    public void Play_prepares_by_itself_and_shows_one_frame_per_frame_time_until_the_end()
    {
        // Prepare is not called: Play alone must lead to the single "prepared" notice.
        _player.Play();
        Assert.True(RunUntil(() => _player.IsPlaying));
        Assert.Equal(["prepared"], _notices);
        Assert.Equal(0, _player.Frame);
        Assert.Equal((64, 36), (_player.Texture!.Width, _player.Texture.Height));
        // Each step is 1/25 second, so the frame number must rise by exactly one, from 0 to 5.
        for (int i = 1; i <= 5; i++)
        {
            _world.RunFrame(0.04f);
            Assert.Equal(i, _player.Frame);
        }
        Assert.True(RunUntil(() => _notices.Contains("end")));
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void A_looping_player_and_a_listener_that_plays_again_both_go_round()
    {
        _player.IsLooping = true;
        _player.Play();
        // Two ends after a single Play show that the player restarted itself.
        Assert.True(RunUntil(() => _notices.Count(n => n == "end") == 2));
        Assert.True(RunUntil(() => _player.IsPlaying));

        _player.IsLooping = false;
        int ends = _notices.Count(n => n == "end");
        // Restarts once only: with ends at 2, the next end makes the count 3 and plays again, and
        // the one after makes it 4 and lets the player stop.
        _player.LoopPointReached += p => { if (_notices.Count(n => n == "end") < ends + 2) p.Play(); };
        Assert.True(RunUntil(() => _notices.Count(n => n == "end") == ends + 2));
        Assert.True(RunUntil(() => !_player.IsPlaying && _notices.Count(n => n == "end") == ends + 2));
        Assert.DoesNotContain(_notices, n => n.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_holds_the_frame_and_Stop_forgets_the_playback()
    {
        _player.Play();
        Assert.True(RunUntil(() => _player.IsPlaying));
        _world.RunFrame(0.04f);
        _player.Pause();
        long at = _player.Frame;
        // Five frame times pass, so a player that ignored Pause would move on by five.
        for (int i = 0; i < 5; i++) _world.RunFrame(0.04f);
        Assert.Equal(at, _player.Frame);
        _player.Play();
        _world.RunFrame(0.04f);
        // Only one frame further: the time spent paused is not made up on resuming.
        Assert.Equal(at + 1, _player.Frame);
        _player.Stop();
        Assert.False(_player.IsPrepared);
        // Unlike Pause, Stop drops the preparation, and -1 stands for no current frame.
        Assert.Equal(-1, _player.Frame);
    }

    [Theory]
    [InlineData(VideoRenderMode.CameraNearPlane, true)]
    [InlineData(VideoRenderMode.CameraFarPlane, false)]
    public void The_near_plane_draws_over_the_world_and_the_far_plane_behind_it(VideoRenderMode mode, bool videoOnTop)
    {
        // A flat sprite of a colour the test pattern lacks, far wider than the camera's view.
        var cam = _player.TargetCamera!;
        // Moves the camera back from the origin, where the wall is left standing, so that the wall
        // is in view.
        cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        var flat = new Image(200, 200);
        // Writes the pixel bytes directly, four to a pixel in the order red, green, blue, alpha,
        // with full opacity.
        for (int i = 0; i < flat.Pixels.Length; i += 4) { flat.Pixels[i] = 17; flat.Pixels[i + 1] = 34; flat.Pixels[i + 2] = 51; flat.Pixels[i + 3] = 255; }
        var texture = new Texture("flat", flat);
        var wall = new SceneObject("Wall").AddComponent<SpriteRenderer>();
        wall.Sprite = new Sprite("flat", texture, new Rect(0, 0, 200, 200), new System.Numerics.Vector2(0.5f, 0.5f));
        // One pixel to a unit makes the wall 200 world units wide.
        wall.PixelsPerUnit = 1;
        _player.RenderMode = mode;
        _player.Play();
        Assert.True(RunUntil(() => _player.IsPlaying));

        var screen = new SoftwareRenderer(64, 36);
        _world.Draw(screen);
        var wallColour = new Color(17, 34, 51);
        int covered = 0;
        // Samples every fourth pixel, 64 / 4 = 16 across and 36 / 4 = 9 down. The near plane must
        // hide the wall at all 144 points and the far plane at none.
        for (int y = 0; y < 36; y += 4)
            for (int x = 0; x < 64; x += 4)
                if (screen.Screen.GetPixel(x, y) == wallColour) covered++;
        if (videoOnTop) Assert.Equal(0, covered);
        else Assert.Equal(16 * 9, covered);
    }

    [Fact]
    public void Stopping_while_the_decoder_opens_leaves_no_decoder_running()
    {
        // Long and large enough that a forgotten decoder would block on its full pipe instead of ending.
        var longer = MediaFiles.Clip(_temp.Combine("long.ogv"), width: 320, height: 180, seconds: 10, fps: 25, sound: false);
        _player.Url = longer;
        _player.Prepare();
        // No frame runs between Prepare and Stop, so the stop arrives while opening is still under
        // way.
        _player.Stop();
        // Polls for up to ten seconds, because a process may take a while to vanish from the
        // process list after Stop.
        Assert.True(SpinWait.SpinUntil(() => DecoderChildren() == 0, 10_000), "an ffmpeg decoder was left running");
    }

    /// <summary>
    /// Counts the ffmpeg and ffprobe processes whose parent is this test process, so decoders
    /// started by others do not matter. It reads Linux's /proc.
    /// </summary>
    private static int DecoderChildren()
    {
        int me = Environment.ProcessId, n = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The name stands in parentheses and may itself contain spaces or a parenthesis,
                // so the last one closes it. For "812 (ffmpeg) S 640 ..." the name is ffmpeg,
                // rest[0] is the state S and rest[1] the parent 640.
                int close = stat.LastIndexOf(')');
                var comm = stat[(stat.IndexOf('(') + 1)..close];
                var rest = stat[(close + 2)..].Split(' ');
                if ((comm == "ffmpeg" || comm == "ffprobe") && int.Parse(rest[1]) == me) n++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException) { }
        }
        return n;
    }

    [Fact]
    public void A_clip_inside_a_package_archive_plays_from_a_copy_in_the_platforms_temporary_folder_that_goes_with_the_player()
    {
        var apk = _temp.Combine("base.apk");
        // The block closes the archive before the player opens it; the zip directory is written
        // only on disposal.
        using (var zip = System.IO.Compression.ZipFile.Open(apk, System.IO.Compression.ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("assets/res/avi/c.ogv").Open();
            entry.Write(File.ReadAllBytes(_temp.Combine("c.ogv")));
        }
        // The folder the player clears at start; the machine's shared temporary folder gets nothing.
        var temporary = _temp.Combine("cache");
        _world.Engine.Platform.TemporaryPath = temporary;
        // Other programs may share this folder, so only files that appear after this snapshot
        // count.
        var before = Directory.GetFiles(Path.GetTempPath(), "pelloran-video-*").ToHashSet();
        // The archive's path comes before "!/" and the entry's path inside it after.
        _player.Url = "jar:file://" + apk + "!/assets/res/avi/c.ogv";
        _player.Play();
        Assert.True(RunUntil(() => _player.IsPlaying), string.Join("; ", _notices));
        Assert.Single(Directory.GetFiles(temporary, "pelloran-video-*.ogv"));
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "pelloran-video-*").Except(before));
        Assert.True(RunUntil(() => _notices.Contains("end")));
        Assert.Equal(["prepared", "end"], _notices);
        _player.Stop();
        SceneObject.Destroy(_player.SceneObject);
        // The folder is checked after Stop, Destroy and one more frame, so the test does not tell
        // which of them removes the copy.
        _world.RunFrame(0.04f);
        Assert.Empty(Directory.GetFiles(temporary));

        // an entry that is not there is the player's error, not a crash
        var missing = new SceneObject("Missing").AddComponent<VideoPlayer>();
        // The constructor's handlers belong to _player only, so this second player needs its own
        // to reach the log.
        missing.ErrorReceived += (_, m) => _notices.Add("error " + m);
        missing.Url = "jar:file://" + apk + "!/assets/res/avi/none.ogv";
        missing.Play();
        Assert.True(RunUntil(() => _notices.Any(n => n.StartsWith("error no video file", StringComparison.Ordinal))), string.Join("; ", _notices));
    }
}
