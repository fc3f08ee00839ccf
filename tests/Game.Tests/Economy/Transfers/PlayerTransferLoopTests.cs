using System.Numerics;
using Engine;
using Game.Tests.Players;

namespace Game.Tests.Economy.Transfers;

/// <summary>
/// The player's give and collect loops on the real player: a long zone lies north of the player spot, so once
/// inside, the player can run and stop again without leaving it.
/// </summary>
public sealed class PlayerTransferLoopTests
{
    private static readonly Vector3 ZoneCenter = PlayerWorld.SpotPosition + new Vector3(0f, 0f, 6f);
    private static readonly Vector3 ZoneSize = new(4f, 2f, 8f);

    private static PlayerStack Stack(PlayerWorld w) => w.Player.m_Stack!;

    /// <summary>Play starts (the stack gets its bag capacity), then the player walks into the zone and stops.</summary>
    private static void StartPlayingInZone(PlayerWorld w, int capacity = 100)
    {
        w.Frames();
        w.Fsm.ChangePhase(GamePhase.GAME);
        Stack(w).SetMaxCapacity(capacity);
        w.Player.Speed = 5f;
        w.Frames();
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Player.NeedCurrencies.Count + w.Player.CollectCurrencies.Count > 0, 200));
        w.Frames(3);
        w.Release();
        Assert.True(w.Host.RunUntil(() => w.Player.GetState() == Player.State.IDLE, 10));
    }

    /// <summary>Runs a few steps north (still inside the zone), releases, and returns once the player is idle again.</summary>
    private static void RunAndStop(PlayerWorld w)
    {
        w.Hold(0f, 1f);
        w.Frames(3);
        Assert.Equal(Player.State.RUN, w.Player.GetState());
        w.Release();
        Assert.True(w.Host.RunUntil(() => w.Player.GetState() == Player.State.IDLE, 10));
    }

    [Fact]
    public void Gives_start_when_idle_in_the_zone_stop_on_the_first_frame_running_and_an_ended_one_waits_for_a_new_stop()
    {
        using var w = new PlayerWorld();
        var sink = w.AddZone<EconomyTestSink>("NeedCurrency", ZoneCenter, ZoneSize);
        var wood = w.Data("Wood");
        sink.Need(wood, 10); // chunks of one unit (10 ÷ 10)
        StartPlayingInZone(w);

        // Stopped inside with nothing carried: the transfer started and ended by itself at once.
        Assert.Same(sink, Assert.Single(w.Player.NeedCurrencies));
        Assert.True(w.Player.IsGivingCurrency);
        Assert.False(Stack(w).IsGivingTo(sink));

        Stack(w).GiveCurrency(wood, 30);
        w.Frames(20);
        Assert.Empty(sink.Gives); // still idle since it ended: no restart

        RunAndStop(w);
        // The frame the player stopped already gave once (the first give happens at once).
        Assert.Single(sink.Gives);
        Assert.True(Stack(w).IsGivingTo(sink));

        // One give every 0.05 s: after 11 more steps of 0.02 s, gives at 0, 0.05, 0.10, 0.15 and 0.20 s.
        w.Frames(11);
        Assert.Equal(5, sink.Gives.Count);

        w.Hold(0f, 1f);
        w.Frames();
        Assert.Equal(Player.State.RUN, w.Player.GetState());
        int given = sink.Gives.Count;
        w.Frames(10);
        w.Release();

        Assert.Equal(given, sink.Gives.Count);
        Assert.False(Stack(w).IsGivingTo(sink));
        Assert.Same(sink, Assert.Single(w.Player.NeedCurrencies)); // still inside the zone
        Assert.Equal(30 - sink.Gives.Sum(g => g.Amount), Stack(w).GetCurrencyCount(wood));
    }

    [Fact]
    public void A_sink_that_opens_while_the_player_already_stands_in_it_starts_taking_without_a_new_entry()
    {
        using var w = new PlayerWorld();
        var sink = w.AddZone<EconomyTestSink>("NeedCurrency", ZoneCenter, ZoneSize); // wants nothing yet: closed
        var wood = w.Data("Wood");
        w.Frames();
        w.Fsm.ChangePhase(GamePhase.GAME);
        Stack(w).SetMaxCapacity(100);
        Stack(w).GiveCurrency(wood, 30);
        w.Player.Speed = 5f;
        w.Frames();
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Player.Transform.Position.Z > ZoneCenter.Z - 2f, 200));
        w.Release();
        Assert.True(w.Host.RunUntil(() => w.Player.GetState() == Player.State.IDLE, 10));
        w.Frames(10);
        Assert.Empty(w.Player.NeedCurrencies);

        sink.Need(wood, 5); // the price opens with the player standing inside
        w.Frames(10);

        Assert.NotEmpty(sink.Gives);
        Assert.Same(sink, Assert.Single(w.Player.NeedCurrencies));
    }

    [Fact]
    public void A_satisfied_sink_leaves_the_list_while_the_others_go_on()
    {
        using var w = new PlayerWorld();
        var small = w.AddZone<EconomyTestSink>("NeedCurrency", ZoneCenter, ZoneSize);
        var large = w.AddZone<EconomyTestSink>("NeedCurrency", ZoneCenter, ZoneSize);
        var wood = w.Data("Wood");
        small.Need(wood, 2);
        large.Need(wood, 50);
        StartPlayingInZone(w);
        Stack(w).GiveCurrency(wood, 40);

        RunAndStop(w);
        w.Frames(20);

        // Both ran at once, each at its own pace; the satisfied one is no longer listed.
        Assert.Equal(2, small.Gives.Sum(g => g.Amount));
        Assert.True(large.Gives.Count > 2);
        Assert.Same(large, Assert.Single(w.Player.NeedCurrencies));
        Assert.True(Stack(w).IsGivingTo(large));
    }

    [Fact]
    public void Collecting_stops_at_a_full_bag_and_restarts_only_after_leaving_idle_then_stops_on_the_first_frame_running()
    {
        using var w = new PlayerWorld();
        var source = w.AddZone<EconomyTestSource>("CollectCurrency", ZoneCenter, ZoneSize);
        var wood = w.Data("Wood");
        source.Data = wood;
        source.Units = 40;
        StartPlayingInZone(w, capacity: 3);

        w.Frames(30);
        Assert.Equal(3, Stack(w).GetCurrencyCount(wood));
        Assert.False(Stack(w).IsCollectingFrom(source));
        Assert.True(w.Player.IsCollectingCurrency);

        // More room while still idle: the ended transfer does not restart by itself.
        Stack(w).SetMaxCapacity(100);
        w.Frames(20);
        Assert.Equal(3, Stack(w).GetCurrencyCount(wood));

        RunAndStop(w);
        w.Frames(10);
        Assert.True(Stack(w).IsCollectingFrom(source));
        int collected = Stack(w).GetCurrencyCount(wood);
        Assert.True(collected > 4);

        w.Hold(0f, 1f);
        w.Frames();
        collected = Stack(w).GetCurrencyCount(wood);
        w.Frames(10);
        w.Release();

        Assert.False(Stack(w).IsCollectingFrom(source));
        Assert.Equal(collected, Stack(w).GetCurrencyCount(wood));
        Assert.Equal(40 - collected, source.Units);
    }
}
