namespace Pelloran.Engine.Desktop;

/// <summary>
/// Decides whether a press the X server reported is the window's: the pointer must lie in the
/// client area as it is now and as it was at the last poll. The press on the title bar's
/// maximise button finds the pointer inside the grown window by the time it is read, but the
/// window was elsewhere before; presses on other windows and the manager's frame stay out too.
/// </summary>
internal sealed class ClientAreaPresses
{
    private ScreenArea? _last;

    /// <summary>Whether a press read now, with the pointer at (x, y), is ours.</summary>
    public bool IsOurs(ScreenArea now, int x, int y) => now.Contains(x, y) && (_last is not { } last || last.Contains(x, y));

    /// <summary>Keeps this poll's client area for the next poll's presses.</summary>
    public void Remember(ScreenArea now) => _last = now;
}
