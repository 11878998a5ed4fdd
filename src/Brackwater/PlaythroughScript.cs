/*
 * Turns the text of a playthrough script into a flat list of PlaythroughStep records without
 * running any of it. Load reads the file and passes its text to Parse, which takes one line at a
 * time: Words splits it, Step checks the number of arguments and converts them, and Parse links
 * each repeat to its end by list index. The helpers throw FormatException with a bare message, and
 * Parse puts the script's name and line number in front. All working state is local to a call.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// Reads a playthrough script: one command a line, words separated by spaces, texts with spaces in
/// double quotes (\" and \\ inside), "#" starts a comment line. Errors name the file and line.
/// </summary>
public static class PlaythroughScript
{
    public const double DefaultSeconds = 20;
    public const int DefaultDragFrames = 10;

    /// <summary>
    /// Step appends this text to its unknown-command error, so a command added to the switch there
    /// needs a line here too.
    /// </summary>
    public const string Help = """
        step NAME                  names the lines that follow (a screenshot of each finished step when asked)
        move X Y                   moves the pointer
        down [X Y] / up [X Y]      presses / releases the primary button (moving first)
        click X Y                  moves, presses, and releases on the next frame
        tap-cell X Y               clicks where the map's cell (X, Y) is on screen now
        drag X1 Y1 X2 Y2 [FRAMES]  presses at the first point, moves to the second over FRAMES frames, releases
        key NAME                   presses and releases a key (Enter, Escape, F2, A, …)
        type TEXT                  types text
        scroll DELTA               turns the wheel
        wait FRAMES                lets frames pass
        wait-log TEXT [SECONDS]    waits for a log line holding TEXT (each line answers one wait)
        wait-lua EXPR [SECONDS]    waits until the Lua expression answers true
        expect EXPR VALUE          the Lua expression must answer VALUE (as the F2 console shows it)
        repeat N until-log TEXT    repeats the lines up to "end" until the log holds TEXT (at most N rounds)
        repeat N until-lua EXPR    … until the Lua expression answers true
        end
        screenshot NAME            writes NAME.png into the screenshot folder (needs a window)
        quit                       ends the game as closing the window does
        wait-quit [SECONDS]        waits for the game to end by itself (its own quit); the script passes then
        Positions are pixels of a 1334 x 750 screen, scaled to the real one.
        """;

    /// <summary>
    /// An unreadable file is reported as a FormatException, the same type a malformed script gives,
    /// so a caller can handle both in one place. Other exceptions pass through unchanged.
    /// </summary>
    public static IReadOnlyList<PlaythroughStep> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"playthrough {path}: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses a script; throws <see cref="FormatException"/> "NAME:LINE: message" on the first bad line.</summary>
    public static IReadOnlyList<PlaythroughStep> Parse(string text, string name)
    {
        // Blank and comment lines add nothing here, so an index in this list is not a line number;
        // each step carries its own Line for that.
        var steps = new List<PlaythroughStep>();
        // Indexes in steps of the repeats still waiting for their end, innermost on top, which is
        // what makes nesting work.
        var open = new Stack<int>();
        // A lone \r does not break a line; outside quotes Words treats it as white space.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            List<string> words;
            try { words = Words(lines[i]); }
            catch (FormatException e) { throw new FormatException($"{name}:{line}: {e.Message}"); }
            // The test is on the first word, so a comment may be indented, while a # further along
            // a line is an ordinary argument.
            if (words.Count == 0 || words[0].StartsWith('#')) continue;
            PlaythroughStep step;
            try { step = Step(line, words); }
            catch (FormatException e) { throw new FormatException($"{name}:{line}: {e.Message}"); }
            // The repeat is added only at the bottom of the loop, so steps.Count is the index it
            // is about to get.
            if (step.Action == PlaythroughAction.Repeat) open.Push(steps.Count);
            else if (step.Action == PlaythroughAction.End)
            {
                if (open.Count == 0) throw new FormatException($"{name}:{line}: 'end' without a 'repeat'");
                int begin = open.Pop();
                // Here too steps.Count is the index the end will get. With repeat, click, end at
                // 0, 1, 2, the repeat gets Partner 2 and the end gets Partner 0. The repeat is
                // replaced by a changed copy because its properties are init-only.
                steps[begin] = steps[begin] with { Partner = steps.Count };
                step = step with { Partner = begin };
            }
            steps.Add(step);
        }
        if (open.Count > 0) throw new FormatException($"{name}:{steps[open.Peek()].Line}: 'repeat' without an 'end'");
        return steps;
    }

    /// <summary>
    /// Needs at least one word, which Parse ensures by skipping empty lines. Each case checks the
    /// word count before it indexes into w.
    /// </summary>
    private static PlaythroughStep Step(int line, List<string> w)
    {
        // The action starts as Step, so the "step" case sets only the text; the other cases must
        // set Action themselves.
        var s = new PlaythroughStep(line, PlaythroughAction.Step);
        switch (w[0])
        {
            case "step":
                Arity(w, 2, 2);
                return s with { Text = w[1] };
            case "move":
                Arity(w, 3, 3);
                return s with { Action = PlaythroughAction.Move, At = Point(w, 1) };
            case "down" or "up":
                // Arity accepts a continuous range, and 1 to 3 would let "down 5" through, so the
                // bare command is let past separately.
                if (w.Count != 1) Arity(w, 3, 3);
                // A null At records that no position was given, as distinct from the point (0, 0).
                return s with { Action = w[0] == "down" ? PlaythroughAction.Down : PlaythroughAction.Up, At = w.Count == 3 ? Point(w, 1) : null };
            case "click":
                Arity(w, 3, 3);
                return s with { Action = PlaythroughAction.Click, At = Point(w, 1) };
            case "tap-cell":
                Arity(w, 3, 3);
                // At holds map cell coordinates here, not screen pixels.
                return s with { Action = PlaythroughAction.TapCell, At = new Vector2(Cell(w[1]), Cell(w[2])) };
            case "drag":
                Arity(w, 5, 6);
                return s with
                {
                    Action = PlaythroughAction.Drag, At = Point(w, 1), To = Point(w, 3),
                    Count = w.Count == 6 ? Whole(w[5], "frames") : DefaultDragFrames,
                };
            case "key":
                Arity(w, 2, 2);
                // Enum.TryParse also accepts numbers and comma-separated names, hence the digit
                // and IsDefined tests. An empty name already fails TryParse, so w[1][0] is not
                // reached for it.
                if (!Enum.TryParse<KeyCode>(w[1], ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key) || char.IsDigit(w[1][0]))
                    throw new FormatException($"'{w[1]}' is not a key (Enter, Escape, Backspace, F1 … F12, A … Z, Alpha0 … Alpha9, …)");
                return s with { Action = PlaythroughAction.Key, Key = key };
            case "type":
                Arity(w, 2, 2);
                return s with { Action = PlaythroughAction.Type, Text = w[1] };
            case "scroll":
                Arity(w, 2, 2);
                return s with { Action = PlaythroughAction.Scroll, Amount = Number(w[1]) };
            case "wait":
                Arity(w, 2, 2);
                return s with { Action = PlaythroughAction.Wait, Count = Whole(w[1], "frames") };
            case "wait-log" or "wait-lua":
                Arity(w, 2, 3);
                return s with
                {
                    Action = w[0] == "wait-log" ? PlaythroughAction.WaitLog : PlaythroughAction.WaitLua, Text = w[1],
                    Seconds = w.Count == 3 ? Seconds(w[2]) : DefaultSeconds,
                };
            case "expect":
                Arity(w, 3, 3);
                return s with { Action = PlaythroughAction.Expect, Text = w[1], Expected = w[2] };
            case "repeat":
                Arity(w, 4, 4);
                if (w[2] is not ("until-log" or "until-lua")) throw new FormatException($"repeat N until-log TEXT, or repeat N until-lua EXPR; not '{w[2]}'");
                // Dropping the six characters of "until-" leaves "log" or "lua" in Expected, while
                // Text holds what to look for.
                return s with { Action = PlaythroughAction.Repeat, Count = Whole(w[1], "rounds"), Expected = w[2][6..], Text = w[3] };
            case "end":
                Arity(w, 1, 1);
                return s with { Action = PlaythroughAction.End };
            case "screenshot":
                Arity(w, 2, 2);
                // "." and ".." contain no invalid character but name folders, so they are refused
                // separately.
                if (w[1].IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || w[1] is "." or "..")
                    throw new FormatException($"'{w[1]}' cannot be a file name");
                return s with { Action = PlaythroughAction.Screenshot, Text = w[1] };
            case "quit":
                Arity(w, 1, 1);
                return s with { Action = PlaythroughAction.Quit };
            case "wait-quit":
                Arity(w, 1, 2);
                return s with { Action = PlaythroughAction.WaitQuit, Seconds = w.Count == 2 ? Seconds(w[1]) : DefaultSeconds };
            default:
                throw new FormatException($"unknown command '{w[0]}'; the commands are:\n{Help}");
        }
    }

    /// <summary>
    /// The limits count the command word and the message does not: "drag 1 2" has three words
    /// against 5 to 6, and is told it takes 4 to 5 arguments, not 2.
    /// </summary>
    private static void Arity(List<string> w, int min, int max)
    {
        if (w.Count < min || w.Count > max)
            throw new FormatException($"'{w[0]}' takes {(min == max ? (min - 1).ToString(CultureInfo.InvariantCulture) : $"{min - 1} to {max - 1}")} argument(s), not {w.Count - 1}");
    }

    /// <summary>
    /// Reads w[at] and w[at + 1]; the caller's Arity check must already cover both.
    /// </summary>
    private static Vector2 Point(List<string> w, int at) => new(Number(w[at]), Number(w[at + 1]));

    /// <summary>
    /// The invariant culture keeps "1.5" meaning the same on every machine. NaN and Infinity do
    /// parse, so IsFinite turns them away.
    /// </summary>
    private static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a number");

    /// <summary>
    /// NumberStyles.None takes digits only, so a minus sign fails the parse and the range is 0 to
    /// 9999.
    /// </summary>
    private static int Cell(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < 10_000
            ? n
            : throw new FormatException($"a cell is a whole number from 0, not '{text}'");

    /// <summary>
    /// Zero, signs, fractions and values too large for an int all end in the same error.
    /// </summary>
    private static int Whole(string text, string what) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new FormatException($"{what} must be a whole number of at least 1, not '{text}'");

    /// <summary>
    /// NaN fails both comparisons and infinity fails the upper one, so no separate finite check is
    /// needed.
    /// </summary>
    private static double Seconds(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 3600
            ? s
            : throw new FormatException($"seconds must be more than 0 and at most 3600, not '{text}'");

    /// <summary>The line's words; a quoted word keeps its spaces.</summary>
    private static List<string> Words(string line)
    {
        var words = new List<string>();
        int i = 0;
        while (true)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) return words;
            // A quote opens a quoted text only at the start of a word; inside a bare word it is an
            // ordinary character, so x=="a" stays one word with its quotes.
            if (line[i] != '"')
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                words.Add(line[start..i]);
                continue;
            }
            var word = new StringBuilder();
            // The initial i++ steps over the opening quote.
            for (i++; ; i++)
            {
                if (i >= line.Length) throw new FormatException("a quoted text is not closed");
                char c = line[i];
                // The break skips the loop's own increment, so the closing quote is passed here.
                // An empty pair of quotes still yields a word, the empty string.
                if (c == '"') { i++; break; }
                if (c == '\\')
                {
                    // Moves onto the escaped character, checking the end of the line before
                    // reading it; the pair \" therefore appends a plain quote instead of closing
                    // the text.
                    if (++i >= line.Length || line[i] is not ('"' or '\\'))
                        throw new FormatException("only \\\" and \\\\ may follow a backslash in a quoted text");
                    c = line[i];
                }
                word.Append(c);
            }
            // Without this, "a"b would silently become two words.
            if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new FormatException("a quoted text must be followed by a space");
            words.Add(word.ToString());
        }
    }
}
