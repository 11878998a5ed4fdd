using System.Runtime.InteropServices;

namespace Brackwater;

/// <summary>
/// The system libraries a published build does not carry and loads late (the window library opens
/// GL and X11 only when the window opens), tried up front so that a missing one is named in one line
/// instead of failing deep inside a native call.
/// </summary>
public static class SystemLibraries
{
    /// <summary>The libraries and the Debian package of each; the window's only when there is a window. The runtime takes OpenSSL 1.1 where 3 is missing.</summary>
    public static readonly IReadOnlyList<(string Library, string Package, bool WindowOnly)> Required =
    [
        ("libssl.so.3|libssl.so.1.1", "libssl3", false),
        ("libGL.so.1", "libgl1", true),
        ("libX11.so.6", "libx11-6", true),
        ("libXi.so.6", "libxi6", true),
    ];

    /// <summary>Throws <see cref="DllNotFoundException"/> naming the first library that cannot be loaded.</summary>
    public static void Check(bool window, Func<string, bool>? tryLoad = null)
    {
        tryLoad ??= name => NativeLibrary.TryLoad(name, out _);
        foreach (var (library, package, windowOnly) in Required)
        {
            if (windowOnly && !window) continue;
            var names = library.Split('|');
            if (!names.Any(tryLoad))
                throw new DllNotFoundException($"the system library {names[0]} is missing; install it (Debian and Ubuntu: apt-get install {package})");
        }
    }
}
