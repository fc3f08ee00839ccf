/*
 * Covers the stores that hold a currency as a plain number and show it through a few step models
 * instead of one object per unit. Adding or taking changes the quantity, which is saved, drives
 * the models and updates the store's widget or panel. Output stores hand units to the stack's
 * collect transfer, and input stores receive them from its give transfer. The tests set a capacity
 * and step one frame so that the store has started before they change its quantity.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Stores;

public sealed class HoldCurrenciesTests
{
    /// <summary>
    /// One character per step, in step order: 'x' when that step's model exists, '.' when it does
    /// not.
    /// </summary>
    private static string Shown(HoldCurrencies holder) =>
        string.Concat(holder.Steps.Select(s => s.IsCurrencyInstantiated() ? 'x' : '.'));

    [Fact]
    public void Models_appear_step_by_step_as_the_quantity_passes_each_count_and_vanish_below_it()
    {
        using var w = new EconomyWorld();
        // The three models stand for quantities of 1, 5 and 10.
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w,
            StoreFixtures.HolderTemplate(w, "Pickable", new[] { 1, 5, 10 }));
        holder.SetMaxCapacity(20);
        w.Step();
        Assert.Equal("...", Shown(holder));

        // Seven passes the counts 1 and 5 but not 10, so two models appear.
        holder.AddCurrency(7, true);
        Assert.Equal(7, holder.GetQuantity());
        Assert.Equal("xx.", Shown(holder));
        // Both models are kept in variables because the steps drop their reference once a model
        // vanishes.
        var first = holder.Steps[0].GetCurrencyGO()!;
        var second = holder.Steps[1].GetCurrencyGO()!;
        Assert.Same(holder.Steps[1].m_CurrencyTransform, second.Transform.Parent);

        // The appearance scales the model from zero to one over its duration (0.5 s).
        Assert.InRange(second.Transform.LocalScale.X, 0f, 0.1f);
        // Stops part way through the 0.5 s appearance; the template's curve is linear, so the
        // scale is near the share of time gone by.
        w.Step(15);
        Assert.InRange(second.Transform.LocalScale.X, 0.4f, 0.7f);
        w.Step(20);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        // A finished animation must be cleared, not left on the step.
        Assert.Null(holder.Steps[1].GetSequence());

        // The quantity becomes 7 - 3 = 4, below the second step's 5, so only that model goes.
        holder.TookCurrency(3, true);
        w.Step();
        Assert.Equal("x..", Shown(holder));
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_quantity_is_saved_per_parent_and_name_and_comes_back_at_start()
    {
        using var w = new EconomyWorld();
        var template = StoreFixtures.HolderTemplate(w, "Pickable", new[] { 1 });
        // Two parents that differ in name let the test tell the parent's share in the save key
        // from the store's own name.
        var machineA = new GameObject("MachineA");
        var machineB = new GameObject("MachineB");
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w, template, machineA.Transform);
        w.Step();
        holder.AddCurrency(4, false);
        Assert.Equal(4, w.Save.GetObjectCurrencyQuantity("Wood", holder.GameObject, true));

        // The first copy shares both parent and name with the saved store and must read its 4
        // units; the second differs only in its parent and must start empty.
        var sameName = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w, template, machineA.Transform);
        var moved = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w, template, machineB.Transform);
        w.Step();

        Assert.Equal(4, sameName.Quantity);
        // The restored 4 reaches the step count of 1, so the model is back as well, not just the
        // number.
        Assert.Equal("x", Shown(sameName));
        Assert.Equal(0, moved.Quantity);
        Assert.False(moved.HasCurrency());
    }

    [Fact]
    public void An_output_store_gives_one_passive_unit_per_pick_and_saves_what_is_left()
    {
        using var w = new EconomyWorld();
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w,
            StoreFixtures.HolderTemplate(w, "Pickable", new[] { 1 }));
        holder.SetMaxCapacity(5);
        w.Step();
        // An empty store answers with null, so callers have to check the result before using it.
        Assert.Null(holder.PickCurrency());
        holder.AddCurrency(1, true);

        // No unit objects exist while the store holds a number; the pick makes one at the store's
        // place and takes one off the quantity.
        var unit = holder.PickCurrency();

        Assert.NotNull(unit);
        Assert.True(unit!.IsPassive);
        Assert.Same(w.Data("Wood"), unit.m_CurrencyData);
        Assert.Equal(StoreFixtures.ZonePosition, unit.Transform.Position);
        Assert.Equal(0, holder.GetQuantity());
        Assert.False(holder.HasCurrency());
        // The model goes one frame after the quantity has reached zero.
        w.Step();
        Assert.Equal(".", Shown(holder));
    }

    [Fact]
    public void The_collect_transfer_empties_an_output_store_into_the_bag()
    {
        using var w = new EconomyWorld(capacity: 10);
        w.StartPlay();
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w,
            StoreFixtures.HolderTemplate(w, "Pickable", new[] { 1, 3 }));
        holder.SetMaxCapacity(5);
        w.Step();
        holder.AddCurrency(3, true);

        // The cast sends the call through the store's ICollectCurrency side, the route that
        // repeats picks until the store is empty.
        w.Stack.CollectCurrency((ICollectCurrency)holder);
        w.Step(60);

        Assert.Equal(3, w.Stack.GetCurrencyCount(w.Data("Wood")));
        Assert.Equal(0, holder.GetQuantity());
        Assert.Equal("..", Shown(holder));
        // The transfer must drop a store that has run empty, or it would still be listed as a
        // source.
        Assert.False(w.Stack.IsCollectingFrom(holder));
    }

    [Fact]
    public void The_output_widget_shows_quantity_over_capacity_and_colours_the_gauge_when_full_or_boosted()
    {
        using var w = new EconomyWorld();
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Pickable>(w,
            StoreFixtures.HolderTemplate(w, "Pickable", new[] { 1 }));
        var widget = (StoreTestGaugeWidget)holder.GenerateCurrencyUI!;
        Assert.Same(w.Data("Wood"), widget.Currency);
        // Shown is false rather than null, so the store has already told the widget to hide.
        Assert.False(widget.Shown);

        holder.SetMaxCapacity(2);
        holder.SetEnabled(true);
        Assert.True(widget.Shown);
        w.Step();
        holder.AddCurrency(2, true);
        Assert.Equal((2, 2), widget.Counter);
        // The pair is full, then golden: 2 of 2 units is full, and no boost is active.
        Assert.Equal((true, false), widget.FillColor);
        Assert.True(holder.IsFull());

        holder.TookCurrency(1, true);
        // With 1 of 2 units left the gauge is no longer full, so the boost alone decides the
        // colour.
        holder.SetProductionBoosted(true);
        Assert.Equal((false, true), widget.FillColor);
        holder.SetFillAmount(0.25f);
        Assert.Equal(0.25f, widget.Fill);
    }

    [Fact]
    public void A_full_input_store_takes_nothing_and_its_panel_hides_on_the_next_count_refresh()
    {
        using var w = new EconomyWorld();
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Dropable>(w,
            StoreFixtures.HolderTemplate(w, "Dropable", new[] { 1 }));
        var wood = w.Data("Wood");
        holder.SetMaxCapacity(10);
        w.Step();
        // Fills the store while it is still disabled, so the panel has not been shown yet.
        holder.AddCurrency(10, false);
        var panel = holder.CurrencyUI!.GameObject;
        Assert.False(panel.ActiveSelf);

        holder.SetEnabled(true);
        Assert.False(holder.CanGiveCurrency());
        Assert.False(holder.CanGiveCurrency(wood));
        Assert.Equal(0, holder.GetCurrencyNeededAmount(wood));
        Assert.True(panel.ActiveSelf); // shown with the flag, even with no room

        // Enabling ignores the room left; this refresh is the step that compares need with zero
        // and hides the panel.
        holder.UpdateVisualCount();
        Assert.False(panel.ActiveSelf);
        Assert.Equal("0", holder.CurrencyUI.GetLine("Wood")!.GetCountText());

        // Quantities are not clamped: beyond capacity there is still no room, never a negative need.
        holder.AddCurrency(3, true);
        // Capacity 10 minus quantity 13 would be -3, which must be reported as 0.
        Assert.Equal(0, holder.GetCurrencyNeededAmount(wood));
        Assert.Equal(13, holder.GetCurrencyAmount(wood));
    }

    [Fact]
    public void Drops_count_as_soon_as_they_start_and_the_unit_lands_on_the_store_and_is_removed()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Dropable>(w,
            StoreFixtures.HolderTemplate(w, "Dropable", new[] { 1, 2 }));
        var wood = w.Data("Wood");
        holder.SetMaxCapacity(5);
        holder.SetEnabled(true);
        w.Step();
        Assert.Equal(5, holder.GetCurrencyNeededAmount(wood));
        Assert.Equal(0, holder.GetCurrencyNeededAmount(w.Data("Gold")));
        // Gold is refused even though there is room, because the store holds a single currency.
        Assert.False(holder.CanGiveCurrency(w.Data("Gold")));

        var a = w.SpawnPickup("Wood", new Vector3(-2f, 0f, 0f));
        var b = w.SpawnPickup("Wood", new Vector3(2f, 0f, 0f));
        a.SetPassive();
        b.SetPassive();
        holder.GiveCurrency(a, 1);
        holder.GiveCurrency(b, 1);

        // Both drops are counted before they land, so the need is 5 - 2 = 3 and no later give can
        // claim the same room.
        Assert.Equal(3, holder.GetCurrencyNeededAmount(wood));
        Assert.Equal(2, holder.GetQuantity());
        Assert.Equal("..", Shown(holder)); // models follow only when a unit lands
        // The height curve peaks at 1 halfway through the 0.5 s flight, so the unit is well above
        // the ground by now.
        w.Step(10);
        Assert.InRange(a.Transform.Position.Y, 0.3f, 1f); // the flight rises on its height curve

        // Runs past the end of the flight, when the units are destroyed and the quantity of 2
        // brings up the models for 1 and 2.
        w.Step(25);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Equal("xx", Shown(holder));
        // Still 3, as landing must not count the units a second time.
        Assert.Equal("3", holder.CurrencyUI!.GetLine("Wood")!.GetCountText());
    }

    [Fact]
    public void The_give_transfer_fills_an_input_store_up_to_its_capacity()
    {
        using var w = new EconomyWorld();
        w.StartPlay();
        var holder = StoreFixtures.MakeHolder<HoldCurrencies_Dropable>(w,
            StoreFixtures.HolderTemplate(w, "Dropable", new[] { 1 }));
        var wood = w.Data("Wood");
        holder.SetMaxCapacity(4);
        holder.SetEnabled(true);
        w.Step();
        // Nine in the bag against a capacity of 4 leaves 5 behind.
        w.Stack.GiveCurrency(wood, 9);

        // The cast sends the call through the store's INeedCurrency side, which the transfer asks
        // for the remaining need.
        w.Stack.GiveCurrency((INeedCurrency)holder);
        w.Step(90);

        Assert.Equal(4, holder.GetQuantity());
        Assert.Equal(5, w.Stack.GetCurrencyCount(wood));
        Assert.False(holder.CanGiveCurrency());
        Assert.False(holder.CurrencyUI!.GameObject.ActiveSelf);
    }
}
