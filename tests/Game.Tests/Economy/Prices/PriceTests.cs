/*
 * Tests prices that a player pays line by line: how required counts are worked out, how the stack
 * pays them, and how progress is saved and restored. Line and PriceNode build the JSON for a
 * price, and MakePrice writes the panel template and creates the object in an economy world.
 * Remote values and the saved level must be set before MakePrice, because the required counts are
 * fixed at creation. Payments are taken from the stack at once but land over later frames, so
 * tests run the host before checking the final state.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Prices;

/// <summary>Prices in the economy test scene: required counts, paying through the player's stack, saving.</summary>
public sealed class PriceTests
{
    /// <summary>
    /// The panel that PriceNode refers to as Templates/Tests/PricePanel; the two names must stay in
    /// step.
    /// </summary>
    private const string PanelTemplate = """
        { "name": "PricePanel", "components": [
            { "type": "WorldCurrencyUI", "m_CurrencyLinePrefab": { "asset": "Templates/Currencies/CurrencyLine" } } ] }
        """;

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and double braces insert values.
    /// Several lines are joined with a comma by the caller.
    /// </summary>
    private static string Line(string currency, int count) =>
        $$"""{ "m_Data": { "asset": "Currencies/{{currency}}" }, "m_Count": {{count}} }""";

    /// <summary>
    /// The flag is written out as true or false by hand because C# would format it as True or
    /// False, which is not valid JSON.
    /// </summary>
    private static string PriceNode(string name, string lines, bool saveWithParent = false) => $$"""
        { "name": "{{name}}", "components": [ { "type": "NeedCurrency", "m_Needs": [ {{lines}} ],
            "m_SaveWithParent": {{(saveWithParent ? "true" : "false")}},
            "m_CurrencyUIPrefab": { "asset": "Templates/Tests/PricePanel" }, "m_UILocalPos": [0, 2, 0] } ] }
        """;

    /// <summary>
    /// Writes the panel template first, since the price node names it as its UI prefab. Without a
    /// parent the price is a root object.
    /// </summary>
    private static NeedCurrency MakePrice(EconomyWorld w, string name, string lines, bool saveWithParent = false,
        Transform? parent = null)
    {
        w.WriteTemplate("PricePanel", PanelTemplate);
        return w.Make(name, PriceNode(name, lines, saveWithParent), parent).GetComponent<NeedCurrency>()!;
    }

    /// <summary>
    /// The count times the multiplier is rounded to the nearest 5. 12 × 1.2 = 14.4 is 2.88 fives,
    /// so 3 fives or 15. 3 × 1.2 = 3.6 is 0.72 fives, so 5. 15 × 0.5 = 7.5 is 1.5 fives and goes to
    /// the even 2, so 10; 25 × 0.5 = 12.5 is 2.5 fives and also goes to 2.
    /// </summary>
    [Theory]
    // in-bag lines: multiples of 5, never below 5
    [InlineData(1.2, "Wood", 1, 5)]
    [InlineData(1.2, "Wood", 3, 5)]
    [InlineData(1.2, "Wood", 10, 10)]
    [InlineData(1.2, "Wood", 12, 15)]
    [InlineData(1.2, "Wood", 25, 30)]
    [InlineData(1.2, "Gold", 50, 60)]
    [InlineData(1.2, "Gold", 100, 120)]
    [InlineData(1.2, "Wood", 0, 5)]
    // halves go to the even neighbour
    [InlineData(0.5, "Wood", 15, 10)]
    [InlineData(0.5, "Wood", 25, 10)]
    [InlineData(0.5, "Wood", 35, 20)]
    // money is not in the bag: the base count whatever the multiplier
    [InlineData(1.2, "Money", 37, 37)]
    [InlineData(3.0, "Money", 37, 37)]
    public void The_required_count_scales_in_bag_lines_by_the_shared_multiplier(double multiplier, string currency, int count, int expected)
    {
        using var w = new EconomyWorld();
        w.Remote.Set("F_RESSOURCE_NEED_MULTIPLIER_ROUNDED", multiplier);
        var price = MakePrice(w, "Gate", Line(currency, count));
        Assert.Equal(expected, price.Needs[0].m_RCount);
    }

    /// <summary>
    /// Names are matched with their exact case, so eastclosebubble falls back to the shared value,
    /// and so does NorthCloseBubble although its key is set. A matched key set to 2.0 gives 25 × 2
    /// = 50. The same name on level 2 gets no multiplier of its own.
    /// </summary>
    [Theory]
    // the east close bubble's own default is 0.5: 25 × 0.5 = 12.5 → 10; the shared default 1.2 gives 30
    [InlineData(1, "EastCloseBubble", null, false, 10)]
    [InlineData(2, "EastCloseBubble", null, false, 30)]
    [InlineData(1, "eastclosebubble", null, false, 30)]
    [InlineData(1, "NorthClosebubble", "F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBUBBLE", false, 50)]
    [InlineData(1, "NorthCloseBubble", "F_W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBUBBLE", false, 30)]
    [InlineData(1, "SpaceShip_Level_1", "F_W1_RESSOURCE_NEED_MUTLIPLIER_SPACESHIP", false, 50)]
    [InlineData(1, "FarWestBridge", "F_W1_RESSOURCE_NEED_MUTLIPLIER_FARWESTBRIDGE", false, 50)]
    // with m_SaveWithParent the parent names the price (the parent here is "EastCloseBubble")
    [InlineData(1, "Price", null, true, 10)]
    [InlineData(1, "Price", null, false, 30)]
    public void First_planet_names_take_their_own_multiplier(int level, string name, string? ownKey, bool underBubble, int expected)
    {
        using var w = new EconomyWorld();
        // The level is put in the player cache before the price is made, because the choice of
        // multiplier depends on it at that moment.
        w.Save.SaveToPlayerCache(SaveManager.c_LevelSaveKey, level);
        if (ownKey != null) w.Remote.Set(ownKey, 2.0);
        Transform? parent = null;
        // Both Price rows get the bubble as parent, so the save flag is the sole difference
        // between expecting 10 and 30.
        if (name == "Price") parent = new GameObject("EastCloseBubble").Transform;
        var price = MakePrice(w, name, Line("Wood", 25), saveWithParent: underBubble, parent: parent);
        Assert.Equal(expected, price.Needs[0].m_RCount);
    }

    [Fact]
    public void Paying_through_the_stack_validates_at_the_last_give_and_every_landed_unit_raises_a_change()
    {
        using var w = new EconomyWorld(capacity: 100);
        w.StartPlay();
        // Line order gives the save index: money is stored as NeedCurrency_0 and wood as
        // NeedCurrency_1. Under the default 1.2, 10 wood becomes 12 and rounds back to 10.
        var price = MakePrice(w, "Gate", Line("Money", 3) + ", " + Line("Wood", 10));
        price.SetEnabled(true);
        var panel = price.CurrencyUI!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("10", panel.GetLine("Wood")!.GetCountText());
        w.Stack.GiveCurrency(w.Data("Wood"), 12);
        var journal = new List<string>();
        // Starts at -1, so the check for more than 0 also fails if validation never happens.
        int inFlightAtValidation = -1;
        price.onChanged += () => journal.Add("changed");
        price.onValidated += () =>
        {
            journal.Add("validated");
            // 13 units in total minus those already landed leaves the number still in the air when
            // validation fires.
            inFlightAtValidation = 13 - journal.Count(e => e == "changed");
        };

        w.Stack.GiveCurrency(price);
        Assert.True(w.Host.RunUntil(() => journal.Count(e => e == "changed") == 13, 600));
        // More steps after the thirteenth landing would expose a fourteenth change or a second
        // validation.
        w.Step(60);

        // 3 money gives then 10 Wood gives of one unit each (chunk 10 ÷ 10).
        Assert.Equal(13, journal.Count(e => e == "changed"));
        Assert.Equal(1, journal.Count(e => e == "validated"));
        Assert.True(inFlightAtValidation > 0, "validation waits for no landing");
        // A landing comes last, so listeners to onValidated cannot assume that all change events
        // are over.
        Assert.Equal("changed", journal[^1]);
        Assert.True(price.IsValidated());
        Assert.False(price.IsEnabled());
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(1f, price.GetProgression());
        Assert.Equal(EconomyWorld.DefaultSoftCurrency - 3, w.Stack.GetCurrencyCount(w.Data("Money")));
        Assert.Equal(2, w.Stack.GetCurrencyCount(w.Data("Wood")));
        // The saved state is the paid count of each line, not a done flag.
        Assert.Equal(3, w.Save.GetObjectState("NeedCurrency_0", price.GameObject));
        Assert.Equal(10, w.Save.GetObjectState("NeedCurrency_1", price.GameObject));
        Assert.Empty(w.Pickups()); // every paid unit was destroyed on landing
    }

    [Fact]
    public void A_price_whose_need_shrinks_during_a_transfer_takes_no_more_than_it_needs_and_the_rest_stays_carried()
    {
        // At most 2 gives per line, so a need of 10 is split into chunks of 5.
        using var w = new EconomyWorld(capacity: 100, nbCurrencyGivenMax: 2);
        w.StartPlay();
        var wood = w.Data("Wood");
        var price = MakePrice(w, "Gate", Line("Wood", 10));
        price.SetEnabled(true);
        w.Stack.GiveCurrency(wood, 30);

        w.Stack.GiveCurrency(price); // first chunk: 10 ÷ 2 = 5
        // The first chunk leaves the stack inside the call itself, before any frame: 30 - 5 = 25.
        Assert.Equal(25, w.Stack.GetCurrencyCount(wood));
        price.Credit(wood, 3); // paid from elsewhere meanwhile: 2 still needed
        // The next chunk would be 5, but 5 + 3 = 8 are already paid and just 2 are taken.
        Assert.True(w.Host.RunUntil(() => !w.Stack.IsGivingTo(price), 600));
        w.Step(60);

        Assert.True(price.IsValidated());
        Assert.Equal(10, price.Needs[0].m_GivenCount);
        // 30 - 5 - 2 = 23. The 3 credited from elsewhere did not come out of this stack.
        Assert.Equal(23, w.Stack.GetCurrencyCount(wood));
        Assert.Equal(23, w.Save.GetCurrency("Wood", false, false));
    }

    [Fact]
    public void A_disabled_price_takes_nothing_and_a_payment_is_credited_only_up_to_its_line()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var price = MakePrice(w, "Gate", Line("Wood", 10));
        var wood = w.Data("Wood");
        Assert.False(price.CanGiveCurrency());
        // Asking whether a currency can be given depends on the price being enabled, while the
        // needed amount does not; the two answers are not interchangeable.
        Assert.False(price.CanGiveCurrency(wood));
        Assert.Equal(10, price.GetCurrencyNeededAmount(wood)); // enabled or not

        price.SetEnabled(true);
        Assert.True(price.CanGiveCurrency(wood, 10));
        // The amount is tested against what the line still needs, so 11 is refused outright and
        // not cut down to 10.
        Assert.False(price.CanGiveCurrency(wood, 11));
        Assert.False(price.CanGiveCurrency(w.Data("Gold")));
        int changes = 0;
        price.onChanged += () => changes++;

        var stranger = w.SpawnPickup("Gold", Vector3.Zero);
        stranger.SetPassive();
        // The return value is the amount accepted. Gold is not on this price, so it is 0, although
        // the pickup is still used up.
        Assert.Equal(0, price.GiveCurrency(stranger, 1));
        var some = w.SpawnPickup("Wood", Vector3.Zero);
        some.SetPassive();
        Assert.Equal(7, price.GiveCurrency(some, 7));
        Assert.False(price.IsValidated());
        var tooMany = w.SpawnPickup("Wood", Vector3.Zero);
        tooMany.SetPassive();
        // After 7 of 10, a payment of 11 is accepted for 3. The giver must deduct the returned
        // number and not the offered one.
        Assert.Equal(3, price.GiveCurrency(tooMany, 11)); // the other 8 stay with the giver
        // Gives the three pickups time to fly in and be destroyed before the counts are read.
        w.Step(60);

        // 7, then 3 of the 11: the line is paid and never counts past its required 10.
        Assert.Equal(10, price.Needs[0].m_GivenCount);
        Assert.Equal(0, price.Needs[0].GetRemCount());
        Assert.Equal(10, w.Save.GetObjectState("NeedCurrency_0", price.GameObject));
        Assert.Equal(3, changes); // every unit still flew in and landed
        Assert.False(tooMany.IsAlive());
        Assert.False(stranger.IsAlive());
        Assert.True(price.IsValidated());
    }

    [Fact]
    public void A_half_paid_price_keeps_each_line_after_a_restart_under_keys_with_the_parent()
    {
        string lines = Line("Wood", 20) + ", " + Line("Gold", 5);
        using var w = new EconomyWorld(capacity: 100);
        // A multiplier of 1 keeps the counts at 20 and 5. The default 1.2 would turn 20 into 24,
        // rounded to 25, and change the fractions below.
        w.Remote.Set("F_RESSOURCE_NEED_MULTIPLIER_ROUNDED", 1.0);
        w.StartPlay();
        // Made again under the level after the restart, as the level would rebuild it.
        NeedCurrency Make() => MakePrice(w, "Gate", lines, saveWithParent: true, parent: Game.Level.Instance!.Transform);
        var first = Make();
        first.SetEnabled(true);
        w.Stack.GiveCurrency(w.Data("Wood"), 10);
        w.Stack.GiveCurrency(w.Data("Gold"), 5);

        w.Stack.GiveCurrency(first);
        // The wood runs out at 10 of 20, so the wait is for the stack to stop giving and not for
        // the price to be validated.
        Assert.True(w.Host.RunUntil(() => !w.Stack.IsGivingTo(first), 600));
        w.Step(60);
        // Progress is counted over units and not lines: 10 + 5 paid of 20 + 5 needed, which is
        // 0.6.
        Assert.Equal(15f / 25f, first.GetProgression());

        w.Restart();
        // The paid counts are restored during creation, from keys that include the parent's name;
        // a different parent would find nothing.
        var price = Make();
        Assert.Equal(new[] { 10, 5 }, price.Needs.Select(n => n.m_GivenCount));
        Assert.Equal(10, w.Save.GetObjectState("NeedCurrency_0", price.GameObject, true));
        Assert.Equal(0, w.Save.GetObjectState("NeedCurrency_0", price.GameObject, false)); // the key names the parent
        Assert.False(price.IsValidated());
        Assert.Equal(0.6f, price.GetProgression());
        // The panel shows what is missing and hides the paid line.
        var panel = price.CurrencyUI!;
        // The panel shows the remainder, 20 - 10 = 10.
        Assert.Equal("10", panel.GetLine("Wood")!.GetCountText());
        Assert.True(panel.GetLine("Wood")!.GameObject.ActiveSelf);
        Assert.False(panel.GetLine("Gold")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_metal_a_price_whose_only_missing_line_is_metal_is_paid_at_creation_and_shows_no_panel()
    {
        using var w = new EconomyWorld();
        // The switch must be set before the price is made, as metal lines are left out of account
        // from creation on.
        w.Remote.Set("B_NO_METAL_NO_ENNEMIS", true);
        // A short-lived object with the price's name, used to save state under the key that the
        // real price will look up.
        var probe = new GameObject("Gate");
        // The second line keeps its index 1 although the metal line before it is ignored.
        w.Save.SetObjectState("NeedCurrency_1", probe, 10);
        // Destroyed before the real Gate is made, leaving one object of that name.
        w.World.DestroyNow(probe);

        var price = MakePrice(w, "Gate", Line("Metal", 10) + ", " + Line("Wood", 10));

        // The wood line finds its 10 of 10 under index 1, and metal does not count, so nothing is
        // missing. Renumbering the lines after dropping metal would look under index 0 and find no
        // payment.
        Assert.True(price.IsValidated());
        Assert.Null(price.CurrencyUI);
        // Metal is left out of the total as well; counting it would give 10 of 20, or 0.5.
        Assert.Equal(1f, price.GetProgression());
    }
}
