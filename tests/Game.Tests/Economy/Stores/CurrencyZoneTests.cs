/*
 * Checks the two kinds of currency zone, which keep units on a fixed row of spots. A shelf is
 * filled by code and emptied by the player's stack, while a drop zone is fed by the stack's give
 * transfer or by direct gives. Each test follows the spots through a short pattern string and
 * compares it with the saved quantity, the amount still needed and the panel's text. Units given
 * to a drop zone have to fly first, so those tests step the world before they look at settled
 * units.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Stores;

public sealed class CurrencyZoneTests
{
    /// <summary>
    /// Looks the shelf up in the current world on each call, so it has to be called again after a
    /// restart.
    /// </summary>
    private static CurrencyZone_Pickable Shelf(EconomyWorld w) =>
        w.World.FindObjectOfType<CurrencyZone_Pickable>(includeInactive: true)!;

    /// <summary>
    /// Destroyed units are skipped, so the result holds just the units that still exist under the
    /// zone.
    /// </summary>
    private static List<Currency> UnitsUnder(CurrencyZone zone) =>
        zone.GameObject.GetComponentsInChildren<Currency>(includeInactive: true).Where(c => !c.IsDestroyed).ToList();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Draws one character per spot, in spot order: '.' for free, '~' for reserved by a unit still
    /// flying in, 'x' for settled. Free is tested first, so "x~." means one settled unit, one on
    /// its way and one open spot.
    /// </summary>
    private static string TakenPattern(CurrencyZone zone) =>
        string.Concat(zone.DropSpots.Select(s => s.m_IsFree ? '.' : s.m_IsMoving ? '~' : 'x'));

    [Fact]
    public void A_shelf_keeps_its_units_across_a_restart_on_the_first_spots_and_saves_their_number()
    {
        using var w = new EconomyWorld(levelChildren: StoreFixtures.ShelfNode("Shelf", 4));
        var shelf = Shelf(w);
        Assert.Equal(4, shelf.GetNbSpot());
        Assert.Equal(0, shelf.GetNbSpotTaken());

        shelf.FillSlot(3);
        Assert.Equal("xxx.", TakenPattern(shelf));
        // The quantity is filed under the zone's m_SaveKey, "Shelf", together with its game
        // object.
        Assert.Equal(3, w.Save.GetObjectCurrencyQuantity("Shelf", shelf.GameObject, true));

        w.Restart();
        // The restart builds the level anew, so the earlier reference no longer stands for the
        // live shelf.
        shelf = Shelf(w);

        Assert.Equal("xxx.", TakenPattern(shelf));
        // Capacity here means the room left: 4 spots minus 3 restored units.
        Assert.Equal(1, shelf.GetCapacity());
        Assert.Equal(3, shelf.GetSavedQuantity());
        var units = UnitsUnder(shelf);
        Assert.Equal(3, units.Count);
        // Restored units must sit on spots 0 to 2 in order, whatever spots they held before.
        for (int i = 0; i < 3; i++)
        {
            var unit = shelf.DropSpots[i].m_Currency!;
            AssertNear(StoreFixtures.SpotPosition(i), unit.Transform.Position);
            // A shelf unit is picked by walking over it: its trigger is on, its pedestal hidden.
            Assert.True(unit.GetComponent<SphereCollider>()!.Enabled);
        }
    }

    [Fact]
    public void Collecting_from_a_shelf_frees_that_spot_and_the_next_unit_takes_the_first_free_spot()
    {
        using var w = new EconomyWorld(levelChildren: StoreFixtures.ShelfNode("Shelf", 4));
        w.StartPlay();
        var shelf = Shelf(w);
        int picks = 0;
        shelf.onPickCurrency += () => picks++;
        shelf.FillSlot(3);
        var middle = shelf.DropSpots[1].m_Currency!;

        // The shelf has to learn of the pickup from the unit itself, as the stack is not told
        // which zone it came from.
        w.Stack.PickUpCurrency(middle); // what the player's contact does

        Assert.Equal(1, picks);
        // The neighbours do not move up: the gap stays at spot 1 until another unit fills it.
        Assert.Equal("x.x.", TakenPattern(shelf));
        Assert.Equal(2, shelf.GetSavedQuantity());
        Assert.Equal(1, w.Stack.GetCurrencyCount(w.Data("Wood")));

        // Spots 1 and 3 are both free here, and the lower one must win.
        shelf.FillSlot(1);
        Assert.Equal("xxx.", TakenPattern(shelf));
        AssertNear(StoreFixtures.SpotPosition(1), shelf.DropSpots[1].m_Currency!.Transform.Position);
        Assert.Equal(3, shelf.GetSavedQuantity());
    }

    [Fact]
    public void Filling_past_the_last_spot_makes_and_saves_nothing_more()
    {
        using var w = new EconomyWorld(levelChildren: StoreFixtures.ShelfNode("Shelf", 2));
        var shelf = Shelf(w);

        // Asks for 5 units on 2 spots; the surplus 3 must be neither created nor saved.
        shelf.FillSlot(5);

        Assert.False(shelf.CanAddCurrency());
        Assert.Equal(2, UnitsUnder(shelf).Count);
        Assert.Equal(2, shelf.GetSavedQuantity());

        // An explicit add to a full zone keeps the unit where it is, untracked, and counts nothing.
        var stray = w.SpawnPickup("Wood", new Vector3(9f, 0f, 9f));
        // The unit's collider ends up off even though no spot took it, so the caller is left with
        // a unit that cannot be picked up by contact.
        shelf.AddCurrency(stray, false, true);
        Assert.Equal(2, shelf.GetSavedQuantity());
        AssertNear(new Vector3(9f, 0f, 9f), stray.Transform.Position);
        Assert.False(stray.GetComponent<SphereCollider>()!.Enabled);
    }

    [Fact]
    public void SetEnabled_shows_or_hides_the_model()
    {
        using var w = new EconomyWorld(levelChildren: StoreFixtures.ShelfNode("Shelf", 2));
        var shelf = Shelf(w);
        // The model is looked up once, and the same object is checked in both states.
        var model = shelf.Transform.Find("Model")!.GameObject;

        shelf.SetEnabled(false);
        Assert.False(model.ActiveSelf);
        Assert.False(shelf.IsZoneEnabled());
        shelf.SetEnabled(true);
        Assert.True(model.ActiveSelf);
    }

    [Fact]
    public void A_drop_zone_takes_units_from_the_give_transfer_one_spot_each_and_a_flying_unit_counts_neither_as_needed_nor_held()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var wood = w.Data("Wood");
        var zone = StoreFixtures.MakeDropZone(w, 2);
        // Three units for two spots, so that one must remain in the bag at the end.
        w.Stack.GiveCurrency(wood, 3);
        Assert.Equal(2, zone.GetCurrencyNeededAmount(wood));
        Assert.Equal(0, zone.GetCurrencyNeededAmount(w.Data("Gold")));
        Assert.False(zone.CanGiveCurrency(w.Data("Gold")));
        // The panel shows what is still needed, not what is held, so an empty zone of two spots
        // reads "2".
        Assert.Equal("2", zone.CurrencyUI!.GetLine("Wood")!.GetCountText());

        // This overload starts the running transfer from the bag to the zone, whereas the earlier
        // call only put units into the bag.
        w.Stack.GiveCurrency(zone);

        // The first give happens at once: one unit flies to the first spot.
        Assert.Equal("~.", TakenPattern(zone));
        // A flying unit already reserves its spot, so the need falls to 2 - 1 = 1 and the saved
        // number rises to 1, while the held amount stays 0 until it lands.
        Assert.Equal(1, zone.GetCurrencyNeededAmount(wood));
        Assert.Equal(0, zone.GetCurrencyAmount(wood));
        Assert.Equal(1, zone.GetSavedQuantity());
        Assert.Equal("1", zone.CurrencyUI!.GetLine("Wood")!.GetCountText());

        // Leaves enough frames for the second give and for both flights to end.
        w.Step(90);

        Assert.Equal("xx", TakenPattern(zone));
        Assert.Equal(2, zone.GetCurrencyAmount(wood));
        Assert.Equal(2, zone.GetSavedQuantity());
        Assert.False(zone.CanGiveCurrency());
        Assert.Equal(1, w.Stack.GetCurrencyCount(wood)); // the third unit stays in the bag
        // The transfer ends by itself once the zone is full, although the bag still has wood.
        Assert.False(w.Stack.IsGivingTo(zone));
        for (int i = 0; i < 2; i++)
        {
            var unit = zone.DropSpots[i].m_Currency!;
            AssertNear(StoreFixtures.SpotPosition(i), unit.Transform.Position);
            Assert.False(unit.GetComponent<SphereCollider>()!.Enabled); // decoration, not a pickup
        }
        Assert.Equal("0", zone.CurrencyUI!.GetLine("Wood")!.GetCountText());
    }

    [Fact]
    public void A_chunk_of_several_units_fills_as_many_spots_and_a_full_zone_removes_what_it_is_given()
    {
        using var w = new EconomyWorld();
        var wood = w.Data("Wood");
        var zone = StoreFixtures.MakeDropZone(w, 4);

        // One visible pickup stands for a chunk of 3; the zone must turn it into three units, each
        // with its own spot.
        zone.GiveCurrency(w.SpawnPickup("Wood", Vector3.Zero), 3);

        Assert.Equal("~~~.", TakenPattern(zone));
        // The whole chunk is saved at once, before any of its units has landed.
        Assert.Equal(3, zone.GetSavedQuantity());
        w.Step(70);
        Assert.Equal(3, zone.GetCurrencyAmount(wood));

        // Only one spot is free, so of these 5 units one is kept and the count stops at 4.
        zone.GiveCurrency(w.SpawnPickup("Wood", Vector3.Zero), 5);
        w.Step(70);
        Assert.Equal(4, zone.GetCurrencyAmount(wood));
        Assert.Equal(4, zone.GetSavedQuantity());

        var extra = w.SpawnPickup("Wood", new Vector3(7f, 0f, 0f));
        zone.GiveCurrency(extra, 1);
        // The full zone consumes the extra unit instead of leaving it in the world; its removal is
        // checked one frame later.
        w.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Equal(4, zone.GetSavedQuantity());
    }

    [Fact]
    public void A_disabled_drop_zone_takes_nothing_and_hides_its_model_and_panel()
    {
        using var w = new EconomyWorld();
        var wood = w.Data("Wood");
        // Starts disabled through the template's m_Enabled, so the panel must be hidden without
        // any SetEnabled call.
        var zone = StoreFixtures.MakeDropZone(w, 3, enabled: false);
        Assert.False(zone.CurrencyUI!.GameObject.ActiveSelf);
        Assert.False(zone.CanGiveCurrency(wood));

        zone.SetEnabled(true);
        // The amount need not fit: 99 is accepted with 3 spots, as one open spot is enough for a
        // give to begin.
        Assert.True(zone.CanGiveCurrency(wood, 99));
        Assert.True(zone.CurrencyUI!.GameObject.ActiveSelf);
        Assert.Equal("3", zone.CurrencyUI!.GetLine("Wood")!.GetCountText());

        zone.SetEnabled(false);
        Assert.False(zone.CanGiveCurrency());
        Assert.False(zone.Transform.Find("Model")!.GameObject.ActiveSelf);
        Assert.False(zone.CurrencyUI!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Taking_out_returns_settled_units_in_spot_order_and_frees_their_spots()
    {
        using var w = new EconomyWorld();
        var wood = w.Data("Wood");
        var zone = StoreFixtures.MakeDropZone(w, 3);
        zone.GiveCurrency(w.SpawnPickup("Wood", Vector3.Zero), 1);
        zone.GiveCurrency(w.SpawnPickup("Wood", Vector3.Zero), 1);
        // Lets the first two units settle before the third is given, so the zone holds both kinds
        // at once.
        w.Step(70);
        zone.GiveCurrency(w.SpawnPickup("Wood", Vector3.Zero), 1); // still flying: not taken out
        var first = zone.DropSpots[0].m_Currency;

        // Asks for more than is there; the call returns the two settled units instead of failing.
        var picked = zone.PickCurrencyCount(wood, 5);

        Assert.Equal(2, picked.Count);
        Assert.Same(first, picked[0]);
        Assert.Equal("..~", TakenPattern(zone));
        // Three spots less the one reserved by the flying unit leaves a need of 2.
        Assert.Equal("2", zone.CurrencyUI!.GetLine("Wood")!.GetCountText());
        Assert.False(zone.HasCurrencyCount(wood, 1));

        // Tells the zone that the two units are gone; the saved number is then 3 - 2 = 1, which is
        // the unit still in flight.
        zone.TookCurrency(2);
        Assert.Equal(1, zone.GetSavedQuantity());
    }
}
