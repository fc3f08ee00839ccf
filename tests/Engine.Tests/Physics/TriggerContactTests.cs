using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class TriggerContactTests : IDisposable
{
    private readonly PhysicsFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Fact]
    public void Both_sides_hear_enter_and_exit_with_the_other_collider()
    {
        var zone = m_F.TriggerBox("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var player = m_F.Mover("Player", new Vector3(5, 0, 0));
        Collider? seenByZone = null, seenByPlayer = null;
        zone.GetComponent<Recorder>()!.Entered = c => seenByZone = c;
        player.GetComponent<Recorder>()!.Entered = c => seenByPlayer = c;

        m_F.Step();
        Assert.Empty(m_F.TakeEvents());

        player.Transform.Position = new Vector3(1.4f, 0, 0); // sphere reaches the face at x = 1
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Player", "Player>enter>Zone" }, m_F.TakeEvents());
        Assert.Same(player.GetComponent<SphereCollider>(), seenByZone);
        Assert.Same(zone.GetComponent<BoxCollider>(), seenByPlayer);

        m_F.Steps(3);
        Assert.Empty(m_F.TakeEvents()); // staying inside raises nothing
        Assert.Equal(1, m_F.Physics.ContactCount);

        player.Transform.Position = new Vector3(1.6f, 0, 0);
        m_F.Step();
        Assert.Equal(new[] { "Zone>exit>Player", "Player>exit>Zone" }, m_F.TakeEvents());
        Assert.Equal(0, m_F.Physics.ContactCount);
    }

    [Fact]
    public void Exits_come_before_enters_and_each_list_follows_creation_order()
    {
        // Created C, A, B: the order of callbacks follows creation, not names or positions.
        m_F.TriggerSphere("C", new Vector3(10, 0, 0), 1f);
        m_F.TriggerSphere("A", new Vector3(0, 0, 0), 1f);
        m_F.TriggerSphere("B", new Vector3(10, 0, 0.5f), 1f);
        var p = m_F.Mover("P", new Vector3(0, 0, 0));
        var q = m_F.Mover("Q", new Vector3(0, 0, 0.5f));
        m_F.Step();
        Assert.Equal(new[] { "A>enter>P", "P>enter>A", "A>enter>Q", "Q>enter>A" }, m_F.TakeEvents());

        // Both leave A and arrive at C and B in the same step.
        p.Transform.Position = new Vector3(10, 0, 0);
        q.Transform.Position = new Vector3(10, 0, 0.5f);
        m_F.Step();
        Assert.Equal(new[]
        {
            "A>exit>P", "P>exit>A", "A>exit>Q", "Q>exit>A",
            "C>enter>P", "P>enter>C", "C>enter>Q", "Q>enter>C",
            "B>enter>P", "P>enter>B", "B>enter>Q", "Q>enter>B",
        }, m_F.TakeEvents());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_teleport_out_raises_the_exit_at_the_next_step_and_out_and_back_raises_nothing(bool comeBack)
    {
        m_F.TriggerSphere("Zone", Vector3.Zero, 2f);
        var player = m_F.Mover("Player", Vector3.Zero);
        m_F.Step();
        m_F.TakeEvents();

        player.Transform.Position = new Vector3(500, 0, 500);
        if (comeBack) player.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Empty(m_F.TakeEvents()); // nothing happens between steps
        m_F.Step();
        Assert.Equal(comeBack ? Array.Empty<string>() : new[] { "Zone>exit>Player", "Player>exit>Zone" }, m_F.TakeEvents());
    }

    [Fact]
    public void A_collider_on_a_child_of_a_body_also_tells_the_bodys_object()
    {
        var zone = m_F.TriggerSphere("Zone", Vector3.Zero, 1f);
        var root = m_F.Object("Worker", new Vector3(5, 0, 0));
        root.AddComponent<Body>();
        var model = m_F.Object("Model", Vector3.Zero, root.Transform);
        model.AddComponent<CapsuleCollider>();
        m_F.Step();

        root.Transform.Position = Vector3.Zero;
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Model", "Model>enter>Zone", "Worker>enter>Zone" }, m_F.TakeEvents());
        Assert.Same(root.GetComponent<Body>(), model.GetComponent<CapsuleCollider>()!.AttachedBody);
    }

    [Fact]
    public void Only_a_body_against_a_trigger_makes_a_contact()
    {
        var origin = Vector3.Zero;
        m_F.TriggerSphere("StaticTrigger", origin, 1f);
        var solid = m_F.Object("StaticSolid", origin);
        solid.AddComponent<SphereCollider>();

        // A body with its own trigger and solid collider: the two never pair with each other.
        var player = m_F.Object("Player", new Vector3(5, 0, 0));
        player.AddComponent<Body>();
        player.AddComponent<SphereCollider>();
        var magnet = m_F.Object("Magnet", Vector3.Zero, player.Transform);
        var magnetCollider = magnet.AddComponent<SphereCollider>();
        magnetCollider.IsTrigger = true;
        magnetCollider.Radius = 2f;

        // A second body with a solid collider only.
        var enemy = m_F.Mover("Enemy", new Vector3(5, 0, 1f));
        m_F.Step();
        // The magnet sits on a child of the player's body, so the player's object hears it too.
        Assert.Equal(new[] { "Magnet>enter>Enemy", "Player>enter>Enemy", "Enemy>enter>Magnet" }, m_F.TakeEvents());

        // Static solid and static trigger overlap each other from the start and never pair.
        enemy.Transform.Position = new Vector3(50, 0, 0);
        player.Transform.Position = origin;
        m_F.Step();
        Assert.Equal(new[]
        {
            "Magnet>exit>Enemy", "Player>exit>Enemy", "Enemy>exit>Magnet",
            "StaticTrigger>enter>Player", "Player>enter>StaticTrigger",
            "StaticTrigger>enter>Magnet", "Magnet>enter>StaticTrigger", "Player>enter>StaticTrigger",
        }, m_F.TakeEvents());
    }

    [Fact]
    public void Disabled_behaviours_are_skipped_and_a_throwing_handler_is_logged_without_stopping_the_rest()
    {
        var zone = m_F.TriggerSphere("Zone", Vector3.Zero, 1f);
        var silent = m_F.Record(zone);
        silent.Tag = "Silent";
        silent.Enabled = false;
        var player = m_F.Mover("Player", new Vector3(5, 0, 0));
        player.GetComponent<Recorder>()!.Entered = _ => throw new InvalidOperationException("boom");
        var second = m_F.Record(player);
        second.Tag = "Second";
        m_F.Step();

        player.Transform.Position = Vector3.Zero;
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Player", "Player>enter>Zone", "Second>enter>Zone" }, m_F.TakeEvents());
        var error = Assert.Single(m_F.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("boom", error.Message);
        Assert.Equal(1, m_F.Physics.ContactCount);
    }

    [Fact]
    public void A_rotated_scaled_box_is_an_oriented_box()
    {
        // A thin slab turned 45 degrees about y under a parent scaled by 2: a point on its diagonal is inside,
        // a point inside its axis-aligned bounds but off the slab is not.
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var slab = m_F.Object("Slab", Vector3.Zero, parent.Transform);
        slab.Transform.LocalRotation = MathX.Euler(0, 45, 0);
        var box = slab.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 1, 0.2f); // world: 8 x 2 x 0.4
        var probe = m_F.Mover("Probe", new Vector3(20, 0, 0), radius: 0.05f);
        m_F.Step();

        // Along the slab's x axis, which points at (cos 45, 0, -sin 45).
        probe.Transform.Position = new Vector3(2.5f, 0, -2.5f);
        m_F.Step();
        Assert.Equal(new[] { "Slab>enter>Probe", "Probe>enter>Slab" }, m_F.TakeEvents());

        probe.Transform.Position = new Vector3(2.5f, 0, 2.5f);
        m_F.Step();
        Assert.Equal(new[] { "Slab>exit>Probe", "Probe>exit>Slab" }, m_F.TakeEvents());
    }
}
