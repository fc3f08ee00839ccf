using System.Numerics;

namespace Engine;

/// <summary>
/// Kinematic physics for one world: trigger contacts after each fixed step, ray casts and overlap queries.
/// <para>
/// Contacts. After the fixed-update pass, every collider whose object (or an ancestor) has a <see cref="Body"/>
/// is tested against the trigger colliders near it. A pair counts when both colliders are live
/// (<see cref="Collider.IsLive"/>), one of them has a body, the other is a trigger, they do not share a body,
/// the layer table lets their layers collide, and their shapes overlap (touching included). Static colliders
/// never pair with each other, nor a body's trigger with a static solid collider. The pairs are compared with
/// the previous step's:
/// </para>
/// <list type="bullet">
/// <item>Order: all exits first, then all enters. Within each list pairs run in the order their colliders were
/// registered (created); within a pair, the earlier-registered side is told first.</item>
/// <item>Both sides are told, each receiving the other collider: every enabled behaviour on the collider's
/// object and, for a collider on a child of its body, every enabled behaviour on the body's object.</item>
/// <item>An exit means "they came apart": moving apart, a teleport included, raises it at the next step.</item>
/// <item>A pair that stops counting for any other reason is forgotten without a callback: a collider disabled
/// or destroyed (at once), its object deactivated, its body removed, its trigger flag cleared, or a layer change
/// (or a table edit) that makes the layers stop colliding (seen at the next step). If the pair counts again while
/// still overlapping, a fresh enter follows at the next step; so does disabling and re-enabling a collider
/// between two steps. A layer change between layers that both collide raises nothing.</item>
/// <item>Callbacks may destroy, deactivate or move anything: each pair is re-checked before every callback,
/// and once either collider is no longer live the rest of that pair's callbacks are skipped (a skipped enter
/// is forgotten, so it is raised afresh later if the pair counts again).</item>
/// <item>Callbacks reach behaviours that are created, enabled and active, even before their OnStart when
/// the object was made earlier in the same frame.</item>
/// </list>
/// <para>
/// Queries see movers (colliders with a body) where they are at the time of the call, and so are colliders made,
/// enabled or reshaped since the last step; any other static collider moved by code is seen where it was at the
/// last physics step (give it a body if it moves often). A ray that starts inside a collider does not hit it.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IFixedStepModule, IColliderRegistry
{
    private bool m_BodiesChanged = true;
    public const float DefaultCellSize = 4f;

    private readonly SpatialGrid m_Grid;
    private readonly List<Collider> m_All = new();
    private readonly List<Collider> m_Movers = new();
    private readonly List<Collider> m_Pending = new();
    private readonly List<Collider> m_Candidates = new();
    private readonly List<Collider> m_QueryCandidates = new();
    private HashSet<ColliderPair> m_Contacts = new();
    private HashSet<ColliderPair> m_Next = new();
    private readonly List<ColliderPair> m_Exits = new();
    private readonly List<ColliderPair> m_Enters = new();
    private readonly List<ColliderPair> m_Purge = new();
    private readonly List<Behaviour> m_Receivers = new();
    private readonly uint[] m_LayerMatrix = new uint[Layers.Count];
    private int m_NextId = 1;
    private int m_Stamp;
    private bool m_Stepping;

    private static readonly Comparison<RaycastHit> s_ByDistance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.ColliderId.CompareTo(b.ColliderId);
    };

    private static readonly Comparison<Collider> s_ById = static (a, b) => a.m_Id.CompareTo(b.m_Id);

    private PhysicsWorld(World world, float cellSize)
    {
        World = world;
        m_Grid = new SpatialGrid(cellSize);
        Array.Fill(m_LayerMatrix, uint.MaxValue);
    }

    /// <summary>
    /// Creates the physics of <paramref name="world"/> and hooks it in (fixed step and collider registry);
    /// colliders that already exist are taken in. Installing twice returns the existing module.
    /// </summary>
    public static PhysicsWorld Install(World world, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Physics is PhysicsWorld existing && ReferenceEquals(world.Colliders, existing)) return existing;
        var physics = new PhysicsWorld(world, cellSize);
        world.Physics = physics;
        world.Colliders = physics;
        foreach (var c in world.FindObjectsOfType<Collider>(includeInactive: true)) physics.Register(c);
        return physics;
    }

    /// <summary>The physics installed in <paramref name="world"/>.</summary>
    public static PhysicsWorld Of(World world) =>
        world.Physics as PhysicsWorld ?? throw new InvalidOperationException("This world has no physics: call PhysicsWorld.Install first");

    public World World { get; }
    public float CellSize => m_Grid.CellSize;
    public int ColliderCount => m_All.Count;
    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => m_Contacts.Count;

    // ---------- layer table ----------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> make contacts (both ways).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            m_LayerMatrix[a] |= 1u << b;
            m_LayerMatrix[b] |= 1u << a;
        }
        else
        {
            m_LayerMatrix[a] &= ~(1u << b);
            m_LayerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (m_LayerMatrix[a] & (1u << b)) != 0;
    }

    public void SetLayerCollision(string a, string b, bool collide) => SetLayerCollision(LayerIndex(a), LayerIndex(b), collide);
    public bool GetLayerCollision(string a, string b) => GetLayerCollision(LayerIndex(a), LayerIndex(b));

    private static void CheckLayer(int layer, string name)
    {
        if (layer < 0 || layer >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31");
    }

    private int LayerIndex(string name)
    {
        int i = World.Layers.IndexOf(name);
        return i >= 0 ? i : throw new ArgumentException($"Unknown layer '{name}'", nameof(name));
    }

    private bool LayersCollide(Collider a, Collider b) => (m_LayerMatrix[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    // ---------- registry ----------

    public void Register(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (ReferenceEquals(collider.m_Owner, this) || collider.IsDestroyed) return;
        collider.m_Owner?.Unregister(collider);
        collider.m_Owner = this;
        collider.m_Id = m_NextId++;
        collider.m_IndexInAll = m_All.Count;
        collider.m_Synced = false;
        collider.m_Slot = default;
        collider.m_Stamp = 0;
        collider.m_Body = null;
        collider.m_Pending = false;
        m_All.Add(collider);
        m_BodiesChanged = true;
        collider.Sync();
        m_Grid.Place(collider);
        // Code usually places a new object after adding its collider.
        MarkPending(collider);
    }

    /// <summary>Queries re-sync these before the next step: colliders made, enabled or reshaped since the last one.</summary>
    internal void MarkPending(Collider collider)
    {
        if (collider.m_Pending || !ReferenceEquals(collider.m_Owner, this)) return;
        collider.m_Pending = true;
        m_Pending.Add(collider);
    }

    public void Unregister(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!ReferenceEquals(collider.m_Owner, this)) return;
        m_Grid.Remove(collider);
        int index = collider.m_IndexInAll;
        int last = m_All.Count - 1;
        var moved = m_All[last];
        m_All[index] = moved;
        moved.m_IndexInAll = index;
        m_All.RemoveAt(last);
        collider.m_IndexInAll = -1;
        collider.m_Owner = null;
        ForgetContacts(collider);
    }

    /// <summary>Ends the collider's pairs without callbacks.</summary>
    internal void ForgetContacts(Collider collider)
    {
        foreach (var p in m_Contacts)
            if (ReferenceEquals(p.A, collider) || ReferenceEquals(p.B, collider)) m_Purge.Add(p);
        foreach (var p in m_Purge) m_Contacts.Remove(p);
        m_Purge.Clear();
    }

    private bool Alive(Collider c) => ReferenceEquals(c.m_Owner, this) && c.IsLive;

    private int NextStamp()
    {
        if (m_Stamp == int.MaxValue)
        {
            foreach (var c in m_All) c.m_Stamp = 0;
            m_Stamp = 0;
        }
        return ++m_Stamp;
    }

    // ---------- the step ----------

    public void Step(float dt)
    {
        if (m_Stepping) throw new InvalidOperationException("The physics step cannot run from inside a trigger callback");
        m_Stepping = true;
        try
        {
            SyncAll();
            FindContacts();
            Compare();
            Dispatch();
        }
        finally
        {
            m_Stepping = false;
            m_Exits.Clear();
            m_Enters.Clear();
            m_Receivers.Clear();
        }
    }

    public void BodiesChanged() => m_BodiesChanged = true;

    private void SyncAll()
    {
        for (int i = 0; i < m_Pending.Count; i++) m_Pending[i].m_Pending = false;
        m_Pending.Clear();
        m_Movers.Clear();
        // Looking a body up walks the parents: do it only after bodies, colliders or parents changed.
        bool findBodies = m_BodiesChanged;
        m_BodiesChanged = false;
        for (int i = 0; i < m_All.Count; i++)
        {
            var c = m_All[i];
            if (!c.IsLive) continue;
            if (findBodies) c.m_Body = c.FindBody();
            if (c.m_Body != null) m_Movers.Add(c);
            if (c.Sync()) m_Grid.Place(c);
        }
    }

    /// <summary>
    /// What queries refresh: movers, so a body moved this frame is found where it is, and colliders made or
    /// reshaped since the last step. Other static colliders wait for the step.
    /// </summary>
    private void SyncForQuery()
    {
        for (int i = 0; i < m_Movers.Count; i++)
        {
            var c = m_Movers[i];
            if (Alive(c) && c.Sync()) m_Grid.Place(c);
        }
        for (int i = 0; i < m_Pending.Count; i++)
        {
            var c = m_Pending[i];
            if (Alive(c) && c.Sync()) m_Grid.Place(c);
        }
    }

    private void FindContacts()
    {
        m_Next.Clear();
        var oversize = m_Grid.Oversize;
        for (int i = 0; i < m_Movers.Count; i++)
        {
            var mover = m_Movers[i];
            if (!mover.m_Shape.IsFinite) continue;
            int stamp = NextStamp();
            mover.m_Stamp = stamp;
            m_Candidates.Clear();
            m_Grid.Collect(mover.m_Shape.Min, mover.m_Shape.Max, stamp, m_Candidates);
            for (int j = 0; j < m_Candidates.Count; j++) TryPair(mover, m_Candidates[j]);
            for (int j = 0; j < oversize.Count; j++)
                if (!ReferenceEquals(oversize[j], mover)) TryPair(mover, oversize[j]);
        }
        m_Candidates.Clear();
    }

    private void TryPair(Collider mover, Collider trigger)
    {
        if (!trigger.IsTrigger || !trigger.IsLive) return;
        // Live colliders were synced this step, so their body is current.
        if (ReferenceEquals(trigger.m_Body, mover.m_Body)) return;
        if (!LayersCollide(mover, trigger)) return;
        if (!Intersection.Overlaps(mover.m_Shape, trigger.m_Shape)) return;
        m_Next.Add(new ColliderPair(mover, trigger));
    }

    /// <summary>Whether a pair would count if its shapes overlapped; see the class notes.</summary>
    private bool Counts(in ColliderPair p)
    {
        var a = p.A;
        var b = p.B;
        if (!Alive(a) || !Alive(b)) return false;
        if (ReferenceEquals(a.m_Body, b.m_Body)) return false;
        bool rule = (a.m_Body != null && b.IsTrigger) || (b.m_Body != null && a.IsTrigger);
        return rule && LayersCollide(a, b);
    }

    private void Compare()
    {
        m_Exits.Clear();
        m_Enters.Clear();
        foreach (var p in m_Contacts)
            if (!m_Next.Contains(p) && Counts(p)) m_Exits.Add(p);
        foreach (var p in m_Next)
            if (!m_Contacts.Contains(p)) m_Enters.Add(p);
        (m_Contacts, m_Next) = (m_Next, m_Contacts);
        m_Next.Clear();
        if (m_Exits.Count > 1) m_Exits.Sort();
        if (m_Enters.Count > 1) m_Enters.Sort();
    }

    private void Dispatch()
    {
        for (int i = 0; i < m_Exits.Count; i++)
        {
            var p = m_Exits[i];
            if (Alive(p.A) && Alive(p.B) && Deliver(p.A, p.B, enter: false)) Deliver(p.B, p.A, enter: false);
        }
        for (int i = 0; i < m_Enters.Count; i++)
        {
            var p = m_Enters[i];
            bool complete = Alive(p.A) && Alive(p.B) && Deliver(p.A, p.B, enter: true) && Deliver(p.B, p.A, enter: true);
            if (!complete) m_Contacts.Remove(p);
        }
    }

    /// <summary>Tells one side; false when the pair stopped being live on the way.</summary>
    private bool Deliver(Collider self, Collider other, bool enter)
    {
        m_Receivers.Clear();
        AddReceivers(self.GameObject);
        var body = self.m_Body;
        if (body != null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, self.GameObject)) AddReceivers(body.GameObject);
        for (int i = 0; i < m_Receivers.Count; i++)
        {
            if (!Alive(self) || !Alive(other)) return false;
            var b = m_Receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.InvokeTriggerEnter(other);
                else b.InvokeTriggerExit(other);
            }
            catch (Exception e) { World.LogException(b, e); }
        }
        return Alive(self) && Alive(other);
    }

    private void AddReceivers(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) m_Receivers.Add(b);
    }

    // ---------- queries ----------

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on a layer in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        SyncForQuery();
        bool found = false;
        CastRay(origin, direction, maxDistance, layerMask, includeTriggers, null, ref hit, ref found);
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        SyncForQuery();
        RaycastHit unused = default;
        bool found = false;
        CastRay(origin, direction, maxDistance, layerMask, includeTriggers, results, ref unused, ref found);
        if (results.Count > 1) results.Sort(s_ByDistance);
        return results.Count;
    }

    /// <summary>Colliders touching the sphere on a layer in <paramref name="layerMask"/>, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return 0;
        SyncForQuery();
        var query = WorldShape.Sphere(center, radius);
        int stamp = NextStamp();
        m_QueryCandidates.Clear();
        m_Grid.Collect(query.Min, query.Max, stamp, m_QueryCandidates);
        m_QueryCandidates.AddRange(m_Grid.Oversize);
        for (int i = 0; i < m_QueryCandidates.Count; i++)
        {
            var c = m_QueryCandidates[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            if (Intersection.Overlaps(query, c.m_Shape)) results.Add(c);
        }
        m_QueryCandidates.Clear();
        if (results.Count > 1) results.Sort(s_ById);
        return results.Count;
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsLive && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.m_Shape.IsFinite;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance >= 0f)) return false;
        direction = MathX.SafeNormalize(direction);
        return direction != Vector3.Zero;
    }

    /// <summary>Walks the grid cells along the ray (3D DDA); stops at the first cell that ends beyond the nearest hit.</summary>
    private void CastRay(Vector3 o, Vector3 d, float maxDistance, int layerMask, bool includeTriggers, List<RaycastHit>? all, ref RaycastHit best, ref bool found)
    {
        int stamp = NextStamp();
        var oversize = m_Grid.Oversize;
        for (int i = 0; i < oversize.Count; i++) TestRay(oversize[i], o, d, maxDistance, layerMask, includeTriggers, all, ref best, ref found);

        if (!m_Grid.TryGetBounds(out var bmin, out var bmax)) return;
        float enter = 0f, exit = maxDistance;
        if (!Intersection.ClipRayToBounds(o, d, bmin, bmax, ref enter, ref exit)) return;

        float cs = m_Grid.CellSize;
        var start = o + d * enter;
        int x = m_Grid.Cell(start.X), y = m_Grid.Cell(start.Y), z = m_Grid.Cell(start.Z);
        m_Grid.ClampToBounds(ref x, ref y, ref z);
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        float tMaxX = sx != 0 ? ((x + (sx > 0 ? 1 : 0)) * cs - o.X) / d.X : float.PositiveInfinity;
        float tMaxY = sy != 0 ? ((y + (sy > 0 ? 1 : 0)) * cs - o.Y) / d.Y : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? ((z + (sz > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.PositiveInfinity;
        float dX = sx != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dY = sy != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dZ = sz != 0 ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;

        while (true)
        {
            if (m_Grid.TryGetCell(x, y, z, out var list))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.m_Stamp == stamp) continue;
                    c.m_Stamp = stamp;
                    TestRay(c, o, d, maxDistance, layerMask, includeTriggers, all, ref best, ref found);
                }
            }
            float cellExit = MathF.Min(tMaxX, MathF.Min(tMaxY, tMaxZ));
            if (all == null && found && best.Distance <= cellExit) return;
            if (cellExit > exit) return;
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ) { x += sx; tMaxX += dX; }
            else if (tMaxY <= tMaxZ) { y += sy; tMaxY += dY; }
            else { z += sz; tMaxZ += dZ; }
            if (!m_Grid.InBounds(x, y, z)) return;
        }
    }

    private static void TestRay(Collider c, Vector3 o, Vector3 d, float maxDistance, int layerMask, bool includeTriggers, List<RaycastHit>? all, ref RaycastHit best, ref bool found)
    {
        if (!Accepts(c, layerMask, includeTriggers)) return;
        float limit = all == null && found ? best.Distance : maxDistance;
        if (!Intersection.Ray(c.m_Shape, o, d, limit, out float t, out var n)) return;
        var hit = new RaycastHit(c, o + d * t, n, t);
        if (all != null)
        {
            all.Add(hit);
            return;
        }
        if (!found || t < best.Distance || (t == best.Distance && c.m_Id < best.ColliderId))
        {
            best = hit;
            found = true;
        }
    }
}
