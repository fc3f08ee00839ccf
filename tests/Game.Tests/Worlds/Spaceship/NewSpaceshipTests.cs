/*
 * Drives a `Revivable_NewSpaceship` through its repair steps. Paying a step plays its look, saves
 * progress and opens the next price at once; about a second later a bonus choice opens, and when
 * it closes `onStepReached` fires. After the last step this is also where the ship checks whether
 * all workers are saved and the level can end. Tests spawn the ship in a level, call `Init(true)`
 * to revive it, pay with `Pay` and advance frames, since the delayed part happens only while the
 * rig is stepped.
 */
using Game.Tests.Support;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Spaceship;

/// <summary>The many-step ship: paid steps, bonus choices, saved progress, goal gates and the launch check.</summary>
public sealed class NewSpaceshipTests : IDisposable
{
    private readonly SpaceshipRig m_Rig = new();
    /// <summary>
    /// Collects the argument of `onStepReached`, which is a level and not the index of the paid
    /// step: the three steps of a ship give 1, 2, 2, the two steps of a ship give 1, 1, and a
    /// single step gives 0.
    /// </summary>
    private readonly List<int> m_Reached = new();

    public void Dispose() => m_Rig.Dispose();

    /// <summary>
    /// Call it again after each spawn: the listener belongs to one ship, and a restart leaves the
    /// old reference behind.
    /// </summary>
    private Revivable_NewSpaceship Ship(Game.Level level)
    {
        var ship = level.GameObject.Get<Revivable_NewSpaceship>(SpaceshipRig.ShipName);
        ship.onStepReached += i => m_Reached.Add(i);
        return ship;
    }

    /// <summary>
    /// Credits the full required count of the first need only, so it completes a step that has a
    /// single need.
    /// </summary>
    private static void Pay(Revivable_NewSpaceship ship, int step)
    {
        var price = ship.GetStepNeeds(step)!;
        price.Credit(price.Needs[0].m_Data, price.Needs[0].m_RCount);
    }

    /// <summary>
    /// Looks the ship up in the current world, so it also needs a spawned ship.
    /// </summary>
    private int Saved(string key) => m_Rig.Save.GetObjectState(key, m_Rig.World.FindObjectOfType<Revivable_NewSpaceship>()!.GameObject);

    // The cards come shuffled.
    private string[] Offered() => m_Rig.LastOffered.Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Each_paid_step_plays_its_look_saves_the_next_step_and_is_reached_when_its_bonus_choice_closes()
    {
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(3, new[] { "A", "", "C" }), workers: 0));
        // The looks are played during the spawn, before `Init`, and the first price stays closed
        // until the revival.
        Assert.Equal(new[] { "dead0:play:now", "dead1:play:now", "dead2:play:now" }, m_Rig.Journal);
        Assert.False(ship.GetStepNeeds(0)!.IsEnabled());
        ship.Init(true);
        Assert.True(ship.GetStepNeeds(0)!.IsEnabled());
        m_Rig.Journal.Clear();

        Pay(ship, 0);
        Assert.Equal(new[] { "alive0:play:timed" }, m_Rig.Journal);
        // The saved value is the step to pay next, so paying step 0 stores 1. This and the opening
        // of the next price don't wait for the bonus choice.
        Assert.Equal(1, Saved(Revivable_NewSpaceship.c_StepSaveKey));
        Assert.True(ship.GetStepNeeds(1)!.IsEnabled());
        Assert.True(ship.IsStepReached(0));
        Assert.False(ship.IsStepReached(1));

        // The choice opens a second later, without step 0's excluded bonus; the step is reached when it closes.
        m_Rig.Step(59);
        Assert.False(m_Rig.Bonuses.IsChoosingPermaBonus);
        m_Rig.Step();
        Assert.True(m_Rig.Bonuses.IsChoosingPermaBonus);
        Assert.Equal("飞船等级 1", m_Rig.Bonuses.PermaBonusChoiceTitle);
        Assert.Equal(new[] { "B", "C" }, Offered());
        Assert.Empty(m_Reached);
        // One further frame closes the choice, and only then is the step reported as reached.
        m_Rig.Step();
        Assert.Equal(new[] { 1 }, m_Reached);

        Pay(ship, 1);
        // Sixty frames open the choice and one more closes it. The title and the offer remain
        // readable afterwards.
        m_Rig.Step(61);
        Assert.Equal("飞船等级 2", m_Rig.Bonuses.PermaBonusChoiceTitle);
        Assert.Equal(new[] { "A", "B", "C" }, Offered());
        Assert.Equal(new[] { 1, 2 }, m_Reached);

        // The last step carries the same level as the one before it, and its own exclusions.
        Pay(ship, 2);
        Assert.True(ship.IsRepaired);
        Assert.Equal(1, Saved(Revivable_NewSpaceship.c_RepairedSaveKey));
        // There is no step after the last, so the step key stays at 2 and the separate repaired
        // key marks completion.
        Assert.Equal(2, Saved(Revivable_NewSpaceship.c_StepSaveKey));
        m_Rig.Step(60);
        Assert.Equal("飞船等级 2", m_Rig.Bonuses.PermaBonusChoiceTitle);
        Assert.Equal(new[] { "A", "B" }, Offered());
        m_Rig.Step();
        Assert.Equal(new[] { 1, 2, 2 }, m_Reached);
        Assert.True(ship.IsStepReached(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_choice_with_too_few_bonuses_to_offer_still_reaches_the_step(int bonusCount)
    {
        // Uses its own rig, because the number of bonuses is fixed when the rig is created.
        using var rig = new SpaceshipRig(bonusCount: bonusCount);
        var ship = rig.SpawnLevel(SpaceshipRig.NewShip(2), workers: 0).GameObject.Get<Revivable_NewSpaceship>(SpaceshipRig.ShipName);
        var reached = new List<int>();
        ship.onStepReached += i => reached.Add(i);
        ship.Init(true);
        Pay(ship, 0);
        // With nothing to choose from, the step is reached on the very frame on which a choice
        // would have opened, without the extra closing frame.
        rig.Step(60);
        Assert.Equal(new[] { 1 }, reached);
        Assert.False(rig.Bonuses.IsChoosingPermaBonus);
    }

    [Fact]
    public void Saved_step_progress_comes_back_after_a_restart_with_earlier_steps_shown_repaired_at_once()
    {
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(4), workers: 0));
        ship.Init(true);
        Pay(ship, 0);
        // Enough frames for the choice to open and close before the next step is paid.
        m_Rig.Step(62);
        Pay(ship, 1);
        m_Rig.Step(62);
        var price2 = ship.GetStepNeeds(2)!;
        // A partial payment on step 2, to show that the paid count survives as well as the step
        // index.
        price2.Credit(price2.Needs[0].m_Data, 5);

        m_Rig.Restart();
        ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(4), workers: 0));
        Assert.Equal(2, ship.CurrentStep);
        // Steps before the current one return with the immediate alive look, while the current and
        // later ones show the dead look.
        Assert.Equal(new[] { "alive0:play:now", "alive1:play:now", "dead2:play:now", "dead3:play:now" }, m_Rig.Journal);
        Assert.True(ship.IsStepReached(1));
        Assert.False(ship.IsStepReached(2));
        Assert.Equal(5, ship.GetStepNeeds(2)!.Needs[0].m_GivenCount);

        // Dead until a bubble covers it: the price opens with the revival.
        Assert.False(ship.GetStepNeeds(2)!.IsEnabled());
        ship.Init(true);
        Assert.True(ship.GetStepNeeds(2)!.IsEnabled());
        Assert.False(ship.GetStepNeeds(3)!.IsEnabled());
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void A_saved_step_outside_the_ship_is_clamped(int saved, int expected)
    {
        // The state is stored through a bare object that only shares the ship's name, and before
        // the spawn, because the ship has already read it when `CurrentStep` is checked ahead of
        // `Init`. For three steps the valid range is 0 to 2, so -3 becomes 0 and 9 becomes 2.
        m_Rig.Save.SetObjectState(Revivable_NewSpaceship.c_StepSaveKey, new GameObject(SpaceshipRig.ShipName), saved);
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(3), workers: 0));
        Assert.Equal(expected, ship.CurrentStep);
        ship.Init(true);
        Assert.True(ship.GetStepNeeds(expected)!.IsEnabled());
    }

    [Fact]
    public void A_ship_saved_repaired_comes_back_repaired_on_the_trigger_layer_and_opens_no_price()
    {
        m_Rig.Save.SetObjectState(Revivable_NewSpaceship.c_RepairedSaveKey, new GameObject(SpaceshipRig.ShipName), 1);
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(3), workers: 0));
        Assert.True(ship.IsRepaired);
        // No step was saved here; the repaired key alone puts the ship on its last step.
        Assert.Equal(2, ship.CurrentStep);
        Assert.Equal("Trigger", ship.GameObject.LayerName);
        Assert.Equal(new[] { "alive0:play:now", "alive1:play:now", "alive2:play:now" }, m_Rig.Journal);
        ship.Init(true);
        Assert.False(ship.GetStepNeeds(2)!.IsEnabled());
    }

    [Fact]
    public void The_last_step_paid_with_every_worker_saved_starts_the_level_end_and_the_workers_line_up()
    {
        var level = m_Rig.SpawnLevel(SpaceshipRig.NewShip(1), workers: 2);
        var ship = Ship(level);
        // The workers are saved before the payment, so the check made when the last step is
        // reached can end the level without the player entering the zone.
        m_Rig.SaveAllWorkers();
        ship.Init(true);
        Pay(ship, 0);
        m_Rig.Step(60);
        // After 60 frames the choice has only just opened, and the level end has to wait for it to
        // close one frame later.
        Assert.DoesNotContain(m_Rig.Phases, p => p.New == GamePhase.WAITING_TO_LAUNCH);
        m_Rig.Step();
        Assert.Equal(new[] { 0 }, m_Reached);
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, m_Rig.Fsm.CurrentPhase);
        Assert.Equal(2, level.GetComponentsInChildren<WorkerEnding>().Count);

        // Entering the zone again does not end the level a second time.
        ship.OnEnter();
        Assert.Single(m_Rig.Phases, p => p.New == GamePhase.WAITING_TO_LAUNCH);
        Assert.Equal(2, level.GetComponentsInChildren<WorkerEnding>().Count);
    }

    [Fact]
    public void The_last_step_paid_with_a_worker_left_waits_on_the_trigger_layer_until_the_player_comes_back()
    {
        var level = m_Rig.SpawnLevel(SpaceshipRig.NewShip(2), workers: 1);
        var ship = Ship(level);
        ship.Init(true);
        Pay(ship, 0);
        m_Rig.Step(62);
        Pay(ship, 1);
        // Payment alone doesn't change the layer. It changes once the choice has closed and a
        // worker is found missing.
        Assert.NotEqual("Trigger", ship.GameObject.LayerName);
        m_Rig.Step(62);
        Assert.Equal(new[] { 1, 1 }, m_Reached);
        Assert.Equal(GamePhase.GAME, m_Rig.Fsm.CurrentPhase);
        Assert.Equal("Trigger", ship.GameObject.LayerName);

        // Entering repeats the launch check. With the worker still unsaved the phase must stay as
        // it is.
        ship.OnEnter();
        Assert.Equal(GamePhase.GAME, m_Rig.Fsm.CurrentPhase);

        m_Rig.SaveAllWorkers();
        ship.OnEnter();
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, m_Rig.Fsm.CurrentPhase);
    }

    [Fact]
    public void A_step_gated_by_a_goal_opens_the_moment_that_goal_starts_whatever_the_linear_progression_switch()
    {
        // Confirms that the switch is off, so the gate tested here works without it.
        Assert.False(DVR.LINEAR_PROGRESSION_ON_OFF);
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(3, components: """
            , { "type": "GoalUnlockCondition", "m_StepIndex": 1, "m_Goal": { "ref": "Goals/RepairStep" } }
            """), workers: 0, extraChildren: """, { "name": "Goals", "children": [ { "name": "RepairStep", "components": [ { "type": "GoalStep" } ] } ] }"""));
        ship.Init(true);
        Pay(ship, 0);
        // Paying step 0 would normally open step 1 at once; the goal condition with `m_StepIndex`
        // 1 holds it back, and the end of the bonus choice doesn't release it either.
        Assert.False(ship.GetStepNeeds(1)!.IsEnabled());
        m_Rig.Step(62);
        Assert.False(ship.GetStepNeeds(1)!.IsEnabled());

        m_Rig.World.FindObjectOfType<GoalStep>()!.CheckBegin();
        Assert.True(ship.GetStepNeeds(1)!.IsEnabled());
    }

    [Fact]
    public void The_subscription_prompt_follows_the_named_step_but_never_the_last()
    {
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(3, fields: """, "m_StepForPopUp": 1, "m_DelayBeforeShowingPopUp": 0.5"""), workers: 0));
        ship.Init(true);
        Pay(ship, 0);
        m_Rig.Step(62);
        Pay(ship, 1);
        m_Rig.Step(61); // the choice has closed
        Assert.Equal(new[] { 1, 2 }, m_Reached);
        // No prompt may appear after 145 frames, but it must be there after 155. At 60 frames a
        // second that brackets 2.5 seconds: the 0.5 from the template field plus 2 more.
        m_Rig.Step(2 * 60 + 25);
        Assert.False(m_Rig.Host.LogContains("PromptVIPPopup"));
        m_Rig.Step(10);
        Assert.True(m_Rig.Host.LogContains("[IAPManager] PromptVIPPopup NewSpaceship"));
    }

    [Fact]
    public void A_current_price_found_paid_at_load_is_taken_as_paid_instead_of_blocking_the_ship()
    {
        // Step 0 fully paid in an earlier session whose step save was lost with a lowered price.
        var price = new GameObject("Price0");
        // Parent and name copy the ship's first price object, so the state saved here is the one
        // the real price reads when the level is spawned.
        price.Transform.SetParent(new GameObject(SpaceshipRig.ShipName).Transform);
        m_Rig.Save.SetObjectState(NeedCurrency.c_SaveKey + "0", price, 10, true);
        var ship = Ship(m_Rig.SpawnLevel(SpaceshipRig.NewShip(2), workers: 0));
        // The price is already complete on loading, yet the ship only moves on to step 1 during
        // `Init`.
        Assert.True(ship.GetStepNeeds(0)!.IsValidated());
        ship.Init(true);
        Assert.Equal(1, ship.CurrentStep);
        Assert.True(ship.GetStepNeeds(1)!.IsEnabled());
        // The step taken as paid still goes through the usual delay and is reported once, like one
        // paid by hand.
        m_Rig.Step(62);
        Assert.Equal(new[] { 1 }, m_Reached);
    }
}
