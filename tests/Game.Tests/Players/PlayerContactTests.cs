/*
 * Walks a player through zones and over pickups and checks which contacts it registers and what it
 * tells them. Zones must be added to a PlayerWorld before play starts; the walking helpers then
 * hold the stick until a position is reached and release it. A zone counts only when its layer and
 * its component match, and each layer feeds a separate list on the player. The second class covers
 * pickups, which depend on the bag's capacity.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Players;

public sealed class PlayerContactTests
{
    /// <summary>
    /// Full edge lengths: a zone reaches one unit from its centre along each axis.
    /// </summary>
    private static readonly Vector3 ZoneSize = new(2f, 2f, 2f);

    /// <summary>A zone 4 units ahead (+z) of the player spot, one unit deep on each side, clear of the origin.</summary>
    private static Vector3 Ahead => PlayerWorld.SpotPosition + new Vector3(0f, 0f, 4f);

    /// <summary>Runs north until the player stands in the zone ahead, then releases the stick.</summary>
    private static void WalkIntoZoneAndStop(PlayerWorld w)
    {
        // Stops within 0.2 of the centre, well inside the near face one unit before it. The frame
        // after the release lets the player come to rest, which is what triggers StopInside.
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Position.Z > Ahead.Z - 0.2f, 200));
        w.Release();
        w.Frames();
    }

    private static void WalkOut(PlayerWorld w)
    {
        // Goes 2.5 past the centre, 1.5 beyond the far face, so the player's own collider has left
        // the zone too.
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Position.Z > Ahead.Z + 2.5f, 200));
        w.Release();
        w.Frames();
    }

    [Fact]
    public void A_trigger_zone_is_told_of_enter_stop_inside_and_exit_in_that_order()
    {
        using var w = new PlayerWorld();
        var zone = w.AddZone<RecordingZone>("Trigger", Ahead, ZoneSize);
        w.StartPlaying();

        WalkIntoZoneAndStop(w);
        Assert.Equal(new[] { "Enter", "StopInside" }, zone.Calls);
        Assert.Same(zone, Assert.Single(w.Player.Triggers));

        WalkOut(w);
        Assert.Equal(new[] { "Enter", "StopInside", "Exit" }, zone.Calls);
        Assert.Empty(w.Player.Triggers);
    }

    [Fact]
    public void Each_layer_reaches_its_own_list_and_leaving_empties_it()
    {
        // Three zones share one spot, so a single walk must sort them by layer. The Upgrade zone
        // sits 3 units to the side and begins 2 units from the path, so the desk flag has to stay
        // false.
        using var w = new PlayerWorld();
        var sink = w.AddZone<IdleSink>("NeedCurrency", Ahead, ZoneSize);
        var source = w.AddZone<EmptySource>("CollectCurrency", Ahead, ZoneSize);
        var node = w.AddZone<InertNode>("Grindable", Ahead, ZoneSize);
        w.AddZone<RecordingZone>("Upgrade", Ahead + new Vector3(3f, 0f, 0f), ZoneSize); // beside the path
        // The right component on the wrong layer is not a zone.
        var misplaced = w.AddZone<RecordingZone>("Default", Ahead, ZoneSize);
        w.StartPlaying();

        WalkIntoZoneAndStop(w);
        Assert.Same(sink, Assert.Single(w.Player.NeedCurrencies));
        Assert.Same(source, Assert.Single(w.Player.CollectCurrencies));
        Assert.Same(node, Assert.Single(w.Player.Grindables));
        Assert.Empty(w.Player.Triggers);
        Assert.Empty(misplaced.Calls);
        Assert.False(w.Player.IsOnDeskZone);

        WalkOut(w);
        Assert.Empty(w.Player.NeedCurrencies);
        Assert.Empty(w.Player.CollectCurrencies);
        Assert.Empty(w.Player.Grindables);
    }

    [Fact]
    public void The_desk_zone_flag_follows_the_upgrade_layer()
    {
        using var w = new PlayerWorld();
        w.AddZone<RecordingZone>("Upgrade", Ahead, ZoneSize);
        w.StartPlaying();

        // The stick stays held through both waits: the flag rises on entry and drops on exit. The
        // final check confirms that it dropped past the far face, not while still inside.
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Player.IsOnDeskZone, 200));
        Assert.True(w.Host.RunUntil(() => !w.Player.IsOnDeskZone, 200));
        Assert.True(w.Position.Z > Ahead.Z + 1f);
    }

    [Fact]
    public void A_collider_without_the_expected_component_is_ignored()
    {
        using var w = new PlayerWorld();
        // InertNode implements only IGrindable, so it is the wrong component for the other layers.
        // Its entry for the Grindable layer would be a valid match and is sent to Trigger instead,
        // which therefore gets two of them.
        foreach (var layer in new[] { "Trigger", "NeedCurrency", "CollectCurrency", "Grindable", "Currency" })
            w.AddZone<InertNode>(layer == "Grindable" ? "Trigger" : layer, Ahead, ZoneSize);
        w.StartPlaying();

        WalkIntoZoneAndStop(w);
        WalkOut(w);

        Assert.Empty(w.Player.Triggers);
        Assert.Empty(w.Player.NeedCurrencies);
        Assert.Empty(w.Player.CollectCurrencies);
        Assert.Empty(w.Log.Problems());
    }

    [Fact]
    public void A_zone_that_stops_counting_is_dropped_without_exit_and_still_told_when_left()
    {
        using var w = new PlayerWorld();
        var zone = w.AddZone<RecordingZone>("Trigger", Ahead, ZoneSize);
        w.StartPlaying();
        WalkIntoZoneAndStop(w);

        // The list is refreshed every frame from IsActive, so the zone drops out while the player
        // is still inside and no Exit is sent. Exit comes from physically leaving the collider,
        // whether or not the zone is still listed.
        zone.Active = false;
        w.Frames();
        Assert.Empty(w.Player.Triggers);
        Assert.Equal(new[] { "Enter", "StopInside" }, zone.Calls);

        WalkOut(w);
        Assert.Equal(new[] { "Enter", "StopInside", "Exit" }, zone.Calls);
    }

    [Fact]
    public void A_destroyed_zone_leaves_the_list_without_a_call()
    {
        using var w = new PlayerWorld();
        var zone = w.AddZone<RecordingZone>("Trigger", Ahead, ZoneSize);
        w.StartPlaying();
        WalkIntoZoneAndStop(w);

        // The recorded calls stay readable after the object is destroyed, because they are held in
        // an ordinary list.
        w.World.DestroyNow(zone.GameObject);
        w.Frames();

        Assert.Empty(w.Player.Triggers);
        Assert.Equal(new[] { "Enter", "StopInside" }, zone.Calls);
    }

    [Fact]
    public void Contacts_are_ignored_while_not_playing()
    {
        using var w = new PlayerWorld();
        // StartPlaying is never called here, and the player is set down inside the zone by hand,
        // since the stick has no effect before play.
        var zone = w.AddZone<RecordingZone>("Trigger", PlayerWorld.SpotPosition, ZoneSize);
        w.Frames();
        w.Player.Transform.Position = PlayerWorld.SpotPosition;
        w.Frames(3);

        Assert.Empty(zone.Calls);
        Assert.Empty(w.Player.Triggers);
    }

    [Fact]
    public void A_zone_that_teleports_the_player_when_it_stops_inside_does_not_break_the_others()
    {
        using var w = new PlayerWorld();
        var first = w.AddZone<RecordingZone>("Trigger", Ahead, ZoneSize);
        var second = w.AddZone<RecordingZone>("Trigger", Ahead, ZoneSize);
        // Both zones cover the same space and the first is told first, so its action changes the
        // contact list in the middle of the round of StopInside calls. The second zone must then
        // miss its turn without an error.
        first.OnStopInsideAction = () => w.Player.Teleport(new Vector3(-4f, 0f, -8f));
        w.StartPlaying();

        WalkIntoZoneAndStop(w);

        Assert.Equal(new Vector3(-4f, 0f, -8f), w.Position);
        // The teleport emptied the list before the second zone's turn; the physics then reports leaving both.
        Assert.Equal(new[] { "Enter", "StopInside", "Exit" }, first.Calls);
        Assert.Equal(new[] { "Enter", "Exit" }, second.Calls);
        Assert.Empty(w.Player.Triggers);
    }
}

/// <summary>
/// Runs the player over a single pickup and checks the count, the pickup and the bag-full effect
/// together. Either the pickup is taken and no effect appears, or it stays in the world and the
/// effect is shown.
/// </summary>
public sealed class PlayerPickupTests
{
    private static readonly System.Numerics.Vector3 Ahead = PlayerWorld.SpotPosition + new System.Numerics.Vector3(0f, 0f, 3f);

    private static void RunOver(PlayerWorld w)
    {
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Position.Z > Ahead.Z + 1.5f, 200));
        w.Release();
        w.Frames(2);
    }

    [Theory]
    [InlineData("Wood", 10, true)]   // room in the bag
    [InlineData("Wood", 0, false)]   // bag full: the pickup stays, only the text shows
    [InlineData("Money", 0, true)]   // money is not carried in the bag
    public void Walking_over_a_pickup_collects_it_unless_the_bag_is_full(string currency, int capacity, bool collected)
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        w.Player.m_Stack!.SetMaxCapacity(capacity);
        var data = w.Data(currency);
        // Read before the pickup exists, so whatever the player already owns cancels out and only
        // the difference of one is tested.
        int before = w.Player.GetCurrencyCount(data);
        var pickup = w.AddPickup(currency, Ahead);

        RunOver(w);

        Assert.Equal(before + (collected ? 1 : 0), w.Player.GetCurrencyCount(data));
        Assert.Equal(!collected, pickup.IsAlive());
        Assert.Equal(!collected, w.Player.m_Stack.LastBagFullEffect.IsAlive());
    }
}
