using System.Globalization;
using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Scripted;

/// <summary>
/// One newcomer from a fresh install, on the default remote switches, plays the first three planets and flies
/// through the planet map to the fourth with the stick and taps alone.
/// </summary>
[Trait("Category", "Long")]
public sealed class NewcomerRunTests
{
    private const int c_Fps = 60;
    private readonly ITestOutputHelper m_Output;

    public NewcomerRunTests(ITestOutputHelper output) => m_Output = output;

    private static string? Music(GameHarness game) =>
        game.World.FindObjectsOfType<AudioSource>(includeInactive: true).SingleOrDefault(a => a.GameObject.Name == "Music") is { IsPlaying: true } m
            ? m.Clip?.Name
            : null;

    private static bool SavedGameplayStarted(GameHarness game)
    {
        var disk = new SaveFileStore(game.Host.DataFolder);
        disk.CacheFile(SaveManager.c_PlayerFile);
        return disk.TryRead(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, out var started) && (bool)started;
    }

    private static GameObject Hud(string path) => ProgressionView.Instance!.Transform.Find(path)!.GameObject;

    /// <summary>Zoomed out, the bag button still opens the desk; the player closes it and zooms back in.</summary>
    private static void BagWhileZoomedOut(GameHarness game, ScriptedPlayer walker, int planet)
    {
        var zoom = Hud("Buttons/ZoomButton");
        Assert.True(walker.TapWhenReady(zoom, 900), $"planet {planet}: the zoom button never took a tap");
        Assert.True(walker.Wait(() => !MainCamera.Instance!.GetZoomStatus() && Finger.Reaches(game, zoom), 300), $"planet {planet}: the zoom out never ended");
        walker.WantsDesk = true;
        Finger.Tap(game, Hud("Buttons/NewBag/BagButton"));
        var desk = DeskView.Instance!;
        Assert.True(walker.Wait(desk.IsVisible, 60), $"planet {planet}: zoomed out, the bag button did not open the desk");
        Assert.True(walker.TapWhenReady(ScriptedPlayer.DeskClose(desk), 120), $"planet {planet}: the desk's close never took a tap");
        Assert.True(walker.Wait(() => !desk.IsVisible(), 120));
        walker.WantsDesk = false;
        Assert.True(walker.TapWhenReady(zoom, 600));
        Assert.True(walker.Wait(() => MainCamera.Instance!.GetZoomStatus() && Finger.Reaches(game, zoom), 300), $"planet {planet}: the zoom in never ended");
    }

    [Fact]
    public void A_newcomer_plays_from_a_fresh_install_through_three_planets_and_the_map_to_the_fourth()
    {
        using var game = new GameHarness();
        var phases = new List<GamePhase>();
        FSMManager.onGamePhaseChanged += (_, n) => phases.Add(n);
        game.StartFromFirstScene();
        var report = new List<string>();
        (string Template, string Music)[] planets = { ("Level_1", "MainLoop_1"), ("Level_2", "MainLoop_2"), ("Level_3", "MainLoop_1"), ("Level_1", "MainLoop_2") };
        for (int planet = 1; planet <= 4; planet++)
        {
            Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 60 * 60), $"planet {planet} never began");
            game.Step();
            Assert.Equal(planet, SaveManager.Instance!.GetLevel());
            Assert.Equal(planets[planet - 1], (Game.Level.Instance!.GameObject.Name, Music(game)));
            Assert.True(SavedGameplayStarted(game));
            Assert.True(ProgressionView.Instance!.IsVisible());
            if (planet == 4) break;
            phases.Clear();

            int start = game.Host.FrameCount;
            var missions = new MissionPlayer(game);
            var trace = new List<string>();
            var grinder = new GrindingPlayer(game, missions) { Trace = trace.Add };
            Assert.True(missions.Walker.Wait(() => !Player.Instance!.IsBlocked(), 900), $"planet {planet}: the player stays held");
            BagWhileZoomedOut(game, missions.Walker, planet);

            int steps = Game.Level.Instance.GetGoalStepCount();
            for (int i = 0; i < steps + 2 && FSMManager.Instance!.CurrentPhase == GamePhase.GAME; i++)
            {
                if (missions.PlayCurrent()) continue;
                foreach (var line in trace.TakeLast(25)) m_Output.WriteLine(line);
                Assert.Fail($"planet {planet} stuck at " + string.Join(" > ", missions.Played) + ": " + GoalView.Instance!.m_Wording
                    + $" | at {Player.Instance!.Transform.Position}, bag {Player.Instance.m_Stack!.GetBagCurrencyCount()}/{Player.Instance.m_Stack.GetMaxCapacity()}");
            }
            Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase != GamePhase.GAME, 600), $"planet {planet} never ended");
            float minutes = (game.Host.FrameCount - start) / (float)c_Fps / 60f;
            report.Add(string.Create(CultureInfo.InvariantCulture,
                $"planet {planet}: {minutes:0.0} game minutes, money earned {grinder.MoneyEarned} ({grinder.MoneyFromSales} from sales), upgrades bought {grinder.UpgradesBought.Count}: {string.Join(", ", grinder.UpgradesBought)}"));
            m_Output.WriteLine(report[^1]);
            // The later planets are tuned for 10 to 20 minutes; the first, with its tutorial, is the long one.
            if (planet == 1) Assert.True(minutes <= 100f, report[^1]);
            else Assert.InRange(minutes, 10f, 20f);
            Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.META_VIEW, 60 * 30), $"planet {planet}'s ship never took off");
            Assert.Equal(new[] { GamePhase.WAITING_TO_LAUNCH, GamePhase.LAUNCH, GamePhase.META_VIEW }, phases);
            Assert.True(MetaView.Instance!.IsVisible());
            Assert.Equal(planet + 1 + 8, GameManager.Instance!.MetaPlanets.Count);
            Assert.Null(GameManager.Instance.GetCurrentLevel());
        }
        Assert.Equal(3, report.Count);
    }
}
