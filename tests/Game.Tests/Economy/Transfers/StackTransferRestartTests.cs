/*
 * Checks that a give and a collect transfer can start again after the stack's object was
 * deactivated in the middle of both. Deactivation ends the sequences without a stop call, so the
 * stack must not go on treating them as running.
 */
using Engine;

namespace Game.Tests.Economy.Transfers;

public sealed class StackTransferRestartTests
{
    [Fact]
    public void A_transfer_cut_short_by_hiding_the_stack_does_not_block_the_next_one()
    {
        using var w = new EconomyWorld(capacity: 100);
        w.StartPlay();
        var wood = w.Data("Wood");
        w.Stack.GiveCurrency(wood, 20);
        var sink = w.Sink(wood, 20);
        var source = w.Make("Store", """{ "name": "Store", "components": [ { "type": "EconomyTestSource" } ] }""")
            .GetComponent<EconomyTestSource>()!;
        source.Data = w.Data("Gold");
        source.Units = 20;

        w.Stack.GiveCurrency(sink);
        w.Stack.CollectCurrency(source);
        // Hiding the player's object stops its sequences without telling the stack.
        w.Stack.GameObject.SetActive(false);
        w.Step();
        w.Stack.GameObject.SetActive(true);
        Assert.False(w.Stack.IsGivingTo(sink));
        Assert.False(w.Stack.IsCollectingFrom(source));
        // Taken after the interruption, because the first calls already moved a unit each way.
        int given = sink.Gives.Count, left = source.Units;

        w.Stack.GiveCurrency(sink);
        w.Stack.CollectCurrency(source);

        // No frame is stepped after the restart: the calls themselves must move one more unit each
        // way, which a transfer still held as running would prevent.
        Assert.Equal(given + 1, sink.Gives.Count);
        Assert.Equal(left - 1, source.Units);
        Assert.True(w.Stack.IsGivingTo(sink));
        Assert.True(w.Stack.IsCollectingFrom(source));
    }
}
