/*
 * Exercises a currency spot through its whole cycle in a headless economy world. A spot is built
 * from JSON, given one frame to scatter its units, and then emptied through the player's stack,
 * the same call that a contact leads to. Its state moves from GENERATED to WAITING and back once a
 * new batch arrives, and the tests read that state together with the units still lying under the
 * spot.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Stores;

/// <summary>Units lying in the fog: the ring at start, the wait after all but one are taken, the asteroid's batch.</summary>
public sealed class CurrencySpotTests
{
    /// <summary>
    /// Steps one frame after creating the spot, so callers get it with its first units already laid
    /// out.
    /// </summary>
    private static CurrencySpot Spot(EconomyWorld w, int count, float wait = 1f)
    {
        var spot = w.Make("Spot", $$"""
            { "name": "Spot", "position": [10, 0, 10], "components": [ { "type": "CurrencySpot", "m_CurrencyData": { "asset": "Currencies/Gold" },
                "m_AsteroidDuration": 0.5, "m_CurrencyDuration": 0.5, "m_RadiusRange": [1, 2], "m_WaitingDuration": {{wait}}, "m_Count": {{count}} } ] }
            """).GetComponent<CurrencySpot>()!;
        w.Step();
        return spot;
    }

    /// <summary>
    /// Collected and destroyed units are filtered out because they may still be found under the
    /// spot. Inactive ones are kept, so hidden units count too.
    /// </summary>
    private static List<Currency> Lying(CurrencySpot spot) =>
        spot.GameObject.GetComponentsInChildren<Currency>(includeInactive: true).Where(c => !c.IsDestroyed && !c.m_IsCollected).ToList();

    [Fact]
    public void Five_units_lie_in_a_ring_and_after_four_pickups_and_the_wait_an_asteroid_brings_five_more()
    {
        using var w = new EconomyWorld(capacity: 100);
        w.StartPlay();
        var spot = Spot(w, 5);
        Assert.Equal(CurrencySpot.State.GENERATED, spot.CurrentState);
        var ring = Lying(spot);
        Assert.Equal(5, ring.Count);
        // The bounds are the spot's radius range of 1 to 2, widened by a thousandth for float
        // rounding.
        Assert.All(ring, u => Assert.InRange(MathX.GroundDistance(u.Transform.Position, spot.Transform.Position), 1f - 1e-3f, 2f + 1e-3f));

        foreach (var unit in ring.Take(4)) w.Stack.PickUpCurrency(unit);
        Assert.Equal(CurrencySpot.State.WAITING, spot.CurrentState);
        w.Step(30);
        Assert.Equal(CurrencySpot.State.WAITING, spot.CurrentState);

        // The 200 frames are only an upper limit: the run ends as soon as the asteroid has brought
        // its batch.
        Assert.True(w.Host.RunUntil(() => spot.CurrentState == CurrencySpot.State.GENERATED, 200));
        w.Step(60); // the scatter flight
        var lying = Lying(spot);
        // One unit left over plus a new batch of five makes six; the batch does not top the ring
        // up to five.
        Assert.Equal(6, lying.Count); // the fifth was never taken
        Assert.Equal(0, spot.CollectedCount);
        Assert.Equal(4, w.Stack.GetCurrencyCount(w.Data("Gold")));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void A_spot_of_none_or_one_unit_never_starts_waiting(int count, int lying)
    {
        using var w = new EconomyWorld(capacity: 100);
        w.StartPlay();
        var spot = Spot(w, count);
        Assert.Equal(lying, Lying(spot).Count);
        // With a count of 0 this loop does nothing; with 1 it takes the only unit, and even then
        // the state must stay GENERATED.
        foreach (var unit in Lying(spot)) w.Stack.PickUpCurrency(unit);
        w.Step(200);
        Assert.Equal(CurrencySpot.State.GENERATED, spot.CurrentState);
        Assert.Empty(Lying(spot));
    }
}
