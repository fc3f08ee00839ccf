using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>From the program's start to play: the loading screen's title art, and never an empty frame on the way.</summary>
public sealed class LoadingScreenshotTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public LoadingScreenshotTests(DisplayFixture display) => m_Display = display;

    [Fact]
    public void Every_frame_from_the_loading_screen_to_the_start_transition_shows_a_picture()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        // Loading shows its bar for 1 s, fills it, hides and waits 1 s before the game scene comes: at 1/60 s a
        // frame the game scene takes over near frame 300 and its camera a few frames later.
        var frames = Enumerable.Range(0, 30).Select(i => 240 + 4 * i).ToArray();
        var args = new List<string> { "--frames", "370", "--fixed-dt", "0.0166", "--data-dir", data };
        foreach (int f in frames) args.AddRange(new[] { "--screenshot-at", f + ":" + temp.File($"f{f}.png") });
        var result = DesktopProgram.Run(args.ToArray(), new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());

        var blank = frames.Where(f => PngImage.Read(temp.File($"f{f}.png")).DistinctColours() < 50).ToList();
        Assert.True(blank.Count == 0, "frames with no picture: " + string.Join(", ", blank));
        // The first of them is the loading screen with its title art: a lit green planet over deep space.
        var first = PngImage.Read(temp.File($"f{frames[0]}.png"));
        int green = 0;
        for (int y = 200; y < 520; y++)
            for (int x = 120; x < 420; x++)
                if (first[x, y] is var p && p.G > p.R + 40 && p.G > p.B + 20) green++;
        Assert.True(green > 20000, $"{green} green pixels where the title planet should be");
    }
}
