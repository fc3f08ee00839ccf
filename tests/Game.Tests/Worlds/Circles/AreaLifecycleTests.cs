/*
 * Checks what the circle manager keeps and drops when circles register, are destroyed, or the
 * level ends. BuildArea fills the scene with discs, fog discs, walls and a non-empty wall pool, so
 * that the clearing tests have something of each kind to lose. Tests step two frames where they
 * need a refresh, because the manager refreshes on odd frames and two steps contain exactly one.
 * Scene objects are counted by name prefix, next to the manager's own lists.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Worlds.Circles;

/// <summary>Registration, unregistration and the level's end.</summary>
public sealed class AreaLifecycleTests : IDisposable
{
    private readonly CircleWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private CircleManager Manager => m_World.Manager;

    private void BuildArea()
    {
        m_World.AddCircle("A", Vector3.Zero, 5f);
        // A and B cross, their centres being 6 apart with radii of 5, and the player's circle
        // crosses A, while Far stands alone.
        m_World.AddCircle("B", new Vector3(6f, 0f, 0f), 5f);
        m_World.AddCircle("Far", new Vector3(40f, 0f, 0f), 3f);
        m_World.AddPlayer(new Vector3(-5f, 0f, 0f), 2f);
        m_World.Step(2);
        // A moved circle sends its old walls to the pool, so the pool is not empty either.
        var far = Manager.Circles[2];
        // Index 2 is Far, the third world circle added; the player's circle is held apart in
        // PlayerCircle.
        far.Transform.Position = new Vector3(45f, 0f, 0f);
        far.Refresh(3f);
        m_World.Step(2);
        Assert.NotEqual(0, Manager.PooledWallCount);
        Assert.Equal(4, m_World.ObjectsNamed("Circle_").Count);
        Assert.Equal(4, m_World.ObjectsNamed("CircleFog").Count);
    }

    [Fact]
    public void Clear_leaves_no_disc_fog_disc_or_wall_in_the_scene()
    {
        BuildArea();
        var player = Manager.PlayerCircle;

        Manager.Clear();
        m_World.Step();

        Assert.Empty(m_World.ObjectsNamed("Circle_"));
        Assert.Empty(m_World.ObjectsNamed("CircleFog"));
        Assert.Empty(m_World.ObjectsNamed("Border"));
        Assert.Empty(Manager.Circles);
        Assert.Empty(Manager.ArcGroups);
        Assert.Equal(0, Manager.PooledWallCount);
        // Clear empties the world circles but keeps the player's circle registered.
        Assert.Same(player, Manager.PlayerCircle);
    }

    [Fact]
    public void The_area_is_cleared_when_the_phase_becomes_the_planet_map()
    {
        BuildArea();

        m_World.Fsm.ChangePhase(GamePhase.META_VIEW);
        m_World.Step();

        Assert.Empty(m_World.ObjectsNamed("Circle_"));
        Assert.Empty(m_World.ObjectsNamed("Border"));
        // The origin was the centre of A, so a false answer shows that the position check no
        // longer knows the cleared circles.
        Assert.False(Manager.IsPositionInside(Vector3.Zero, 0f));
    }

    [Fact]
    public void A_destroyed_circle_takes_its_discs_along_and_its_walls_go_at_the_next_refresh()
    {
        var a = m_World.AddCircle("A", Vector3.Zero, 5f);
        var b = m_World.AddCircle("B", new Vector3(20f, 0f, 0f), 5f);
        m_World.Step(2);

        m_World.Host.World.Destroy(b.GameObject);
        m_World.Step();
        Assert.Equal(new[] { "Circle_0" }, m_World.ObjectsNamed("Circle_"));
        Assert.Single(m_World.ObjectsNamed("CircleFog"));
        Assert.Same(a, Assert.Single(Manager.Circles));
        // The discs are gone after one step, but both arcs remain until a circle asks for a
        // refresh.
        Assert.Equal(2, Manager.Arcs.Count);

        // The radius is unchanged; the call only requests the refresh, which keeps A's wall and
        // pools B's.
        a.Refresh(5f);
        m_World.Step(2);
        Assert.Same(a, Manager.Arcs.Single().m_Circle);
        Assert.Equal(1, Manager.PooledWallCount);
    }

    [Fact]
    public void A_second_init_does_not_register_the_circle_twice_and_a_new_player_circle_replaces_the_old()
    {
        var circle = m_World.AddCircle("A", Vector3.Zero, 5f);
        circle.Init(false, false);
        var first = m_World.AddPlayer(new Vector3(30f, 0f, 0f), 2f);
        var second = m_World.AddPlayer(new Vector3(-30f, 0f, 0f), 2f);

        Assert.Same(circle, Assert.Single(Manager.Circles));
        Assert.Same(second.Bubble, Manager.PlayerCircle);
        Assert.NotSame(first.Bubble, Manager.PlayerCircle);

        Manager.Refresh();
        // One outline for A and one for the second player circle at -30. The replaced circle at 30
        // would have made a third.
        Assert.Equal(2, Manager.ArcGroups.Count);
    }

    [Fact]
    public void The_manager_leaves_the_phase_event_when_destroyed()
    {
        m_World.AddCircle("Spot", Vector3.Zero, 5f);
        m_World.AddRevivable("Orphan", Vector3.Zero);
        m_World.Host.World.DestroyNow(Manager.GameObject);

        // The revivable stands inside Spot, where a manager still listening could reach it. No
        // step is run, since the revivable's own start would also write to the journal.
        m_World.Fsm.ChangePhase(GamePhase.GAME);

        Assert.Empty(m_World.Journal);
        Assert.Null(CircleManager.Instance);
    }
}
