using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>What OpenGL implementation the open window got.</summary>
public static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>What a test window opened before the real one found, when one was opened; saves opening another.</summary>
    public static string? Probed { get; set; }

    /// <summary>The GL_RENDERER text of the current context, or null when it cannot be read.</summary>
    public static string? Name()
    {
        foreach (var lib in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GL_RENDERER);
            return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    /// <summary>Mesa's CPU rasterisers, where every multisample costs a full pixel's work.</summary>
    public static bool IsSoftware(string? name) =>
        name != null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}
