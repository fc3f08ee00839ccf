using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Storage;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The HUD over play as the window draws it: every widget in its own room at each window shape, the world never
/// showing inside a counter or the mission panel (zoomed in or out, with the price panels about), the goal arrow
/// and its target framed below the mission panel, and the desk's sell line saying what its numbers are.
/// </summary>
public sealed partial class HudLayoutScreenshotTests : IClassFixture<DisplayFixture>
{
    private const string FrameTime = "0.0166";
    // Past the start transition and the first mission's pans, then the zoom button, then the zoomed-out view.
    private const int ZoomedIn = 530;
    private const int ZoomTap = 540;
    private const int ZoomedOut = 620;

    private static readonly string[] s_Carried = { "Wood", "Gold", "Metal", "Diamond", "Fish" };

    private readonly DisplayFixture m_Display;

    public HudLayoutScreenshotTests(DisplayFixture display) => m_Display = display;

    internal sealed record Box(string Name, Box? Solid, int X, int Y, int W, int H)
    {
        public int Bottom => Y + H;
        public bool Overlaps(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
        public override string ToString() => $"{Name} ({X},{Y} {W}x{H})";
    }

    [GeneratedRegex(@"^\[Desktop\] HUD (\S+) (-?\d+) (-?\d+) (\d+) (\d+)(?: solid (-?\d+) (-?\d+) (\d+) (\d+))?$", RegexOptions.Multiline)]
    private static partial Regex HudLine();

    [GeneratedRegex(@"^\[Desktop\] Goal arrow (-?\d+) (-?\d+) (\d+) (\d+)$", RegexOptions.Multiline)]
    private static partial Regex ArrowLine();

    [GeneratedRegex("""^\[Desktop\] Text (".*") at (-?\d+) (-?\d+) (\d+) (\d+) in (.+)$""", RegexOptions.Multiline)]
    private static partial Regex TextLine();

    private static int N(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>The HUD's widgets as <c>--log-hud</c> wrote them.</summary>
    internal static List<Box> Widgets(string output) =>
        HudLine().Matches(output).Select(m => new Box(m.Groups[1].Value,
            m.Groups[6].Success ? new Box("solid", null, N(m.Groups[6].Value), N(m.Groups[7].Value), N(m.Groups[8].Value), N(m.Groups[9].Value)) : null,
            N(m.Groups[2].Value), N(m.Groups[3].Value), N(m.Groups[4].Value), N(m.Groups[5].Value))).ToList();

    /// <summary>
    /// A save of a planet in play with the missions already reached and each currency carried in that number, the
    /// starter pack had (its offer does not cover the HUD) and the mission panel still.
    /// </summary>
    internal static void WritePlanet(string data, int level, IEnumerable<string> goalsReached, int carried)
    {
        var store = new SaveFileStore(data);
        store.Write("Save/Player.svd", "Level", level);
        store.Write("Save/Player.svd", "GameplayStarted", true);
        store.Write("Save/Player.svd", "LevelName", "Level_" + level);
        foreach (var goal in goalsReached) store.Write("Save/Level.svd", "Goal_" + goal, true);
        foreach (var currency in s_Carried) if (carried > 0) store.Write("Save/Level.svd", currency, carried);
        store.WriteToDisk("Save/Player.svd");
        store.WriteToDisk("Save/Level.svd");
        var preferences = new PreferenceStore(Path.Combine(data, "preferences.json"));
        preferences.SetInt("startpacketGeted", 1);
        preferences.Save();
        // The panel's pulse would change its size between two pictures.
        File.WriteAllText(Path.Combine(data, "remote-variables.json"), """{ "B_PULSING_VFX_MISSIONS_UI": false }""");
    }

    /// <summary>A planet in play from a prepared save: the missions already reached and what the bag carries.</summary>
    private ProgramResult Play(TempFolder temp, int level, int width, int height, int frames, string[] goalsReached, int carried,
        string? input, params string[] shots)
    {
        var display = m_Display.Require();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        WritePlanet(data, level, goalsReached, carried);
        var args = new List<string>
        {
            "--scene", "Game", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", FrameTime, "--data-dir", data,
            "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture), "--log-hud", "--log-texts",
        };
        if (input != null)
        {
            File.WriteAllText(temp.File("input.txt"), input);
            args.AddRange(new[] { "--input", temp.File("input.txt") });
        }
        foreach (var shot in shots) args.AddRange(new[] { "--screenshot-at", shot });
        var result = DesktopProgram.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    /// <summary>A tap on a widget's centre, in the pointer script's pixels (origin bottom left).</summary>
    private static string Tap(int frame, Box widget, int height)
    {
        int x = widget.X + widget.W / 2, y = height - (widget.Y + widget.H / 2);
        return $"{frame} down {x} {y}\n{frame + 3} up {x} {y}\n";
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 540, 960)]
    [InlineData(1, 720, 1280)]
    [InlineData(1, 1080, 1920)]
    [InlineData(2, 960, 540)]
    public void The_hud_keeps_every_widget_in_its_room_and_the_world_never_shows_inside_one_zoomed_in_or_out(int level, int width, int height)
    {
        using var temp = new TempFolder();
        // Where the zoom button is at this size: a first run without a tap tells.
        var probe = Play(temp, level, width, height, ZoomedIn, Array.Empty<string>(), 2, null);
        var zoom = Widgets(probe.Output).Single(w => w.Name == "Zoom");

        var inShot = temp.File("zoomed-in.png");
        var outShot = temp.File("zoomed-out.png");
        var result = Play(temp, level, width, height, ZoomedOut, Array.Empty<string>(), 2, Tap(ZoomTap, zoom, height),
            $"{ZoomedIn}:{inShot}", $"{ZoomedOut}:{outShot}");
        var widgets = Widgets(result.Output);
        var names = widgets.Select(w => w.Name).ToList();
        foreach (var expected in new[] { "Money", "MissionPanel", "Zoom", "MiniMap", "Bag", "Settings", "Currency_Wood", "Currency_Diamond" })
            Assert.True(names.Contains(expected), $"{expected} is not on screen: {string.Join(", ", names)}\n{result}");

        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            Assert.True(w.X >= 0 && w.Y >= 0 && w.X + w.W <= width && w.Bottom <= height, $"{w} leaves the {width}x{height} window");
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(w.Overlaps(widgets[j]), $"{w} overlaps {widgets[j]} at {width}x{height}");
        }

        // Zooming changes the whole world behind the HUD; inside an opaque widget nothing may change with it.
        var before = PngImage.Read(inShot);
        var after = PngImage.Read(outShot);
        Assert.Equal((width, height), (after.Width, after.Height));
        Assert.True(Changed(before, after, 0, 0, width, height) > 0.3, "zooming out did not change the view");
        foreach (var w in widgets.Where(w => w.Solid != null))
        {
            // The backing's rounded corners (a tenth of its picture each way) are the world's: look inside them.
            var s = w.Solid!;
            int ix = Math.Max(2, s.W / 8), iy = Math.Max(2, s.H / 8);
            double changed = Changed(before, after, s.X + ix, s.Y + iy, s.W - 2 * ix, s.H - 2 * iy);
            Assert.True(changed < 0.01, $"{changed:P1} of {w} changed with the world behind it (planet {level}, {width}x{height})");
        }
    }

    /// <summary>The share of pixels of a rect whose colour differs between two pictures.</summary>
    private static double Changed(PngImage a, PngImage b, int x0, int y0, int w, int h)
    {
        if (w <= 0 || h <= 0) return 0;
        int changed = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12) changed++;
            }
        return changed / (double)(w * h);
    }

    [Fact]
    public void A_mission_pan_ends_with_the_goal_arrow_and_its_tree_below_the_mission_panel()
    {
        using var temp = new TempFolder();
        // The wood mission: its pan goes to the first tree and holds there.
        // The pan holds on the tree about a second after play begins.
        var shot = temp.File("pan.png");
        var result = Play(temp, 1, 540, 960, 370, new[] { "Goal_01_Move", "Goal_02_Pickup" }, 0, null, $"370:{shot}");
        var panel = Widgets(result.Output).Single(w => w.Name == "MissionPanel");
        var m = ArrowLine().Match(result.Output);
        Assert.True(m.Success, "no goal arrow on screen\n" + result);
        var arrow = new Box("Arrow", null, N(m.Groups[1].Value), N(m.Groups[2].Value), N(m.Groups[3].Value), N(m.Groups[4].Value));
        Assert.True(arrow.Y >= panel.Bottom, $"the arrow {arrow} reaches under the mission panel {panel}");
        Assert.True(arrow.Bottom < 960 * 0.7, $"the arrow {arrow} is framed too low");
        // The arrow's head is drawn where the game says it is: its yellow fills part of the box.
        var png = PngImage.Read(shot);
        int yellow = 0;
        for (int y = arrow.Y; y < arrow.Bottom; y++)
            for (int x = Math.Max(0, arrow.X); x < Math.Min(540, arrow.X + arrow.W); x++)
            {
                var p = png[x, y];
                if (p.R > 200 && p.G > 150 && p.B < 110) yellow++;
            }
        Assert.True(yellow > arrow.W * arrow.H / 20, $"{yellow} yellow pixels in the arrow's box {arrow}");
    }

    [Fact]
    public void The_desk_sell_line_shows_what_is_carried_the_unit_price_and_the_total()
    {
        using var temp = new TempFolder();
        var probe = Play(temp, 1, 540, 960, 330, Array.Empty<string>(), 3, null);
        var bag = Widgets(probe.Output).Single(w => w.Name == "Bag");
        var shot = temp.File("desk.png");
        var result = Play(temp, 1, 540, 960, 400, Array.Empty<string>(), 3, Tap(340, bag, 960), $"400:{shot}");
        var texts = TextLine().Matches(result.Output).Select(t => (Box: new Box("Text", null, N(t.Groups[2].Value), N(t.Groups[3].Value),
            N(t.Groups[4].Value), N(t.Groups[5].Value)), Value: System.Text.Json.JsonSerializer.Deserialize<string>(t.Groups[1].Value)!)).ToList();
        var wood = DeskPrice("Wood");
        var details = texts.Where(t => t.Value == $"携带 3  单价 {wood}  合计 {wood}").ToList();
        Assert.True(details.Count >= 1, "the wood line does not say what is carried, the unit price and the total:\n" +
            string.Join("\n", texts.Select(t => t.Value)));
        // The words are drawn: the line's light text shows in its rect.
        var png = PngImage.Read(shot);
        var box = details[0].Box;
        int light = 0;
        for (int y = box.Y; y < box.Bottom; y++)
            for (int x = box.X; x < box.X + box.W; x++)
                if (png[x, y].R > 150 && png[x, y].B > 170) light++;
        Assert.True(light > 50, $"{light} light pixels where the details text stands {box}");
    }

    /// <summary>A currency's selling price, from the shipped asset.</summary>
    private static int DeskPrice(string currency)
    {
        var json = File.ReadAllText(Path.Combine(DesktopProgram.RepositoryAssets, "Currencies", currency + ".json"));
        var m = Regex.Match(json, "\"m_SellingPrice\"\\s*:\\s*(\\d+)");
        return m.Success ? N(m.Groups[1].Value) : 1;
    }
}
