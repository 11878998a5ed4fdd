namespace Brackwater.Fuzz;

/// <summary>Carries encoded messages out of the Lua state as bytes (Lua strings cross to byte[] parameters unchanged).</summary>
public static class PbSink
{
    public static byte[]? Last;

    public static void Take(byte[] bytes) => Last = bytes;
}
