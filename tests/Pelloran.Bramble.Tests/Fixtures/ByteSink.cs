namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>Moves raw bytes between scripts and a test: byte[] parameters and results cross as Lua strings.</summary>
public static class ByteSink
{
    public static byte[]? Last;
    public static byte[]? Next;

    public static void Take(byte[] bytes) => Last = bytes;

    public static byte[]? Give() => Next;
}
