using Engine.Storage;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The later planets in the window: their own ground and fog while the camera flies in, then the starting bubble.</summary>
public sealed class PlanetScreenshotTests : IClassFixture<DisplayFixture>
{
    /// <summary>The living ground and the fog ring the circle manager draws, the same on every planet.</summary>
    private static readonly (int R, int G, int B) s_LivingGround = (0x86, 0xD9, 0x8F);
    private static readonly (int R, int G, int B) s_FogRing = (0x6F, 0x7C, 0x8C);

    private readonly DisplayFixture m_Display;

    public PlanetScreenshotTests(DisplayFixture display) => m_Display = display;

    /// <param name="warmth">+1: the planet's ground and fog are warm (red over blue); −1: cool.</param>
    [Theory]
    [InlineData(2, +1)]
    [InlineData(3, -1)]
    public void A_planet_shows_its_own_ground_and_fog_then_the_starting_bubble_after_its_start_transition(int level, int warmth)
    {
        var display = m_Display.Require();
        using var temp = new TempFolder();
        var data = temp.File("data");
        var store = new SaveFileStore(data);
        store.Write("Save/Player.svd", "Level", level);
        store.Write("Save/Player.svd", "GameplayStarted", true);
        store.WriteToDisk("Save/Player.svd");
        var flyIn = temp.File("fly-in.png");
        var shot = temp.File("planet.png");
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", "300", "--fixed-dt", "0.0166", "--screenshot-at", "20:" + flyIn, "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());

        // The transition starts over the ship, far out in the planet's dead ground and fog.
        var start = PngImage.Read(flyIn);
        var (r, _, b) = MeanColour(start);
        Assert.True(warmth * (r - b) > 20, $"planet {level} while flying in: mean colour red {r}, blue {b}");

        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is nearly blank");
        int ground = png.CountNear(s_LivingGround, 12), fog = png.CountNear(s_FogRing, 12), all = png.Width * png.Height;
        Assert.True(ground > all / 5, $"{ground} of {all} pixels show the living ground");
        Assert.True(fog > all / 100, $"{fog} of {all} pixels show the fog ring");
    }

    private static (long R, long G, long B) MeanColour(PngImage png)
    {
        long r = 0, g = 0, b = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B;
            }
        long n = (long)png.Width * png.Height;
        return (r / n, g / n, b / n);
    }
}
