/*
 * Starts the real game scene in a GameHarness at a set window size and compares the screen
 * rectangles of what the HUD shows. One test fills the HUD and requires each widget to lie inside
 * the window and clear of the others; the other zooms the camera out and holds the price panels to
 * the same rule against the HUD and one another. Save data goes in through the prepareDataFolder
 * callback and the screen size is set before the scene starts, and both tests wait for the GAME
 * phase before they measure. The rectangle helpers allow half a pixel of slack.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Screens;

/// <summary>The HUD's widgets keep their own room at every window shape, on every planet.</summary>
public sealed class HudLayoutTests
{
    private readonly ITestOutputHelper m_Out;

    public HudLayoutTests(ITestOutputHelper output) => m_Out = output;

    /// <summary>
    /// Crosses three levels with six window sizes, so 18 cases: portrait, landscape and one
    /// extra-narrow 600 × 1300.
    /// </summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int level in new[] { 1, 2, 3 })
            foreach (var (w, h) in new[] { (540, 960), (720, 1280), (1080, 1920), (960, 540), (1280, 720), (600, 1300) })
                data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_two_hud_widgets_overlap_with_every_line_of_the_planet_shown(int level, int width, int height)
    {
        using var game = new GameHarness(prepareDataFolder: folder =>
        {
            var store = new SaveFileStore(folder);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, level);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
            // Past the tutorial the shop and pack buttons show too.
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_TutoDoneSaveKey, true);
            store.WriteToDisk(SaveManager.c_PlayerFile);
        });
        game.World.Input.ScreenSize = new Vector2(width, height);
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        game.Step(30);
        // The currency keys are copied with ToArray below, so the loop does not enumerate the
        // dictionary while SetCurrency runs.
        var hud = ProgressionView.Instance!;
        // The most the HUD ever shows at once: every currency of the planet carried, and the map button of the zoomed-out view.
        foreach (var name in hud.Currencies!.Keys.ToArray()) hud.SetCurrency(name, 1234);
        hud.EnableMiniMapButton(true);
        hud.EnableWorkerCounter(true);
        game.Step(2);

        var widgets = HudWidgets.Visible();
        foreach (var w in widgets) m_Out.WriteLine($"{w.Name} {w.Rect}");
        // The loops below pass on an empty list, so these two checks first prove that the HUD was
        // really collected.
        Assert.Contains(widgets, w => w.Name == "MissionPanel");
        Assert.Contains(widgets, w => w.Name.StartsWith("Currency_", StringComparison.Ordinal));
        var screen = new Rect(0, 0, width, height);
        foreach (var w in widgets)
            Assert.True(Inside(w.Rect, screen), $"{w.Name} {w.Rect} leaves the {width}x{height} window");
        // Starting j at i + 1 compares each pair once and never a widget with itself, which would
        // count as an overlap.
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(Overlap(widgets[i].Rect, widgets[j].Rect), $"{widgets[i].Name} {widgets[i].Rect} overlaps {widgets[j].Name} {widgets[j].Rect}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Zoomed_out_the_price_panels_that_show_neither_pile_up_nor_cover_the_hud(int level)
    {
        using var game = new GameHarness(prepareDataFolder: folder =>
        {
            // Level 1 plays from an empty data folder, with no save written.
            if (level == 1) return;
            var store = new SaveFileStore(folder);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, level);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
            store.WriteToDisk(SaveManager.c_PlayerFile);
        });
        game.World.Input.ScreenSize = new Vector2(540, 960);
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        var player = Player.Instance!;
        // The player can still be held after the GAME phase begins, so the zoom button is tapped
        // only once that hold has ended.
        Assert.True(game.RunUntil(() => !player.IsBlocked(), 900), "the player stays held");
        game.Step(30);
        Finger.Tap(game, ProgressionView.Instance!.Transform.Find("Buttons/ZoomButton")!.GameObject);
        Assert.True(game.RunUntil(() => MainCamera.Instance!.GetZoomFactor() >= 3f, 600), "the view never zoomed out");
        game.Step(5);

        var camera = MainCamera.Instance!.m_Camera!;
        var hud = HudWidgets.Visible();
        var shown = new List<(string Name, Rect Rect)>();
        int held = 0;
        foreach (var label in game.World.FindObjectsOfType<WorldCurrencyUI>())
        {
            // Panels without a screen rectangle, or wholly outside the 540 × 960 window, are
            // skipped and counted in neither total.
            if (label.ScreenRect(camera) is not { } rect || !Overlaps(rect, new Rect(0, 0, 540, 960))) continue;
            // A panel without room is only counted: its rectangle may overlap others because it is
            // held back.
            if (!label.HasRoomOnScreen)
            {
                held++;
                continue;
            }
            var name = label.GameObject.Name;
            foreach (var w in hud) Assert.False(Overlap(rect, w.Rect), $"{name} {rect} covers the HUD's {w.Name} {w.Rect}");
            // The list holds only the panels accepted so far, so each pair is compared once.
            foreach (var other in shown) Assert.False(Overlap(rect, other.Rect), $"{name} {rect} lies over {other.Name} {other.Rect}");
            shown.Add((name, rect));
        }
        m_Out.WriteLine($"{shown.Count} panels shown, {held} held back");
        // With fewer than two panels the comparison between panels would never have run, and the
        // test would prove nothing.
        Assert.True(shown.Count >= 2, $"only {shown.Count} price panels show zoomed out");
    }

    private static bool Overlaps(Rect a, Rect b) => Overlap(a, b);

    /// <summary>
    /// An edge may pass the border by up to half a pixel: in a 540 wide window an XMax of 540.5 is
    /// inside and 541 is not.
    /// </summary>
    private static bool Inside(Rect a, Rect b) => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes to overlap. If a ends at X 100, a
    /// b that starts at 99.5 only touches it, while one that starts at 99 overlaps if the Y ranges
    /// do too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
