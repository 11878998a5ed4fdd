using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater;

/// <summary>
/// Plays a playthrough script into the player: at each frame boundary it reports the script's
/// pointer and keys as the frame's input (the world sees them as a device's), and checks the
/// game's log and script state. A failed check ends the game with <see cref="FailedExitCode"/>.
/// </summary>
public sealed class PlaythroughRunner
{
    public const int FailedExitCode = 4;
    public const string LogPrefix = "playthrough: ";
    private static readonly Vector2 ReferenceScreen = new(1334, 750);

    private readonly IReadOnlyList<PlaythroughStep> _steps;
    private readonly string? _shotFolder;
    private readonly Func<string, string> _lua;
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly List<string> _lines = new();
    private readonly Dictionary<int, int> _rounds = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private World? _world;
    private int _index, _phase, _firstUnused, _stepNumber;
    private readonly HashSet<int> _used = new();
    private string? _stepName;
    private TimeSpan _stepStarted, _waitStarted = TimeSpan.MinValue;
    private string? _pendingShot;
    private bool _quitting;

    /// <param name="shotFolder">Where screenshots go (a picture per finished step and per screenshot line); none: no pictures.</param>
    /// <param name="lua">Runs a line in the game's script state and answers as the F2 console does.</param>
    /// <param name="cellOnScreen">Where a map cell is on screen now; throws <see cref="InvalidOperationException"/> when there is no map.</param>
    public PlaythroughRunner(IReadOnlyList<PlaythroughStep> steps, string? shotFolder = null, Func<string, string>? lua = null,
        Func<int, int, Vector2>? cellOnScreen = null)
    {
        _steps = steps ?? throw new ArgumentNullException(nameof(steps));
        _shotFolder = shotFolder;
        _lua = lua ?? DevelopmentInfo.RunLua;
        _cellOnScreen = cellOnScreen ?? MapCellOnScreen;
    }

    private readonly Func<int, int, Vector2> _cellOnScreen;

    private static Vector2 MapCellOnScreen(int x, int y) =>
        Map.HasInstance ? Map.Instance.TileToScreenPoint(x, y) : throw new InvalidOperationException("there is no map");

    public SimulatedDevice Device { get; } = new();
    /// <summary>Every line ran (or the script quit the game).</summary>
    public bool Finished { get; private set; }
    /// <summary>Why the script failed; null while it has not.</summary>
    public string? Failure { get; private set; }
    public int ExitCode => Failure != null ? FailedExitCode : 0;
    /// <summary>Screenshots written so far, in order.</summary>
    public List<string> Shots { get; } = new();

    /// <summary>Listens to <paramref name="world"/>'s log; call before its first frame.</summary>
    public void Attach(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        world.Engine.Console.LineWritten += (_, line) => _incoming.Enqueue(line);
        Say($"{_steps.Count} lines" + (_shotFolder != null ? $", screenshots in {_shotFolder}" : ""));
    }

    /// <summary>Runs the script up to this frame's input and reports it into <paramref name="state"/>; call where a device would be polled.</summary>
    public void BeforeFrame(InputState state)
    {
        while (_incoming.TryDequeue(out var line)) _lines.Add(line);
        if (!Finished && Failure == null && _pendingShot == null) Advance();
        Device.Report(state);
    }

    /// <summary>Takes the screenshot the script asked for from the frame just drawn; call after drawing, before presenting.</summary>
    public void AfterDraw(IRenderer renderer)
    {
        if (_pendingShot == null) return;
        var path = Path.Combine(_shotFolder!, _pendingShot + ".png");
        _pendingShot = null;
        try
        {
            Directory.CreateDirectory(_shotFolder!);
            AtomicFile.Write(path, ImageCodec.EncodePng(renderer.ReadPixels()));
            Shots.Add(path);
            Say("screenshot " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"the screenshot {path} could not be written: {e.Message}");
            _pendingShot = null;
        }
    }

    /// <summary>Call when the game's loop has ended: a script that had not finished fails.</summary>
    public void Finish(bool frameLimitReached)
    {
        while (_incoming.TryDequeue(out var line)) _lines.Add(line);
        if (Failure == null && !Finished && !frameLimitReached && _index < _steps.Count && _steps[_index].Action == PlaythroughAction.WaitQuit)
        {
            if (_stepName != null) Say($"step {_stepNumber} '{_stepName}' passed in {Since(_stepStarted)} s");
            Say("the game quit by itself");
            Finished = true;
        }
        if (Failure == null && !Finished)
            Fail(frameLimitReached ? "the frame limit was reached first" : "the game ended first");
        if (Failure == null) Say($"passed: {_stepNumber} steps in {_clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s");
    }

    private void Advance()
    {
        // Lines that only look or jump run on in the same frame; input ends the frame, so each of
        // its parts reaches the game in a frame of its own, as a person's would.
        for (int guard = 0; guard < 10_000 && _index < _steps.Count && Failure == null; guard++)
        {
            var step = _steps[_index];
            if (!Run(step)) return;
            _index++;
            _phase = 0;
            _waitStarted = TimeSpan.MinValue;
            if (step.Action is PlaythroughAction.Move or PlaythroughAction.Down or PlaythroughAction.Up or PlaythroughAction.Click or PlaythroughAction.TapCell
                or PlaythroughAction.Drag or PlaythroughAction.Key or PlaythroughAction.Type or PlaythroughAction.Scroll
                or PlaythroughAction.Wait or PlaythroughAction.Screenshot or PlaythroughAction.Quit || _pendingShot != null)
                break;
        }
        if (_index < _steps.Count || Failure != null || Finished || _pendingShot != null) return;
        if (_stepName != null)
        {
            Say($"step {_stepNumber} '{_stepName}' passed in {Since(_stepStarted)} s");
            bool shooting = ShootStep();
            _stepName = null;
            if (shooting) return;
        }
        Finished = true;
    }

    /// <summary>Runs one line's part for this frame; true when the line is done.</summary>
    private bool Run(PlaythroughStep s)
    {
        switch (s.Action)
        {
            case PlaythroughAction.Step:
                if (_phase == 0 && ShootStep()) { _phase = 1; return false; }
                if (_stepName != null) Say($"step {_stepNumber} '{_stepName}' passed in {Since(_stepStarted)} s");
                _stepNumber++;
                _stepName = s.Text;
                _stepStarted = _clock.Elapsed;
                Say($"step {_stepNumber} '{s.Text}'");
                return true;
            case PlaythroughAction.Move:
                Device.MovePointer(Screen(s.At!.Value));
                return true;
            case PlaythroughAction.Down or PlaythroughAction.Up:
                if (s.At is { } p) Device.MovePointer(Screen(p));
                if (s.Action == PlaythroughAction.Down) Device.Press(0);
                else Device.Release(0);
                return true;
            case PlaythroughAction.Click:
                if (_phase++ == 0)
                {
                    Device.MovePointer(Screen(s.At!.Value));
                    Device.Press(0);
                    return false;
                }
                Device.Release(0);
                return true;
            case PlaythroughAction.TapCell:
                if (_phase++ == 0)
                {
                    var cell = s.At!.Value;
                    Vector2 at;
                    try { at = _cellOnScreen((int)cell.X, (int)cell.Y); }
                    catch (InvalidOperationException e)
                    {
                        Fail($"cell ({cell.X}, {cell.Y}) is nowhere on screen: {e.Message}");
                        return true;
                    }
                    Device.MovePointer(at);
                    Device.Press(0);
                    return false;
                }
                Device.Release(0);
                return true;
            case PlaythroughAction.Drag:
                if (_phase == 0)
                {
                    Device.MovePointer(Screen(s.At!.Value));
                    Device.Press(0);
                }
                else if (_phase <= s.Count) Device.MovePointer(Screen(Vector2.Lerp(s.At!.Value, s.To, _phase / (float)s.Count)));
                else
                {
                    Device.Release(0);
                    return true;
                }
                _phase++;
                return false;
            case PlaythroughAction.Key:
                if (_phase++ == 0) { Device.Press(s.Key); return false; }
                Device.Release(s.Key);
                return true;
            case PlaythroughAction.Type:
                Device.Type(s.Text);
                return true;
            case PlaythroughAction.Scroll:
                Device.Scroll(s.Amount);
                return true;
            case PlaythroughAction.Wait:
                return ++_phase >= s.Count;
            case PlaythroughAction.WaitLog:
                if (FindLog(s.Text)) return true;
                return Waiting(s, () => $"no log line holds \"{s.Text}\"");
            case PlaythroughAction.WaitLua:
            {
                var answer = _lua(s.Text);
                if (answer == "true") return true;
                return Waiting(s, () => $"{s.Text} answers {answer}");
            }
            case PlaythroughAction.Expect:
            {
                var answer = _lua(s.Text);
                if (answer != s.Expected) Fail($"{s.Text} answers {answer}, not {s.Expected}");
                return true;
            }
            case PlaythroughAction.Repeat:
            {
                bool done = s.Expected == "log" ? FindLog(s.Text) : _lua(s.Text) == "true";
                _rounds.TryGetValue(_index, out int rounds);
                if (done)
                {
                    _rounds.Remove(_index);
                    _index = s.Partner; // the loop's end; the caller steps past it
                    return true;
                }
                if (rounds >= s.Count)
                {
                    Fail($"after {s.Count} rounds " + (s.Expected == "log" ? $"still no log line holds \"{s.Text}\"" : $"{s.Text} answers {_lua(s.Text)}"));
                    return true;
                }
                _rounds[_index] = rounds + 1;
                return true;
            }
            case PlaythroughAction.End:
                _index = s.Partner - 1; // back to the repeat, which checks again
                return true;
            case PlaythroughAction.Screenshot:
                if (!HasWindow) Say($"screenshot {s.Text} skipped: no window");
                else if (_shotFolder == null) Say($"screenshot {s.Text} skipped: no screenshot folder given");
                else _pendingShot = s.Text;
                return true;
            case PlaythroughAction.WaitQuit:
                // Done in Finish when the game's loop ends; until then it only waits.
                Waiting(s, () => "the game did not quit");
                return false;
            case PlaythroughAction.Quit:
                if (_phase++ == 0 && ShootStep()) return false;
                if (_stepName != null) Say($"step {_stepNumber} '{_stepName}' passed in {Since(_stepStarted)} s");
                _stepName = null;
                Say("quitting the game");
                _quitting = true;
                Finished = true;
                _world?.RequestQuit();
                return true;
            default:
                throw new InvalidOperationException($"line {s.Line}: {s.Action} is not handled");
        }
    }

    private bool HasWindow => _world?.Screen.HasWindow ?? false;

    /// <summary>Asks for the finished step's picture; false when there is none to take.</summary>
    private bool ShootStep()
    {
        if (_stepName == null || _shotFolder == null || !HasWindow || _quitting) return false;
        _pendingShot = $"{_stepNumber:00}-{Slug(_stepName)}";
        return true;
    }

    private static string Slug(string name)
    {
        var chars = name.Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray();
        return new string(chars).Trim('-');
    }

    // Each line answers one wait at most, in any order: a game may log what a step waits for
    // before the line an earlier step waited for.
    private bool FindLog(string text)
    {
        for (int i = _firstUnused; i < _lines.Count; i++)
        {
            if (_used.Contains(i) || !_lines[i].Contains(text, StringComparison.Ordinal) || _lines[i].Contains(LogPrefix, StringComparison.Ordinal)) continue;
            _used.Add(i);
            while (_used.Remove(_firstUnused)) _firstUnused++;
            return true;
        }
        return false;
    }

    private bool Waiting(PlaythroughStep s, Func<string> why)
    {
        if (_waitStarted == TimeSpan.MinValue) _waitStarted = _clock.Elapsed;
        if (_clock.Elapsed - _waitStarted < TimeSpan.FromSeconds(s.Seconds)) return false;
        Fail($"{why()} after {s.Seconds.ToString(CultureInfo.InvariantCulture)} s");
        return true;
    }

    private Vector2 Screen(Vector2 p)
    {
        var size = _world == null ? ReferenceScreen : new Vector2(_world.Screen.Width, _world.Screen.Height);
        return p * size / ReferenceScreen;
    }

    private void Fail(string why)
    {
        var line = _index < _steps.Count ? _steps[_index].Line : _steps.Count > 0 ? _steps[^1].Line : 0;
        Failure = $"line {line}" + (_stepName != null ? $" (step {_stepNumber} '{_stepName}')" : "") + ": " + why;
        EngineConsole.Error(LogPrefix + "FAILED at " + Failure);
        if (_shotFolder != null && HasWindow) _pendingShot = $"{Math.Max(_stepNumber, 0):00}-{Slug(_stepName ?? "start")}-failed";
        _world?.RequestQuit();
    }

    private string Since(TimeSpan start) => (_clock.Elapsed - start).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);

    private static void Say(string text) => EngineConsole.Info(LogPrefix + text);
}
