using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The pictures, sounds and font under assets/ are made by the scripts in tools/: each script, run into a temporary
/// folder, gives back exactly the committed files, so a hand edit over a generated file or a broken script shows.
/// When this fails after a change to a script, run it and commit what it writes.
/// </summary>
public sealed class GeneratorSyncTests
{
    private const string c_Python = "/usr/bin/python3";

    [Theory]
    [InlineData("make_icons.py", "assets/Icons")]
    [InlineData("make_sounds.py", "assets/Sounds")]
    public void A_generator_run_into_a_temporary_folder_writes_exactly_the_committed_folder(string script, string folder)
    {
        var root = FontCoverageTests.RepoRoot();
        using var temp = new TempFolder("generator-sync-");
        Run(root, script, temp.Path);
        var committed = Path.Combine(root, folder);
        Assert.Equal(Names(committed), Names(temp.Path));
        var differing = Names(committed).Where(n => !SameBytes(Path.Combine(committed, n), Path.Combine(temp.Path, n))).ToList();
        Assert.True(differing.Count == 0, $"tools/{script} no longer writes these files of {folder} as committed: {string.Join(", ", differing)}");
    }

    [FontToolsFact]
    public void The_font_script_writes_the_committed_font()
    {
        var root = FontCoverageTests.RepoRoot();
        using var temp = new TempFolder("generator-sync-");
        var font = Path.Combine(temp.Path, "GameFont.ttf");
        Run(root, "make_font.py", "--out", font);
        Assert.True(SameBytes(Path.Combine(root, "assets", "Fonts", "GameFont.ttf"), font),
            "assets/Fonts/GameFont.ttf is not what tools/make_font.py writes from today's texts; run it and commit the font");
    }

    /// <summary>Skipped, saying why, where the font script's system packages are missing (tools/setup.sh installs them).</summary>
    private sealed class FontToolsFactAttribute : FactAttribute
    {
        public FontToolsFactAttribute()
        {
            if (!File.Exists(c_Python)) Skip = c_Python + " is missing";
            else if (!File.Exists("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")) Skip = "the package fonts-wqy-microhei is missing";
            else if (Exec(c_Python, "-c", "import fontTools").ExitCode != 0) Skip = "the package python3-fonttools is missing";
        }
    }

    private static void Run(string root, string script, params string[] args)
    {
        var result = Exec(c_Python, new[] { Path.Combine(root, "tools", script) }.Concat(args).ToArray());
        Assert.True(result.ExitCode == 0, $"tools/{script} failed ({result.ExitCode}):\n{result.Errors}");
    }

    private static (int ExitCode, string Errors) Exec(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors.Result);
    }

    private static List<string> Names(string folder) =>
        Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToList();

    private static bool SameBytes(string a, string b) => File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
}
