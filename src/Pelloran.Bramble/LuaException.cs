namespace Pelloran.Bramble;

/// <summary>A script error seen from C#: the message is the script's error value as text.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message) : base(message) { }
}
