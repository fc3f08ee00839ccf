using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The HUD in play and the planet map between levels, as the window shows them.</summary>
public sealed class HudAndPlanetMapScreenshotTests : IClassFixture<DisplayFixture>
{
    private readonly DisplayFixture m_Display;

    public HudAndPlanetMapScreenshotTests(DisplayFixture display) => m_Display = display;

    /// <summary>
    /// The bounds of a rectangle at least <paramref name="size"/> pixels wide and high drawn in one light,
    /// unsaturated colour, whose whole outline is that colour: what an image without its picture looks like
    /// (lit round shapes of the world are flat too, but their bounds' corners are not theirs). Null when none.
    /// </summary>
    internal static (int X, int Y, int W, int H)? FindFlatLightSquare(PngImage png, int size = 36)
    {
        const int seed = 12;
        var seen = new bool[png.Width * png.Height];
        for (int y = 0; y + seed <= png.Height; y += seed / 2)
            for (int x = 0; x + seed <= png.Width; x += seed / 2)
            {
                if (seen[y * png.Width + x]) continue;
                var c = png[x, y];
                int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                if (min < 170 || max - min > 24 || !IsFlat(png, x, y, seed, c)) continue;
                var (x0, y0, x1, y1) = Fill(png, x, y, c, seen);
                if (x1 - x0 + 1 < size || y1 - y0 + 1 < size) continue;
                bool outline = true;
                for (int i = x0; i <= x1 && outline; i++) outline = Same(png[i, y0], c) && Same(png[i, y1], c);
                for (int j = y0; j <= y1 && outline; j++) outline = Same(png[x0, j], c) && Same(png[x1, j], c);
                if (outline) return (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
            }
        return null;
    }

    private static bool Same((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) c) =>
        Math.Abs(p.R - c.R) <= 3 && Math.Abs(p.G - c.G) <= 3 && Math.Abs(p.B - c.B) <= 3;

    private static bool IsFlat(PngImage png, int x0, int y0, int size, (byte R, byte G, byte B, byte A) c)
    {
        for (int y = y0; y < y0 + size; y++)
            for (int x = x0; x < x0 + size; x++)
                if (!Same(png[x, y], c)) return false;
        return true;
    }

    /// <summary>The bounds of the pixels of colour <paramref name="c"/> joined to (x, y).</summary>
    private static (int, int, int, int) Fill(PngImage png, int x, int y, (byte R, byte G, byte B, byte A) c, bool[] seen)
    {
        int x0 = x, y0 = y, x1 = x, y1 = y;
        var stack = new Stack<(int, int)>();
        stack.Push((x, y));
        seen[y * png.Width + x] = true;
        while (stack.Count > 0)
        {
            var (px, py) = stack.Pop();
            (x0, y0, x1, y1) = (Math.Min(x0, px), Math.Min(y0, py), Math.Max(x1, px), Math.Max(y1, py));
            foreach (var (nx, ny) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
            {
                if (nx < 0 || ny < 0 || nx >= png.Width || ny >= png.Height || seen[ny * png.Width + nx] || !Same(png[nx, ny], c)) continue;
                seen[ny * png.Width + nx] = true;
                stack.Push((nx, ny));
            }
        }
        return (x0, y0, x1, y1);
    }

    private PngImage Shoot(TempFolder temp, int frames, string? remoteVariables = null)
    {
        var display = m_Display.Require();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        if (remoteVariables != null) File.WriteAllText(Path.Combine(data, "remote-variables.json"), remoteVariables);
        var shot = temp.File("shot.png");
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", frames.ToString(), "--fixed-dt", "0.0166", "--screenshot", shot, "--data-dir", data },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        // A picture the program cannot find is drawn as a plain block.
        Assert.DoesNotContain("Missing picture", result.Output + result.Errors);
        var png = PngImage.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is nearly blank");
        return png;
    }

    [Fact]
    public void The_hud_shows_its_buttons_and_stick_drawn_from_pictures_and_no_flat_white_square()
    {
        using var temp = new TempFolder();
        var png = Shoot(temp, 330);
        Assert.Null(FindFlatLightSquare(png));
        // The zoom button (bottom left) and the bag button (bottom right) are drawn: their rims are light blue.
        Assert.True(CountNear(png, 5, 705, 90, 90, (0x9F, 0xD2, 0xFF)) > 50, "the zoom button's rim is not drawn");
        Assert.True(CountNear(png, 440, 700, 100, 100, (0x9F, 0xD2, 0xFF)) > 50, "the bag button's rim is not drawn");
    }

    [Fact]
    public void The_planet_map_shows_planets_and_links_in_space_and_no_flat_white_square()
    {
        using var temp = new TempFolder();
        var png = Shoot(temp, 240, """{ "B_INITIAL_META_MAP": true }""");
        Assert.Null(FindFlatLightSquare(png));
        // Deep space fills most of the view.
        Assert.True(CountNear(png, 0, 0, 540, 960, (0x0A, 0x10, 0x28), 10) > 540 * 960 / 4, "the planet map's space is not shown");
    }

    private static int CountNear(PngImage png, int x0, int yTop, int w, int h, (int R, int G, int B) c, int tolerance = 24) =>
        png.CountNear(c, tolerance, x0, yTop, w, h);

    [Fact]
    public void The_flat_square_finder_sees_a_picture_less_image_and_not_a_textured_one()
    {
        // A light square with a smaller square inside it, as the old stick's base and knob were.
        var flat = PngImage.Paint(100, 100, (x, y) =>
            x is >= 45 and < 55 && y is >= 45 and < 55 ? ((byte)250, (byte)250, (byte)250)
            : x is >= 20 and < 80 && y is >= 20 and < 80 ? ((byte)230, (byte)230, (byte)235) : ((byte)40, (byte)120, (byte)60));
        Assert.Equal((20, 20, 60, 60), FindFlatLightSquare(flat));
        var disc = PngImage.Paint(100, 100, (x, y) => (x - 50) * (x - 50) + (y - 50) * (y - 50) < 1600 ? ((byte)230, (byte)230, (byte)235) : ((byte)40, (byte)120, (byte)60));
        Assert.Null(FindFlatLightSquare(disc));
        var textured = PngImage.Paint(100, 100, (x, y) => ((byte)(200 + (x * 7 + y * 3) % 50), (byte)(200 + x * 3 % 50), (byte)220));
        Assert.Null(FindFlatLightSquare(textured));
    }
}
