/*
 * Checks how the player's stack moves currency in small steps between the bag and a sink, a source
 * or a loose pickup. Each test builds its own EconomyWorld, starts play, fills the bag or source
 * and then starts a transfer. The first give happens inside that call and the later ones as frames
 * are stepped, so a test can assert straight after the call and again once the transfer has ended.
 * Several tests compare the bag count with the save, because the two must agree after a transfer.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy;

public sealed class TransferTests
{
    /// <summary>
    /// The first row traces as 25 ÷ 10 = 2 per chunk: twelve gives of 2 make 24, a thirteenth of 2
    /// would overshoot, so it is 1, and 30 - 25 = 5 stay in the bag.
    /// </summary>
    [Theory]
    // chunks of need ÷ N; 1 once a chunk would overshoot the need or the carried amount
    [InlineData(10, 30, 25, 13, 5, 2, 1)]
    // too little carried for a chunk: one unit, then nothing left
    [InlineData(10, 1, 25, 1, 0, 1, 1)]
    // N of 0: every chunk is one unit
    [InlineData(0, 30, 25, 25, 5, 1, 1)]
    public void A_give_transfer_splits_the_need_into_chunks(int nbGivenMax, int carried, int need,
        int expectedGives, int expectedLeft, int firstChunk, int lastChunk)
    {
        using var w = new EconomyWorld(nbCurrencyGivenMax: nbGivenMax, capacity: 100);
        w.StartPlay();
        var wood = w.Data("Wood");
        w.Stack.GiveCurrency(wood, carried);
        var sink = w.Sink(wood, need);

        w.Stack.GiveCurrency(sink);
        Assert.Single(sink.Gives); // the first give happens at once
        // Steps frames until the transfer ends by itself; 2000 only bounds the wait, so a transfer
        // that hangs fails here.
        Assert.True(w.Host.RunUntil(() => !w.Stack.IsGivingTo(sink), 2000));

        Assert.Equal(expectedGives, sink.Gives.Count);
        Assert.Equal(firstChunk, sink.Gives[0].Amount);
        Assert.Equal(lastChunk, sink.Gives[^1].Amount);
        Assert.Equal(expectedLeft, w.Stack.GetCurrencyCount(wood));
        Assert.Equal(expectedLeft, w.Save.GetCurrency("Wood", false, false));
        // Nothing is created or lost on the way: what left the bag is exactly what the sink was
        // given.
        Assert.Equal(carried - expectedLeft, sink.Gives.Sum(g => g.Amount));
    }

    /// <summary>
    /// With a frame as long as the give interval, the running count after each frame shows the pace
    /// directly.
    /// </summary>
    [Fact]
    public void Gives_tick_every_twentieth_of_a_second_and_money_goes_before_the_level_currencies()
    {
        // A large N makes every chunk a single unit.
        using var w = new EconomyWorld(nbCurrencyGivenMax: 100, frameTime: 0.05f);
        w.StartPlay();
        w.Step();
        var wood = w.Data("Wood");
        w.Stack.GiveCurrency(wood, 2);
        var sink = w.Sink(wood, 2);
        // Money is added to the needs after Wood, yet it must be paid first, so the order does not
        // come from the order of the Need calls.
        sink.Need(w.Data("Money"), 3);
        var perFrame = new List<int>();

        w.Stack.GiveCurrency(sink);
        // Read before any step, so this entry is the give made by the call itself.
        perFrame.Add(sink.Gives.Count);
        for (int i = 0; i < 4; i++)
        {
            w.Step();
            perFrame.Add(sink.Gives.Count);
        }

        // One tick per frame; once money is paid, Wood starts in that same frame.
        Assert.Equal(new[] { 1, 2, 4, 5, 5 }, perFrame);
        Assert.Equal(new[] { "Money", "Money", "Money", "Wood", "Wood" }, sink.Gives.Select(g => g.Currency));
        Assert.Equal(EconomyWorld.DefaultSoftCurrency - 3, w.Stack.GetCurrencyCount(w.Data("Money")));
        Assert.False(w.Stack.IsGivingTo(sink));
    }

    /// <summary>
    /// The bag may lose only what the sink accepted. Of the 10 carried, 6 end up in the sink, so 4
    /// must remain in both the bag and the save.
    /// </summary>
    [Fact]
    public void Units_a_sink_does_not_take_stay_in_the_bag_and_saved()
    {
        // N of 1: the first chunk is the whole need of 6.
        using var w = new EconomyWorld(nbCurrencyGivenMax: 1, capacity: 100);
        w.StartPlay();
        var wood = w.Data("Wood");
        w.Stack.GiveCurrency(wood, 10);
        var sink = w.Sink(wood, 6);
        // Lower than the first chunk of 6, so the sink cannot accept that chunk whole.
        sink.TakesAtMost = 4;

        w.Stack.GiveCurrency(sink);
        Assert.True(w.Host.RunUntil(() => !w.Stack.IsGivingTo(sink), 600));

        Assert.Equal(6, sink.Gives.Sum(g => g.Amount));
        Assert.Equal(4, w.Stack.GetCurrencyCount(wood));
        Assert.Equal(4, w.Save.GetCurrency("Wood", false, false));
    }

    /// <summary>
    /// Both transfers draw on one bag of 2 units while the sinks want 3 each, so each chunk has to
    /// be checked against what is carried at that moment.
    /// </summary>
    [Fact]
    public void Two_sinks_fed_at_once_share_the_bag_and_never_take_it_below_zero()
    {
        // N of 1 makes the first chunk the whole need, which the bag cannot cover: one unit per tick each.
        using var w = new EconomyWorld(nbCurrencyGivenMax: 1, capacity: 100);
        w.StartPlay();
        var wood = w.Data("Wood");
        w.Stack.GiveCurrency(wood, 2);
        var sinks = new[] { "SinkA", "SinkB" }.Select(n => w.Make(n, $$"""{ "name": "{{n}}", "components": [ { "type": "EconomyTestSink" } ] }""")
            .GetComponent<EconomyTestSink>()!).ToArray();
        foreach (var sink in sinks)
        {
            sink.Need(wood, 3);
            // The first give happens at once, so SinkA takes one unit before SinkB starts and
            // SinkB takes the last one; the later ticks find an empty bag.
            w.Stack.GiveCurrency(sink);
        }
        Assert.True(w.Host.RunUntil(() => sinks.All(s => !w.Stack.IsGivingTo(s)), 600));

        // Only the total is fixed by the bag: 2 units given against a combined need of 6.
        Assert.Equal(2, sinks.Sum(s => s.Gives.Sum(g => g.Amount)));
        Assert.Equal(0, w.Stack.GetCurrencyCount(wood));
        Assert.Equal(0, w.Save.GetCurrency("Wood", false, false));
    }

    [Fact]
    public void Every_pickup_and_every_give_tick_asks_for_a_light_impulse()
    {
        using var w = new EconomyWorld(nbCurrencyGivenMax: 100, capacity: 100);
        w.StartPlay();
        w.Step(10); // impulses are at least a tenth of a second apart, counted from the start
        var haptics = StandIns.Haptics;
        var pickup = w.SpawnPickup("Wood", Vector3.Zero);
        w.Stack.PickUpCurrency(pickup);
        w.Step();
        Assert.Equal(1, haptics.Count(Platform.HapticImpact.Light));

        // A need of one unit means a single give, so exactly one more impulse is expected.
        var sink = w.Sink(w.Data("Wood"), 1);
        // Moves past the minimum gap after the pickup's impulse; without this wait the give's
        // impulse could be dropped and the count would stay at 1.
        w.Step(10);
        w.Stack.GiveCurrency(sink);
        w.Step();
        Assert.Equal(2, haptics.Count(Platform.HapticImpact.Light));
    }

    /// <summary>
    /// Units leave the bag chunk by chunk and not all at the start, so a stop has nothing to hand
    /// back: 10 carried less the one immediate give leaves 9.
    /// </summary>
    [Fact]
    public void Stopping_a_give_transfer_keeps_what_was_not_given_yet()
    {
        using var w = new EconomyWorld(nbCurrencyGivenMax: 10);
        w.StartPlay();
        var wood = w.Data("Wood");
        w.Stack.GiveCurrency(wood, 10);
        var sink = w.Sink(wood, 10);

        w.Stack.GiveCurrency(sink);
        w.Stack.GiveCurrency(sink); // one transfer per sink
        w.Stack.StopGiveCurrency(sink);
        // Long enough for further gives to show up if the stop had not ended the sequence.
        w.Step(30);

        Assert.Single(sink.Gives);
        Assert.Equal(9, w.Stack.GetCurrencyCount(wood));
        Assert.False(w.Stack.IsGivingTo(sink));
    }

    /// <summary>
    /// The source holds 5 units and the bag has room for 3, so 3 are taken and 2 stay in the
    /// source.
    /// </summary>
    [Fact]
    public void A_collect_transfer_stops_when_the_bag_is_full_and_the_units_fly_to_the_player()
    {
        using var w = new EconomyWorld(capacity: 3);
        w.StartPlay();
        var source = w.Make("Store", """{ "name": "Store", "position": [4, 0, 0], "components": [ { "type": "EconomyTestSource" } ] }""")
            .GetComponent<EconomyTestSource>()!;
        source.Data = w.Data("Gold");
        source.Units = 5;

        w.Stack.CollectCurrency(source);
        Assert.True(w.Host.RunUntil(() => !w.Stack.IsCollectingFrom(source), 600));
        // The transfer can end while units are still in the air; these frames let the last ones
        // land before the counts and leftover pickups are checked.
        w.Step(30);

        Assert.Equal(3, w.Stack.GetCurrencyCount(w.Data("Gold")));
        Assert.Equal(2, source.Units);
        Assert.NotNull(w.Stack.LastBagFullEffect);
        // Every flown unit was collected on arrival and removed.
        Assert.Empty(w.Pickups());
        Assert.Equal((3, 3, false, true), w.BagWidget.LastCounter);
    }

    [Fact]
    public void A_full_bag_does_not_start_a_collect_transfer_even_for_money()
    {
        using var w = new EconomyWorld(capacity: 1);
        w.StartPlay();
        // One unit fills a bag of capacity 1, so the collect call below meets a full bag from the
        // start.
        w.Stack.GiveCurrency(w.Data("Wood"), 1);
        var source = w.Make("Till", """{ "name": "Till", "components": [ { "type": "EconomyTestSource" } ] }""")
            .GetComponent<EconomyTestSource>()!;
        source.Data = w.Data("Money");
        source.Units = 4;

        w.Stack.CollectCurrency(source);

        Assert.False(w.Stack.IsCollectingFrom(source));
        // The refusal comes before anything is withdrawn, so the source keeps its 4 units.
        Assert.Equal(4, source.Units);
        Assert.NotNull(w.Stack.LastBagFullEffect);
    }

    /// <summary>
    /// The pickup must be left as it was: no change event, still alive and not marked as collected,
    /// even after a frame has passed.
    /// </summary>
    [Fact]
    public void A_unit_of_a_currency_the_stack_does_not_carry_counts_nothing()
    {
        // Wood is the only level currency listed, which leaves Diamond unknown to the stack.
        using var w = new EconomyWorld(levelCurrencies: "\"Wood\"");
        w.StartPlay();
        var stray = w.SpawnPickup("Diamond", new Vector3(1, 0, 1));
        int events = 0;
        w.Stack.onCurrencyChanged += () => events++;

        w.Stack.PickUpCurrency(stray);
        w.Step();

        Assert.Equal(0, events);
        Assert.True(stray.IsAlive());
        Assert.False(stray.IsCollected());
    }
}
