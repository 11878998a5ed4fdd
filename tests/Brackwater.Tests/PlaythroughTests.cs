/*
 * Tests the playthrough script in two halves: parsing text into steps, and a runner that carries
 * the steps out on a small world. The runner tests build a Game, whose button counts and logs its
 * clicks, and whose dictionary and cell function answer in place of the script state and the map.
 * In each frame the runner sets the input, the world ticks, a windowed world is drawn and shown to
 * the runner, and the frame ends. A scripted click thus reaches the button, the button logs a
 * line, and the script's waits and loops react to that line. Outcomes are read from Failure,
 * ExitCode and Finished, in some tests after Finish has settled them.
 */
using System.Numerics;
using Brackwater;
using Pelloran.Engine;

namespace Brackwater.Tests;

public class PlaythroughScriptTests
{
    [Theory]
    [InlineData("jump 1 2", "t.txt:1: unknown command 'jump'")]
    [InlineData("click 1", "t.txt:1: 'click' takes 2 argument(s), not 1")]
    [InlineData("click 1 x", "t.txt:1: 'x' is not a number")]
    [InlineData("wait 0", "t.txt:1: frames must be a whole number of at least 1, not '0'")]
    [InlineData("wait-log \"open", "t.txt:1: a quoted text is not closed")]
    [InlineData("wait-log \"a\\n\"", "t.txt:1: only \\\" and \\\\ may follow")]
    [InlineData("wait-log x 0", "t.txt:1: seconds must be more than 0")]
    [InlineData("key Hyper", "t.txt:1: 'Hyper' is not a key")]
    [InlineData("key 7", "t.txt:1: '7' is not a key")]
    [InlineData("tap-cell -1 2", "t.txt:1: a cell is a whole number from 0, not '-1'")]
    [InlineData("screenshot ../x", "t.txt:1: '../x' cannot be a file name")]
    [InlineData("# fine\n\nend", "t.txt:3: 'end' without a 'repeat'")]
    [InlineData("repeat 3 until-log a\nwait 1", "t.txt:1: 'repeat' without an 'end'")]
    [InlineData("repeat 3 while-log a\nend", "t.txt:1: repeat N until-log TEXT")]
    public void Bad_lines_are_refused_with_the_file_and_line(string script, string expected)
    {
        var e = Assert.Throws<FormatException>(() => PlaythroughScript.Parse(script, "t.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Words_quotes_and_loops_are_read()
    {
        // In a raw string the backslashes reach the parser untouched, so it is the parser that
        // turns \" into a quote and \\ into one backslash. The indentation left before "type" must
        // be ignored.
        var steps = PlaythroughScript.Parse("""
            step "log in"
              type "say \"hi\" \\ 你好"
            repeat 5 until-lua "x == 1"
            drag 1 2 3 4.5
            end
            key enter
            """, "t.txt");
        Assert.Equal(new[] { PlaythroughAction.Step, PlaythroughAction.Type, PlaythroughAction.Repeat, PlaythroughAction.Drag, PlaythroughAction.End, PlaythroughAction.Key },
            steps.Select(s => s.Action));
        Assert.Equal(("log in", "say \"hi\" \\ 你好"), (steps[0].Text, steps[1].Text));
        // Partner is the index of the loop's other end in the step list: the repeat at index 2
        // points to 4, and the end at index 4 points back to 2.
        Assert.Equal((5, "lua", "x == 1", 4, 2), (steps[2].Count, steps[2].Expected, steps[2].Text, steps[2].Partner, steps[4].Partner));
        // The script gives no frame count for the drag, so the default one is filled in.
        Assert.Equal((new Vector2(1, 2), new Vector2(3, 4.5f), PlaythroughScript.DefaultDragFrames), (steps[3].At!.Value, steps[3].To, steps[3].Count));
        // Lines count from 1 and steps from 0, so the sixth line is step 5. The key name is
        // accepted in lower case.
        Assert.Equal((KeyCode.Enter, 6), (steps[5].Key, steps[5].Line));
    }

    [Fact]
    public void The_sample_playthrough_parses()
    {
        // The script is only parsed here, not played. It has to close with a quit step.
        var steps = PlaythroughScript.Load(Path.Combine(GalleryPackage.FindRepository(), "game", "playthrough.txt"));
        Assert.Equal(PlaythroughAction.Quit, steps[^1].Action);
    }
}

/// <summary>The runner against a small world: a button that logs, a fake script state and a fake map.</summary>
public class PlaythroughRunnerTests
{
    /// <summary>
    /// Gives the world a window of fixed size without opening one, which makes Game.Play draw each
    /// frame. Calls to change the size have no effect, so it stays 667 x 375, half of the 1334 x
    /// 750 that script positions refer to.
    /// </summary>
    private sealed class FakeWindow : IWindowHost
    {
        public int Width => 667;
        public int Height => 375;
        public void SetSize(int width, int height, bool fullscreen) { }
        public void SetTitle(string title) { }
    }

    private sealed class Game
    {
        public readonly World World;
        /// <summary>
        /// Keyed by the exact text the runner asks for; a missing key is answered with "nil".
        /// </summary>
        public readonly Dictionary<string, string> Lua = new();
        public readonly List<Vector2> Taps = new();
        public int Clicks;

        public Game(bool window = false)
        {
            World = new World(window ? new FakeWindow() : null);
            var canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
            // A button filling the top-left quarter of the screen.
            var b = SceneObject.CreateChild("B", canvas.Transform, rectTransform: true);
            // With a zero SizeDelta the rectangle is exactly the anchored area, and anchor y grows
            // upwards. On a 1334 x 750 screen the button covers 667 x 375 from the top left, so
            // clicks at (100, 100) and (300, 200) both hit it.
            var rt = b.RectTransform!;
            rt.AnchorMin = new Vector2(0, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 1);
            rt.SizeDelta = Vector2.Zero;
            b.AddComponent<UIImage>();
            b.AddComponent<Button>().OnClick.AddListener(() =>
            {
                // Counted before logging, so the first click logs "clicked 1", the text the
                // scripts wait for.
                Clicks++;
                EngineConsole.Info("2026-01-01 00:00:00:000   Game: clicked " + Clicks);
            });
            // Pointer releases outside the button, as the map reads them.
            b.AddComponent<TapRecorder>().Taps = Taps;
        }

        /// <summary>
        /// The cell function is plain arithmetic, so results can be checked by hand: cell (7, 3)
        /// gives (700 + 70, 400 + 30) = (770, 430). From column 100 on it throws, which lets a test
        /// play a game with no map.
        /// </summary>
        public PlaythroughRunner Runner(string script, string? shots = null)
        {
            var runner = new PlaythroughRunner(PlaythroughScript.Parse(script, "t.txt"), shots,
                line => Lua.TryGetValue(line, out var answer) ? answer : "nil",
                (x, y) => x < 100 ? new Vector2(700 + x * 10, 400 + y * 10) : throw new InvalidOperationException("there is no map"));
            runner.Attach(World);
            return runner;
        }

        /// <summary>Runs frames until the runner is done or failed (or quit); draws each into a software screen when windowed.</summary>
        public int Play(PlaythroughRunner runner, int maxFrames = 2000, Action<int>? eachFrame = null)
        {
            int frames = 0;
            // A finished runner still gets one frame per call, because its state counts only once
            // a frame has run. A quit request, in contrast, ends the loop before any further
            // frame.
            while (!World.QuitRequested && frames < maxFrames && !(runner.Finished && frames > 0))
            {
                // Called ahead of the runner, so an answer or a button state set here is seen in
                // the same frame.
                eachFrame?.Invoke(frames);
                // Has to come before the tick, or the world would see the scripted input one frame
                // late.
                runner.BeforeFrame(World.Input);
                World.Tick(0.02f);
                if (World.Screen.HasWindow)
                {
                    var r = new SoftwareRenderer(World.Screen.Width, World.Screen.Height);
                    World.Draw(r);
                    // Comes after the drawing, since a picture of the frame is taken from this
                    // renderer.
                    runner.AfterDraw(r);
                }
                World.EndFrame();
                frames++;
            }
            return frames;
        }
    }

    /// <summary>Notes where the primary button was released, in screen pixels.</summary>
    private sealed class TapRecorder : Component
    {
        /// <summary>
        /// Filled in after the component has been added, so it must be set before the first Update
        /// that sees a release.
        /// </summary>
        public List<Vector2>? Taps;
        protected override void Update()
        {
            var input = SceneObject.World!.Input;
            // Reads the world's input and not the button's events, so releases anywhere on the
            // screen are noted, such as the one at (770, 430) outside the button.
            if (input.GetButtonUp(0)) Taps!.Add(input.PointerPosition);
        }
    }

    [Fact]
    public void Clicks_waits_checks_and_loops_run_in_order_and_quit_with_code_0()
    {
        var game = new Game();
        game.Lua["clicks"] = "0";
        var runner = game.Runner("""
            step "press twice"
            click 100 100
            wait-log "Game: clicked 1"
            click 100 100
            wait-log "Game: clicked 2" 5
            step "loop"
            repeat 10 until-log "Game: clicked 5"
            click 300 200
            end
            expect clicks 5
            tap-cell 7 3
            quit
            """);
        runner.Device.MovePointer(Vector2.Zero);
        // Refreshes the answer from the counter before every frame, in the invariant form that
        // "expect clicks 5" compares with.
        game.Play(runner, eachFrame: _ => game.Lua["clicks"] = game.Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Two single clicks and then three rounds of the loop make five; the remaining seven of
        // the ten allowed rounds must not run.
        Assert.Null(runner.Failure);
        Assert.True(runner.Finished);
        Assert.True(game.World.QuitRequested);
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(5, game.Clicks); // the loop stopped as soon as the fifth click was logged
        // Positions are of a 1334 x 750 screen: the world's is that size; a map cell is where the map says.
        Assert.Equal(new Vector2(300, 200), game.Taps[^2]);
        Assert.Equal(new Vector2(770, 430), game.Taps[^1]);
        // Finishing after the script's own quit must not turn the pass into a failure.
        runner.Finish(frameLimitReached: false);
        Assert.Null(runner.Failure);
    }

    /// <summary>
    /// Expected texts are beginnings of the failure. Inside a step it also carries the step's
    /// number and title. In the loop row two rounds log only "clicked 1" and "clicked 2", so the
    /// text with 9 never comes. The cell row shows that the map's own exception text ends up in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("wait-log \"never\" 0.05", "line 1: no log line holds \"never\" after 0.05 s")]
    [InlineData("wait-lua ready 0.05", "line 1: ready answers nil after 0.05 s")]
    [InlineData("step one\nexpect clicks 3", "line 2 (step 1 'one'): clicks answers nil, not 3")]
    [InlineData("repeat 2 until-log \"Game: clicked 9\"\nclick 100 100\nend", "line 1: after 2 rounds still no log line holds \"Game: clicked 9\"")]
    [InlineData("tap-cell 500 1", "line 1: cell (500, 1) is nowhere on screen: there is no map")]
    // One click's log line answers one wait only.
    [InlineData("click 100 100\nwait-log \"Game: clicked\"\nwait-log \"Game: clicked\" 0.05", "line 3: no log line holds \"Game: clicked\"")]
    public void A_failed_check_stops_the_game_with_code_4_and_says_where(string script, string expected)
    {
        var game = new Game();
        var runner = game.Runner(script);
        // The frame limit is put far out of reach so that the runner's own check or time limit
        // ends the run.
        game.Play(runner, maxFrames: 50_000_000);
        Assert.True(game.World.QuitRequested);
        Assert.Equal(PlaythroughRunner.FailedExitCode, runner.ExitCode);
        Assert.StartsWith(expected, runner.Failure);
    }

    [Fact]
    public void A_script_cut_short_by_the_frame_limit_fails()
    {
        var game = new Game();
        var runner = game.Runner("wait 50\nquit");
        game.Play(runner, maxFrames: 10);
        // Play merely stops at its limit; it is this call that tells the runner why and makes the
        // unfinished script a failure.
        runner.Finish(frameLimitReached: true);
        Assert.Equal((PlaythroughRunner.FailedExitCode, "line 1: the frame limit was reached first"), (runner.ExitCode, runner.Failure));
    }

    [Theory]
    // The game's own quit (its button ends the loop) ends a script waiting for it as a pass …
    [InlineData(true, "30", null)]
    // … and a game that does not quit fails it.
    [InlineData(false, "0.05", "line 2 (step 1 'quit by the button'): the game did not quit after 0.05 s")]
    public void A_script_waiting_for_the_game_to_quit_passes_when_the_game_quits_by_itself(bool buttonQuits, string seconds, string? failure)
    {
        var game = new Game();
        var runner = game.Runner("step \"quit by the button\"\nwait-quit " + seconds);
        // A second listener on the same button; the one that counts and logs stays in place.
        if (buttonQuits) game.World.Find("B")!.GetComponent<Button>()!.OnClick.AddListener(() => game.World.RequestQuit());
        runner.Device.MovePointer(new Vector2(100, 100));
        // The click is made through the device because the script only waits. Press and release
        // fall in two separate frames, 0 and 1, with the pointer already over the button.
        game.Play(runner, maxFrames: 2, eachFrame: f => { if (f == 0) runner.Device.Press(0); else runner.Device.Release(0); });
        // Without a quit the two frames above are not enough, so the run goes on until the wait of
        // 0.05 s gives up.
        if (!buttonQuits) game.Play(runner, maxFrames: 50_000_000);
        // Settles the first case: the game has quit while the script was still waiting for it, and
        // that counts as a pass.
        runner.Finish(frameLimitReached: false);
        Assert.Equal(failure, runner.Failure);
        Assert.Equal(failure == null ? 0 : PlaythroughRunner.FailedExitCode, runner.ExitCode);
    }

    [Fact]
    public void In_a_window_each_finished_step_and_each_screenshot_line_leave_a_picture()
    {
        using var folder = new TempDir("playthrough-shots");
        var shots = folder.Path;
        var game = new Game(window: true);
        var runner = game.Runner("""
            step "first one"
            click 100 100
            screenshot mid
            step "second"
            wait 2
            quit
            """, shots);
        game.Play(runner);
        Assert.Null(runner.Failure);
        // A step's picture is taken when the step ends, so "mid" from within the first step comes
        // before that step's own. The names are the two-digit step number and the title with its
        // space turned into a dash.
        Assert.Equal(new[] { "mid.png", "01-first-one.png", "02-second.png" }, runner.Shots.Select(Path.GetFileName));
        var picture = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(shots, "01-first-one.png")));
        // The picture has the window's size, not the 1334 x 750 that script positions use.
        Assert.Equal((667, 375), (picture.Width, picture.Height));
        // Headless there is no picture to take: the line says so and the script goes on.
        var headless = new Game();
        // Uses the same existing folder, so a missing x.png can only mean that no picture was
        // taken.
        var quiet = headless.Runner("screenshot x\nquit", shots);
        headless.Play(quiet);
        Assert.Equal((true, null), (quiet.Finished, quiet.Failure));
        Assert.False(File.Exists(Path.Combine(shots, "x.png")));
    }
}
