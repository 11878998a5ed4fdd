namespace Pelloran.Bramble;

/// <summary>
/// A script error seen from C#: the message is the script's error value as text (its
/// __tostring honoured), followed by the script traceback where the error was raised.
/// </summary>
public sealed class LuaException : Exception
{
    private const string TracebackMark = "\nstack traceback:";

    public LuaException(string message) : base(message) { }

    /// <summary>The error text without the traceback.</summary>
    public string Error
    {
        get
        {
            int i = Message.IndexOf(TracebackMark, StringComparison.Ordinal);
            return i < 0 ? Message : Message[..i];
        }
    }

    /// <summary>The traceback ("stack traceback:" and its lines), or "" when there is none.</summary>
    public string Traceback
    {
        get
        {
            int i = Message.IndexOf(TracebackMark, StringComparison.Ordinal);
            return i < 0 ? "" : Message[(i + 1)..];
        }
    }
}
