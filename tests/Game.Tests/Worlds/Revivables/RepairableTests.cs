/*
 * Exercises a `Revivable_Repairable` from spawn to repair. Each test spawns the JSON house into
 * its own rig, calls `Init` to say whether the object starts revived, and most then pay its
 * `NeedCurrency`. Full payment leads to the repaired state, the saved key, the repair look and the
 * `onRepaired` event. Looks are read from the journal of `RecordingTransformation`, events from
 * the `m_Repaired` counter. Assets and managers are put in place before a house is spawned, and
 * tests that restart the rig create the managers again first.
 */
using Game.Tests.Support;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Revivables;

/// <summary>The repairable's price, its saved repaired state, its repair look and its progress ring.</summary>
public sealed class RepairableTests : IDisposable
{
    /// <summary>
    /// Goes into both the template and the expected checkpoint log line, so the two can't drift
    /// apart.
    /// </summary>
    private const string Name = "EastHouse";
    private const string SavedKey = "Repairable_" + Name;

    private readonly TemplateRig m_Rig = new();
    private int m_Repaired;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup runs every time. The assets
    /// are added first because the house template refers to both by path.
    /// </summary>
    public RepairableTests()
    {
        RecordingTransformation.Journal.Clear();
        m_Rig.AddAsset("Currencies/Wood", """{ "type": "CurrencyData", "m_SaveKey": "Wood", "m_IsInBag": true }""");
        m_Rig.AddAsset("Templates/Ring", """{ "name": "Ring", "components": [ { "type": "DisplayNeedCompletion" } ] }""");
        StartManagers();
    }

    public void Dispose() => m_Rig.Dispose();

    private List<string> Journal => RecordingTransformation.Journal;

    private SaveManager Save => SaveManager.Instance!;

    /// <summary>
    /// Runs once from the constructor and again after each `Restart`, before the house is spawned
    /// into the restarted world.
    /// </summary>
    private void StartManagers()
    {
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("CircleManager").AddComponent<CircleManager>();
        new GameObject("TrackerManager").AddComponent<TrackerManager>();
    }

    /// <summary>
    /// The extra fragments are pasted straight after existing JSON entries, so each non-empty one
    /// must begin with its own comma. With no extras the price is 10 wood and the repair look is
    /// one transformation labelled "repair".
    /// </summary>
    private static string House(string extraFields = "", string extraChildren = "", string extraComponents = "") => $$"""
        { "name": "{{Name}}",
          "components": [
            { "type": "NeedCurrency", "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 10 } ] },
            { "type": "Revivable_Repairable", "m_NeedCurrency": { "ref": "." },
              "m_RepairTransfosContainer": { "ref": "Repair" }, "m_DisplayNeedCompletionZonePrefab": { "asset": "Templates/Ring" } {{extraFields}} }
            {{extraComponents}} ],
          "children": [
            { "name": "Repair", "components": [ { "type": "RecordingTransformation", "m_Label": "repair" } ] }
            {{extraChildren}}
          ] }
        """;

    /// <summary>
    /// The counter is attached after the spawn but before the caller's `Init`, so a repair event
    /// raised by `Init` is counted.
    /// </summary>
    private Revivable_Repairable Spawn(string json)
    {
        var repairable = m_Rig.Spawn(json).Get<Revivable_Repairable>("");
        repairable.onRepaired += () => m_Repaired++;
        return repairable;
    }

    private static CurrencyData Wood(Revivable_Repairable r) => r.Price!.Needs[0].m_Data!;

    [Fact]
    public void Paying_the_price_of_a_revived_repairable_saves_it_repaired_and_plays_the_animated_repair_look_once()
    {
        var house = Spawn(House());
        house.Init(true);
        Assert.True(house.Price!.IsEnabled());
        Assert.Equal(10, house.Price.Needs[0].m_RCount);

        // Paying 4 of 10 leaves 6 open, so nothing may be repaired yet; the second credit of 6
        // completes the price exactly.
        house.Price.Credit(Wood(house), 4);
        Assert.False(house.IsRepaired());
        house.Price.Credit(Wood(house), 6);

        Assert.True(house.IsRepaired());
        Assert.Equal(1, m_Repaired);
        Assert.Equal(1, Save.GetObjectState(Revivable_Repairable.c_RepairableSaveKey, house.GameObject));
        Assert.Equal(new[] { "repair:play:timed" }, Journal);
        Assert.False(house.Price.IsEnabled());
        Assert.True(m_Rig.Host.LogContains("[Tracking] Send checkpoint event Checkpoint:Level_0:" + Name));
        Assert.True(house.DisplayNeedCompletionZone!.IsCompleted);
        Assert.Equal(1f, house.DisplayNeedCompletionZone.FillAmount);
    }

    [Fact]
    public void A_saved_repair_comes_back_after_a_restart_with_the_immediate_look_and_a_closed_price_even_when_not_covered()
    {
        var house = Spawn(House());
        house.Init(true);
        house.Price!.Credit(Wood(house), 10);
        // Cached saves are written out before the restart so that the new session can read the
        // repair back.
        Save.StoreCachedFiles();
        m_Rig.Restart();
        StartManagers();
        // The first session's payment has already raised one repair, so both records are reset to
        // show only what the reload does.
        Journal.Clear();
        m_Repaired = 0;

        var reloaded = Spawn(House());
        reloaded.Init(false);

        Assert.False(reloaded.IsRevived());
        Assert.True(reloaded.IsRepaired());
        Assert.False(reloaded.Price!.IsEnabled());
        Assert.Equal(new[] { "repair:play:now" }, Journal);
        Assert.Equal(0, m_Repaired);
    }

    [Fact]
    public void Repaired_at_start_writes_its_key_at_the_first_revival_and_never_raises_repaired()
    {
        var house = Spawn(House(""", "m_RepairedAtStart": true"""));
        // Spawning alone must leave the key at 0; it is the `Init(true)` below that writes 1.
        Assert.Equal(0, Save.GetObjectState(Revivable_Repairable.c_RepairableSaveKey, house.GameObject));

        house.Init(true);

        Assert.True(house.IsRepaired());
        Assert.Equal(1, Save.GetObjectState(Revivable_Repairable.c_RepairableSaveKey, house.GameObject));
        Assert.All(Journal, line => Assert.Equal("repair:play:now", line));
        // `Assert.All` passes on an empty list, so this check is what proves the look was played
        // at all. How many times it plays is left open.
        Assert.NotEmpty(Journal);
        Assert.Equal(0, m_Repaired);
        Assert.False(house.Price!.IsEnabled());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_price_opens_only_once_the_object_is_revived(bool revived, bool open)
    {
        var house = Spawn(House());

        house.Init(revived);

        Assert.Equal(open, house.Price!.IsEnabled());
        Assert.False(house.IsRepaired());
        // The ring is created along with the revival, so a house that is still dead has none.
        Assert.Equal(revived, house.DisplayNeedCompletionZone != null);
    }

    [Fact]
    public void Under_linear_progression_a_gated_price_stays_closed_until_its_step_starts()
    {
        // The switch is set before the house is spawned and initialised, so the goal condition is
        // in force when `Init(true)` would otherwise open the price.
        m_Rig.Remote.Set("B_LINEAR_PROGRESSION_ON_OFF", true);
        var house = Spawn(House(
            extraChildren: """, { "name": "Step", "components": [ { "type": "GoalStep" } ] }""",
            extraComponents: """, { "type": "GoalUnlockCondition", "m_Goal": { "ref": "Step" } }"""));

        house.Init(true);
        Assert.False(house.Price!.IsEnabled());

        // Starting the goal step is the only thing done between the two checks, so the price must
        // open in response to it, without a second `Init`.
        house.GameObject.Child("Step").GetComponent<GoalStep>()!.CheckBegin();

        Assert.True(house.Price.IsEnabled());
    }

    [Fact]
    public void The_ring_takes_the_current_goal_flag_when_created_and_follows_it_afterwards()
    {
        var house = Spawn(House());
        // No ring exists yet at this point. The repairable has to remember the flag and hand it to
        // the ring that `Init` creates.
        house.SetCurrentGoal(true);

        house.Init(true);
        var ring = house.DisplayNeedCompletionZone!;
        Assert.True(ring.IsCurrentGoal);
        Assert.Same(house.Transform, ring.Transform.Parent);
        Assert.Same(house.Price, ring.BoundNeedCurrency);

        // From here the ring already exists, so the change has to be passed on to it directly.
        house.SetCurrentGoal(false);

        Assert.False(house.IsCurrentGoal);
        Assert.False(ring.IsCurrentGoal);
    }

    [Fact]
    public void Without_busy_buffer_zones_no_ring_is_made()
    {
        m_Rig.Remote.Set("B_ENABLE_BUSY_BUFFER_ZONES", false);
        var house = Spawn(House());

        house.Init(true);

        Assert.Null(house.DisplayNeedCompletionZone);
        Assert.True(house.Price!.IsEnabled());
    }

    [Fact]
    public void A_half_paid_price_keeps_its_paid_count_across_a_restart()
    {
        var house = Spawn(House());
        house.Init(true);
        // Half of the required 10 is paid, which is why progression and ring fill are both
        // expected at 0.5 after the reload.
        house.Price!.Credit(Wood(house), 5);
        Save.StoreCachedFiles();
        m_Rig.Restart();
        StartManagers();

        var reloaded = Spawn(House());
        reloaded.Init(true);

        Assert.Equal(5, reloaded.Price!.Needs[0].m_GivenCount);
        Assert.Equal(0.5f, reloaded.Price.GetProgression());
        Assert.Equal(0.5f, reloaded.DisplayNeedCompletionZone!.FillAmount);
        Assert.False(reloaded.IsRepaired());
    }

    [Fact]
    public void The_last_flying_unit_repairs_at_once_and_reports_its_landing_afterwards()
    {
        var house = Spawn(House());
        house.Init(true);
        // One shared list records the three events, so their relative order can be compared and
        // not just their occurrence.
        var order = new List<string>();
        house.Price!.onValidated += () => order.Add("validated");
        house.Price.onChanged += () => order.Add("changed");
        house.onRepaired += () => order.Add("repaired");
        var unit = m_Rig.Spawn("""{ "name": "Unit", "components": [ { "type": "Currency", "m_CurrencyData": { "asset": "Currencies/Wood" } } ] }""")
            .Get<Currency>("");
        unit.SetPassive();

        // The single unit carries the whole price of 10. Validation and repair happen inside this
        // call, while "changed" is still absent from the list.
        house.Price.GiveCurrency(unit, 10);
        // The repairable subscribed first, so its repair comes before this listener hears of the validation.
        Assert.Equal(new[] { "repaired", "validated" }, order);
        Assert.True(house.IsRepaired());

        // "changed" is raised only after some frames of flight; the limit of 120 frames makes the
        // test fail instead of hanging if it never comes.
        Assert.True(m_Rig.Host.RunUntil(() => order.Count == 3, maxFrames: 120));
        Assert.Equal("changed", order[2]);
        // One more frame is run before checking that the landed unit is gone.
        m_Rig.Step();
        Assert.False(unit.IsAlive());
    }
}
