using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The first planet as the window shows it once the start transition is over.</summary>
public sealed class StartingBubbleScreenshotTests : IClassFixture<DisplayFixture>
{
    /// <summary>The living ground: the circle discs' colour in the game scene (unlit, so drawn as is).</summary>
    private static readonly (int R, int G, int B) s_LivingGround = (0x86, 0xD9, 0x8F);

    /// <summary>The fog ring the circle manager draws around each bubble.</summary>
    private static readonly (int R, int G, int B) s_FogRing = (0x6F, 0x7C, 0x8C);

    private readonly DisplayFixture m_Display;

    public StartingBubbleScreenshotTests(DisplayFixture display) => m_Display = display;

    [Fact]
    [Trait("Category", "Long")]
    public void After_the_start_transition_the_window_shows_the_starting_bubble_in_its_fog()
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        var shot = temp.File("bubble.png");
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", "300", "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", temp.File("data") },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is nearly blank");

        int ground = png.CountNear(s_LivingGround, 12), fog = png.CountNear(s_FogRing, 12);
        int all = png.Width * png.Height;
        // The player starts inside the bubble, near its southern edge: living ground fills much of the view,
        // the fog ring shows beyond it.
        Assert.True(ground > all / 5, $"{ground} of {all} pixels show the living ground");
        Assert.True(fog > all / 100, $"{fog} of {all} pixels show the fog ring");
    }
}
