/*
 * Spawns the depot, the worker and the worker's house from their shipped templates in the running
 * game scene and checks that their references and start values are in place. xUnit creates a new
 * instance for each test, so the constructor gives every test its own started scene and Dispose
 * ends it. A test spawns what it needs, steps a frame so that starts can run, and then reads the
 * components.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Depot = Game.HUB;

namespace Game.Tests.Worlds.Hub;

/// <summary>The shipped depot, depot worker and worker house templates load strictly and come up wired in the game scene.</summary>
public sealed class HUBTemplateTests : IDisposable
{
    private readonly GameHarness m_Game = new();

    public HUBTemplateTests()
    {
        // The scene gets one frame of its own before a test spawns anything into it.
        m_Game.StartInGameScene();
        m_Game.Step();
    }

    public void Dispose() => m_Game.Dispose();

    private GameObject Spawn(string template, Vector3 position) =>
        m_Game.World.Instantiate(m_Game.World.Assets.Load<Template>(template), position, Quaternion.Identity);

    [Fact]
    public void The_depot_template_has_its_counter_panel_button_slots_and_level_table()
    {
        var hub = Spawn("Templates/HUB/HUB", new Vector3(-34, 0, 36)).GetComponent<Depot>()!;
        m_Game.Step();

        Assert.NotNull(hub.CountUI);
        Assert.NotNull(hub.CurrencyUI);
        Assert.NotNull(hub.UpgradeUI);
        Assert.Equal(40, hub.StorageCapacity);
        Assert.Equal("0/40", hub.CountUI!.CountText);
        // The locks are kept, so the calls must return 0, 1, 2, 3 and then -1: this proves exactly
        // four slots, not just at least four.
        for (int i = 0; i < 4; i++) Assert.Equal(i, hub.LockWorkerTarget(out _));
        Assert.Equal(-1, hub.LockWorkerTarget(out _));
        Assert.True(hub.Transform.Find("UITrigger")!.GameObject.GetComponent<TriggerHandler>()!.IsActive());
    }

    [Fact]
    public void The_worker_and_house_templates_come_up_with_their_parts()
    {
        var house = Spawn("Templates/HUB/HUBWorkerHouse", new Vector3(-38, 0, 32)).GetComponent<Revivable_HUBWorkerHouse>()!;
        var worker = Spawn("Templates/HUB/HUBWorker", new Vector3(-36, 0, 30)).GetComponent<HUB_Worker>()!;
        m_Game.Step();

        Assert.NotNull(house.SpawnPoint);
        Assert.NotNull(house.Price);
        Assert.NotNull(house.UpgradeData);
        Assert.Equal(3, house.WorkerCurrencies.Count);
        Assert.NotNull(worker.Stack);
        Assert.NotNull(worker.Stack!.CurrencyLine);
        Assert.False(worker.Stack.IsLabelShown);
        // Neither Init nor Revive has been called, so this is the state a worker has straight from
        // its template.
        Assert.Equal(HUB_Worker.State.NEED_HELP, worker.CurrentState);
        var mood = worker.GetComponentsInChildren<HUBWorkerMoodIndicator>(true);
        Assert.Single(mood);
        Assert.False(mood[0].IsMoodShown);
    }

    [Fact]
    public void The_house_shows_its_info_bubble_while_its_worker_waits_for_rescue_and_keeps_its_chooser_hidden()
    {
        var house = Spawn("Templates/HUB/HUBWorkerHouse", new Vector3(-38, 0, 32)).GetComponent<Revivable_HUBWorkerHouse>()!;
        m_Game.Step();
        var info = house.InfoUI!;
        Assert.Equal("先救出工人", info.InfoText);
        // The text is already set while the bubble is still transparent; OnEnter is what brings it
        // into view.
        Assert.Equal(0f, info.Alpha);

        house.OnEnter(); // no worker rescued yet
        // The alpha changes over several frames, so 90 frames are given each way. Fading in is
        // checked with a margin, fading out must end at exactly 0.
        m_Game.Step(90);
        Assert.True(info.Alpha > 0.9f);
        house.OnExit();
        m_Game.Step(90);
        Assert.Equal(0f, info.Alpha);
        Assert.NotNull(house.AffectationUI);
        Assert.Equal(0f, house.AffectationUI!.Alpha);
    }
}
