using System.Runtime.InteropServices;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// The ALSA library prints every failed device probe through its own error handler, straight to
/// standard error: a machine without a sound card gets a page of it while the sound library looks
/// for a device. A handler that drops the text keeps that search quiet; the outcome is told once by
/// the audio device.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    // The library calls the handler as (file, line, function, err, fmt, ...): a handler that takes
    // the fixed arguments and ignores the rest is safe under the Linux calling conventions.
    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int err, nint fmt) { }

    /// <summary>Installs the silent handler; false when the library is not there (no ALSA, nothing to quiet).</summary>
    public static bool Silence()
    {
        try
        {
            return snd_lib_error_set_handler(&Drop) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
