/*
 * Checks how a food depot turns delivered currency into food, feeds workers from it and shows its
 * level. Depot builds one from a two-row capacity table and a saved stock, accepting Gold alone at
 * a chosen worth. Deliveries and rations change the stock and the save at once, while the pickup's
 * flight takes further frames.
 */
using Engine;
using Xunit;

namespace Game.Tests.Economy.Machines;

/// <summary>The food depot: worth of each currency, capacity from its level, rations and fill steps.</summary>
public sealed class FoodDepotTests
{
    /// <summary>
    /// The stock is saved before the object is built, because the depot reads its quantity from the
    /// save. Calling this twice in one world replaces both the table and the saved stock.
    /// </summary>
    private static FoodDepot Depot(MachineWorld m, int capacity, int worth, int stock = 0, int steps = 0, int ration = 3,
        int nextCapacity = 200)
    {
        m.TableJson("Pantry", true, $$"""
            { "m_Values": [ { "m_Upgrade": "HUB_FOOD_DEPOT_CAPACITY", "m_Value": {{capacity}} } ], "m_Need": { "m_Data": { "asset": "Currencies/Money" }, "m_Amount": 0 } },
            { "m_Values": [ { "m_Upgrade": "HUB_FOOD_DEPOT_CAPACITY", "m_Value": {{nextCapacity}} } ], "m_Need": { "m_Data": { "asset": "Currencies/Money" }, "m_Amount": 10 } }
            """);
        m.Save.SetFoodDepotQuantity(stock);
        // The same index names a child object and the reference to it, so the two lists must stay
        // in step. With no steps the comma before the children is left out as well, which keeps
        // the JSON valid.
        var fills = string.Join(", ", Enumerable.Range(0, steps).Select(i => $$"""{ "name": "Step{{i}}" }"""));
        var refs = string.Join(", ", Enumerable.Range(0, steps).Select(i => $$"""{ "ref": "Step{{i}}" }"""));
        var go = m.W.Make("FoodDepot", $$"""
            { "name": "FoodDepot", "components": [ { "type": "FoodDepot", "m_UpgradeData": { "asset": "Machines/Tests/Pantry" },
                "m_FoodQuantityTakenPerWorker": {{ration}}, "m_FillStep": [ {{refs}} ], "m_UI": { "ref": "Counter", "component": "Text" },
                "m_CurrencyTypeAccepted": [ { "m_CurrencyData": { "asset": "Currencies/Gold" }, "m_Value": {{worth}} } ] } ],
              "children": [ { "name": "Counter", "components": [ { "type": "Text" } ] } {{(steps > 0 ? ", " + fills : "")}} ] }
            """);
        m.Step();
        return go.GetComponent<FoodDepot>()!;
    }

    /// <summary>
    /// The need is the free room divided by the worth, rounded down: (10 - 8) / 2 = 1, (10 - 8) / 3
    /// = 0, 10 / 3 = 3.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 2, 1, true)]
    [InlineData(10, 8, 3, 0, false)]
    [InlineData(10, 0, 3, 3, true)]
    public void The_needed_amount_rounds_down_to_whole_units(int capacity, int stock, int worth, int needed, bool canGiveOne)
    {
        using var m = new MachineWorld();
        var depot = Depot(m, capacity, worth, stock);
        var gold = m.W.Data("Gold");
        Assert.Equal(needed, depot.GetCurrencyNeededAmount(gold));
        Assert.Equal(canGiveOne, depot.CanGiveCurrency(gold, 1));
        // Without a count the question is whether the depot has room at all, so this holds even in
        // the second row, where a whole unit no longer fits.
        Assert.True(depot.CanGiveCurrency(gold));
        Assert.False(depot.CanGiveCurrency(m.W.Data("Wood")));
        Assert.Equal(0, depot.GetCurrencyNeededAmount(m.W.Data("Wood")));
    }

    [Fact]
    public void Giving_counts_and_saves_at_the_hand_over_and_clamps_at_capacity()
    {
        using var m = new MachineWorld();
        var depot = Depot(m, 10, 3, stock: 8);
        int added = 0;
        depot.onFoodAdded += () => added++;
        // Two units worth 3 would bring 8 to 14, which is cut to 10. The event fires once for the
        // delivery, not once per unit.
        depot.GiveCurrency(m.W.SpawnPickup("Gold", new(3, 0, 0)), 2);
        Assert.Equal(10, depot.FoodQuantityStocked());
        Assert.Equal(1, added);
        Assert.False(depot.CanGiveCurrency());
        // The bag gave the units up already: a quit before the landing must not lose them.
        Assert.Equal(10, m.Save.GetFoodQuantity());
        // After the pickup has had time to land, the stock must still be 10, so the landing does
        // not count the food again.
        m.Step(120);
        Assert.Equal(10, m.Save.GetFoodQuantity());
        Assert.Equal("10/10", depot.CounterText);

        depot.GiveCurrency(m.W.SpawnPickup("Wood", new(3, 0, 0)), 1); // not food: ignored
        Assert.Equal(10, depot.FoodQuantityStocked());
    }

    [Fact]
    public void Nothing_is_written_once_the_level_is_ending()
    {
        using var m = new MachineWorld();
        var depot = Depot(m, 10, 1, stock: 6);
        // The level change comes first. The delivery and the ration after it would otherwise write
        // this depot's stock into the next level's save.
        m.Save.GoToNextLevel();
        depot.GiveCurrency(m.W.SpawnPickup("Gold", new(3, 0, 0)), 1);
        depot.TakeFood();
        m.Step(120);
        Assert.Equal(0, m.Save.GetFoodQuantity()); // the next planet's file starts empty
    }

    [Fact]
    public void A_worker_eats_one_ration_only_when_there_is_one()
    {
        using var m = new MachineWorld();
        var depot = Depot(m, 10, 1, stock: 2, ration: 3);
        // 2 in stock is less than a ration of 3, so the worker gets no partial meal.
        Assert.False(depot.CanFeedHimself());
        var fed = Depot(m, 10, 1, stock: 5, ration: 3);
        Assert.True(fed.CanFeedHimself());
        fed.TakeFood();
        Assert.Equal(2, fed.FoodQuantityStocked());
        Assert.Equal(2, m.Save.GetFoodQuantity());
    }

    [Fact]
    public void Fill_steps_follow_the_stock_and_go_down_only_at_the_next_refresh()
    {
        using var m = new MachineWorld();
        var depot = Depot(m, 100, 1, stock: 40, steps: 5, ration: 5, nextCapacity: 200);
        // Capacity 100 over 5 steps is 20 food per step, so 40 in stock gives step 2.
        Assert.Equal(2, depot.CurrentStep);
        depot.TakeFood();
        Assert.Equal(35, depot.FoodQuantityStocked());
        // 35 / 20 would be step 1, but eating does not refresh the steps.
        Assert.Equal(2, depot.CurrentStep);

        m.AddAdManager();
        depot.OnUpgradeButton(); // too poor: the video buys it
        m.Step(2);
        Assert.Equal(200, depot.MaxFoodAmount);
        Assert.Equal(40, depot.FoodPerStep);
        // The upgrade refreshes them with the new size: 200 / 5 = 40 per step, and 35 does not
        // fill one.
        Assert.Equal(0, depot.CurrentStep);
        Assert.Equal(35, depot.FoodQuantityStocked());
    }
}
