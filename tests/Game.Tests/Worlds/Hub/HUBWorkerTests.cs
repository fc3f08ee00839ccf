/*
 * Follows the worker from rescue to daily work: waiting at a depot slot, walking to its house,
 * handing over its load and showing moods. Ready brings it to the point where it has a repaired
 * house and resource A; SetLoad then fixes what it carries, and ChangeState starts the behaviour
 * under test. Many tests compare the load, the depot's total and the save together, because units
 * leave one side and are booked on the other in the same moment. The load is saved on the house's
 * object, not the worker's.
 */
using System.Numerics;
using Engine;
using State = Game.HUB_Worker.State;

namespace Game.Tests.Worlds.Hub;

/// <summary>The HUB worker: where it waits after its rescue, its load, its hand-over and its moods.</summary>
public sealed class HUBWorkerTests : IDisposable
{
    private readonly HUBWorkerRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    [Fact]
    public void A_worker_rescued_at_load_with_a_dead_house_waits_at_the_first_slot_then_walks_home_and_frees_it()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        house.Init(false);
        // Init with true puts a rescued worker straight onto its slot, with no walk, so its
        // position can be checked without a step.
        worker.Init(true);

        Assert.True(worker.m_IsSaved);
        Assert.Equal(State.WAITING_HOUSE_REPAIR_AT_HUB, worker.CurrentState);
        Assert.Equal(0, worker.HUBTargetIndex);
        Assert.True(worker.IsOnHUB);
        Assert.Equal(new Vector3(1, 0, -3), worker.Transform.Position);

        house.Revive(false);
        // The worker notices the living house in its own update. Leaving also gives the slot back,
        // so its index returns to -1.
        m_Rig.Step();
        Assert.Equal(State.WAITING_HOUSE_REPAIR_AT_HOUSE, worker.CurrentState);
        Assert.Equal(-1, worker.HUBTargetIndex);
        Assert.False(depot.IsWorkerTargetLocked(0));
        Assert.True(house.Price!.IsEnabled());

        // The walk from slot (1, 0, -3) to the spawn point at (-8, 0, 2) is a little over 10
        // units, hence the many frames.
        m_Rig.Step(240);
        Assert.True(worker.IsOnHouse);
        Assert.True(MathX.GroundDistance(worker.Transform.Position, house.GetWorkerTarget()) < 0.01f);

        m_Rig.Repair(house);
        Assert.Equal(State.WAITING_ASSIGNATION, worker.CurrentState);
        Assert.Equal(-1, house.CurrencyIndex);
        // The missing choice is saved as -1, which a restart reads as no resource.
        Assert.Equal(-1, m_Rig.Save.GetObjectState(Revivable_HUBWorkerHouse.c_AffectationSaveKey, house.GameObject));
    }

    [Fact]
    public void A_worker_placed_before_its_repaired_house_is_restored_goes_on_to_wait_for_its_resource()
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        worker.Init(true);
        m_Rig.Repair(house);
        m_Rig.Step();
        m_Rig.Restart();

        (worker, house, _) = m_Rig.Spawn();
        worker.Init(true); // registered first: the house is not restored yet
        house.Init(true);
        Assert.True(house.IsRepaired());
        // When the worker was initialised its house did not count as repaired, so it has to catch
        // up in its updates; three frames leave room for the states in between.
        m_Rig.Step(3);
        Assert.Equal(State.WAITING_ASSIGNATION, worker.CurrentState);
    }

    [Fact]
    public void A_worker_without_a_free_slot_targets_the_zero_vector_and_holds_none()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        // Taking the four slots first leaves the worker with -1 and the zero vector that
        // LockWorkerTarget gives when full.
        for (int i = 0; i < 4; i++) depot.LockWorkerTarget(out _);
        house.Init(false);
        worker.Init(true);
        Assert.Equal(-1, worker.HUBTargetIndex);
        Assert.Equal(Vector3.Zero, worker.Transform.Position);
        house.Revive(false);
        m_Rig.Step();
        Assert.Equal(State.WAITING_HOUSE_REPAIR_AT_HOUSE, worker.CurrentState);
        // The worker leaves without a slot of its own, so going home must not free one that
        // somebody else holds.
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(depot.IsWorkerTargetLocked(i)));
    }

    [Fact]
    public void The_hand_over_gives_chunks_from_the_free_room_then_single_units()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        Ready(worker, house);
        depot.Upgrade(); // capacity 20
        var stack = worker.Stack!;
        SetLoad(stack, 12);

        var loads = new List<int>();
        // Subscribed after SetLoad, so the list holds just the changes made by the hand-over.
        stack.onCurrencyChanged += () => loads.Add(stack.GetCurrencyCount());
        worker.ChangeState(State.SENDING_CURRENCY);
        m_Rig.StepUntil(worker, State.WAITING_FULL);

        // The chunk is worked out once, 20 / 4 = 5, and kept while the load covers it: 12, 7, 2.
        // The last 2 are less than a chunk and go one by one. Working it out again after the first
        // chunk would give 15 / 4 = 3.
        Assert.Equal(new[] { 7, 2, 1, 0 }, loads); // chunks of 5, 5, 1, 1
        Assert.Equal(12, depot.TotalCurrencyAmount);
        Assert.Equal(0, m_Rig.Save.GetObjectCurrencyQuantity(HUB_WorkerStack.c_SaveKey, house.GameObject));
    }

    [Fact]
    public void A_hand_over_never_fills_the_depot_past_its_capacity_when_another_giver_takes_the_room()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        Ready(worker, house);
        depot.Upgrade(); // capacity 20
        var stack = worker.Stack!;
        SetLoad(stack, 12);

        worker.ChangeState(State.SENDING_CURRENCY); // the first chunk of 5 goes at once
        // 5 + 13 = 18, so the room left is smaller than the chunk. The worker must drop to single
        // units, give 2 and keep 12 - 5 - 2 = 5.
        m_Rig.Hub.Give(depot, "B", 13); // another worker's load: 2 left
        m_Rig.StepUntil(worker, State.WAITING_SEND_CURRENCY);
        // The extra frames let everything land and show that a worker facing a full depot sends
        // nothing more.
        m_Rig.Step(120);

        Assert.Equal(20, depot.TotalCurrencyAmount);
        Assert.Equal("20/20", depot.CountUI!.CountText);
        Assert.Equal(5, stack.GetCurrencyCount());
        Assert.Equal(5, m_Rig.Save.GetObjectCurrencyQuantity(HUB_WorkerStack.c_SaveKey, house.GameObject));
    }

    [Fact]
    public void Units_in_flight_are_saved_on_one_side_so_a_quit_before_they_land_loses_none()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        Ready(worker, house);
        depot.Upgrade();
        SetLoad(worker.Stack!, 12);
        // The first chunk leaves inside ChangeState, so both sides can be read without a step: 7
        // still carried and 5 in the depot make up the 12.
        worker.ChangeState(State.SENDING_CURRENCY); // a chunk of 5 in the air

        int carried = m_Rig.Save.GetObjectCurrencyQuantity(HUB_WorkerStack.c_SaveKey, house.GameObject);
        Assert.Equal(7, carried);
        Assert.Equal(5, m_Rig.Hub.Saved(depot, "A"));
    }

    [Fact]
    public void A_hand_over_with_nothing_to_give_ends_at_once_and_the_worker_moves_on()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        Ready(worker, house);
        worker.Stack!.ClearCurrency();
        worker.ChangeState(State.SENDING_CURRENCY);
        // The hand-over ends within ChangeState itself; no frame has passed yet.
        Assert.Equal(State.WAITING_FULL, worker.CurrentState);
        m_Rig.Step();
        // This world has no resource to collect, so the worker goes on to wait for one to appear.
        Assert.Equal(State.WAITING_RESOURCE_RESPAWN, worker.CurrentState);
        Assert.Equal(0, depot.TotalCurrencyAmount);
    }

    /// <summary>
    /// Room divided by the divisor, in whole numbers: 20 / 4 = 5. The result falls back to 1 when
    /// it is 0 (3 / 4), when the divisor is 0, or when the load is smaller than the chunk (40 / 4 =
    /// 10 against 6). A load of exactly 10 still goes as one chunk.
    /// </summary>
    [Theory]
    [InlineData(20, 4, 12, 5)]
    [InlineData(3, 4, 12, 1)]
    [InlineData(20, 0, 12, 1)]
    [InlineData(40, 4, 6, 1)]
    [InlineData(40, 4, 10, 10)]
    public void The_first_chunk_is_the_room_over_the_divisor_or_one(int space, int divisor, int load, int expected) =>
        Assert.Equal(expected, HUB_WorkerStack.FirstChunk(space, divisor, load));

    [Fact]
    public void A_depot_filling_during_the_hand_over_leaves_the_rest_carried_until_the_player_makes_room()
    {
        var (worker, house, depot) = m_Rig.Spawn();
        Ready(worker, house);
        var stack = worker.Stack!;
        SetLoad(stack, 12);

        worker.ChangeState(State.SENDING_CURRENCY);
        m_Rig.StepUntil(worker, State.WAITING_SEND_CURRENCY);
        // With room for 10 the chunk is 10 / 4 = 2; five of them fill the depot and leave 2 of the
        // 12 carried.
        Assert.Equal(10, depot.TotalCurrencyAmount);
        Assert.Equal(2, stack.GetCurrencyCount());
        Assert.Equal(2, m_Rig.Save.GetObjectCurrencyQuantity(HUB_WorkerStack.c_SaveKey, house.GameObject));

        m_Rig.Step(120); // everything lands
        // One pick frees one place. The worker must notice within five frames, give a single unit
        // and wait again with the last one.
        depot.PickCurrency();
        m_Rig.StepUntil(worker, State.SENDING_CURRENCY, 5);
        m_Rig.StepUntil(worker, State.WAITING_SEND_CURRENCY);
        Assert.Equal(1, stack.GetCurrencyCount());
        Assert.Equal(10, depot.TotalCurrencyAmount);
    }

    [Fact]
    public void Choosing_a_resource_again_empties_the_saved_load_and_the_choice_is_saved()
    {
        var (worker, house, _) = m_Rig.Spawn();
        Ready(worker, house);
        SetLoad(worker.Stack!, 4);
        // No resource node stands in this world, so the house has nothing to offer and index 0
        // below is out of range.
        house.Refresh();
        Assert.Empty(house.AffectationCurrencies); // no reachable node yet

        house.AffectationChosen(0); // nothing offered: ignored
        Assert.Equal(4, worker.Stack!.GetCurrencyCount());

        // A is already the worker's resource, yet choosing it again still drops the 4 carried
        // units, in the stack and in the save.
        worker.SetNewAffectation(m_Rig.Hub.Currency("A"));
        Assert.Equal(0, worker.Stack.GetCurrencyCount());
        Assert.Equal(0, m_Rig.Save.GetObjectCurrencyQuantity(HUB_WorkerStack.c_SaveKey, house.GameObject));
        Assert.Same(m_Rig.Hub.Currency("A"), worker.GetCurrencyData());
    }

    [Fact]
    public void A_hungry_worker_walks_slowly_is_saved_hungry_and_shows_the_starve_mood_after_each_delay()
    {
        var (worker, house, _) = m_Rig.Spawn();
        Ready(worker, house);
        worker.ChangeState(State.WAITING_FULL);
        m_Rig.Step(); // room in the depot, nothing carried, no food depot: hungry search

        Assert.Equal(State.WAITING_RESOURCE_RESPAWN, worker.CurrentState);
        Assert.Equal(worker.HungrySpeed, worker.Speed);
        // Load and hunger share one key but are stored by different save calls, an amount and a
        // state; 0 is the state of a hungry worker.
        Assert.Equal(0, m_Rig.Save.GetObjectState(HUB_WorkerStack.c_SaveKey, house.GameObject));

        // The delay is 2 seconds, about 120 frames. The checks at roughly 116 and 126 frames lie
        // on either side of it.
        m_Rig.Step(115);
        Assert.False(worker.IsMoodOnScreen);
        m_Rig.Step(10);
        Assert.True(worker.IsMoodOnScreen);
        var mood = worker.GetComponentsInChildren<HUBWorkerMoodIndicator>(true)[0];
        Assert.Equal("starving", mood.MoodText);
        Assert.True(mood.IsMoodShown);

        m_Rig.Step(65); // shown for one second, then hidden
        Assert.False(worker.IsMoodOnScreen);
        Assert.False(mood.IsMoodShown);
    }

    [Fact]
    public void Moods_never_show_before_the_worker_first_stood_at_its_slot_or_house()
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(false);
        // Unlike Init with true, Revive with false plays the rescue first, so the worker then has
        // to walk to its slot.
        worker.Revive(false);
        m_Rig.Step(61); // the rescue sequence ends: it heads for its slot
        Assert.Equal(State.WAITING_HOUSE_REPAIR_AT_HUB, worker.CurrentState);
        Assert.False(worker.ArrivedAtHomeOnce);

        // A direct request is refused too, since the worker has not yet reached a slot or its
        // house.
        worker.PlayMood(default);
        Assert.False(worker.IsMoodOnScreen);

        // The limit of 240 frames keeps a worker that never arrives from hanging the test; the
        // assert after the loop then fails instead.
        int walked = 0;
        while (!worker.IsOnHUB && walked++ < 240) m_Rig.Step();
        Assert.True(worker.IsOnHUB);
        Assert.True(worker.ArrivedAtHomeOnce);
        Assert.False(worker.IsMoodOnScreen);

        // The count starts on arrival, so a result near 120 shows that the time spent walking does
        // not count towards the mood delay.
        int waited = 0;
        while (!worker.IsMoodOnScreen && waited++ < 240) m_Rig.Step();
        Assert.InRange(waited, 115, 125); // two seconds on the slot
        Assert.Equal("house", worker.GetComponentsInChildren<HUBWorkerMoodIndicator>(true)[0].MoodText);
    }

    /// <summary>The worker rescued, its house repaired, and resource A assigned.</summary>
    private void Ready(HUB_Worker worker, Revivable_HUBWorkerHouse house)
    {
        // The order matters: both must be alive before Repair can pay, and the house must be
        // repaired before the worker can be given a resource. The frame in between lets the worker
        // react to the repair.
        house.Init(true);
        worker.Init(true);
        m_Rig.Repair(house);
        m_Rig.Step();
        worker.SetNewAffectation(m_Rig.Hub.Currency("A"));
    }

    private static void SetLoad(HUB_WorkerStack stack, int amount)
    {
        // Clearing first makes the amount the exact load, whatever was carried before.
        stack.ClearCurrency();
        // Spending a negative amount adds units, and does so without collecting anything in the
        // world.
        stack.SpendCurrency(-amount);
    }
}
