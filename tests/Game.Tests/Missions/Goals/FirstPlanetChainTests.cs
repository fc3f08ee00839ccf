/*
 * Plays the opening missions in the full game and checks their numbering, saved flags, tracking
 * and reward claim. GameHarness runs the game, ScriptedPlayer walks and taps, and GoalView shows
 * the current mission, whose text serves as the signal that a goal has ended. The first test runs
 * two harnesses on one data folder to imitate a restart; the second turns on the remote flag for
 * claiming rewards. Waits are bounded, so a mission that never advances fails the test instead of
 * hanging it.
 */
using System.Numerics;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Missions.Goals;

/// <summary>The first planet's missions from a fresh install, played with the joystick.</summary>
public sealed class FirstPlanetChainTests
{
    /// <summary>
    /// Labels come in the order the events were sent. The restart test relies on a new harness
    /// starting with an empty list.
    /// </summary>
    private static List<string> Missions() =>
        StandIns.Statistics.Events.Where(e => e.Name == "mission").Select(e => e.Label ?? "").ToList();

    [Fact]
    public void The_first_missions_number_themselves_save_their_flags_and_resume_after_a_restart()
    {
        // Declared outside both harnesses so that the save files outlive the first game and are
        // deleted only after the second.
        using var data = new TempFolder("oxygen-missions");
        using (var game = new GameHarness(dataFolder: data.Path))
        {
            game.StartInGameScene();
            // The null check matters because FSMManager does not exist until the scene has loaded.
            Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
            game.Step();
            var panel = GoalView.Instance!;
            Assert.Equal("任务 1", panel.MissionNbText);
            Assert.Equal("拖动摇杆，四处走走吧", panel.m_Wording);
            Assert.True(panel.IsVisible());

            var player = new ScriptedPlayer(game);
            var spot = Game.Level.Instance!.m_PlayerSpot!.Position;
            // Walking five units away and back completes the move goal, and also puts the player
            // at the start again, near the wood.
            Assert.True(player.WalkTo(spot + new Vector3(0f, 0f, 5f), 0.5f));
            Assert.True(player.WalkTo(spot, 0.5f));
            Assert.True(player.Wait(() => panel.MissionNbText == "任务 2", 300));
            Assert.True(SaveManager.Instance!.IsGoalReached("Goal_01_Move"));
            Assert.Equal(new[] { "1" }, Missions());
            Assert.True(game.Host.LogContains("[Tracking] Send start progression event : Index = 2"));
            Assert.Equal("捡起地上的木材 0/1 <sprite name=\"Wood\">", panel.m_Wording);

            // The wood lying by the start: picking it ends the second mission, then ten logs are asked for.
            var log = Game.Level.Instance.Transform.FindDeep("Pickup_Wood_1")!.Position;
            // The callback ends the walk as soon as the mission changes, since the log may be
            // picked up before its exact position is reached.
            Assert.True(player.WalkTo(log, 0.3f, () => panel.MissionNbText == "任务 3"));
            Assert.True(player.Wait(() => panel.MissionNbText == "任务 3", 300));
            // The count opens at 1 of 10 because the log picked up for the second mission is still
            // carried.
            Assert.StartsWith("靠近大树砍伐木材 1/10", panel.m_Wording);
            Assert.Equal(new[] { "1", "2" }, Missions());
            // Flushes the cached save to disk before the harness goes away; the second game can
            // resume only from what was written.
            SaveManager.Instance.StoreCachedFiles();
        }

        using (var game = new GameHarness(dataFolder: data.Path))
        {
            game.StartInGameScene();
            Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
            game.Step();
            Assert.Equal("任务 3", GoalView.Instance!.MissionNbText);
            // Resuming must not report the finished missions again: it sends only the start of
            // mission 3.
            Assert.Empty(Missions());
            Assert.True(game.Host.LogContains("[Tracking] Send start progression event : Index = 3"));
            Assert.False(game.Host.LogContains("[Tracking] Send start progression event : Index = 1"));
        }
    }

    [Fact]
    public void A_tap_on_the_panel_replays_the_pan_and_in_the_claim_state_gives_the_reward()
    {
        using var game = new GameHarness();
        // Set before the scene starts, so the missions see the claim mode from the beginning.
        game.RemoteVariables.SetOverride("B_CLAIM_REWARD_ON_OFF", true);
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        game.Step();
        var panel = GoalView.Instance!;
        var button = panel.Transform.FindDeep("Body")!.GameObject.GetComponent<Engine.Button>()!;
        var player = new ScriptedPlayer(game);
        var spot = Game.Level.Instance!.m_PlayerSpot!.Position;
        player.WalkTo(spot + new Vector3(0f, 0f, 5f), 0.5f);
        player.WalkTo(spot, 0.5f);
        Assert.True(player.Wait(() => panel.MissionNbText == "任务 2", 300));

        // Once the second mission's pan is over, a tap replays it: the first replay ever is reported.
        Assert.True(player.Wait(() => panel.CanPlayPanCam(), 600));
        Assert.True(player.TapWhenReady(button.GameObject));
        Assert.False(panel.CanPlayPanCam());
        Assert.True(game.Host.LogContains("[Tracking] Send touch goal pan cam event"));
        Assert.True(SaveManager.Instance!.GetHasTouchedPanCam());

        var log = Game.Level.Instance.Transform.FindDeep("Pickup_Wood_1")!.Position;
        player.WalkTo(log, 0.3f, () => panel.MissionNbText == "任务 3");
        Assert.True(player.Wait(() => panel.MissionNbText == "任务 3", 300));
        var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
        // Supplies the ten logs without playing out the chopping, and stops early if the panel
        // reaches the claim state.
        new MissionPlayer(game).Supplies.Have(wood, 10, () => panel.IsInGetRewardState());
        // Taken before the claim, so the later difference of 5 is the reward alone, whatever
        // amount was gathered.
        int chopped = Player.Instance!.GetCurrencyCount(wood);

        // The third mission rewards 5 wood: after the checkmark the panel waits for the tap.
        Assert.True(player.Wait(() => panel.IsInGetRewardState(), 300));
        Assert.Equal("任务 3", panel.MissionNbText);
        // In the claim state the goal is complete but not yet saved as reached. The tap does three
        // things at once: it pays the wood, sets the flag and moves on to mission 4.
        Assert.False(SaveManager.Instance.IsGoalReached("Goal_03_Wood"));
        Assert.True(player.TapWhenReady(button.GameObject));

        Assert.Equal(chopped + 5, Player.Instance.GetCurrencyCount(wood));
        Assert.True(SaveManager.Instance.IsGoalReached("Goal_03_Wood"));
        Assert.Equal("任务 4", panel.MissionNbText);
        Assert.False(panel.IsInGetRewardState());
    }
}
