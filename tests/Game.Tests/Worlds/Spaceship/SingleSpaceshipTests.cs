/*
 * Checks how a ship with one price gets from payment to the end of the level, and the take-off it
 * shares with the many-step ship. Tests build a SpaceshipRig, spawn a level from its JSON text,
 * fetch the ship by name, call Init and then credit the price. The phase held by the rig's
 * FSMManager shows whether the launch check passed, and the ship's layer shows whether it is
 * waiting for the player. Spawned ships belong to the rig's current world, so they must be fetched
 * again after a restart.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Spaceship;

/// <summary>The single-price ship's launch check and fog disc, and the take-off both ships share.</summary>
public sealed class SingleSpaceshipTests
{
    private static Revivable_SpaceShip Ship(SpaceshipRig rig, Game.Level level) =>
        level.GameObject.Get<Revivable_SpaceShip>(SpaceshipRig.ShipName);

    /// <summary>
    /// Credits 10 units of the first need's currency. SinglePriceShip asks for exactly 10 Wood, so
    /// one call completes the price; a dearer ship would stay unrepaired.
    /// </summary>
    private static void Pay(Revivable_SpaceShip ship) => ship.Price!.Credit(ship.Price.Needs[0].m_Data, 10);

    [Fact]
    public void Repairing_it_with_every_worker_saved_starts_the_level_end_inside_the_payment()
    {
        using var rig = new SpaceshipRig();
        var ship = Ship(rig, rig.SpawnLevel(SpaceshipRig.SinglePriceShip(), workers: 1));
        // The workers must be saved before the payment, because the launch check under test runs
        // while the price is being credited.
        rig.SaveAllWorkers();
        ship.Init(true);
        Pay(ship);
        Assert.True(ship.IsRepaired());
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, rig.Fsm.CurrentPhase);
        Assert.NotEqual("Trigger", ship.GameObject.LayerName);
    }

    [Fact]
    public void Repairing_it_with_a_worker_left_waits_on_the_trigger_layer_and_a_restart_restores_it_there_without_a_check()
    {
        using var rig = new SpaceshipRig();
        var ship = Ship(rig, rig.SpawnLevel(SpaceshipRig.SinglePriceShip(), workers: 1));
        ship.Init(true);
        Pay(ship);
        Assert.Equal(GamePhase.GAME, rig.Fsm.CurrentPhase);
        Assert.Equal("Trigger", ship.GameObject.LayerName);
        // The same call is made twice around SaveAllWorkers: with a worker left it keeps the phase
        // at GAME, and with none left it starts the launch wait.
        ship.OnEnter();
        Assert.Equal(GamePhase.GAME, rig.Fsm.CurrentPhase);
        rig.SaveAllWorkers();
        ship.OnEnter();
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, rig.Fsm.CurrentPhase);

        rig.Restart();
        // With zero workers nobody is left to save, so only a missing check in Init can explain
        // the phase staying at GAME until OnEnter.
        ship = Ship(rig, rig.SpawnLevel(SpaceshipRig.SinglePriceShip(), workers: 0));
        ship.Init(true);
        Assert.True(ship.IsRepaired());
        Assert.Equal(GamePhase.GAME, rig.Fsm.CurrentPhase);
        Assert.Equal("Trigger", ship.GameObject.LayerName); // or the player's entry would never be reported
        ship.OnEnter();
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, rig.Fsm.CurrentPhase);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_clears_a_fog_disc_on_the_ground_under_itself_only_when_given_the_template(bool withTemplate)
    {
        using var rig = new SpaceshipRig();
        // The extra fields start with a comma because the rig places them straight after
        // m_NeedCurrency.
        var fields = withTemplate ? """, "m_FogClearZonePrefab": { "asset": "Templates/Decoration/FogClearZone" }, "m_FogClearZoneRadius": 9, "m_FogClearZoneThickness": 2""" : "";
        // Lifting the ship to height 3 tells the ground apart from the ship's own position: the
        // disc is expected at height 0. The replacement needs the exact position text the rig
        // writes and changes nothing if that text differs.
        var level = rig.SpawnLevel(SpaceshipRig.SinglePriceShip(fields).Replace("\"position\": [6, 0, 40]", "\"position\": [6, 3, 40]"), workers: 0);
        var ship = Ship(rig, level);
        var zones = rig.World.FindObjectsOfType<FogClearZone>();
        if (!withTemplate)
        {
            Assert.Empty(zones);
            Assert.Null(ship.FogClearZone);
            return;
        }
        var zone = Assert.Single(zones);
        Assert.Equal(level.Transform, zone.Transform.Parent);
        Assert.Equal(new Vector3(6, 0, 40), zone.Transform.Position);
        Assert.Equal(Quaternion.Identity, zone.Transform.Rotation);
        var material = zone.Renderer!.Material;
        Assert.Equal(new Vector4(6, 0, 40, 0), material.GetVector("_Center"));
        Assert.Equal(9f, material.GetFloat("_Radius"));
        Assert.Equal(2f, material.GetFloat("_Thickness"));
        // The disc is scaled to its diameter, so radius 9 gives 2 * 9 = 18 on X and Z, while Y
        // stays 1.
        Assert.Equal(new Vector3(18, 1, 18), zone.Renderer.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_launch_waits_half_a_second_fades_the_ground_mark_then_rises_and_opens_the_planet_map(bool manySteps)
    {
        // Quarter-second frames: 2 frames of wait, 2 of fade, 8 of rise, then the map.
        using var rig = new SpaceshipRig(frameTime: 0.25f);
        var level = rig.SpawnLevel(manySteps ? SpaceshipRig.NewShip(1) : SpaceshipRig.SinglePriceShip(), workers: 0);
        var ship = level.GameObject.Child(SpaceshipRig.ShipName);
        var animator = ship.GetComponent<TriggerAnimator>()!;
        var ground = ship.Transform.Find("Ground")!.GameObject.GetComponent<MeshRenderer>()!.Material;
        var start = ship.Transform.Position;

        // The phase change alone starts the take-off here; the test neither pays for the ship nor
        // calls Init.
        rig.Fsm.ChangePhase(GamePhase.LAUNCH);
        rig.Step();
        Assert.Null(animator.PendingTrigger);
        rig.Step();
        // Two frames make 0.5 seconds, so the wait is over: the trigger is set and the mark is
        // already half faded.
        Assert.Equal("End", animator.PendingTrigger);
        Assert.Equal(0.5f, ground.Color.A, 3);
        rig.Step();
        Assert.Equal(0f, ground.Color.A, 3);
        Assert.Equal("End", animator.CurrentState);
        Assert.Equal(start, ship.Transform.Position);

        // Four frames are 1 second of the 2-second take-off, and on the rig's straight curve that
        // is half of the 10 units.
        rig.Step(4);
        Assert.Equal(start.Y + 5f, ship.Transform.Position.Y, 3);
        rig.Step(4);
        Assert.Equal(start.Y + 10f, ship.Transform.Position.Y, 3);
        Assert.NotEqual(GamePhase.META_VIEW, rig.Fsm.CurrentPhase);
        // Full height is reached one frame before the map opens, so the phase is checked on both
        // sides of this step.
        rig.Step();
        Assert.Equal(GamePhase.META_VIEW, rig.Fsm.CurrentPhase);
        Assert.Equal(start + new Vector3(0, 10, 0), ship.Transform.Position);
    }
}
