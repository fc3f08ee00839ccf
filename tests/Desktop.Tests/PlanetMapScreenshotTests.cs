using Engine.Storage;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The planet map in the window, later in the chain: every planet name shown stands beside a drawn planet.</summary>
public sealed class PlanetMapScreenshotTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public PlanetMapScreenshotTests(DisplayFixture display) => m_Display = display;

    /// <summary>The map at a saved level, shown first by the remote switch, once the camera has scrolled back.</summary>
    private PngImage ShootMap(TempFolder temp, int savedLevel)
    {
        var display = m_Display.Require();
        var data = temp.File("data");
        var store = new SaveFileStore(data);
        store.Write("Save/Player.svd", "Level", savedLevel);
        store.WriteToDisk("Save/Player.svd");
        File.WriteAllText(Path.Combine(data, "remote-variables.json"), """{ "B_INITIAL_META_MAP": true }""");
        var shot = temp.File("map.png");
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", "240", "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        return png;
    }

    private static bool IsText((byte R, byte G, byte B, byte A) p) => p.R > 225 && p.G > 225 && p.B > 225;

    private static bool IsSpace((byte R, byte G, byte B, byte A) p) => Math.Abs(p.R - 0x0B) <= 14 && Math.Abs(p.G - 0x12) <= 14 && Math.Abs(p.B - 0x2C) <= 18;

    /// <summary>A link between planets: the lit ones light yellow, the faint ones grey over space.</summary>
    private static bool IsLink((byte R, byte G, byte B, byte A) p) =>
        (p.R > 200 && p.G > 170 && p.B > 90 && p.B < 200 && p.R - p.B > 60) || (Math.Abs(p.R - p.G) < 12 && Math.Abs(p.G - p.B) < 16 && p.R < 110);

    /// <summary>The rows and columns of each name label: rows of white text close together.</summary>
    internal static List<(int Y0, int Y1, int X0, int X1)> Labels(PngImage png)
    {
        var labels = new List<(int, int, int, int)>();
        int start = -1, last = -1, x0 = int.MaxValue, x1 = -1;
        for (int y = 0; y < png.Height; y++)
        {
            int n = 0, rowX0 = int.MaxValue, rowX1 = -1;
            for (int x = 0; x < png.Width; x++)
                if (IsText(png[x, y])) { n++; rowX0 = Math.Min(rowX0, x); rowX1 = Math.Max(rowX1, x); }
            // A row of a planet's bright highlight is a round patch, not a line of glyph strokes.
            if (n >= 3 && n < 200)
            {
                if (start < 0 || y - last > 6)
                {
                    if (start >= 0 && last - start >= 12) labels.Add((start, last, x0, x1));
                    start = y;
                    x0 = int.MaxValue;
                    x1 = -1;
                }
                last = y;
                x0 = Math.Min(x0, rowX0);
                x1 = Math.Max(x1, rowX1);
            }
        }
        if (start >= 0 && last - start >= 12) labels.Add((start, last, x0, x1));
        return labels;
    }

    /// <summary>How many pixels of a planet (neither space, nor text, nor a link) lie beside a label, in its rows.</summary>
    internal static int PlanetPixelsBeside(PngImage png, (int Y0, int Y1, int X0, int X1) label)
    {
        int n = 0;
        int top = Math.Max(0, label.Y0 - 40), bottom = Math.Min(png.Height - 1, label.Y1 + 40);
        for (int y = top; y <= bottom; y++)
            for (int x = Math.Max(0, label.X0 - 220); x <= Math.Min(png.Width - 1, label.X1 + 220); x++)
            {
                if (x >= label.X0 - 8 && x <= label.X1 + 8) continue;
                var p = png[x, y];
                if (!IsSpace(p) && !IsText(p) && !IsLink(p)) n++;
            }
        return n;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Every_planet_name_on_the_map_stands_beside_a_drawn_planet(int savedLevel)
    {
        using var temp = new TempFolder();
        var png = ShootMap(temp, savedLevel);
        var labels = Labels(png);
        Assert.True(labels.Count >= 2, $"{labels.Count} planet names found on the map");
        foreach (var label in labels)
        {
            int planet = PlanetPixelsBeside(png, label);
            Assert.True(planet > 3000, $"the name at rows {label.Y0}-{label.Y1} has {planet} planet pixels beside it");
        }
    }

    [Fact]
    public void The_label_finder_sees_a_name_beside_a_planet_and_one_beside_empty_space()
    {
        static (byte, byte, byte) Space(int x, int y) => (0x0B, 0x12, 0x2C);
        // Two names; a round planet beside the first only.
        var png = PngImage.Paint(540, 960, (x, y) =>
            (x - 120) * (x - 120) + (y - 300) * (y - 300) < 70 * 70 ? ((byte)90, (byte)140, (byte)110)
            : y is >= 290 and < 310 && x is >= 230 and < 380 && x % 4 != 0 ? ((byte)255, (byte)255, (byte)255)
            : y is >= 690 and < 710 && x is >= 230 and < 380 && x % 4 != 0 ? ((byte)255, (byte)255, (byte)255)
            : Space(x, y));
        var labels = Labels(png);
        Assert.Equal(2, labels.Count);
        Assert.True(PlanetPixelsBeside(png, labels[0]) > 3000);
        Assert.Equal(0, PlanetPixelsBeside(png, labels[1]));
    }
}
