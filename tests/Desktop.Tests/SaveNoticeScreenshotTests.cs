/*
 * Runs the game twice, once with a data folder it may not write to and once with a normal one, and
 * looks for the save failure notice in the screenshots. Run starts the program with the same
 * frames and time step both times, and RedShareOfNoticeBand measures how much of the notice's area
 * is red. The second run shows that the red comes from the notice and not from the scene itself.
 */
using System.Runtime.Versioning;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>With a data folder the game cannot write to, the window shows the player a notice that saving fails.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class SaveNoticeScreenshotTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public SaveNoticeScreenshotTests(DisplayFixture display) => m_Display = display;

    /// <summary>Share of the notice's band (top of the screen, under the counters) drawn in the notice's dark red.</summary>
    private static double RedShareOfNoticeBand(string shot)
    {
        var png = PngImage.Read(shot);
        int red = 0, all = 0;
        for (int y = 140; y < 190; y++)
            for (int x = 40; x < 500; x++)
            {
                var p = png[x, y];
                all++;
                // Compares channels instead of matching one colour, so a dark red counts while
                // greys and white do not.
                if (p.R > p.G + 40 && p.R > p.B + 40) red++;
            }
        return red / (double)all;
    }

    private ProgramResult Run(TempFolder temp, string data, string shot) =>
        DesktopProgram.Run(new[] { "--scene", "Game", "--frames", "300", "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = m_Display.Require() });

    [Fact]
    [Trait("Category", "Long")]
    public void A_read_only_data_folder_shows_the_notice_and_a_writable_one_does_not()
    {
        using var temp = new TempFolder();
        string locked = temp.File("locked");
        Directory.CreateDirectory(locked);
        // Without the write bit the folder can still be listed and entered, but nothing can be
        // created in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var result = Run(temp, locked, temp.File("locked.png"));
            // A failed save is reported but does not end the game, so the exit code stays 0.
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("[SaveManager] Error when storing save : cannot write '" + Path.Combine(locked, "Save", "Player.svd") + "': the folder '" + locked + "' is read-only", result.Errors);
            Assert.True(RedShareOfNoticeBand(temp.File("locked.png")) > 0.5, "no notice on screen");
        }
        finally
        {
            // Gives the owner write access again (rwxr-xr-x), even after a failed check, before
            // the temporary folder is disposed.
            File.SetUnixFileMode(locked, (UnixFileMode)0b111_101_101);
        }

        var fine = Run(temp, temp.File("data"), temp.File("fine.png"));
        Assert.True(fine.ExitCode == 0, fine.ToString());
        Assert.True(RedShareOfNoticeBand(temp.File("fine.png")) < 0.1, "a notice although saving works");
        Assert.True(File.Exists(temp.File("data/Save/Player.svd")));
    }
}
