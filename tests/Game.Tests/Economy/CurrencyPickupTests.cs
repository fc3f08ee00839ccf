/*
 * Follows currency pickups from lying in the level, through collection into the bag or a timeout,
 * to their saved state after a restart, and also tests their flights to a target. Tests place
 * units with SpawnPickup or through JSON children of the level, then call the stack or the unit
 * directly instead of moving a player. Many results appear only after a step, and the flight and
 * timeout tests depend on the frame time they pass in.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy;

public sealed class CurrencyPickupTests
{
    [Fact]
    public void A_metal_pickup_clears_fog_on_the_ground_under_the_level_until_it_is_destroyed()
    {
        // The argument is a piece of JSON, so the currency name carries its own quotes.
        using var w = new EconomyWorld(levelCurrencies: "\"Metal\"");
        w.StartPlay();
        // Spawned at height 1.5 so that the check for height 0 proves the zone is put on the
        // ground rather than at the pickup.
        var metal = w.SpawnPickup("Metal", new Vector3(3, 1.5f, 5));
        var zone = Assert.IsType<Currency_Metal>(metal).FogClearZone!;
        // The zone hangs under the level, not under the pickup, so destroying the pickup doesn't
        // remove it through the hierarchy; that has to happen explicitly.
        Assert.Same(Game.Level.Instance!.Transform, zone.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 5), zone.Transform.Position);
        Assert.Equal(3f, zone.Renderer!.Material.GetFloat("_Radius"));

        metal.Collect(); // collecting leaves the patch...
        w.Step();
        Assert.True(zone.IsAlive());
        w.World.Destroy(metal.GameObject); // ...destroying the pickup takes it away
        w.Step();
        Assert.False(zone.IsAlive());
    }

    [Fact]
    public void Walking_over_pickups_fills_the_bag_up_to_its_capacity_and_money_is_always_taken()
    {
        using var w = new EconomyWorld(capacity: 3);
        w.StartPlay();
        var stack = w.Stack;
        var logs = Enumerable.Range(0, 5).Select(i => w.SpawnPickup("Wood", new Vector3(i, 0, 2))).ToList();
        var coin = w.SpawnPickup("Money", new Vector3(0, 0, 4));
        int collectedEvents = 0;
        // Listens to all five logs, so the later count of 3 also shows that refused pickups raise
        // no event.
        foreach (var log in logs) log.onCollected += _ => collectedEvents++;

        foreach (var log in logs) stack.PickUpCurrency(log);
        // The coin comes last, when the bag is already full, to show that capacity doesn't hold
        // money back.
        stack.PickUpCurrency(coin);
        w.Step();

        Assert.Equal(3, stack.GetCurrencyCount(w.Data("Wood")));
        Assert.Equal(3, w.Save.GetCurrency("Wood", false, false));
        Assert.Equal(EconomyWorld.DefaultSoftCurrency + 1, stack.GetCurrencyCount(w.Data("Money")));
        Assert.Equal(3, collectedEvents);
        Assert.True(logs.Take(3).All(l => l.IsDestroyed));
        Assert.True(coin.IsDestroyed);
        // The pickups that did not fit stay in the world, still lying and still collectable.
        Assert.True(logs.Skip(3).All(l => l.IsAlive() && !l.IsCollected()));
        Assert.Equal(3, w.Hud.Currencies!["Wood"]);
        Assert.Equal((3, 3, false, true), w.BagWidget.LastCounter);
    }

    [Fact]
    public void The_bag_full_texts_alternate_and_show_at_most_every_half_second()
    {
        // With no capacity each attempt is refused, so one log can trigger the text again and
        // again.
        using var w = new EconomyWorld(capacity: 0);
        w.StartPlay();
        var stack = w.Stack;
        var log = w.SpawnPickup("Wood", new Vector3(0, 0, 2));
        var shown = new List<string>();

        for (int frame = 0; frame < 66; frame++)
        {
            // A new text is recognised by a changed reference. Attempts within the half second
            // leave the last effect in place and add nothing to the list.
            var before = stack.LastBagFullEffect;
            stack.PickUpCurrency(log);
            if (!ReferenceEquals(before, stack.LastBagFullEffect))
                shown.Add(stack.LastBagFullEffect!.GetText());
            w.Step();
        }

        // 66 frames of 1/60 s: at 0, 0.5 and 1.0 s.
        Assert.Equal(new[] { "无空间！", "去卖资源！", "无空间！" }, shown);
        Assert.True(log.IsAlive());
        Assert.Equal(0, stack.GetCurrencyCount(w.Data("Wood")));
        Assert.Equal(stack.Transform, stack.LastBagFullEffect!.Transform.Parent);
    }

    [Fact]
    public void A_saved_pickup_collected_before_a_restart_is_hidden_and_keyed_by_its_parent()
    {
        // Each nugget is made savable by an override. The names are all equal on purpose, so only
        // the parent can tell the saved states apart.
        const string piles = """
            { "name": "PileA", "children": [
                { "template": "Templates/Currencies/Gold", "name": "Nugget", "overrides": { ".": { "Currency": { "m_IsSavable": true } } } },
                { "template": "Templates/Currencies/Gold", "name": "Nugget", "overrides": { ".": { "Currency": { "m_IsSavable": true } } } } ] },
            { "name": "PileB", "children": [
                { "template": "Templates/Currencies/Gold", "name": "Nugget", "overrides": { ".": { "Currency": { "m_IsSavable": true } } } } ] }
            """;
        using var w = new EconomyWorld(levelChildren: piles);
        w.StartPlay();
        w.Step();
        var first = PickupAt(w, "PileA", 0);
        w.Stack.PickUpCurrency(first);
        Assert.Equal(1, w.Save.GetObjectState(Currency.c_CollectSaveKey, first.GameObject, _IncludeParent: true));

        // Pickups are looked up again after this, because the variable first still refers to the
        // unit from before the restart.
        w.Restart();
        w.Step();

        // Same name under the same parent shares one state; another parent keeps its own.
        foreach (var hidden in new[] { PickupAt(w, "PileA", 0), PickupAt(w, "PileA", 1) })
        {
            Assert.True(hidden.IsCollected());
            Assert.False(hidden.Transform.Find("Model")!.GameObject.ActiveSelf);
            Assert.False(hidden.Transform.Find("Base")!.GameObject.ActiveSelf);
            Assert.False(hidden.GameObject.GetComponent<Collider>()!.Enabled);
            // A restored pickup is switched off but not destroyed, unlike one taken by the stack
            // during play, which is gone after a step.
            Assert.True(hidden.IsAlive());
        }
        var other = PickupAt(w, "PileB", 0);
        Assert.False(other.IsCollected());
        Assert.True(other.GameObject.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Thrown_and_passive_units_never_write_a_collected_state()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var thrown = w.SpawnPickup("Wood", Vector3.Zero);
        // Gives the unit a parent, since the state below is read with a key that includes it.
        thrown.Transform.SetParent(GameObjectNamed(w, "Level").Transform);
        w.Stack.PickUpCurrency(thrown);

        // The state stays 0 although the bag did receive the Wood, which the next check confirms.
        Assert.Equal(0, w.Save.GetObjectState(Currency.c_CollectSaveKey, thrown.GameObject, _IncludeParent: true));
        Assert.Equal(1, w.Stack.GetCurrencyCount(w.Data("Wood")));
    }

    [Fact]
    public void A_flight_moves_by_frame_time_sits_on_the_target_then_calls_back_one_frame_later()
    {
        // A duration of 0.25 s at 0.1 s per frame advances the flight by 0.4 each time, and zero
        // height keeps it a straight line along X.
        const string flyer = """
            { "template": "Templates/Currencies/Wood", "name": "Flyer",
              "overrides": { ".": { "Currency": { "m_MoveDuration": 0.25, "m_MoveHeight": 0 } } } }
            """;
        using var w = new EconomyWorld(levelChildren: flyer, frameTime: 0.1f);
        w.Step();
        var unit = PickupAt(w, "Level", 0);
        unit.SetPassive();
        var arrived = new List<int>();

        unit.MoveTo(new Vector3(10, 0, 0), c => arrived.Add(w.World.Time.FrameCount));
        // Sampled before any step: MoveTo already makes the first move, so X is 4 here.
        var xs = new List<float> { unit.Transform.Position.X };
        for (int i = 0; i < 3; i++)
        {
            w.Step();
            xs.Add(unit.Transform.Position.X);
        }

        // Progress runs 0.4, 0.8 and then 1.2, which is held at the end, so X is 10 and not 12.
        Assert.Equal(new[] { 4f, 8f, 10f, 10f }, xs.Select(x => MathF.Round(x, 3)));
        // The unit reaches 10 in the second step, and the single callback comes in the third,
        // whose frame number is still current here.
        Assert.Equal(new[] { w.World.Time.FrameCount }, arrived);
    }

    [Fact]
    public void A_flight_rises_by_the_height_curve_and_lands_on_the_target()
    {
        using var w = new EconomyWorld(frameTime: 0.05f);
        w.Step();
        var unit = w.SpawnPickup("Gold", Vector3.Zero);
        unit.SetPassive();
        float peak = 0f;
        bool landed = false;

        unit.MoveTo(new Vector3(0, 0, 6), _ => landed = true);
        for (int i = 0; i < 12 && !landed; i++)
        {
            // Reads the height before stepping, so the move made inside MoveTo counts too.
            peak = MathF.Max(peak, unit.Transform.Position.Y);
            w.Step();
        }

        Assert.True(landed);
        // A range is used because samples 0.05 s apart can miss the exact top of the arc.
        Assert.InRange(peak, 0.9f, 1.2f);
        Assert.Equal(new Vector3(0, 0, 6), unit.Transform.Position);
    }

    [Fact]
    public void A_timed_pickup_goes_when_its_time_runs_out_unless_it_was_collected_first()
    {
        using var w = new EconomyWorld(frameTime: 0.25f);
        w.Step();
        var kept = w.SpawnPickup("Wood", new Vector3(1, 0, 0));
        var lost = w.SpawnPickup("Wood", new Vector3(2, 0, 0));
        kept.SetTimeout(30f);
        lost.SetTimeout(30f);

        // Stops at 29 s, one short of the timeout, and the two seconds below carry the clock past
        // 30 s.
        w.Host.StepSeconds(29);
        kept.Collect();
        Assert.True(lost.IsAlive());
        w.Host.StepSeconds(2);

        Assert.True(lost.IsDestroyed);
        // Calling Collect directly cancels the timeout and does not itself destroy the unit; the
        // stack's pickup path does.
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void A_lying_pickup_spins_and_a_passive_copy_does_not()
    {
        using var w = new EconomyWorld(frameTime: 0.1f);
        w.Step();
        var lying = w.SpawnPickup("Diamond", Vector3.Zero);
        var passive = w.SpawnPickup("Diamond", Vector3.UnitX);
        passive.SetPassive();

        w.Step(5);

        Assert.IsType<Currency_Diamond>(lying);
        // Only the Model child is checked for spin; the passive copy, stepped equally long, must
        // keep its starting rotation.
        Assert.NotEqual(Quaternion.Identity, lying.Transform.Find("Model")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, passive.Transform.Find("Model")!.LocalRotation);
        Assert.False(passive.Transform.Find("Base")!.GameObject.ActiveSelf);
        Assert.False(passive.GameObject.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void Collecting_leaves_an_effect_where_the_unit_was_and_keeps_the_model_visible()
    {
        using var w = new EconomyWorld();
        w.Step();
        var unit = w.SpawnPickup("Metal", new Vector3(3, 0, 5));
        // Counted first so that particle systems already in the world don't matter.
        int before = w.World.FindObjectsOfType<ParticleSystem>().Count;

        unit.Collect();

        var effects = w.World.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(before + 1, effects.Count);
        // Takes the last entry as the new effect, which relies on the search listing newer objects
        // last.
        Assert.Equal(new Vector3(3, 0, 5), effects[^1].Transform.Position);
        // Here only the base disappears, whereas a pickup restored as collected hides its model
        // too.
        Assert.True(unit.Transform.Find("Model")!.GameObject.ActiveSelf);
        Assert.False(unit.Transform.Find("Base")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Index is the child's position under the parent, so the order of the JSON children matters.
    /// </summary>
    private static Currency PickupAt(EconomyWorld w, string parent, int index) =>
        GameObjectNamed(w, parent).Transform.GetChild(index).GameObject.GetComponent<Currency>()!;

    /// <summary>
    /// Searches from the current level on each call, so it also works after a restart. "Level"
    /// gives the level itself, and other names are looked up beneath it.
    /// </summary>
    private static GameObject GameObjectNamed(EconomyWorld w, string name)
    {
        var level = w.World.FindObject("Level")!;
        return name == "Level" ? level : level.Transform.Find(name)!.GameObject;
    }
}
