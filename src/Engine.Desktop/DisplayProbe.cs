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

    /// <summary>True when a window can be opened; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool TryFindDisplay(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (!string.IsNullOrEmpty(wayland)) return true;
            problem = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set, so the game window cannot open. " +
                      "Run it in a desktop session or under a virtual X server (for example: xvfb-run dotnet Desktop.dll).";
            return false;
        }

        IntPtr handle;
        try
        {
            handle = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (!string.IsNullOrEmpty(wayland)) return true;
            problem = $"No display: DISPLAY is '{display}' but the X11 library (libX11.so.6) cannot be loaded: {e.Message}";
            return false;
        }
        if (handle == IntPtr.Zero)
        {
            problem = $"No display: cannot open the X display '{display}'. Is the X server running?";
            return false;
        }
        XCloseDisplay(handle);
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
