/*
 * Tests two small widgets: the bag and pickaxe visuals that follow timed bonuses, and a counter
 * that shows how full a bag in the world is. Both are built as prototypes in code, have their
 * fields filled in by name, and are then instantiated, so the copies wake up fully wired. The bag
 * test raises bonus events and watches which parts are active and how many effects exist; the
 * counter test calls its methods directly.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Economy.Oxygen;

namespace Game.Tests.Economy.PlayerWidgets;

public sealed class SmallPlayerWidgetTests
{
    /// <summary>
    /// Holds the copied bag and its three parts. They come from the copy, as the prototype's own
    /// parts are destroyed before the test begins.
    /// </summary>
    private sealed class BagRig
    {
        public required PlayerBag Bag { get; init; }
        public required GameObject Model { get; init; }
        public required GameObject Trail { get; init; }
        public required GameObject PickAxe { get; init; }
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A bag built as a prototype and copied, so the copy is created with its fields set.</summary>
    private static BagRig MakeBag(OxygenWorld w, Template? pickUpFX)
    {
        var prototype = new GameObject("BagOwner");
        var model = Child(prototype, "BagModel");
        // The offset sets the model apart from its owner, so the later position check can tell an
        // effect made at the bag from one made at the owner's origin.
        model.Transform.LocalPosition = new Vector3(0f, 1f, -0.5f);
        Child(prototype, "BagTrail");
        Child(prototype, "PickAxeFX");
        var bag = prototype.AddComponent<PlayerBag>();
        // Fields are set by name, so renaming one in PlayerBag means changing the string here as
        // well.
        Fields.Set(bag, "m_BagModel", model);
        Fields.Set(bag, "m_BagTrailFX", prototype.Transform.Find("BagTrail")!.GameObject);
        Fields.Set(bag, "m_PickAxeFX", prototype.Transform.Find("PickAxeFX")!.GameObject);
        Fields.Set(bag, "m_PickUpFX", pickUpFX);
        var copy = w.World.Instantiate(prototype);
        // Removed at once so that a single bag answers the bonus events; a second listener would
        // upset the effect counts.
        w.World.DestroyNow(prototype);
        return new BagRig
        {
            Bag = copy.GetComponent<PlayerBag>()!,
            Model = copy.Transform.Find("BagModel")!.GameObject,
            Trail = copy.Transform.Find("BagTrail")!.GameObject,
            PickAxe = copy.Transform.Find("PickAxeFX")!.GameObject,
        };
    }

    [Fact]
    public void The_bag_and_the_pickaxe_follow_their_timed_bonuses_and_every_event_makes_the_pick_up_effect()
    {
        using var w = new OxygenWorld();
        var fx = w.World.Assets.Load<Template>("Templates/Player/TouchGoalText");
        var rig = MakeBag(w, fx);
        Assert.False(rig.Model.ActiveSelf);
        Assert.False(rig.Trail.ActiveSelf);
        Assert.False(rig.PickAxe.ActiveSelf);
        // Counts afresh on each call, so the numbers below are running totals and not effects per
        // event.
        int Effects() => w.World.FindObjectsOfType<TextEffect>(true).Count;

        w.RaiseBonus("BagTimed", true);
        Assert.True(rig.Model.ActiveSelf);
        Assert.True(rig.Trail.ActiveSelf);
        Assert.False(rig.PickAxe.ActiveSelf);
        Assert.Equal(1, Effects());

        w.RaiseBonus("GrindTimed", true);
        Assert.True(rig.PickAxe.ActiveSelf);
        // The end of the bag bonus hides the model and trail but leaves the pickaxe alone, as each
        // bonus controls its own parts. It also makes an effect, the third so far.
        w.RaiseBonus("BagTimed", false);
        Assert.False(rig.Model.ActiveSelf);
        Assert.False(rig.Trail.ActiveSelf);
        Assert.True(rig.PickAxe.ActiveSelf);

        // Other bonuses still make the effect, at the bag.
        w.RaiseBonus("Chest", true);
        // Four events, four effects: bag on, pickaxe on, bag off and the chest.
        Assert.Equal(4, Effects());
        // An effect passes if it lies within 0.0001 of the model or has a parent. Unparented ones
        // must therefore be at the bag itself.
        Assert.True(w.World.FindObjectsOfType<TextEffect>(true)
            .All(e => Vector3.Distance(e.Transform.Position, rig.Model.Transform.Position) < 1e-4f
                      || e.Transform.Parent != null));

        // A destroyed bag must stop listening. If it stayed subscribed, the next bonus would make
        // a fifth effect or touch destroyed objects.
        w.World.DestroyNow(rig.Bag.GameObject);
        w.RaiseBonus("BagTimed", true);
        Assert.Equal(4, Effects());
    }

    [Fact]
    public void The_world_bag_counter_reads_plain_digits_and_shows_its_alert_on_demand()
    {
        using var w = new OxygenWorld();
        var prototype = new GameObject("BagCounter");
        var alert = Child(prototype, "Full");
        var textGo = Child(prototype, "Text");
        var counter = prototype.AddComponent<BagCounter>();
        // Both references are set before the copy is made, since the calls below go to the copy
        // and need its own text and alert.
        Fields.Set(counter, "m_CounterText", textGo.AddComponent<Text>());
        Fields.Set(counter, "m_FullAlertGo", alert);
        var copy = w.World.Instantiate(prototype).GetComponent<BagCounter>()!;
        w.World.DestroyNow(prototype);

        // No thousands groups or suffixes here, unlike the player's own counter.
        copy.SetCounter(12345, 20000);
        Assert.Equal("12345/20000", copy.Counter);
        copy.EnableFullAlert(true);
        Assert.True(copy.Transform.Find("Full")!.GameObject.ActiveSelf);
        copy.EnableFullAlert(false);
        Assert.False(copy.Transform.Find("Full")!.GameObject.ActiveSelf);
    }
}
