/*
 * Brings the game to a given panel, gathers where each text was drawn, and checks that the panel's
 * texts can be read. Most tests write a save and a tap script into a temporary folder, run the
 * desktop program as its own process and parse the text lines it logs into DrawnText records. The
 * permanent-choice test instead steps a host inside this process and builds the same records from
 * its renderer. Both routes end in AssertReadable, which picks one panel's texts by path prefix.
 * The collection shares one display and keeps these tests from running side by side.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>
/// The game's panels as the window shows them, opened by taps of the real program: every text they draw is Chinese,
/// inside the window and clear of the others, and what can be bought can be tapped. The pictures stay in the test
/// output's screens folder for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class ScreensScreenshotTests
{
    private readonly DisplayFixture m_Display;

    public ScreensScreenshotTests(DisplayFixture display) => m_Display = display;

    /// <summary>
    /// One drawn text: its decoded string, its box in window pixels with X and Y at the top left,
    /// and the path of its object from the root, joined by slashes.
    /// </summary>
    internal sealed record DrawnText(string Value, float X, float Y, float W, float H, string Path);

    /// <summary>
    /// Matches one logged line, such as [Desktop] Text "领取" at 10 -4 80 20 in UI/ShopView/Title. X
    /// and Y may be negative, the sizes may not, and a number with a fraction does not match.
    /// </summary>
    [GeneratedRegex("""^\[Desktop\] Text (".*") at (-?\d+) (-?\d+) (\d+) (\d+) in (.+)$""", RegexOptions.Multiline)]
    private static partial Regex TextLine();

    /// <summary>
    /// Two or more Latin letters in a row count as an English word, so the lone x in x2 passes.
    /// </summary>
    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex Word();

    /// <summary>
    /// Carriage returns go first: the path group would otherwise keep one at its end and exact path
    /// comparisons would fail. The quoted value is a JSON string, so deserialising it undoes the
    /// escapes.
    /// </summary>
    internal static List<DrawnText> Texts(string output) =>
        TextLine().Matches(output.Replace("\r", "")).Select(m => new DrawnText(JsonSerializer.Deserialize<string>(m.Groups[1].Value)!,
            float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture),
            m.Groups[6].Value)).ToList();

    /// <summary>A save past the tutorial, so the HUD offers the shop and its pack button from the start.</summary>
    private static string TutorialDoneData(TempFolder temp)
    {
        temp.Write("data/Save/Player.svd",
            """{"#generation":1,"#paired":true,"Version":{"type":"float","value":10},"GameplayStarted":{"type":"bool","value":true},"TutoDone":{"type":"bool","value":true}}""");
        temp.Write("data/Save/Level.svd", """{"#generation":1}""");
        // The program is given the folder above Save, not Save itself.
        return temp.File("data");
    }

    /// <summary>
    /// Plays the tap lines on the given save and returns the log and its texts once the program has
    /// ended with exit code 0. An input line holds the frame, the action and the target's path;
    /// frames times dt is the simulated time, so 420 frames of 0.0166 make about seven seconds.
    /// </summary>
    private (ProgramResult Result, List<DrawnText> Texts) Run(TempFolder temp, string data, int frames, string dt, string name, params string[] input)
    {
        var display = m_Display.Require();
        temp.Write("input.txt", string.Join("\n", input));
        var shot = Picture(name);
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", dt, "--screenshot", shot,
                    "--data-dir", data, "--input", temp.File("input.txt"), "--log-texts" },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        // A tap target reported as missing fails the test here, whichever stream the report went
        // to.
        Assert.DoesNotContain("is not on screen", result.Errors + result.Output);
        var png = PngImage.Read(shot);
        Assert.True(png.DistinctColours() > 50, "the screenshot is nearly blank");
        return (result, Texts(result.Output));
    }

    /// <summary>
    /// Pictures go beside the test binaries rather than into a test's temporary folder, so they do
    /// not share its lifetime.
    /// </summary>
    internal static string Picture(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name + ".png");
    }

    /// <summary>The panel's texts: at least one, none English, all inside the window and clear of each other.</summary>
    internal static void AssertReadable(List<DrawnText> all, string panel, params string[] debugTools)
    {
        // The slash after the panel name keeps a longer name with the same start from matching.
        // The debugTools entries are plain prefixes: Panel/Tools leaves out everything below it.
        var texts = all.Where(t => t.Path.StartsWith("UI/" + panel + "/", StringComparison.Ordinal)
                                   && !debugTools.Any(d => t.Path.StartsWith("UI/" + panel + "/" + d, StringComparison.Ordinal))).ToList();
        // An unopened panel would pass every later check with an empty list. The message lists the
        // paths that were drawn, which tells what was open instead.
        Assert.True(texts.Count > 0, $"{panel} drew no text; the window drew:\n" + string.Join("\n", all.Select(t => t.Path)));
        // VIP is allowed only as a whole match: "VIP 3" passes, but "VIPs" is matched as one
        // four-letter word and fails.
        var english = texts.Where(t => Word().Matches(t.Value).Any(m => m.Value != "VIP")).Select(t => $"\"{t.Value}\" ({t.Path})").ToList();
        Assert.True(english.Count == 0, $"English on {panel}:\n" + string.Join("\n", english));
        // The window is 540 by 960 pixels. A text that ends exactly on the edge, X + W = 540, is
        // still inside.
        var outside = texts.Where(t => t.X < 0 || t.Y < 0 || t.X + t.W > 540 || t.Y + t.H > 960).Select(t => t.Path).ToList();
        Assert.True(outside.Count == 0, "texts leaving the window: " + string.Join(", ", outside));
        var overlaps = new List<string>();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, b) = (texts[i], texts[j]);
                // The shared box runs from the farther left edge to the nearer right edge: for 10
                // to 50 and 45 to 90 that is 50 - 45 = 5. A negative value is the gap between the
                // two.
                float w = Math.Min(a.X + a.W, b.X + b.W) - Math.Max(a.X, b.X), h = Math.Min(a.Y + a.H, b.Y + b.H) - Math.Max(a.Y, b.Y);
                // Both sides must exceed one pixel, so boxes that only touch or share a single row
                // or column pass.
                if (w > 1 && h > 1) overlaps.Add($"\"{a.Value}\" ({a.Path}) and \"{b.Value}\" ({b.Path})");
            }
        Assert.True(overlaps.Count == 0, $"texts drawn over each other on {panel}:\n" + string.Join("\n", overlaps));
    }

    [Fact]
    public void The_shop_opens_unscrolled_with_chinese_texts_apart_and_every_video_button_takes_a_finger()
    {
        using var temp = new TempFolder();
        const string content = "ShopView/Scroll/Content/";
        string[] packs = { "StarterPack", "Ticket1", "Ticket2", "Ticket3", "Money1", "Money2", "Money3" };
        // The shop opens at frame 360. The seven video taps follow at 440, 590 and so on up to
        // 1340, which leaves 180 of the 1520 frames for the last one.
        var input = new List<string> { "360 tap ProgressionView/Buttons/ShopButton" };
        // One video at a time: each tap waits for the one before to answer.
        for (int i = 0; i < packs.Length; i++) input.Add($"{440 + i * 150} tap {content}{packs[i]}/WatchButton");
        // The opened shop before any tap, as a player first sees it.
        var opened = Picture("shop-unscrolled");
        var display = m_Display.Require();
        temp.Write("input.txt", string.Join("\n", input));
        // Started directly instead of through Run because a second picture is needed: frame 430
        // lies between the shop tap at 360 and the first video tap at 440.
        var result = DesktopProgram.Run(
            new[] { "--scene", "Game", "--frames", "1520", "--fixed-dt", "0.0166", "--screenshot", Picture("shop-after-videos"),
                    "--screenshot-at", "430:" + opened, "--data-dir", TutorialDoneData(temp), "--input", temp.File("input.txt"), "--log-texts" },
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("is not on screen", result.Errors + result.Output);

        // Each tap reached its pack's button: one video asked for per pack.
        Assert.Equal(packs.Length, Regex.Matches(result.Output, @"\[SDK\] openAd shop_mfzs").Count);
        var texts = Texts(result.Output);
        AssertReadable(texts, "ShopView");
        // The money row sits wholly above the daily strip.
        float stripTop = texts.Single(t => t.Path == "UI/ShopView/DailyStrip/DailyTitle").Y;
        // Y grows downwards, so a text's lower edge, Y + H, must be smaller than the Y of the
        // strip's title.
        foreach (var money in texts.Where(t => t.Path.StartsWith("UI/" + content + "Money", StringComparison.Ordinal)))
            Assert.True(money.Y + money.H < stripTop, $"{money.Path} reaches into the daily strip");
        Assert.True(PngImage.Read(opened).DistinctColours() > 50, "the opened shop's picture is nearly blank");
    }

    [Fact]
    public void The_pack_pop_up_from_the_hud_shows_its_pack_in_chinese_with_texts_apart()
    {
        using var temp = new TempFolder();
        // The tap at frame 360 leaves 60 frames, about one second, for the pop-up to open before
        // the run ends.
        var (_, texts) = Run(temp, TutorialDoneData(temp), 420, "0.0166", "pack-pop-up", "360 tap ProgressionView/Buttons/StarterPackContainer/StarterPackButton");
        AssertReadable(texts, "IAPPopUpView");
    }

    [Fact]
    public void The_settings_pop_up_shows_chinese_texts_apart()
    {
        using var temp = new TempFolder();
        var (_, texts) = Run(temp, TutorialDoneData(temp), 660, "0.0166", "settings", "600 tap SettingsView/SettingsButton");
        // Texts below Panel/Tools are exempt from all the checks, not just from the language rule.
        AssertReadable(texts, "SettingPopUpView", "Panel/Tools");
    }

    [Fact]
    public void The_online_reward_offered_after_the_warm_up_shows_chinese_texts_apart()
    {
        using var temp = new TempFolder();
        // Half-second frames: the warm-up and the wait before the offer pass in a few hundred frames.
        var (_, texts) = Run(temp, TutorialDoneData(temp), 700, "0.5", "online-reward");
        // No tap was given: 700 frames of half a second, 350 simulated seconds, must bring the
        // panel up by themselves, or no text is found here.
        AssertReadable(texts, "OnLineReawrd");
    }

    [Fact]
    public void The_permanent_choice_of_the_spaceship_shows_its_cards_in_chinese_with_texts_apart()
    {
        // The window opens in this process, so a display must be in its environment before the
        // host is made; the returned name is not needed.
        m_Display.Require();
        using var temp = new TempFolder();
        // The choice comes when a ship step is paid, far into a planet: the real scene, in this window, asks for it.
        var world = new Engine.World(new Engine.WorldOptions
        {
            DataFolder = TutorialDoneData(temp), Assemblies = Game.Boot.Assemblies, Layers = Game.Boot.Layers, Culture = CultureInfo.InvariantCulture,
        });
        // The same size as the host's window and the limits in AssertReadable, so that the
        // positions can be compared.
        world.Input.ScreenSize = new System.Numerics.Vector2(540, 960);
        var remoteVariables = new Platform.Desktop.RemoteVariablesService(dataFolder: world.DataFolder);
        Platform.Desktop.DesktopPlatform.Install(world, remoteVariables);
        Game.Boot.Configure(world, remoteVariables);
        world.Scenes.LoadSceneNow("Game");
        var drawn = new List<Engine.Desktop.DrawnText>();
        using (var host = new Engine.Desktop.DesktopHost(world, new Engine.Desktop.DesktopHostOptions
               { Width = 540, Height = 960, FixedFrameTime = 1 / 60f, Antialiasing = false }))
        {
            host.Open();
            host.Renderer.DrawnTexts = drawn;
            // Steps until play begins, for at most 1200 frames or 20 seconds. The manager may not
            // exist during the first ones, hence the null check; the assert after the loop catches
            // a phase that was not reached.
            for (int i = 0; i < 1200 && Game.FSMManager.Instance?.CurrentPhase != Game.GamePhase.GAME; i++) host.Step();
            Assert.Equal(Game.GamePhase.GAME, Game.FSMManager.Instance!.CurrentPhase);
            // Level 1 is what the title check below expects. Nothing follows the choice in this
            // test, so the callback is empty.
            Game.BonusManager.Instance!.StartPermaBonusChoice(1, null, () => { });
            for (int i = 0; i < 60; i++) host.Step();
            Assert.True(host.SaveScreenshot(Picture("permanent-choice")));
            // Turned into the record the log parser also makes, so that AssertReadable serves both
            // routes.
            var texts = drawn.Select(t => new DrawnText(t.Value, t.Bounds.X, t.Bounds.Y, t.Bounds.Width, t.Bounds.Height, PathOf(t.Text.Transform))).ToList();
            AssertReadable(texts, "PermaBonusView");
            // The title names the ship's level, and three cards are offered.
            Assert.Contains(texts, t => t.Value == "飞船等级 1");
            // Cards are counted by the 领取 text on each; the path keeps the same word on another
            // panel out of the count.
            Assert.Equal(3, texts.Count(t => t.Value == "领取" && t.Path.StartsWith("UI/PermaBonusView/", StringComparison.Ordinal)));
        }
        // The using block has already closed the host, which works on this world, so the world
        // goes last.
        world.Dispose();
    }

    /// <summary>
    /// Climbs to the object without a parent and joins the names on the way back, which gives the
    /// same form as the logged paths, such as UI/PermaBonusView/Title.
    /// </summary>
    private static string PathOf(Engine.Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
