using Game.Tests.Support;
using System.Diagnostics;
using System.Reflection;

namespace Game.Tests.Save;

/// <summary>
/// Real crashes: a helper process saves through the game's save manager as fast as it can and is killed with
/// SIGKILL at random moments; each next start loads the pair through the same manager and reports it.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private readonly TempFolder m_Folder = new("save-crash");

    public void Dispose() => m_Folder.Dispose();

    private static string HelperPath =>
        typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SaveCrashHelper").Value!;

    [Fact]
    [Trait("Category", "Long")]
    public async Task Killed_while_saving_every_start_loads_a_whole_pair_no_older_than_the_last_confirmed_write_out()
    {
        Assert.True(File.Exists(HelperPath), $"The crash helper is not built at {HelperPath}");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { HelperPath, "drive", m_Folder.Path, "120", "17" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(5)), "the crash driver hung");

        string figures = output.TrimEnd().Split('\n')[^1];
        Assert.True(p.ExitCode == 0, output + await errors);
        Assert.StartsWith("kills=120 unreadable=0 mismatched=0 lost=0 setaside=0 ", figures);
        Assert.DoesNotContain("confirmed=0 ", figures);
    }
}
