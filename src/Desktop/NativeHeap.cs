using System.Runtime.InteropServices;

namespace TidalCatch.Desktop;

/// <summary>
/// Start-up leaves the C heap full of freed blocks (the font atlas built and dropped, pictures and
/// sounds decoded, shaders compiled); glibc keeps those pages until asked. Asked once when the home
/// screen is up, it hands them back to the system. Elsewhere (another C library, another system) it
/// does nothing.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
