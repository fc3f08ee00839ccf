/*
 * Checks which bubble spot a player respawns at, by registering spots with a placed level and
 * reviving them one at a time.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Levels;

public sealed class RespawnSpotTests
{
    [Fact]
    public void Player_respawns_at_the_nearest_revived_bubble_spot_or_at_the_origin_when_none_is()
    {
        using var world = new LevelWorld(new[] { new TestLevel("Spots", new[] { "Step" }) });
        world.OpenAtPlanet(1);
        var level = world.PlacedLevel!;

        // Registers each spot as it is made, so the order of the calls below is the order that
        // settles a tie.
        BubbleSpot Spot(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var spot = go.AddComponent<BubbleSpot>();
            level.RegisterBubbleSpot(spot);
            return spot;
        }

        var near = Spot("Near", new Vector3(3, 0, 0));
        var tieA = Spot("TieA", new Vector3(10, 0, 0));
        var tieB = Spot("TieB", new Vector3(-10, 0, 0));
        var player = new Vector3(0, 0, 0);
        // Three spots are registered, but none is revived yet, so the origin is returned.
        Assert.Equal(Vector3.Zero, level.GetNeareastRevivedBubblePosition(player));

        // TieB is revived before TieA, so the order of revival cannot be what lets TieA win.
        tieB.Revive(true);
        tieA.Revive(true);
        // Equally far: the spot registered first wins.
        Assert.Equal(tieA.Transform.Position, level.GetNeareastRevivedBubblePosition(player));
        // From x = -4, TieB is 6 away and TieA 14.
        Assert.Equal(tieB.Transform.Position, level.GetNeareastRevivedBubblePosition(new Vector3(-4, 0, 0)));

        near.Revive(true);
        Assert.Equal(near.Transform.Position, level.GetNeareastRevivedBubblePosition(player));
        // Straight-line distance, height included.
        Assert.Equal(tieA.Transform.Position, level.GetNeareastRevivedBubblePosition(new Vector3(9, 20, 0)));
    }
}
