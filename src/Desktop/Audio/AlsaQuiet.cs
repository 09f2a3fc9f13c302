using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TidalCatch.Desktop.Audio;

/// <summary>
/// ALSA prints its own complaints ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'", a
/// few dozen on a machine without a sound card) straight to standard error while the sound device
/// is looked for. Its error handler is swapped for one that drops them; the game says in one log
/// line of its own that it runs silently. Where libasound is not there (Windows, macOS, a Linux
/// without it) nothing is done.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static int _done;

    /// <summary>Whether ALSA's messages are silenced from now on (false where there is no libasound).</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Interlocked.Exchange(ref _done, 1) == 1) return true;
        // The same library the sound code opens later: a second dlopen hands back the loaded one,
        // so the handler set here is the one it reports through.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out IntPtr setHandler)) return false;
        // The handler is printf-like; one that reads none of the variable arguments can take the
        // fixed ones alone on the Linux calling conventions.
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        return set(&Drop) == 0;
    }

    [UnmanagedCallersOnly]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
