/*
 * Checks how a level runs its goal steps one after another and what it saves and announces on the
 * way. LevelWorld builds small planets from lists of step names; a test opens one, enters GAME to
 * start the chain and calls End on a step to move it forward. MissionStarts lists the numbers of
 * the steps that began and Missions("mission") those that ended, both counted from 1 across all
 * planets. Reached goals are saved under the step's name, which is why the tests around the
 * level's end look for flags that slip into the next planet.
 */
using Engine;

namespace Game.Tests.Levels;

public sealed class GoalChainTests
{
    /// <summary>
    /// Both planets own a "Ship" and a "Bridge" on purpose: a flag left over from the first planet
    /// would make the second one skip its step of the same name.
    /// </summary>
    private static readonly TestLevel[] s_TwoPlanets =
    {
        new("First", new[] { "Intro", "Bridge", "Ship" }),
        new("Second", new[] { "Ship", "Bridge", "Bubble" }),
    };

    [Fact]
    public void Each_ended_step_is_saved_and_the_next_one_begins()
    {
        using var world = new LevelWorld(s_TwoPlanets);
        world.OpenAtPlanet(1);
        // Placing the level starts nothing; the chain waits for the GAME phase.
        Assert.False(world.Step("Intro").m_IsStarted);

        world.Fsm.ChangePhase(GamePhase.GAME);
        var level = world.PlacedLevel!;
        Assert.Same(world.Step("Intro"), world.Manager.GetCurrentGoal());
        Assert.Equal(0, level.GetCurrentGoalIndex());

        world.Step("Intro").End();
        Assert.True(world.Save.IsGoalReached("Intro"));
        Assert.Same(world.Step("Bridge"), level.GetCurrentGoal());
        Assert.Equal(1, level.GetCurrentGoalIndex());
        Assert.True(world.Step("Bridge").m_IsStarted);
        // The second step has begun but not ended, so it appears among the starts and not yet
        // among the ended missions.
        Assert.Equal(new[] { "1", "2" }, world.MissionStarts());
        Assert.Equal(new[] { "1" }, world.Missions("mission"));
    }

    [Fact]
    public void Steps_reached_in_an_earlier_run_are_skipped_and_a_finished_chain_starts_nothing()
    {
        using var world = new LevelWorld(s_TwoPlanets);
        world.Open();
        // The goal is marked after the save is open and before the two frames that place the
        // level, so the chain meets it as already reached.
        world.Save.ReachGoal("Intro");
        world.Step(2);
        world.Fsm.ChangePhase(GamePhase.GAME);
        Assert.Same(world.Step("Bridge"), world.Manager.GetCurrentGoal());
        // The number is the step's place in the chain, so the first one announced in this run is
        // "2", not "1".
        Assert.Equal(new[] { "2" }, world.MissionStarts());

        world.Step("Bridge").End();
        world.Step("Ship").End();
        // With no step left after "Ship", the chain stops without starting an earlier one again.
        Assert.DoesNotContain(world.World.FindObjectsOfType<GoalStep>(), s => s.m_IsStarted);
        Assert.Equal(new[] { "2", "3" }, world.MissionStarts());
    }

    [Fact]
    public void Level_end_closes_the_chain_without_leaking_its_flags_into_the_next_planet()
    {
        using var world = new LevelWorld(s_TwoPlanets);
        world.OpenAtPlanet(1);
        world.Fsm.ChangePhase(GamePhase.GAME);
        world.Step("Intro").End();
        // "Bridge" runs, "Ship" never started.

        world.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        // The save already belongs to planet 2, so a flag written from here on would count for
        // that planet.
        Assert.Equal(2, world.Save.GetLevel());
        Assert.False(world.Save.IsGoalReached("Bridge"));
        Assert.False(world.Save.IsGoalReached("Ship"));
        // The running step only ends; the one that never began is started and ended; the reached one is not sent again.
        Assert.Equal(new[] { "1", "2", "3" }, world.MissionStarts());
        Assert.Equal(new[] { "1", "2", "3" }, world.Missions("mission"));

        // A late end of the running step must not reach the next planet's file either.
        world.Step("Bridge").End();
        // The late end changes neither the save nor the count of three missions, so nothing is
        // reported twice.
        Assert.False(world.Save.IsGoalReached("Bridge"));
        Assert.Equal(3, world.Missions("mission").Count);

        world.Fsm.ChangePhase(GamePhase.LAUNCH);
        world.Fsm.ChangePhase(GamePhase.META_VIEW);
        world.RunMapToNextLevel();
        Assert.Equal("Second", world.PlacedLevel?.GameObject.Name);
        // The first planet's three steps come before this one, so its own first step is announced
        // as 3 + 1 = "4".
        Assert.Equal(3, world.PlacedLevel!.GetGoalStepStartIndex());

        world.Fsm.ChangePhase(GamePhase.GAME);
        // "Ship" can begin here only because the first planet's step of that name left no flag
        // behind.
        Assert.Same(world.Step("Ship"), world.Manager.GetCurrentGoal());
        Assert.True(world.Step("Ship").m_IsStarted);
        Assert.Equal("4", world.MissionStarts()[^1]);
    }

    /// <summary>
    /// Runs with the claim switch off and on, because a reward could be given directly or be held
    /// back behind a claim panel; neither may happen.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_ends_after_the_level_gives_no_reward_and_asks_for_no_claim(bool claim)
    {
        using var world = new LevelWorld(s_TwoPlanets);
        world.Remote.SetOverride("B_CLAIM_REWARD_ON_OFF", claim);
        world.OpenAtPlanet(1);
        var panel = new GameObject("GoalView").AddComponent<GoalView>();
        int given = 0;
        // The probe counts how often it is given. It is put into the step's non-public field
        // before play begins, so that the step owns a reward when it ends.
        var reward = new GameObject("Reward").AddComponent<Game.Tests.Missions.Goals.ProbeReward>();
        reward.Given = () => given++;
        var ship = world.Step("Ship");
        typeof(GoalStep).GetField("m_Reward", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(ship, reward);
        world.Fsm.ChangePhase(GamePhase.GAME);
        world.Step("Intro").End();
        world.Step("Bridge").End();
        Assert.True(ship.m_IsStarted);

        world.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        // The ship's own step ends inside the launch: its validation finishes on the next planet's file.
        ship.OnValidationDone();

        // The level has ended, so the validation must leave no trace: no reward, no claim, no flag
        // in the new planet's save and no fourth mission.
        Assert.Equal(0, given);
        Assert.False(panel.IsInGetRewardState());
        Assert.False(world.Save.IsGoalReached("Ship"));
        Assert.Equal(new[] { "1", "2", "3" }, world.Missions("mission"));
    }

    [Fact]
    public void Transition_flag_follows_the_steps_and_its_end_is_announced()
    {
        using var world = new LevelWorld(s_TwoPlanets);
        world.OpenAtPlanet(1);
        world.Fsm.ChangePhase(GamePhase.GAME);
        var level = world.PlacedLevel!;
        int finished = 0;
        level.onTransitionFinished += () => finished++;

        var step = world.Step("Intro");
        // The step reports the start of its camera move to the level, which keeps the transition
        // pending until the matching false arrives.
        step.Pan(true);
        Assert.True(level.HasPendingTransition());
        Assert.True(level.m_IsDoingTransition);

        // The step ends while its camera still moves: the transition keeps reporting to the level.
        step.End();
        step.Pan(false);
        Assert.False(level.HasPendingTransition());
        // The announcement comes once, from the end of the camera move; ending the step must not
        // raise one as well.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Goal_index_is_the_place_in_the_chain()
    {
        using var world = new LevelWorld(s_TwoPlanets);
        world.OpenAtPlanet(1);
        var level = world.PlacedLevel!;
        Assert.Equal(3, level.GetGoalStepCount());
        // Indexes count from 0, so the last of three steps is 2.
        Assert.Equal(2, level.GetGoalIndex(world.Step("Ship")));
        var stranger = new GameObject("Stranger").AddComponent<GoalStep>();
        // A step that isn't part of the chain gives -1 instead of throwing.
        Assert.Equal(-1, level.GetGoalIndex(stranger));
    }
}
