using System.Diagnostics;
using System.Reflection;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Opens a hidden window in a child process before the real one opens: where the system has a display but no
/// usable OpenGL, the window library crashes inside native code instead of failing, and only another process can
/// take that crash and turn it into a message.
/// </summary>
public static class WindowProbe
{
    /// <summary>The program's first argument in the child; not an option for players.</summary>
    public const string ChildArgument = "--internal-window-probe";

    private const string RendererPrefix = "renderer: ";

    private static readonly TimeSpan s_Limit = TimeSpan.FromSeconds(60);

    /// <summary>The child's work: open a hidden window and close it; exit code 0 when it opened.</summary>
    public static int RunChild(bool antialiasing)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HiddenWindow;
        if (antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(64, 64, "probe");
        if (!Raylib.IsWindowReady()) return 1;
        // The parent reads the renderer from here instead of opening a second test window of its own.
        Console.WriteLine(RendererPrefix + (GlRenderer.Name() ?? ""));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>True when a window opens; otherwise <paramref name="problem"/> says why, in one line.</summary>
    public static bool TryOpen(bool antialiasing, out string problem)
    {
        problem = "";
        string? host = Environment.ProcessPath;
        string? program = Assembly.GetEntryAssembly()?.Location;
        if (host == null) return true;
        var psi = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet" && !string.IsNullOrEmpty(program)) psi.ArgumentList.Add(program);
        psi.ArgumentList.Add(ChildArgument);
        if (!antialiasing) psi.ArgumentList.Add("--no-msaa");

        using var child = Process.Start(psi);
        if (child == null) return true;
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(s_Limit))
        {
            child.Kill();
            problem = "No display: opening a test window did not finish within a minute.";
            return false;
        }
        if (child.ExitCode == 0)
        {
            foreach (var line in output.Split('\n'))
                if (line.StartsWith(RendererPrefix, StringComparison.Ordinal)) GlRenderer.Probed = line[RendererPrefix.Length..].Trim();
            return true;
        }
        string why = (output + "\n" + errors.GetAwaiter().GetResult()).Split('\n')
            .Select(l => l.Trim())
            .LastOrDefault(l => l.Contains("GLFW", StringComparison.Ordinal) || l.Contains("GLX", StringComparison.Ordinal)) ?? "";
        if (why.Length > 200) why = why[..200] + "…";
        problem = "No display: the window system cannot open an OpenGL 3.3 window" + (why.Length > 0 ? $" ({why})" : "") +
                  ". Check the graphics driver, or run under a virtual X server with software OpenGL.";
        return false;
    }
}
