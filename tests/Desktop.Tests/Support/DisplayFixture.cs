using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>
/// An X display for window tests: the one the environment names (CI starts Xvfb and exports DISPLAY), or a
/// private Xvfb on a free display number when none is set. Every test class that asks for it shares one display,
/// started on first use and stopped when the test process ends, so classes that run the program as its own
/// process can run side by side.
/// </summary>
public sealed class DisplayFixture
{
    private static readonly Lazy<DisplayServer> s_Server = new(static () => new DisplayServer());

    /// <summary>The display to use, e.g. ":99"; null when there is none (see <see cref="Problem"/>).</summary>
    public string? Display => s_Server.Value.Display;

    public string? Problem => s_Server.Value.Problem;

    /// <summary>Fails the calling test with a clear message when no display could be had.</summary>
    public string Require()
    {
        if (Display == null) Assert.Fail(Problem ?? "No display");
        return Display!;
    }
}

internal sealed class DisplayServer
{
    private readonly Process? m_Xvfb;
    private readonly string? m_PreviousDisplay;

    public DisplayServer()
    {
        m_PreviousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(m_PreviousDisplay))
        {
            Display = m_PreviousDisplay;
            // Holds a connection, so the server does not reset (and refuse the programs the tests start) whenever
            // the last of them has closed its window.
            Engine.Desktop.DisplayProbe.TryFindDisplay(out _);
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Problem = "No DISPLAY is set and Xvfb is not installed, so the window tests cannot run (tools/setup.sh installs it).";
            return;
        }
        int number = FreeDisplayNumber();
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // -noreset: otherwise the server restarts each time its last client leaves, and the next window finds no display.
        foreach (var a in new[] { $":{number}", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        m_Xvfb = Process.Start(psi)!;
        m_Xvfb.ErrorDataReceived += (_, _) => { };
        m_Xvfb.OutputDataReceived += (_, _) => { };
        m_Xvfb.BeginErrorReadLine();
        m_Xvfb.BeginOutputReadLine();
        // Bounded wait until the server answers (its socket can exist before it does); not a speed check.
        SetDisplay($":{number}");
        string why = "";
        bool ready = false;
        for (int i = 0; i < 200 && !m_Xvfb.HasExited; i++)
        {
            if (ready = Engine.Desktop.DisplayProbe.TryFindDisplay(out why)) break;
            Thread.Sleep(50);
        }
        if (!ready)
        {
            SetDisplay(m_PreviousDisplay);
            Problem = $"Xvfb :{number} did not start (exit code {(m_Xvfb.HasExited ? m_Xvfb.ExitCode.ToString() : "none yet")}): {why}";
            return;
        }
        Display = $":{number}";
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    public string? Display { get; }

    public string? Problem { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    /// <summary>Sets DISPLAY for this process's own window too: native code reads the C environment, not .NET's copy.</summary>
    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int FreeDisplayNumber()
    {
        for (int n = 90; n < 400; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return n;
        throw new InvalidOperationException("No free X display number between :90 and :399");
    }

    private void Stop()
    {
        if (m_Xvfb == null) return;
        SetDisplay(m_PreviousDisplay);
        try
        {
            if (!m_Xvfb.HasExited)
            {
                // SIGTERM lets the server remove its socket and lock files; SIGKILL only if it will not go.
                if (kill(m_Xvfb.Id, 15) != 0 || !m_Xvfb.WaitForExit(5000)) m_Xvfb.Kill();
                m_Xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        m_Xvfb.Dispose();
    }
}

/// <summary>Tests that open a window in this process, which has room for one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "Window";
}
