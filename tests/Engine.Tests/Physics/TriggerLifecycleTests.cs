/*
 * Checks what happens to an open contact when one side is switched off, destroyed or loses its
 * body, as opposed to moving away. The constructor builds a trigger zone and a player, each under
 * its own root, steps once and consumes the enter events, so each test begins with exactly one
 * open contact and an empty event list. Tests then change one side, step, and read the events and
 * the contact count. Moving out raises an exit; going away raises none, and a return while
 * overlapping raises a new enter.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Disabling, deactivating and destroying drop a contact without an exit; coming back re-enters.</summary>
public sealed class TriggerLifecycleTests : IDisposable
{
    private readonly PhysicsFixture m_F = new();
    private readonly GameObject m_ZoneRoot;
    private readonly GameObject m_Zone;
    private readonly GameObject m_PlayerRoot;
    private readonly GameObject m_Player;

    /// <summary>
    /// The roots are plain objects without recorders, so the body's object adds no third event to
    /// the lists, although it is told of its child's contacts.
    /// </summary>
    public TriggerLifecycleTests()
    {
        m_ZoneRoot = new GameObject("ZoneRoot");
        m_Zone = m_F.Object("Zone", Vector3.Zero, m_ZoneRoot.Transform);
        var box = m_Zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 4);
        m_PlayerRoot = new GameObject("PlayerRoot");
        // The body sits on the root and the capsule on the child, so moving, deactivating or
        // destroying the root must reach the collider through the hierarchy.
        m_PlayerRoot.AddComponent<Body>();
        m_Player = m_F.Object("Player", Vector3.Zero, m_PlayerRoot.Transform);
        m_Player.AddComponent<CapsuleCollider>();
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Player", "Player>enter>Zone" }, m_F.TakeEvents());
    }

    public void Dispose() => m_F.Dispose();

    public enum Way { DisableCollider, DeactivateObject, DeactivateParent }

    /// <summary>
    /// Runs each way of going away on the zone's side and on the player's side, since either one
    /// must drop the contact.
    /// </summary>
    [Theory]
    [InlineData(Way.DisableCollider, false)]
    [InlineData(Way.DisableCollider, true)]
    [InlineData(Way.DeactivateObject, false)]
    [InlineData(Way.DeactivateObject, true)]
    [InlineData(Way.DeactivateParent, false)]
    [InlineData(Way.DeactivateParent, true)]
    public void Going_away_raises_no_exit_and_coming_back_while_overlapping_enters_afresh(Way way, bool playerSide)
    {
        Set(way, playerSide, live: false);
        // Two steps, so that an exit raised late would be caught as well.
        m_F.Steps(2);
        Assert.Empty(m_F.TakeEvents());
        Assert.Equal(0, m_F.Physics.ContactCount);

        Set(way, playerSide, live: true);
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Player", "Player>enter>Zone" }, m_F.TakeEvents());

        // Moving out after coming back is an ordinary exit.
        m_PlayerRoot.Transform.Position = new Vector3(30, 0, 0);
        m_F.Step();
        Assert.Equal(new[] { "Zone>exit>Player", "Player>exit>Zone" }, m_F.TakeEvents());
    }

    /// <summary>
    /// The player stays at the origin inside the zone throughout, so each change in the contact
    /// comes from gaining or losing a body, never from distance.
    /// </summary>
    [Fact]
    public void A_collider_follows_its_body_through_a_new_parent_a_body_added_later_and_a_body_destroyed()
    {
        // Moved under a parent without a body: a static collider now, and two static colliders make no contact
        // (dropped without an exit, like a disabled one).
        var bare = new GameObject("Bare");
        m_Player.Transform.SetParent(bare.Transform, worldPositionStays: true);
        m_F.Step();
        Assert.Empty(m_F.TakeEvents());
        Assert.Equal(0, m_F.Physics.ContactCount);

        // A body arrives on the new parent: a mover again.
        var body = bare.AddComponent<Body>();
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Player", "Player>enter>Zone" }, m_F.TakeEvents());

        // Destroys only the body component. The capsule lives on as a static collider, so the
        // contact is dropped without an exit.
        m_F.World.DestroyNow(body);
        m_F.Step();
        Assert.Empty(m_F.TakeEvents());
        Assert.Equal(0, m_F.Physics.ContactCount);
    }

    /// <summary>
    /// At the step everything looks as it did before, yet the enter is raised again: the contact
    /// ends when the collider is disabled, not when a step notices it. A body that is only moved
    /// out and back between steps raises nothing.
    /// </summary>
    [Fact]
    public void Disabling_and_enabling_a_collider_between_two_steps_enters_afresh()
    {
        var capsule = m_Player.GetComponent<CapsuleCollider>()!;
        capsule.Enabled = false;
        capsule.Enabled = true;
        m_F.Step();
        Assert.Equal(new[] { "Zone>enter>Player", "Player>enter>Zone" }, m_F.TakeEvents());
    }

    [Fact]
    public void Gone_and_moved_away_while_gone_raises_nothing_on_return()
    {
        m_PlayerRoot.SetActive(false);
        m_F.Step();
        // Moved while inactive, so on return there is no overlap to enter, and no exit is owed
        // because the contact was already dropped.
        m_PlayerRoot.Transform.Position = new Vector3(30, 0, 0);
        m_F.Step();
        m_PlayerRoot.SetActive(true);
        m_F.Steps(2);
        Assert.Empty(m_F.TakeEvents());
    }

    public enum Kill { DestroyColliderNow, DestroyObjectNow, DestroyParentNow, DestroyObjectAtEndOfFrame }

    [Theory]
    [InlineData(Kill.DestroyColliderNow, false)]
    [InlineData(Kill.DestroyColliderNow, true)]
    [InlineData(Kill.DestroyObjectNow, false)]
    [InlineData(Kill.DestroyObjectNow, true)]
    [InlineData(Kill.DestroyParentNow, false)]
    [InlineData(Kill.DestroyParentNow, true)]
    [InlineData(Kill.DestroyObjectAtEndOfFrame, false)]
    [InlineData(Kill.DestroyObjectAtEndOfFrame, true)]
    public void Destroying_either_side_raises_no_exit(Kill kill, bool playerSide)
    {
        var obj = playerSide ? m_Player : m_Zone;
        var root = playerSide ? m_PlayerRoot : m_ZoneRoot;
        // The scene holds one collider on each side, so each way of destroying must lower the
        // count by exactly one, even when a whole root goes.
        int before = m_F.Physics.ColliderCount;
        switch (kill)
        {
            case Kill.DestroyColliderNow: m_F.World.DestroyNow(obj.GetComponent<Collider>()); break;
            case Kill.DestroyObjectNow: m_F.World.DestroyNow(obj); break;
            case Kill.DestroyParentNow: m_F.World.DestroyNow(root); break;
            // Destroy is deferred, so a frame must run before the counts below are read; the
            // DestroyNow cases are checked with no frame or step between.
            case Kill.DestroyObjectAtEndOfFrame: m_F.World.Destroy(obj); m_F.World.Frame(1f / 60f); break;
        }
        Assert.Equal(before - 1, m_F.Physics.ColliderCount);
        Assert.Equal(0, m_F.Physics.ContactCount);
        m_F.Steps(2);
        Assert.Empty(m_F.TakeEvents());
    }

    /// <summary>
    /// Applies or undoes one way of going away, so the same call with live set to true restores
    /// what false took away. The collider is looked up by its base type because the zone has a box
    /// and the player a capsule.
    /// </summary>
    private void Set(Way way, bool playerSide, bool live)
    {
        var obj = playerSide ? m_Player : m_Zone;
        var root = playerSide ? m_PlayerRoot : m_ZoneRoot;
        switch (way)
        {
            case Way.DisableCollider: obj.GetComponent<Collider>()!.Enabled = live; break;
            case Way.DeactivateObject: obj.SetActive(live); break;
            case Way.DeactivateParent: root.SetActive(live); break;
        }
    }
}
