/*
 * Checks when behaviours are created, enabled, started and updated, and in what order. Probe and
 * Ticker components write each hook to the static Journal as "Name.Hook", a test steps frames or
 * toggles objects, and the exact sequence of lines is compared. Journal.Take returns the lines so
 * far and empties the list, so each comparison covers only what happened since the last one.
 * Probe.Hook runs test code from inside a hook; fixed steps are counted by a FixedCounter instead.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Creation_runs_inside_instantiate_depth_first_on_inactive_objects_too_after_the_whole_tree_is_built()
    {
        // A is inactive while its child A1 is active in itself. Both get Create but no Enabled,
        // because A1 sits under an inactive parent.
        m_World.WriteAsset("Templates/Tree", """
            { "name": "Root", "components": [ { "type": "Probe" } ], "children": [
                { "name": "A", "active": false, "components": [ { "type": "Probe" } ], "children": [
                    { "name": "A1", "components": [ { "type": "Probe" } ] } ] },
                { "name": "B", "components": [ { "type": "Probe" } ] } ] }
            """);
        var seen = new List<string>();
        // Root's Create is the first hook to run. If it can already find all four probes, the
        // whole tree was built before any hook ran.
        Probe.Hook = (p, hook) =>
        {
            if (p.Name == "Root" && hook == "Create")
                seen.AddRange(p.World.FindObjectsOfType<Probe>(includeInactive: true).Select(x => x.Name));
        };

        m_World.World.Instantiate(m_World.World.Assets.Load<Template>("Templates/Tree"));

        Assert.Equal(new[] { "Root.Create", "Root.Enabled", "A.Create", "A1.Create", "B.Create", "B.Enabled" }, Journal.Take());
        Assert.Equal(new[] { "Root", "A", "A1", "B" }, seen);
    }

    [Fact]
    public void Add_component_creates_and_enables_at_once_and_only_creates_on_an_inactive_object()
    {
        var active = m_World.Make("On");
        var inactive = m_World.Make("Off", active: false);

        active.AddComponent<Probe>();
        inactive.AddComponent<Probe>();
        Assert.Equal(new[] { "On.Create", "On.Enabled", "Off.Create" }, Journal.Take());

        inactive.SetActive(true);
        Assert.Equal(new[] { "Off.Enabled" }, Journal.Take());
    }

    [Fact]
    public void An_object_deactivated_in_its_own_creation_hook_is_not_enabled_until_activated()
    {
        // The object is switched off between its Create and the Enabled that would follow, so
        // neither Enabled nor Start may run until it is activated from outside.
        Probe.Hook = (p, hook) => { if (hook == "Create") p.GameObject.SetActive(false); };
        var probe = m_World.Make<Ticker>("Shy");
        Assert.Equal(new[] { "Shy.Create" }, Journal.Take());

        m_World.Step(3);
        Assert.Empty(Journal.Take());

        Probe.Hook = null;
        probe.GameObject.SetActive(true);
        Assert.Equal(new[] { "Shy.Enabled" }, Journal.Take());
        m_World.Step();
        Assert.Equal(new[] { "Shy.Start", "Shy.Update", "Shy.Late" }, Journal.Take());
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_objects_made_during_a_frame_start_next_frame()
    {
        m_World.Make<Ticker>("Early");
        Assert.Equal(new[] { "Early.Create", "Early.Enabled" }, Journal.Take());

        // The frame check limits this to one spawn; without it Early would make another object on
        // each update. The new object is enabled at once, yet it gets no Start, Update or Late in
        // the frame that made it.
        Probe.Hook = (p, hook) => { if (p.Name == "Early" && hook == "Update" && p.World.Time.FrameCount == 1) m_World.Make<Ticker>("Late"); };
        m_World.Step();
        Assert.Equal(new[] { "Early.Start", "Early.Update", "Late.Create", "Late.Enabled", "Early.Late" }, Journal.Take());

        m_World.Step();
        Assert.Equal(new[] { "Late.Start", "Early.Update", "Late.Update", "Early.Late", "Late.Late" }, Journal.Take());
        m_World.Step();
        Assert.Equal(new[] { "Early.Update", "Late.Update", "Early.Late", "Late.Late" }, Journal.Take());
    }

    [Fact]
    public void A_disabled_behaviour_starts_on_the_frame_after_it_is_enabled()
    {
        var t = m_World.Make<Ticker>("T");
        t.Enabled = false;
        m_World.Step(2);
        // Two frames pass without a Start, because the behaviour was disabled before its first
        // frame. Enabling it raises only Enabled, and Start waits for the next frame.
        Assert.Equal(new[] { "T.Create", "T.Enabled", "T.Disabled" }, Journal.Take());

        t.Enabled = true;
        Assert.Equal(new[] { "T.Enabled" }, Journal.Take());
        m_World.Step();
        Assert.Equal(new[] { "T.Start", "T.Update", "T.Late" }, Journal.Take());
    }

    [Fact]
    public void Long_disabled_behaviours_woken_in_any_order_start_in_creation_order_and_a_brief_wake_starts_nothing()
    {
        var a = m_World.Make<Ticker>("A");
        var b = m_World.Make<Ticker>("B");
        var c = m_World.Make<Ticker>("C");
        a.Enabled = b.Enabled = c.Enabled = false;
        m_World.Step(3);
        Journal.Take();

        // The waking order is C, A, B, and B is switched off again before a frame runs. Starts
        // must still come as A then C, and B must not start.
        c.Enabled = true;
        a.Enabled = true;
        b.Enabled = true;
        b.Enabled = false;
        Journal.Take();
        m_World.Step();
        Assert.Equal(new[] { "A.Start", "C.Start", "A.Update", "C.Update", "A.Late", "C.Late" }, Journal.Take());

        // B starts a frame later than the others but takes its place by creation order, between A
        // and C.
        b.Enabled = true;
        m_World.Step();
        Assert.Equal(new[] { "B.Enabled", "B.Start", "A.Update", "B.Update", "C.Update", "A.Late", "B.Late", "C.Late" }, Journal.Take());
    }

    /// <summary>
    /// Frame times that add up to 1 s give 1 / 0.02 = 50 steps, whatever the frame rate. A 0.1 s
    /// frame needs just the 5 steps allowed. A 0.5 s frame would need 25 but gets 5, so four of
    /// them give 20 and not 100.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(1f / 50f, 50, 50)]
    [InlineData(0.01f, 100, 50)]
    [InlineData(0.1f, 10, 50)]
    [InlineData(0.5f, 4, 20)] // at most 5 steps a frame; the backlog is dropped
    public void Fixed_steps_of_two_hundredths_follow_the_accumulated_frame_time(float frameTime, int frames, int expected)
    {
        var counter = m_World.Make<FixedCounter>("Physics");
        for (int i = 0; i < frames; i++) m_World.Host.StepOnce(frameTime);

        Assert.Equal(expected, counter.Steps);
        // Each fixed step reports the fixed length, not the length of the frame it ran in.
        Assert.Equal(0.02f, counter.LastDelta);
    }

    [Fact]
    public void No_fixed_steps_run_at_time_scale_zero()
    {
        var counter = m_World.Make<FixedCounter>("Physics");
        m_World.World.Time.TimeScale = 0f;
        m_World.Step(30);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0f, m_World.World.Time.TimeSinceStart);
        // Thirty frames of 1/60 s still add up to 0.5 s of unscaled time.
        Assert.Equal(0.5f, m_World.World.Time.UnscaledTimeSinceStart, 4);
    }

    [Fact]
    public void One_frame_runs_fixed_then_update_then_sequences_then_late_by_execution_order_then_end_of_frame()
    {
        var a = m_World.Make<FullTicker>("A");
        var b = m_World.Make<FullTicker>("B");
        // The lower order moves B ahead of A in the late pass only; fixed steps and updates stay
        // in creation order.
        b.m_Order = -1;
        m_World.Step();
        Journal.Clear();

        // Starting a sequence runs it at once up to its first yield. The Clear after it drops the
        // "first step" line, so the journal below holds one frame only.
        a.StartSequence(Steps());
        Journal.Clear();
        // The first frame left about 0.0167 s in the fixed-step accumulator. Adding 0.02 makes
        // 0.0367, enough for exactly one fixed step.
        m_World.Host.StepOnce(0.02f);

        Assert.Equal(new[]
        {
            "A.Fixed", "B.Fixed", "A.Update", "B.Update", "seq", "B.Late", "A.Late", "end of frame",
        }, Journal.Take());

        static IEnumerator<Wait> Steps()
        {
            Journal.Add("first step");
            yield return Wait.NextFrame;
            Journal.Add("seq");
            yield return Wait.EndOfFrame;
            Journal.Add("end of frame");
        }
    }

    [Fact]
    public void Late_update_sorts_by_execution_order_and_keeps_creation_order_for_ties_while_update_keeps_creation_order()
    {
        var x = m_World.Make("X");
        var y = m_World.Make("Y");
        var orders = new (string Name, GameObject Parent, int Order)[]
        {
            ("X1", x, 0), ("Y1", y, -5), ("X2", x, 10), ("Y2", y, 0), ("X3", x, -5),
        };
        foreach (var (name, parent, order) in orders) m_World.Make<Ticker>(name, parent).m_Order = order;
        // Hierarchy order differs from creation order: X1 X2 X3 Y1 Y2.
        m_World.Step();
        Journal.Clear();
        m_World.Step();

        var lines = Journal.Take();
        Assert.Equal(new[] { "X1", "Y1", "X2", "Y2", "X3" }, Pass(lines, "Update"));
        // Order -5 comes first with Y1 and X3, then 0 with X1 and Y2, then 10 with X2. Within a
        // tie the one created earlier leads, so the sort has to be stable.
        Assert.Equal(new[] { "Y1", "X3", "X1", "Y2", "X2" }, Pass(lines, "Late"));
    }

    /// <summary>
    /// Picks the lines of one hook and keeps the object name before the dot, so "Y1.Late" gives
    /// "Y1" for the hook "Late".
    /// </summary>
    private static string[] Pass(IEnumerable<string> lines, string hook) =>
        lines.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).Select(l => l[..l.IndexOf('.')]).ToArray();

    [Fact]
    public void Activating_a_parent_enables_and_disables_the_subtree_that_follows_it()
    {
        var parent = m_World.Make("P");
        parent.AddComponent<Probe>();
        var child = m_World.Make("C", parent);
        child.AddComponent<Probe>();
        var hidden = m_World.Make("H", child, active: false);
        hidden.AddComponent<Probe>();
        Journal.Clear();

        // The parent reports before its child. H raises nothing, since it was inactive itself and
        // so was not enabled.
        parent.SetActive(false);
        Assert.Equal(new[] { "P.Disabled", "C.Disabled" }, Journal.Take());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // The parent is inactive already, so the repeated call must raise no hooks.
        parent.SetActive(false);
        hidden.SetActive(true); // still under an inactive parent
        Assert.Empty(Journal.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "P.Enabled", "C.Enabled", "H.Enabled" }, Journal.Take());

        // Moving under an inactive parent counts as a deactivation.
        var off = m_World.Make("Off", active: false);
        child.Transform.SetParent(off.Transform);
        Assert.Equal(new[] { "C.Disabled", "H.Disabled" }, Journal.Take());
    }

    [Fact]
    public void Enabled_toggling_raises_each_hook_once_and_a_disabled_behaviour_misses_updates()
    {
        var t = m_World.Make<Ticker>("T");
        m_World.Step();
        Journal.Clear();

        t.Enabled = false;
        // Assigning the value it already has must not raise the hook again.
        t.Enabled = false;
        m_World.Step();
        Assert.Equal(new[] { "T.Disabled" }, Journal.Take());
        Assert.False(t.IsActiveAndEnabled);

        // Deactivating the object of a disabled behaviour raises nothing, nor does reactivating it.
        t.GameObject.SetActive(false);
        t.GameObject.SetActive(true);
        Assert.Empty(Journal.Take());

        t.Enabled = true;
        t.Enabled = true;
        m_World.Step();
        // There is no Start line: the behaviour started before it was disabled, and Start does not
        // run a second time.
        Assert.Equal(new[] { "T.Enabled", "T.Update", "T.Late" }, Journal.Take());
    }

    [Fact]
    public void The_frame_counter_is_one_on_the_first_frame_and_time_follows_the_scale()
    {
        var time = m_World.World.Time;
        Assert.Equal(0, time.FrameCount);
        m_World.Step();
        Assert.Equal(1, time.FrameCount);

        time.TimeScale = 0.5f;
        m_World.Host.StepOnce(0.1f);
        Assert.Equal(2, time.FrameCount);
        Assert.Equal(0.05f, time.DeltaTime, 6);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 6);
        // The first frame ran at full scale and only the second at half, so scaled time is 1/60 +
        // 0.1 × 0.5. Changing the scale leaves time already counted as it was.
        Assert.Equal(1f / 60f + 0.05f, time.TimeSinceStart, 5);
        Assert.Equal(1f / 60f + 0.1f, time.UnscaledTimeSinceStart, 5);
    }
}
