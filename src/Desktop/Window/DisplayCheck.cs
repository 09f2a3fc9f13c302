using System.Runtime.InteropServices;

namespace TidalCatch.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all, asked before raylib is: when its window system cannot
/// start, raylib carries on into the graphics calls and the process dies with a segfault.
/// raylib opens its window through X11 on Linux, so there an X display must answer.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise one line "no display: …" saying why not.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), CanOpenX11)
            : null;

    /// <summary>The X11 verdict from the two variables, with <paramref name="canOpen"/> trying the named display.</summary>
    public static string? X11Problem(string? display, string? waylandDisplay, Func<string, bool?> canOpen)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(waylandDisplay)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (start the game in a desktop session, or under xvfb-run)"
                : "no display: DISPLAY is not set; the game opens its window through X11 (XWayland) also under Wayland";
        }
        return canOpen(display) switch
        {
            false => $"no display: the X display \"{display}\" does not answer",
            null => "no display: the X11 library (libX11.so.6) could not be loaded",
            true => null,
        };
    }

    // The connection the check made, held until the window has its own.
    private static IntPtr s_held;

    /// <summary>
    /// Opens a connection to the display and keeps it until <see cref="Release"/>; null when libX11
    /// itself is missing. Closing it at once would leave an X server with no other client (Xvfb)
    /// resetting just as raylib connects, which then fails to open the display and dies.
    /// </summary>
    private static bool? CanOpenX11(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            Release();
            s_held = connection;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Closes the connection the check kept open (once the window is up, or could not be made).</summary>
    public static void Release()
    {
        if (s_held == IntPtr.Zero) return;
        XCloseDisplay(s_held);
        s_held = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
