using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Missions.Goals;

/// <summary>The later planets played from their first mission to the launch of their ship.</summary>
[Trait("Category", "Long")]
public sealed class LaterPlanetChainTests
{
    [Theory]
    [Trait("Category", "Long")]
    [InlineData(2, false)] // the single-price ship, which also waits for the rescued worker
    [InlineData(3, false)] // the depot first, the teleporter, the ship in four steps
    [InlineData(3, true)] // the same, each gated building opening with its own mission
    public void A_player_plays_every_mission_of_a_later_planet_and_flies_away(int planet, bool linear)
    {
        using var game = new GameHarness(prepareDataFolder: folder =>
        {
            var store = new SaveFileStore(folder);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, planet);
            store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
            store.WriteToDisk(SaveManager.c_PlayerFile);
        });
        game.RemoteVariables.SetOverride("B_LINEAR_PROGRESSION_ON_OFF", linear);
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        game.Step();
        Assert.Equal("Level_" + planet, Game.Level.Instance!.GameObject.Name);
        Assert.Equal("任务 1", GoalView.Instance!.MissionNbText);

        // The third planet also asks for a look at the map and for the shop's free gift, both taken by hand.
        int maps = 0, gifts = 0;
        MapView.Instance!.onMapOpened += () => maps++;
        IAPManager.Instance!.onDailyRewardClaimed += () => gifts++;
        var bonuses = new List<string>();
        BonusManager.Instance!.onBonusActivated += (_, data, _, enabled) => { if (enabled) bonuses.Add(data.m_BonusKey); };
        var barricade = planet == 3 ? Game.Level.Instance.Transform.FindDeep("ThornBarricade")!.GameObject.GetComponent<Revivable_Barrage>() : null;
        // Under linear progression the barricade's price waits for its own mission.
        if (barricade != null) Assert.False(barricade.GetComponent<GoalUnlockCondition>()!.CanUnlock());
        var asteroid = planet == 2 ? Game.Level.Instance.Transform.FindDeep("AmberAsteroidSpot")!.GameObject.GetComponent<GoalCurrencySpot>() : null;
        var player = new MissionPlayer(game);
        int steps = Game.Level.Instance.GetGoalStepCount();
        int first = Game.Level.Instance.GetGoalStepStartIndex() + 1; // missions are counted across the planets
        for (int i = 0; i < steps && FSMManager.Instance!.CurrentPhase == GamePhase.GAME; i++)
            if (!player.PlayCurrent()) Assert.Fail("stuck at " + string.Join(" > ", player.Played) + ": " + GoalView.Instance.m_Wording);

        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase is GamePhase.LAUNCH or GamePhase.META_VIEW, 1200));
        Assert.Equal(Enumerable.Range(first, steps).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            StandIns.Statistics.Events.Where(e => e.Name == "mission").Select(e => e.Label));
        if (asteroid != null) Assert.True(asteroid.m_CollectedCount >= 4); // picked up by walking over the pieces
        if (planet == 3)
        {
            Assert.Equal((1, 1), (maps, gifts));
            Assert.Contains("GrindTimed", bonuses); // the barricade's reward
        }
        Assert.True(player.Walker.Frames < 60 * 60 * 22, "the play took " + player.Walker.Frames + " frames");
    }
}
