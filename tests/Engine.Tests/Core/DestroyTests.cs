/*
 * Checks the two ways to destroy objects: Destroy, which waits for the end of the frame, and
 * DestroyNow, which acts within the call. Probe and Ticker components write their hooks to the
 * Journal as "Name.Hook" lines, and the tests compare those lines in order. Probe.Hook lets a test
 * act from inside a hook. Both are static, so a test clears the lines of its set-up before the
 * part it checks.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_the_object_updates_until_then()
    {
        var doomed = m_World.Make<Ticker>("Doomed");
        m_World.Make<Ticker>("Killer");
        m_World.Step();
        // Killer was made second and so updates after Doomed. The request therefore comes in
        // mid-frame, and the later "Doomed.Late" line shows that the object still finishes the
        // frame.
        Probe.Hook = (p, hook) => { if (p.Name == "Killer" && hook == "Update") p.World.Destroy(doomed.GameObject); };
        Journal.Clear();

        m_World.Step();
        Assert.Equal(new[]
        {
            "Doomed.Update", "Killer.Update", "Doomed.Late", "Killer.Late", "Doomed.Disabled", "Doomed.Destroyed",
        }, Journal.Take());
        Assert.False(doomed.IsAlive());
        Assert.False(doomed.GameObject.IsAlive());

        // Without this, Killer would ask for the destroyed object to be destroyed again on the
        // next update.
        Probe.Hook = null;
        m_World.Step();
        Assert.Equal(new[] { "Killer.Update", "Killer.Late" }, Journal.Take());
    }

    [Fact]
    public void Destroy_now_disables_then_destroys_every_component_children_first()
    {
        var root = m_World.Make("Root");
        root.AddComponent<Probe>();
        root.AddComponent<SecondProbe>().Enabled = false;
        var child = m_World.Make("Child", root);
        child.AddComponent<Probe>();
        m_World.Make<Probe>("Grandchild", child);
        m_World.Make("Hidden", root, active: false).AddComponent<Probe>();
        Journal.Clear();

        m_World.World.DestroyNow(root);

        // The deepest object goes first and siblings go in order. Each component is disabled and
        // destroyed before the next one is touched. The second probe on Root and the one on Hidden
        // were not enabled at this point, so they get Destroyed without Disabled.
        Assert.Equal(new[]
        {
            "Grandchild.Disabled", "Grandchild.Destroyed", "Child.Disabled", "Child.Destroyed",
            "Hidden.Destroyed",
            "Root.Disabled", "Root.Destroyed", "Root#2.Destroyed",
        }, Journal.Take());
        Assert.False(root.IsAlive());
        Assert.False(child.Transform.IsAlive());
        Assert.Empty(m_World.World.ActiveScene.Roots);
    }

    [Fact]
    public void Is_alive_is_false_for_null_and_destroyed_objects_and_their_components()
    {
        var go = m_World.Make("Go");
        var probe = go.AddComponent<Probe>();
        Probe? nothing = null;

        // IsAlive is an extension method, so calling it on a null reference is valid and gives
        // false.
        Assert.False(nothing.IsAlive());
        Assert.False(EngineObject.IsAlive(null));
        Assert.True(probe.IsAlive());
        Assert.Same(probe, probe.OrNull());

        m_World.World.DestroyNow(go);
        Assert.False(go.IsAlive());
        Assert.False(probe.IsAlive());
        // OrNull turns a destroyed component into a real null, which lets callers use ?. and ?? on
        // it.
        Assert.Null(probe.OrNull());
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<Probe>());
    }

    [Fact]
    public void Destroyed_objects_and_components_vanish_from_look_ups()
    {
        var parent = m_World.Make("Parent");
        var kept = m_World.Make<MarkedProbe>("Kept", parent);
        var gone = m_World.Make<MarkedProbe>("Gone", parent);
        var component = parent.AddComponent<Probe>();
        m_World.Step();
        Journal.Clear();

        m_World.World.Destroy(gone.GameObject);
        m_World.World.Destroy(component);
        // The three are Kept, Gone and the plain Probe on Parent, since a MarkedProbe is found as
        // a Probe too.
        Assert.Equal(3, m_World.World.FindObjectsOfType<Probe>().Count); // until the end of the frame
        m_World.Step();

        Assert.Equal(new[] { kept }, m_World.World.FindObjectsOfType<IMarker>());
        Assert.Equal(new Probe[] { kept }, m_World.World.FindObjectsOfType<Probe>(includeInactive: true));
        Assert.Null(GameObject.Find("Gone"));
        Assert.Null(parent.Transform.Find("Gone"));
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(parent.IsAlive());
        Assert.Null(parent.GetComponent<Probe>());
        // Teardown follows the order of the Destroy calls: Gone first, then the component, whose
        // object stays alive.
        Assert.Equal(new[] { "Gone.Disabled", "Gone.Destroyed", "Parent.Disabled", "Parent.Destroyed" }, Journal.Take());
    }

    [Fact]
    public void An_object_destroyed_at_once_before_its_first_frame_never_starts_while_a_deferred_destroy_lets_it_run_that_frame()
    {
        var brief = m_World.Make<Ticker>("Brief");
        var once = m_World.Make<Ticker>("Once");
        m_World.World.DestroyNow(brief.GameObject);
        m_World.World.Destroy(once.GameObject);
        // The repeated request must change nothing: the journal holds one Disabled and one
        // Destroyed for Once, and the second frame adds no lines.
        m_World.World.Destroy(once.GameObject);
        m_World.Step(2);
        Assert.Equal(new[]
        {
            "Brief.Create", "Brief.Enabled", "Once.Create", "Once.Enabled", "Brief.Disabled", "Brief.Destroyed",
            "Once.Start", "Once.Update", "Once.Late", "Once.Disabled", "Once.Destroyed",
        }, Journal.Take());
    }
}
