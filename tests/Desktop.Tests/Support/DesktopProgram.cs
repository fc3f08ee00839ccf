/*
 * Runs the built desktop program under the dotnet host and returns its exit code with all it
 * wrote. The program's path comes from metadata in the test assembly, and DotnetHost picks the
 * executable. A non-zero exit code does not fail Run: callers judge the ProgramResult, whose
 * ToString puts both streams into their failure message.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Desktop.Tests.Support;

public sealed record ProgramResult(int ExitCode, string Output, string Errors)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Errors}";
}

/// <summary>Runs the built desktop program as its own process, the way a player or CI starts it.</summary>
public static class DesktopProgram
{
    /// <summary>Generous: a software renderer under a busy CI machine is slow; this only stops a hung program.</summary>
    private static readonly TimeSpan s_HangLimit = TimeSpan.FromMinutes(4);

    public static string DllPath => Metadata("DesktopProgram");
    public static string RepositoryAssets => Metadata("RepositoryAssets");

    /// <summary>
    /// Single throws when the key is missing or present twice.
    /// </summary>
    private static string Metadata(string key) =>
        typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static ProgramResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(DllPath), $"The desktop program is not built at {DllPath}");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        // Both streams are drained while the program runs, since a full pipe would block it. The
        // handlers run on other threads, hence the locks, and null data marks a stream's end.
        var output = new StringBuilder();
        var errors = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(s_HangLimit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The desktop program did not finish within {s_HangLimit.TotalMinutes} minutes.\n{output}\n{errors}");
        }
        // The timed wait can return before the last output events are handled; this one waits for
        // them too, so the builders are complete when read.
        p.WaitForExit();
        return new ProgramResult(p.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Prefers the host named by the environment if that file exists, then this process if it is
    /// dotnet itself, and last leaves the name to be found on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
