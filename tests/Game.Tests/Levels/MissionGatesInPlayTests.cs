/*
 * Plays mission gates of the second and third planets through the running game: a begin condition,
 * a fog-clear zone and a reminder zone. Each test calls Planet, which seeds a save on disk, and
 * then ResumeAt, which marks the earlier goals as reached and starts the scene again so that the
 * chain stands at the goal under test. From there the tests read the level's objects by name, and
 * where a gate needs action they move the player or tap buttons frame by frame. GameHarness must
 * be running first, because the level, save and phase machine are reached through static
 * instances.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Platform;
using Game.Tests.Support;

namespace Game.Tests.Levels;

/// <summary>The shipped planets' mission gates met in play: a begin condition, a fog-clear zone and a mission-required zone.</summary>
public sealed class MissionGatesInPlayTests
{
    private static T Find<T>(World world, string name) where T : Component =>
        world.FindObject(name, includeInactive: true)!.GetComponent<T>()!;

    /// <summary>
    /// Writes the save, and the remote overrides if given, into the data folder through the
    /// harness's prepare callback. With null no overrides file is written, so the service keeps its
    /// own values.
    /// </summary>
    private static GameHarness Planet(int level, string? remote = null) => new(prepareDataFolder: folder =>
    {
        var store = new SaveFileStore(folder);
        store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, level);
        store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
        store.WriteToDisk(SaveManager.c_PlayerFile);
        if (remote != null) File.WriteAllText(Path.Combine(folder, RemoteVariablesService.OverridesFileName), remote);
    });

    /// <summary>Play resumed with the level's steps before the named one reached, and currencies in the bag.</summary>
    private static void ResumeAt(GameHarness game, string goal, params (string Key, int Amount)[] bag)
    {
        game.StartInGameScene();
        game.Step(2);
        var save = SaveManager.Instance!;
        // TakeWhile stops before the named goal, so that goal stays unreached. A misspelt name
        // would mark every step as reached and fail the last assert below.
        foreach (var step in Game.Level.Instance!.GetComponentsInChildren<GoalStep>(true).TakeWhile(s => s.GameObject.Name != goal))
            save.ReachGoal(step.GameObject.Name);
        foreach (var (key, amount) in bag) save.SetCurrency(key, amount, false, false);
        save.StoreCachedFiles();
        // The first start was needed to read the step names from the level; this second one lets
        // the level resume from the goals just stored.
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        Assert.True(game.RunUntil(() => Game.Level.Instance!.GetCurrentGoal()?.GameObject.Name == goal, 600), "the chain is not at " + goal);
    }

    [Fact]
    public void The_west_bridge_mission_of_the_second_planet_begins_when_the_grown_bubble_brings_the_bridge_to_life()
    {
        using var game = Planet(2);
        ResumeAt(game, "Goal_05_AshBubble", ("Gold", 25));
        var bridge = Find<Revivable_Bridge>(game.World, "AshBridge");
        var step = Find<GoalStep_Repair>(game.World, "Goal_06_AshBridge");
        Assert.Contains(step.BeginConditions, c => c is GoalCondition_Revived r && r.m_Revivable == bridge);
        Assert.False(bridge.IsRevived());
        // Null means the step never started. The handler records the bridge's state at the moment
        // of the start, which a check after the loop could not tell.
        bool? aliveAtBegin = null;
        step.onStepStarted += _ => aliveAtBegin = bridge.IsRevived();

        var player = new MissionPlayer(game);
        var bubble = Find<BubbleSpot>(game.World, "AshBubble");
        player.PayFromBag(bubble.GetNeedCurrency()!, () => bubble.GetNeedCurrency()!.IsValidated());
        // The paid level waits its minute, then grows from its timer's button.
        Button? Grow() => bubble.TimerUI?.InflateButton is { } b && b.GameObject.ActiveInHierarchy && b.Interactable ? b : null;
        // One growth may not be enough, so up to five are tapped, ending as soon as the mission
        // starts.
        for (int tap = 0; tap < 5 && !step.m_IsStarted; tap++)
        {
            // Waits up to 5400 frames, 90 seconds at 60 frames a second. Either outcome ends the
            // wait, hence the second check before the tap.
            Assert.True(player.Walker.Wait(() => Grow() != null || step.m_IsStarted, 60 * 90), "the bubble never offered to grow");
            if (step.m_IsStarted) break;
            Finger.Tap(game, Grow()!);
            player.Walker.Wait(() => step.m_IsStarted, 240);
            // The play area catches up while the player moves: it walks on toward the bridge and back.
            player.Walker.GoTo(new Vector3(-10f, 0f, 0f), 1f, () => step.m_IsStarted);
            player.Walker.GoTo(new Vector3(-6f, 0f, 2f), 1f, () => step.m_IsStarted);
        }
        Assert.True(step.m_IsStarted, "the bridge mission never began");

        Assert.True(aliveAtBegin);
        Assert.True(bridge.Price!.IsEnabled());
        // The rest of the chain is played by the planet's play-through tests.
    }

    [Fact]
    public void The_east_bridge_mission_of_the_third_planet_clears_the_fog_around_the_bridge_while_it_runs()
    {
        using var game = Planet(3);
        ResumeAt(game, "Goal_07_GlassBridge");
        var step = Find<GoalStep_Repair>(game.World, "Goal_07_GlassBridge");
        // The zone is polled for up to 300 frames after the goal becomes current, as it may not
        // exist at once.
        Assert.True(game.RunUntil(() => step.FogClearZone != null, 300), "no fog-clear zone");
        var zone = step.FogClearZone!;
        var bridge = Find<Revivable_Bridge>(game.World, "GlassBridge");
        Assert.True(MathX.GroundDistance(zone.Transform.Position, bridge.Transform.Position) < 0.5f);
    }

    /// <summary>
    /// The second row is the control: no override is written and no reminder may appear.
    /// </summary>
    public static TheoryData<bool, bool> Reminders => new() { { true, true }, { false, false } };

    [Theory]
    [MemberData(nameof(Reminders))]
    public void Walking_up_to_the_third_planets_barricade_before_its_mission_names_the_mission_when_progression_is_linear(bool linear, bool reminded)
    {
        using var game = Planet(3, linear ? """{ "B_LINEAR_PROGRESSION_ON_OFF": true }""" : null);
        // Goal 09 comes just before the barricade's goal 10, so the player arrives while that
        // mission is still ahead.
        ResumeAt(game, "Goal_09_ThornBubble");
        var zone = Find<GoalDependency>(game.World, "ThornBarricadeReminder");
        var barricade = Find<Revivable_Barrage>(game.World, "ThornBarricade");
        var mission = Find<GoalStep_Repair>(game.World, "Goal_10_ThornBarricade");
        Assert.True(zone.GameObject.ActiveSelf);
        Assert.True(MathX.GroundDistance(zone.Transform.Position, barricade.Transform.Position) < 0.5f);

        // The number shown is the goal index plus one: index 9 gives "完成任务 10".
        string text = "完成任务 " + (Game.Level.Instance!.GetGoalIndex(mission) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool seen = false;
        // Latches the result, so a text that appears and vanishes during the walk still counts at
        // the final assert.
        bool Shown() => seen |= Player.Instance!.GetComponentsInChildren<TextEffect>(true).Any(t => t.GetText() == text);
        var walker = new ScriptedPlayer(game);
        walker.GoTo(barricade.Transform.Position + new Vector3(0f, 0f, -1.5f), 0.5f, Shown);
        // The result is ignored because the control row is expected to run out the 60 frames.
        walker.Wait(Shown, 60);
        Assert.Equal(reminded, Shown());
    }
}
