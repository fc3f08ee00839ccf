using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The first planet's desk as a player walking towards it sees it: a counter facing the camera.</summary>
public sealed class DeskScreenshotTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public DeskScreenshotTests(DisplayFixture display) => m_Display = display;

    private static bool IsCounterBlue((byte R, byte G, byte B, byte A) p) => p.B > 170 && p.B - p.R > 90 && p.G > 110 && p.G < p.B;

    [Fact]
    public void Walking_north_east_shows_the_desk_as_a_wide_counter_with_its_coin_badge()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        // Up and to the right on the stick, after the start transition.
        temp.Write("walk.txt", "250 down 270 200\n252 move 320 270\n330 up 320 270\n");
        var shot = temp.File("desk.png");
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", "400", "--fixed-dt", "0.0166", "--input", temp.File("walk.txt"), "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = PngImage.Read(shot);

        // Seen from the front the counter is a long blue band, not an upright pillar.
        int widest = 0;
        for (int y = 180; y < 300; y++)
        {
            int run = 0;
            for (int x = 200; x < 540; x++)
            {
                run = IsCounterBlue(png[x, y]) ? run + 1 : 0;
                widest = Math.Max(widest, run);
            }
        }
        Assert.True(widest > 120, $"the widest stretch of counter is {widest} pixels");
        // The yellow stripe and coin on its front face the camera.
        int yellow = 0;
        for (int y = 180; y < 300; y++)
            for (int x = 250; x < 500; x++)
                if (png[x, y] is var p && p.R > 200 && p.G > 150 && p.B < 110) yellow++;
        Assert.True(yellow > 400, $"{yellow} pixels of the counter's yellow front");
    }
}
