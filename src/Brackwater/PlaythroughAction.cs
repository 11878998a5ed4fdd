namespace Brackwater;

/// <summary>What one line of a playthrough script does.</summary>
public enum PlaythroughAction
{
    /// <summary>Names the steps that follow (the screenshot of the finished step is taken when the next begins).</summary>
    Step,
    Move, Down, Up, Click, Drag, Key, Type, Scroll,
    /// <summary>Clicks where a map cell is on screen at that moment.</summary>
    TapCell,
    /// <summary>Lets frames pass.</summary>
    Wait,
    WaitLog, WaitLua, Expect,
    /// <summary>Repeats the lines up to the matching <see cref="End"/> until a log line or a Lua expression says done.</summary>
    Repeat,
    End,
    Screenshot,
    Quit,
    /// <summary>Waits for the game to end by itself (a quit button); the script passes when it does.</summary>
    WaitQuit,
}
