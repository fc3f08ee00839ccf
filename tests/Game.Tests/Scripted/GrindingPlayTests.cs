using System.Globalization;
using Engine.Storage;
using Game.Tests.Support;
using Xunit.Abstractions;

namespace Game.Tests.Scripted;

/// <summary>
/// A newcomer plays a planet from its first mission to its ship's launch with nothing but what it grinds, sells
/// and buys at the desk: no money, no upgrades and no gift at the start.
/// </summary>
/// <remarks>One class a planet, so the three long plays run side by side.</remarks>
public abstract class GrindingPlayTests
{
    private const int c_Fps = 60;
    private readonly ITestOutputHelper m_Output;

    protected GrindingPlayTests(ITestOutputHelper output) => m_Output = output;

    protected void PlayPlanet(int planet)
    {
        // The first planet starts from an empty save, as the game does the first time.
        using var game = new GameHarness(prepareDataFolder: planet == 1 ? null : folder =>
        {
            var store = new SaveFileStore(folder);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, planet);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
            store.WriteToDisk(SaveManager.c_PlayerFile);
        });
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        game.Step();
        Assert.Equal("Level_" + planet, Game.Level.Instance!.GameObject.Name);
        int start = game.Host.FrameCount;

        var missions = new MissionPlayer(game);
        var trace = new List<string>();
        var grinder = new GrindingPlayer(game, missions) { Trace = trace.Add };
        int steps = Game.Level.Instance.GetGoalStepCount();
        // A newcomer: not a coin to start with.
        Assert.Equal(0, Player.Instance!.GetCurrencyCount(game.World.Assets.Load<CurrencyData>("Currencies/Money")));
        for (int i = 0; i < steps && FSMManager.Instance!.CurrentPhase == GamePhase.GAME; i++)
        {
            int before = game.Host.FrameCount;
            bool played = missions.PlayCurrent();
            m_Output.WriteLine($"{missions.Played[^1],-28} {(game.Host.FrameCount - before) / (float)c_Fps / 60f,5:0.0} min");
            if (played) continue;
            foreach (var line in trace.TakeLast(25)) m_Output.WriteLine(line);
            Assert.Fail("stuck at " + string.Join(" > ", missions.Played) + ": " + GoalView.Instance!.m_Wording
                + $" | state {Player.Instance.GetState()} blocked {Player.Instance.IsBlocked()} desk {DeskView.Instance!.IsVisible()} | at {Player.Instance.Transform.Position}, bag {Player.Instance.m_Stack!.GetBagCurrencyCount()}/{Player.Instance.m_Stack.GetMaxCapacity()}");
        }
        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase is GamePhase.LAUNCH or GamePhase.META_VIEW, 1200));

        int frames = game.Host.FrameCount - start;
        float minutes = frames / (float)c_Fps / 60f;
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"planet {planet}: {minutes:0.0} game minutes ({frames} frames), money earned {grinder.MoneyEarned} ({grinder.MoneyFromSales} from sales), desk visits {grinder.DeskVisits}, upgrades bought {grinder.UpgradesBought.Count}: {string.Join(", ", grinder.UpgradesBought)}"));
        // The later planets are tuned for 10 to 20 minutes; the walk's small detours move a play by a minute or
        // so. The first planet, the long one with its tutorial, only has to end.
        if (planet == 1) Assert.True(minutes <= 120f, $"the first planet took {minutes:0.0} game minutes");
        else Assert.InRange(minutes, 10f, 22f);
    }
}

public sealed class FirstPlanetGrindingPlayTests(ITestOutputHelper output) : GrindingPlayTests(output)
{
    [Fact]
    [Trait("Category", "Long")]
    public void A_newcomer_grinds_its_way_through_the_planet_and_flies_away() => PlayPlanet(1);
}

public sealed class SecondPlanetGrindingPlayTests(ITestOutputHelper output) : GrindingPlayTests(output)
{
    [Fact]
    [Trait("Category", "Long")]
    public void A_newcomer_grinds_its_way_through_the_planet_and_flies_away() => PlayPlanet(2);
}

public sealed class ThirdPlanetGrindingPlayTests(ITestOutputHelper output) : GrindingPlayTests(output)
{
    [Fact]
    [Trait("Category", "Long")]
    public void A_newcomer_grinds_its_way_through_the_planet_and_flies_away() => PlayPlanet(3);
}
