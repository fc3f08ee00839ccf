using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Looks for a display before any window call: with no X display, opening a window kills the process inside
/// native code, so the host asks first and fails with a message instead.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Exit code of a program that found no display.</summary>
    public const int NoDisplayExitCode = 2;

    // The first good connection stays open for the life of the process. An X server resets when its last client
    // leaves and refuses connections while it does: with the probe's connection closed, the window opened right
    // after it (or another program's, on a shared virtual server) could find no display.
    private static IntPtr s_Held;

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool TryFindDisplay(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // The window library talks to X11 only (a Wayland session offers it through XWayland's DISPLAY);
        // without an X display it dies in native code, so both cases stop here.
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(wayland)
                ? "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so the game window cannot open. " +
                  "Run it in a desktop session or under a virtual X server (for example: xvfb-run dotnet Desktop.dll)."
                : $"No display: WAYLAND_DISPLAY is '{wayland}' but DISPLAY is not set; the game window needs X11 (XWayland).";
            return false;
        }

        IntPtr handle;
        try
        {
            handle = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"No display: DISPLAY is '{display}' but the X11 library (libX11.so.6) cannot be loaded: {e.Message}";
            return false;
        }
        if (handle == IntPtr.Zero)
        {
            problem = $"No display: cannot open the X display '{display}'. Is the X server running?";
            return false;
        }
        if (Interlocked.CompareExchange(ref s_Held, handle, IntPtr.Zero) != IntPtr.Zero) XCloseDisplay(handle);
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
