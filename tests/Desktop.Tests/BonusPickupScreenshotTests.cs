using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The first bonus a player meets: the hoverboard lying on the first island, a short walk north of the player's spot.
/// The stick walks the astronaut onto it, a finger takes its offer, the desktop video plays, and the astronaut rides.
/// The pictures stay in the test output's screens folder for a person to look at.
/// </summary>
public sealed partial class BonusPickupScreenshotTests : IClassFixture<DisplayFixture>
{
    private const string FrameTime = "0.033333";
    // Play begins near frame 260; 70 frames of full stick take the astronaut 11 units north, onto the pickup.
    private const int Offer = 400;
    private const int Tap = 410;
    // Long after the video's answer: then the stick pulls south for 25 frames.
    private const int Ride = 445;
    private const int Rode = 470;
    // Ten seconds into the minute the board lasts.
    private const int Later = 770;

    private const string Walk = """
        310 down 270 300
        313 move 270 360
        315 move 270 420
        380 up 270 420
        """;

    private const string Button = "/HoverboardSpot_Center/RVHoverboard/RVButtonUI/Button/";

    private readonly DisplayFixture m_Display;

    public BonusPickupScreenshotTests(DisplayFixture display) => m_Display = display;

    [GeneratedRegex(@"^\[Desktop\] Player at (\S+) (\S+) (\S+)$", RegexOptions.Multiline)]
    private static partial Regex PlayerLine();

    [Fact]
    [Trait("Category", "Long")]
    public void The_hoverboard_on_the_first_island_offers_itself_in_chinese_and_once_its_video_is_watched_the_astronaut_rides_it_under_its_hud_line()
    {
        using var temp = new TempFolder();
        var offerShot = ScreensScreenshotTests.Picture("bonus-offer");
        var offer = Play(temp, Offer, Walk, offerShot);
        var texts = ScreensScreenshotTests.Texts(offer.Output);
        var hud = HudLayoutScreenshotTests.Widgets(offer.Output);

        // The offer: the board's name, what it does and the free video, each inside the window and clear of the others
        // and of the HUD.
        var button = texts.Where(t => t.Path.Contains(Button, StringComparison.Ordinal)).ToList();
        Assert.True(button.Select(t => t.Value).Order().SequenceEqual(new[] { "免费", "滑板", "飞速滑行" }.Order()),
            "the pickup's button shows: " + string.Join(", ", button.Select(t => $"\"{t.Value}\" ({t.Path})")) + "\n" + offer);
        foreach (var t in button)
        {
            Assert.True(t.X >= 0 && t.Y >= 0 && t.X + t.W <= 540 && t.Y + t.H <= 960, $"\"{t.Value}\" leaves the window");
            Assert.DoesNotContain(button, o => o != t && Overlap(t, o));
            foreach (var w in hud)
                Assert.False(Overlap(t, new ScreensScreenshotTests.DrawnText("", w.X, w.Y, w.W, w.H, w.Name)), $"\"{t.Value}\" lies under the HUD's {w}");
        }
        // Drawn, not only laid out: the title's yellow and the video pill's green show where the log puts them, over
        // whatever the world has there.
        var png = PngImage.Read(offerShot);
        var title = button.Single(t => t.Value == "滑板");
        var free = button.Single(t => t.Value == "免费");
        AssertShows(png, title, (0xFF, 0xE2, 0x7A), title.W * title.H / 12, $"the title's yellow does not show in {title}");
        var pill = free with { X = free.X - 20, W = free.W + 40 };
        AssertShows(png, pill, (0x3F, 0xBF, 0x6F), pill.W * pill.H / 3, $"the video pill's green does not show around {free}");

        // A finger on the pill: one video, then the board.
        int x = (int)(free.X + free.W / 2), y = 960 - (int)(free.Y + free.H / 2);
        var rideShot = ScreensScreenshotTests.Picture("bonus-ride");
        var laterShot = ScreensScreenshotTests.Picture("bonus-timer");
        var taken = Play(temp, Later, Walk + $"""

            {Tap} down {x} {y}
            {Tap + 3} up {x} {y}
            {Ride} down 270 400
            {Ride + 3} move 270 340
            {Ride + 5} move 270 280
            {Rode} up 270 280
            """, laterShot, $"{Rode}:{rideShot}");
        Assert.Single(Regex.Matches(taken.Output, @"^\[SDK\] openAd dj_mfzs", RegexOptions.Multiline));
        Assert.DoesNotContain(ScreensScreenshotTests.Texts(taken.Output), t => t.Path.Contains(Button, StringComparison.Ordinal));

        // The running bonus's line: inside the window, in a room of its own, its icon drawn on its backing.
        hud = HudLayoutScreenshotTests.Widgets(taken.Output);
        var line = hud.SingleOrDefault(w => w.Name.StartsWith("Bonus_", StringComparison.Ordinal));
        Assert.True(line != null, "no bonus line on the HUD: " + string.Join(", ", hud) + "\n" + taken);
        Assert.True(line.X >= 0 && line.Y >= 0 && line.X + line.W <= 540 && line.Bottom <= 960, $"{line} leaves the window");
        Assert.DoesNotContain(hud, w => w != line && w.Overlaps(line));
        png = PngImage.Read(rideShot);
        var box = new ScreensScreenshotTests.DrawnText("", line.X, line.Y, line.W, line.H, line.Name);
        AssertShows(png, box, (0x0B, 0x14, 0x30), line.W * line.H / 3, $"the line's backing does not show in {line}");
        AssertShows(png, box, (0x26, 0xC6, 0xDA), 20, $"the hoverboard's icon does not show in {line}");
        // Its bar grows as the minute runs: ten seconds on, more of the line's lower part is lit (its rim aside, where
        // the world shows at the rounded corners).
        var later = PngImage.Read(laterShot);
        int grown = 0;
        for (int py = line.Y + line.H * 6 / 10; py < line.Bottom - 2; py++)
            for (int px = line.X + 3; px < line.X + line.W - 3; px++)
                if (Lightness(later[px, py]) > Lightness(png[px, py]) + 90) grown++;
        Assert.True(grown > 20, $"the line's bar grew by {grown} pixels in ten seconds of the board");

        // The ride: faster than any walk (5 units a second, less while it starts), on a board drawn under the astronaut,
        // whom the camera keeps in the middle.
        float from = Position(offer).Z, to = Position(taken).Z;
        float seconds = (Rode - Ride) * float.Parse(FrameTime, CultureInfo.InvariantCulture);
        Assert.True(from - to > 9f * seconds, $"the astronaut went from z {from} to {to} in {seconds:0.00} s: not at the board's speed\n{taken}");
        var feet = new ScreensScreenshotTests.DrawnText("", 220, 430, 100, 110, "feet");
        AssertShows(png, feet, (0x36, 0xC5, 0xF0), 50, 800, "no board under the astronaut");
    }

    /// <summary>The first planet past its first two missions (their pans would turn the camera away from the pickup).</summary>
    private ProgramResult Play(TempFolder temp, int frames, string input, string shot, params string[] shotsAt)
    {
        var display = m_Display.Require();
        var data = temp.File("data-" + frames.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        HudLayoutScreenshotTests.WritePlanet(data, 1, new[] { "Goal_01_Move", "Goal_02_Pickup" }, 0);
        var script = temp.File("input-" + frames.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(script, input);
        var result = DesktopProgram.Run(new[]
        {
            "--scene", "Game", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FrameTime, "--data-dir", data,
            "--input", script, "--screenshot", shot, "--log-player", "--log-hud", "--log-texts",
        }.Concat(shotsAt.SelectMany(a => new[] { "--screenshot-at", a })), new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    private static Vector3 Position(ProgramResult result)
    {
        var m = PlayerLine().Match(result.Output);
        Assert.True(m.Success, "no player position in the output\n" + result);
        float N(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Vector3(N(1), N(2), N(3));
    }

    private static bool Overlap(ScreensScreenshotTests.DrawnText a, ScreensScreenshotTests.DrawnText b) =>
        Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X) > 1 && Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y) > 1;

    private static void AssertShows(PngImage png, ScreensScreenshotTests.DrawnText box, (int R, int G, int B) c, int tolerance, float atLeast, string what)
    {
        int n = png.CountNear(c, tolerance, (int)box.X, (int)box.Y, (int)(box.X + box.W) - (int)box.X, (int)(box.Y + box.H) - (int)box.Y);
        Assert.True(n > atLeast, $"{what}: {n} pixels of the colour, fewer than {atLeast:0}");
    }

    private static void AssertShows(PngImage png, ScreensScreenshotTests.DrawnText box, (int R, int G, int B) c, float atLeast, string what) =>
        AssertShows(png, box, c, 40, atLeast, what);

    private static int Lightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
}
