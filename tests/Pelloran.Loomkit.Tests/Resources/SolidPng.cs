namespace Pelloran.Loomkit.Tests;

/// <summary>One-colour RGBA PNG files for bundle fixtures.</summary>
internal static class SolidPng
{
    public static byte[] Encode(int width, int height, byte r = 200, byte g = 40, byte b = 40) =>
        Pelloran.TestSupport.TinyPng.Encode(width, height, (_, _) => (r, g, b, 255));
}
