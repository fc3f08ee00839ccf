using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps the system's window and OpenGL libraries loaded for the whole process. The window library unloads them
/// when a window closes and loads them again for the next one, possibly at other addresses; a process that opens a
/// second window (the renderer probe, then the game; tests, one after another) could then call into the old
/// addresses and crash in native code. Loaded once here, they never move.
/// </summary>
internal static class WindowLibraries
{
    private static readonly string[] s_Names =
    {
        "libGL.so.1", "libGLX.so.0", "libGLdispatch.so.0",
    };

    private static bool s_Kept;

    public static void Keep()
    {
        if (s_Kept || !OperatingSystem.IsLinux()) return;
        s_Kept = true;
        // A library that is not there is simply not needed here: the window library says what it misses.
        foreach (var name in s_Names) NativeLibrary.TryLoad(name, out _);
    }
}
