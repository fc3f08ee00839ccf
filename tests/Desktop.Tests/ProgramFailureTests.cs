/*
 * Starts the real program with arguments or an environment it cannot work with, and checks its
 * exit code and error text. The Failures table supplies one case per row, and a single theory runs
 * them all in a fresh temporary folder against the fixture's display. A separate test lowers the
 * OpenGL version Mesa reports, so that the window itself cannot be opened. In the table, 64 goes
 * with refused option values, 3 with data, assets or scenes that cannot be used, and 2 with an
 * unusable input script; the OpenGL test also expects 2.
 */
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>A program that cannot start says why in one line and leaves with a failure code, before or instead of a window.</summary>
public sealed class ProgramFailureTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public ProgramFailureTests(DisplayFixture display) => m_Display = display;

    /// <summary>
    /// Each row holds a case name, the arguments, the exit code and a fragment of the error. The
    /// rows are built before a temporary folder exists, so they write {temp} and the test fills it
    /// in. Fragments that begin with a slash match only the end of a path, since its start differs
    /// from run to run.
    /// </summary>
    public static TheoryData<string, string[], int, string> Failures => new()
    {
        { "data folder is a file", new[] { "--data-dir", "{temp}/file" }, 3, "is a file, not a folder" },
        { "data folder cannot be made", new[] { "--data-dir", "{temp}/file/data" }, 3, "/file' is a file, not a folder" },
        { "assets folder has no scenes", new[] { "--assets", "{temp}", "--data-dir", "{temp}/data" }, 3, "it has no Scenes folder" },
        { "scene outside the assets", new[] { "--scene", "../../etc/passwd", "--data-dir", "{temp}/data" }, 64, "inside the assets' Scenes folder" },
        { "rooted scene", new[] { "--scene", "/etc/passwd", "--data-dir", "{temp}/data" }, 64, "inside the assets' Scenes folder" },
        { "huge window", new[] { "--width", "100000", "--data-dir", "{temp}/data" }, 64, "--width needs pixels from 64 to 8192" },
        { "tiny window", new[] { "--height", "3", "--data-dir", "{temp}/data" }, 64, "--height needs pixels from 64 to 8192" },
        { "missing scene", new[] { "--scene", "NoSuchScene", "--frames", "3", "--screenshot", "{temp}/shot.png", "--data-dir", "{temp}/data" }, 3, "[Desktop] Cannot load the scene 'NoSuchScene'" },
        { "missing screenshot folder", new[] { "--frames", "3", "--screenshot", "{temp}/no/such/dir/x.png", "--data-dir", "{temp}/data" }, 64, "/no/such/dir' does not exist" },
        { "missing folder at the root", new[] { "--frames", "3", "--screenshot", "/oxygen-planets-no-such-dir/x.png", "--data-dir", "{temp}/data" }, 64, "the folder '/oxygen-planets-no-such-dir' does not exist" },
        { "missing screenshot-at folder", new[] { "--frames", "3", "--screenshot-at", "2:{temp}/no/such/dir/x.png", "--data-dir", "{temp}/data" }, 64, "/no/such/dir' does not exist" },
        { "screenshot is a folder", new[] { "--frames", "3", "--screenshot", "{temp}", "--data-dir", "{temp}/data" }, 64, "is a folder, not a file" },
        { "input is a folder", new[] { "--frames", "3", "--input", "{temp}", "--data-dir", "{temp}/data" }, 2, "is a folder, not a file" },
        { "input is missing", new[] { "--frames", "3", "--input", "{temp}/none.txt", "--data-dir", "{temp}/data" }, 2, "there is no file" },
        { "unknown option", new[] { "--colour", "blue" }, 64, "unknown option '--colour'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_program_names_the_problem_and_exits_non_zero(string name, string[] args, int exitCode, string message)
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        // The first two rows need a plain file where a folder is expected: one uses it as the data
        // folder, the other as the parent of the data folder.
        temp.Write("file", "not a folder");
        var result = DesktopProgram.Run(args.Select(a => a.Replace("{temp}", temp.Path)),
            new Dictionary<string, string?> { ["DISPLAY"] = display });

        // The case name goes into the failure message along with the program's output, because the
        // rows share one test body.
        Assert.True(result.ExitCode == exitCode, name + "\n" + result);
        Assert.Contains(message, result.Errors);
        // Empty entries are removed, so the newline that ends the message does not count as a
        // second line.
        Assert.True(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length == 1, name + ": one line\n" + result);
        // Nothing is made on the way out: no folder for a picture that is never taken.
        Assert.False(Directory.Exists(temp.File("no")) || Directory.Exists("/oxygen-planets-no-such-dir"), name + ": a folder was made");
        Assert.DoesNotContain("   at ", result.Errors + result.Output); // no stack trace
        // Only the missing scene case asks for shot.png; its output folder exists, so a picture
        // could have been written there.
        Assert.False(File.Exists(temp.File("shot.png")), name + ": no picture of a game that did not start");
    }

    [Fact]
    public void A_display_without_usable_OpenGL_exits_with_code_2_instead_of_crashing()
    {
        // A working display is still required, so that the failure comes from the OpenGL version
        // and not from a missing X server.
        var display = m_Display.Require();
        using var temp = new TempFolder();
        // Mesa then offers no context the window library accepts; the library used to crash the process here.
        var result = DesktopProgram.Run(new[] { "--frames", "3", "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["MESA_GL_VERSION_OVERRIDE"] = "2.0" });

        // An exact code tells an orderly exit from a crash, which would also be non-zero.
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("No display: the window system cannot open an OpenGL 3.3 window", result.Errors);
    }
}
