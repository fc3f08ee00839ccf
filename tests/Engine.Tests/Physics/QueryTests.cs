/*
 * Checks raycasts and sphere overlaps against small hand-placed scenes whose distances can be
 * worked out on paper. Each test builds its colliders with Cube, the fixture's Mover or plain game
 * objects, runs a query and compares names, order and distances. Only the RaycastAll test steps
 * physics before it queries; the others rely on a collider being found as soon as it has been
 * added. xUnit makes a new instance of the class per test case, so each scene starts from a new
 * fixture and Dispose tears it down.
 */
using System.Numerics;
using StaticPhysics = Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    /// <summary>
    /// Leaves the box at its default size, which the distances below take to be 1 x 1 x 1: a cube
    /// at x = 3 has its near face at 2.5. It has no recorder and no body.
    /// </summary>
    private GameObject Cube(string name, Vector3 position, string layer, bool trigger = false)
    {
        var go = new GameObject(name) { LayerName = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The cubes stand at x = 3, 6 and 9, so their near faces are at 2.5, 5.5 and 8.5. Taking a
    /// layer out of the mask lets the ray pass through that cube to the next one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Default", "Enemy", "Ground" }, "Near", 2.5f)]
    [InlineData(new[] { "Enemy", "Ground" }, "Middle", 5.5f)]
    [InlineData(new[] { "Ground" }, "Far", 8.5f)]
    [InlineData(new[] { "UI" }, null, 0f)]
    public void Raycast_returns_the_nearest_hit_on_the_masked_layers(string[] mask, string? expected, float distance)
    {
        // Created far to near, so the nearest is not simply the first made.
        Cube("Far", new Vector3(9, 0, 0), "Ground");
        Cube("Middle", new Vector3(6, 0, 0), "Enemy");
        Cube("Near", new Vector3(3, 0, 0), "Default");

        // The direction has length 2 on purpose: distances must come back in world units (2.5),
        // not in multiples of the direction (1.25).
        bool hit = m_F.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), 100f, Layers.Mask(mask), out var h);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject.Name);
        Assert.Equal(distance, h.Distance, 4);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    /// <summary>
    /// The zone's near face is at 2.5 and the wall's at 5.5; the mover's sphere of radius 0.5
    /// surrounds the origin, where the first rays start.
    /// </summary>
    [Fact]
    public void Raycast_honours_triggers_distance_and_a_start_inside()
    {
        var all = StaticPhysics.AllLayers;
        Cube("Zone", new Vector3(3, 0, 0), "Trigger", trigger: true);
        Cube("Wall", new Vector3(6, 0, 0), "Default");
        var self = m_F.Mover("Self", Vector3.Zero);

        Assert.True(m_F.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, all, out var h));
        Assert.Equal("Zone", h.GameObject.Name); // the caster's own sphere holds the origin and is not hit
        Assert.True(m_F.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, all, out h, includeTriggers: false));
        Assert.Equal("Wall", h.GameObject.Name);
        // 5.4 ends 0.1 short of the wall, and the nearer zone is left out as a trigger.
        Assert.False(m_F.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 5.4f, all, out _, includeTriggers: false));
        // A direction without length and a distance that is not a number count as a miss and must
        // not throw.
        Assert.False(m_F.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, all, out _));
        Assert.False(m_F.Physics.Raycast(Vector3.Zero, Vector3.UnitX, float.NaN, all, out _));

        // From outside, the caster's sphere is hit like anything else.
        Assert.True(m_F.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, all, out h));
        Assert.Same(self.GetComponent<SphereCollider>(), h.Collider);
        // A default hit holds no collider, so reading one throws instead of handing out null.
        Assert.Throws<InvalidOperationException>(() => default(RaycastHit).Collider);
    }

    [Fact]
    public void RaycastAll_lists_every_shape_nearest_first_and_sees_a_body_moved_this_frame()
    {
        var capsule = new GameObject("Capsule");
        capsule.Transform.Position = new Vector3(0, 0, 20);
        capsule.Transform.Rotation = MathX.Euler(0, 0, 90); // lying along x, across the ray
        capsule.AddComponent<CapsuleCollider>();
        var turned = new GameObject("Turned");
        turned.Transform.Position = new Vector3(0, 0, 10);
        turned.Transform.Rotation = MathX.Euler(0, 45, 0);
        // Half size 1 turned by 45 degrees points an edge at the ray, sqrt(2) in front of the
        // centre: 210 - 1.414 = 208.586.
        turned.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, 30);
        ball.Transform.LocalScale = new Vector3(1, 3, 1); // radius 0.5 x largest scale 3
        ball.AddComponent<SphereCollider>();
        // Starts at x = 50, well off the ray, so a query that used positions kept from the step
        // below would miss it.
        var mover = m_F.Mover("Mover", new Vector3(50, 0, 0));
        m_F.Step();

        mover.Transform.Position = new Vector3(0, 0, 5); // no step since: bodies are seen where they are
        // The stale entry shows that the query empties the list before filling it; otherwise five
        // hits would be compared with four names.
        var hits = new List<RaycastHit> { default };
        int n = m_F.Physics.RaycastAll(new Vector3(0, 0, -200), Vector3.UnitZ, float.PositiveInfinity, StaticPhysics.AllLayers, hits);

        Assert.Equal(4, n);
        Assert.Equal(new[] { "Mover", "Turned", "Capsule", "Ball" }, hits.Select(h => h.GameObject.Name));
        // The ray starts at z = -200, so each distance is 200 plus the z of the near surface: 5 -
        // 0.5 for the mover, 20 - 0.5 for the capsule, 30 - 1.5 for the ball.
        Assert.Equal(new[] { 204.5f, 210f - MathF.Sqrt(2f), 219.5f, 228.5f }, hits.Select(h => h.Distance), new FloatComparer(1e-3f));
        // A limit of 215 keeps the hits at 204.5 and 208.586 and drops the capsule at 219.5.
        Assert.Equal(2, m_F.Physics.RaycastAll(new Vector3(0, 0, -200), Vector3.UnitZ, 215f, StaticPhysics.AllLayers, hits));
    }

    [Fact]
    public void OverlapSphere_finds_touching_colliders_by_mask_in_creation_order()
    {
        Cube("Crate", new Vector3(1.9f, 0, 0), "Default"); // face at 1.4
        Cube("Coin", new Vector3(0, 0, -1), "Currency", trigger: true);
        Cube("Beyond", new Vector3(2.1f, 0, 0), "Default"); // face at 1.6
        // Its face is only 0.5 from the origin, so being disabled is the one thing that keeps it
        // out.
        Cube("Hidden", new Vector3(0, 0, 1), "Default").GetComponent<BoxCollider>()!.Enabled = false;
        var enemy = m_F.Mover("Enemy", new Vector3(0, 1, 0));
        // The layer changes after the collider was added, and the mask query below must still see
        // the new one.
        enemy.LayerName = "Enemy";
        var results = new List<Collider>();

        Assert.Equal(3, m_F.Physics.OverlapSphere(Vector3.Zero, 1.5f, StaticPhysics.AllLayers, results));
        Assert.Equal(new[] { "Crate", "Coin", "Enemy" }, results.Select(c => c.Name));
        m_F.Physics.OverlapSphere(Vector3.Zero, 1.5f, StaticPhysics.AllLayers, results, includeTriggers: false);
        Assert.Equal(new[] { "Crate", "Enemy" }, results.Select(c => c.Name));
        m_F.Physics.OverlapSphere(Vector3.Zero, 1.5f, Layers.Mask("Enemy", "Currency"), results);
        Assert.Equal(new[] { "Coin", "Enemy" }, results.Select(c => c.Name));
        // A negative radius finds nothing, and the list is still emptied of the earlier results.
        Assert.Equal(0, m_F.Physics.OverlapSphere(Vector3.Zero, -1f, StaticPhysics.AllLayers, results));
        Assert.Empty(results);
    }

    [Fact]
    public void The_static_class_queries_the_current_world_and_huge_colliders_are_found()
    {
        var ground = new GameObject("Ground") { LayerName = "Ground" };
        // The slab is 1 thick and centred at -0.5, so its top lies at y = 0 and a ray from y = 10
        // travels exactly 10.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);

        Assert.True(StaticPhysics.Raycast(new Vector3(300, 10, -300), -Vector3.UnitY, 100f, Layers.Mask("Ground"), out var hit));
        Assert.Equal("Ground", hit.GameObject.Name);
        Assert.Equal(10f, hit.Distance, 4);
        var results = new List<Collider>();
        // The sphere's centre is 0.2 above the top with radius 0.5, far from the slab's centre, so
        // the size of the collider has to count.
        Assert.Equal(1, StaticPhysics.OverlapSphere(new Vector3(-400, 0.2f, 100), 0.5f, StaticPhysics.AllLayers, results));

        // Set as Ground and Player but read as Player and Ground: the setting holds for both
        // orders, and the static call reaches the fixture's world.
        StaticPhysics.SetLayerCollision("Ground", "Player", false);
        Assert.False(m_F.Physics.GetLayerCollision("Player", "Ground"));
    }

    /// <summary>
    /// Compares within a tolerance because square roots and large offsets round. The hash is
    /// constant since two floats that count as equal must never have different hashes.
    /// </summary>
    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
