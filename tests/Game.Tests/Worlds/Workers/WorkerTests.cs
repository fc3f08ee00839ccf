/*
 * Follows a worker through its states in a headless world: needing help, cheering, walking home,
 * waiting for the repair, then walking to the node, collecting and returning. Tests set up house
 * and worker with Init, trigger a change such as Revive, Repair or a bonus, and step frames until
 * a state is reached. StepUntil returns the number of frames it took, which is how durations are
 * measured at 60 frames per second. The ranges leave a frame or two for rounding and for the
 * change of state.
 */
using System.Numerics;
using Engine;
using State = Game.Revivable_Worker.State;

namespace Game.Tests.Worlds.Workers;

/// <summary>An astronaut worker: its rescue, its walk home and its work loop between the node and the house's zone.</summary>
public sealed class WorkerTests : IDisposable
{
    private WorkerRig? m_OwnRig;
    /// <summary>
    /// Created on first use, so a test that builds its own rig never has a second world beside it.
    /// </summary>
    private WorkerRig m_Rig => m_OwnRig ??= new WorkerRig();

    public void Dispose() => m_OwnRig?.Dispose();

    private static Color Hex(string text) => Color.TryParseHex(text, out var c) ? c : throw new ArgumentException(text);

    [Fact]
    public void A_rescued_worker_cheers_for_a_second_then_walks_to_its_house_zone_and_is_announced_once()
    {
        var (worker, house, _) = m_Rig.Spawn();
        int announced = 0;
        // Counts only the calls made while the worker is revived, so other raises of the event do
        // not matter.
        worker.onRevived += (revive, _) => { if (worker.IsRevived()) announced++; };
        house.Init(false);
        worker.Init(false);
        Assert.Equal(State.NEED_HELP, worker.CurrentState);
        Assert.True(worker.GameObject.Transform.Find("Flare")!.GameObject.ActiveSelf);
        Assert.False(worker.GameObject.Transform.Find("Beacon")!.GameObject.ActiveSelf);

        worker.Revive(false);
        // A second rescue must change nothing and must not announce the worker again.
        worker.Revive(false);
        Assert.Equal(1, announced);
        Assert.False(worker.GameObject.Transform.Find("Flare")!.GameObject.ActiveSelf);
        Assert.True(worker.GameObject.Transform.Find("Beacon")!.GameObject.ActiveSelf);

        int frames = m_Rig.StepUntil(worker, State.GO_TO_HOUSE);
        // One second of cheering is 60 frames.
        Assert.InRange(frames, 59, 62);
        m_Rig.StepUntil(worker, State.WAITING_REPAIRED);
        Assert.True(MathX.GroundDistance(house.GetWorkerTarget(), worker.Transform.Position) < 1e-3f);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void A_worker_rescued_at_load_stands_at_its_house_at_once_and_its_passive_circle_stays_where_it_was_found()
    {
        var (worker, house, _) = m_Rig.Spawn();
        var circle = worker.PassiveBubble!;
        Assert.True(circle.IsPassive());
        Assert.False(circle.IsPlayer());
        Assert.Equal(3f, circle.Radius);
        Assert.Equal(new Vector3(0, 0, 6), circle.Position);
        // The circle hangs under the worker's parent, not under the worker, and so stays behind
        // when Init(true) moves the worker to the house.
        Assert.Equal(worker.Transform.Parent, circle.Transform.Parent);

        worker.Init(true);
        Assert.Equal(State.WAITING_REPAIRED, worker.CurrentState);
        Assert.Equal(house.GetWorkerTarget(), worker.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 6), circle.Position);
    }

    /// <summary>
    /// Material 0 keeps its authored white; only 1 and 2 take the suit and top colours, and both
    /// get the same emissive colour.
    /// </summary>
    [Fact]
    public void The_worker_suit_takes_the_resource_worker_colours_on_materials_one_and_two()
    {
        var (worker, _, _) = m_Rig.Spawn();
        var mats = worker.GameObject.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Materials;
        Assert.Equal("Wood", worker.GetCurrencyData()!.m_SaveKey);
        Assert.Equal(Color.White, mats[0].Color);
        Assert.Equal(Hex("#8B5A2B"), mats[1].Color);
        Assert.Equal(Hex("#C9A06A"), mats[2].Color);
        Assert.Equal(Hex("#2A1608"), mats[1].GetColor("_EmissionColor"));
        Assert.Equal(Hex("#2A1608"), mats[2].GetColor("_EmissionColor"));
    }

    [Fact]
    public void Once_the_house_is_repaired_the_worker_fills_its_zone_one_unit_per_trip_then_waits_for_a_free_spot()
    {
        var (worker, house, node) = m_Rig.Spawn();
        house.Init(true);
        worker.Init(true);
        // Half a second of waiting shows that the worker does not set off before the repair.
        m_Rig.Rig.Step(30);
        Assert.Equal(State.WAITING_REPAIRED, worker.CurrentState);

        WorkerRig.Repair(house);
        // Two frames at most: the worker has to notice the repair at once.
        m_Rig.StepUntil(worker, State.GO_TO_EXPLOITABLE, maxFrames: 2);
        m_Rig.StepUntil(worker, State.COLLECT);
        Assert.True(MathX.GroundDistance(node.GetTriggerPosition(), worker.Transform.Position) < 1e-3f);
        // A node without stock still yields: the worker just works bare-handed.
        Assert.Null(worker.CurrentTool);
        Assert.Equal("Working", worker.Animator!.CurrentState);

        int work = m_Rig.StepUntil(worker, State.RETURN_TO_WORKER_HOUSE);
        // The collect duration of 4 s is 240 frames.
        Assert.InRange(work, 240, 242);
        var carried = worker.CarriedCurrency!;
        Assert.Equal(worker.GameObject.Transform.Find("Hands"), carried.Transform.Parent);

        // Heading out again means the unit was put down, so the zone holds one and the hands are
        // empty.
        m_Rig.StepUntil(worker, State.GO_TO_EXPLOITABLE);
        var zone = house.Zone!;
        Assert.Equal(1, zone.GetNbSpotTaken());
        Assert.Null(worker.CarriedCurrency);

        // The second trip fills the last of the two spots, after which the worker must stay put.
        m_Rig.StepUntil(worker, State.WAITING_FULL, maxFrames: 2400);
        Assert.Equal(2, zone.GetNbSpotTaken());
        Assert.False(house.CanAddCurrency());
        m_Rig.Rig.Step(120);
        Assert.Equal(State.WAITING_FULL, worker.CurrentState);
    }

    [Fact]
    public void A_worker_at_a_full_repaired_house_waits_until_a_spot_is_emptied()
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        WorkerRig.Repair(house);
        // Both spots are taken before the worker starts, so it stays in WAITING_REPAIRED;
        // WAITING_FULL is the state reached after a delivery.
        house.Zone!.FillSlot(2);
        worker.Init(true);
        m_Rig.Rig.Step(60);
        Assert.Equal(State.WAITING_REPAIRED, worker.CurrentState);

        house.Zone.GetComponentsInChildren<Currency>()[0].Collect();
        m_Rig.StepUntil(worker, State.GO_TO_EXPLOITABLE, maxFrames: 2);
    }

    [Theory]
    [InlineData(false, 240)] // no bonus: 4 s of work
    [InlineData(true, 120)]  // factor 0.5: 2 s
    public void The_production_bonus_scales_the_work_time_while_it_runs(bool bonus, int expectedFrames)
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        WorkerRig.Repair(house);
        worker.Init(true);
        // Active in both cases to show that a bonus with another key is ignored; its factor of 0.1
        // would cut the work to 24 frames.
        m_Rig.ActivateBonus("Bonuses/Other", true);
        if (bonus) m_Rig.ActivateBonus("Bonuses/Production", true);
        m_Rig.StepUntil(worker, State.COLLECT);
        int frames = m_Rig.StepUntil(worker, State.RETURN_TO_WORKER_HOUSE);
        Assert.InRange(frames, expectedFrames, expectedFrames + 2);
    }

    /// <summary>
    /// The bonus makes the work 120 frames long and ends after 90. The full 240 then count from the
    /// start, which leaves 150. Carrying over the share already done, 90 of 120, would leave only
    /// 60.
    /// </summary>
    [Fact]
    public void A_bonus_ending_mid_work_returns_to_the_full_time_counted_from_the_start_of_the_work()
    {
        var (worker, house, _) = m_Rig.Spawn();
        house.Init(true);
        WorkerRig.Repair(house);
        worker.Init(true);
        m_Rig.ActivateBonus("Bonuses/Production", true);
        m_Rig.StepUntil(worker, State.COLLECT);
        m_Rig.Rig.Step(90);
        m_Rig.ActivateBonus("Bonuses/Production", false);
        Assert.Equal(4f, worker.RCollectDuration);
        int rest = m_Rig.StepUntil(worker, State.RETURN_TO_WORKER_HOUSE);
        Assert.InRange(rest, 150, 152);
    }

    [Fact]
    public void Without_ground_under_the_target_the_worker_waits_in_place_and_walks_once_the_ground_appears()
    {
        // A rig of its own, because the shared one always has ground.
        using var rig = new WorkerRig(ground: false);
        var (worker, house, _) = rig.Spawn();
        house.Init(false);
        worker.Init(false);
        worker.Revive(false);
        rig.StepUntil(worker, State.GO_TO_HOUSE);
        var start = worker.Transform.Position;
        // A second without ground: the worker must neither move nor give up its state.
        rig.Rig.Step(60);
        Assert.Equal(start, worker.Transform.Position);
        Assert.Equal(State.GO_TO_HOUSE, worker.CurrentState);

        rig.AddGround();
        rig.StepUntil(worker, State.WAITING_REPAIRED);
        // Waiting for ground must not be reported as an invalid path.
        Assert.False(rig.Rig.Host.LogContains(Revivable_Worker.c_InvalidPathLog));
    }
}
