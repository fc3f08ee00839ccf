/*
 * Compares the physics world's contacts and queries with brute force over the collider list, and
 * checks that warmed-up steps allocate nothing. Build fills the world with random static shapes,
 * three large zones and moving bodies, recording colliders in m_All and movers in m_Movers;
 * MoveAll then shifts the movers between steps. The fixture turns trigger callbacks into
 * "receiver>enter>other" or "receiver>exit>other" lines. Names serve as identities in the
 * comparisons, so each object needs a unique one.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>The grid against brute force over every pair, in a crowded world that keeps moving.</summary>
public sealed class BroadPhaseTests : IDisposable
{
    private readonly PhysicsFixture m_F = new();
    /// <summary>
    /// The fixed seed makes a failure repeatable. Scene, motion and queries draw from this one
    /// sequence, so adding or reordering a draw changes everything after it.
    /// </summary>
    private readonly Random m_Random = new(20240611);
    private readonly List<Collider> m_All = new();
    private readonly List<GameObject> m_Movers = new();

    public void Dispose() => m_F.Dispose();

    private float Range(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    /// <summary>
    /// Height stays within 2 of the ground while x and z spread widely, which keeps the scene flat
    /// and crowded.
    /// </summary>
    private Vector3 Point(float extent) => new(Range(-extent, extent), Range(-2, 2), Range(-extent, extent));

    private Collider AddShape(GameObject go, bool trigger)
    {
        Collider c;
        switch (m_Random.Next(3))
        {
            case 0:
                var s = go.AddComponent<SphereCollider>();
                s.Radius = Range(0.2f, 2.5f);
                c = s;
                break;
            case 1:
                var b = go.AddComponent<BoxCollider>();
                b.Size = new Vector3(Range(0.2f, 5f), Range(0.2f, 3f), Range(0.2f, 5f));
                c = b;
                break;
            default:
                var k = go.AddComponent<CapsuleCollider>();
                k.Radius = Range(0.2f, 1f);
                k.Height = Range(0.5f, 5f);
                k.Direction = (CapsuleAxis)m_Random.Next(3);
                c = k;
                break;
        }
        c.IsTrigger = trigger;
        // The offset centre, with the rotation and uneven scale below, tests that world shapes and
        // their bounds follow the whole transform and not just the position.
        c.Center = new Vector3(Range(-0.5f, 0.5f), 0, Range(-0.5f, 0.5f));
        go.Transform.Rotation = MathX.Euler(Range(0, 360), Range(0, 360), Range(0, 360));
        go.Transform.LocalScale = new Vector3(Range(0.5f, 2f), Range(0.5f, 2f), Range(0.5f, 2f));
        m_All.Add(c);
        return c;
    }

    private void Build()
    {
        string[] layers = { "Default", "Currency", "Worker" };
        // Gives the layer filter real pairs to reject. Expected asks the same table, so both sides
        // of the comparison apply this rule.
        m_F.Physics.SetLayerCollision("Worker", "Currency", false);
        for (int i = 0; i < 400; i++)
        {
            var go = m_F.Object($"Static{i}", Point(60));
            go.LayerName = layers[m_Random.Next(layers.Length)];
            // About three in four static shapes are triggers. The solid rest can only touch a
            // mover that is itself a trigger, which about one in three are.
            AddShape(go, trigger: m_Random.Next(4) != 0);
        }
        // A few zones far bigger than a cell.
        for (int i = 0; i < 3; i++)
        {
            var go = m_F.Object($"Big{i}", Point(40));
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(60, 4, 30);
            // Built without AddShape, so it has to be listed by hand or brute force would miss its
            // contacts.
            m_All.Add(box);
        }
        for (int i = 0; i < 80; i++)
        {
            var go = m_F.Object($"Mover{i}", Point(60));
            go.LayerName = layers[m_Random.Next(layers.Length)];
            go.AddComponent<Body>();
            AddShape(go, trigger: m_Random.Next(3) == 0);
            m_Movers.Add(go);
        }
    }

    private void MoveAll()
    {
        foreach (var go in m_Movers)
        {
            // About one mover in twenty jumps anywhere in the scene, which must end its old
            // contacts in one step; the others drift up to 1.5 units per axis and cross cell
            // borders gradually.
            go.Transform.Position = m_Random.Next(20) == 0
                ? Point(60) // a teleport
                : go.Transform.Position + new Vector3(Range(-1.5f, 1.5f), 0, Range(-1.5f, 1.5f));
            go.Transform.Rotation *= MathX.Euler(0, Range(-30, 30), 0);
        }
    }

    /// <summary>Every pair that should be in contact, by brute force, as "receiver>other" lines for both sides.</summary>
    private HashSet<string> Expected()
    {
        var set = new HashSet<string>();
        for (int i = 0; i < m_All.Count; i++)
            for (int j = i + 1; j < m_All.Count; j++)
            {
                Collider a = m_All[i], b = m_All[j];
                // A contact needs a body on one side and a trigger on the other. Two static
                // triggers do not count, nor do two solid movers.
                bool counts = (a.AttachedBody != null && b.IsTrigger) || (b.AttachedBody != null && a.IsTrigger);
                // Pairs without any body were dropped by the first test, so equal bodies here mean
                // two colliders of one body, which do not touch each other.
                if (!counts || a.AttachedBody == b.AttachedBody) continue;
                if (!m_F.Physics.GetLayerCollision(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (!Intersection.Overlaps(a.m_Shape, b.m_Shape)) continue;
                set.Add($"{a.Name}>{b.Name}");
                set.Add($"{b.Name}>{a.Name}");
            }
        return set;
    }

    [Fact]
    public void Contacts_raised_by_the_grid_match_brute_force_at_every_step()
    {
        Build();
        var contacts = new HashSet<string>();
        int entered = 0, exited = 0;
        for (int step = 0; step < 40; step++)
        {
            m_F.Step();
            foreach (var e in m_F.TakeEvents())
            {
                var parts = e.Split('>');
                // "A>enter>B" becomes the key "A>B", the form Expected uses. A contact has two
                // keys, one for each receiver.
                var key = parts[0] + ">" + parts[2];
                // The set is carried from step to step, so it stays right only if each enter is
                // matched by one exit. A layer change drops contacts without an exit, so layers
                // must stay as Build set them.
                if (parts[1] == "enter") { Assert.True(contacts.Add(key), "entered twice: " + e); entered++; }
                else { Assert.True(contacts.Remove(key), "exit without enter: " + e); exited++; }
            }
            var expected = Expected();
            Assert.True(expected.SetEquals(contacts), $"step {step}: missing {string.Join(", ", expected.Except(contacts))}; extra {string.Join(", ", contacts.Except(expected))}");
            MoveAll();
        }
        // Without this, a scene where hardly anything touches would pass with nearly empty sets.
        Assert.True(entered > 100 && exited > 100, $"the scene should churn ({entered} enters, {exited} exits)");
    }

    [Fact]
    public void Queries_match_brute_force()
    {
        Build();
        m_F.Step();
        MoveAll(); // the first query brings the movers' shapes up to date; brute force reads the same shapes
        var found = new List<Collider>();
        var hits = new List<RaycastHit>();
        int mask = Layers.Mask("Default", "Currency");
        // Repeats the layer mask test for brute force; colliders on the Worker layer must be
        // missing from the results.
        bool InMask(Collider c) => ((1 << c.GameObject.Layer) & mask) != 0;
        for (int q = 0; q < 200; q++)
        {
            var center = Point(65);
            float radius = Range(0, 6);
            m_F.Physics.OverlapSphere(center, radius, mask, found);
            var sphere = WorldShape.Sphere(center, radius);
            var expected = m_All.Where(c => InMask(c) && Intersection.Overlaps(sphere, c.m_Shape)).Select(c => c.Name);
            // The order of overlap results is not part of the check, so both sides are sorted by
            // name. Duplicates would still show, as these are lists and not sets.
            Assert.Equal(expected.OrderBy(n => n), found.Select(c => c.Name).OrderBy(n => n));

            var origin = Point(80);
            // The height is replaced by a small slope so that rays cross the flat scene instead of
            // leaving it at once. Normalizing makes the ray parameter T a distance.
            var dir = Vector3.Normalize(Point(1) with { Y = Range(-0.3f, 0.3f) });
            // Every fourth ray has no end, so the grid walk must stop by itself.
            float max = q % 4 == 0 ? float.PositiveInfinity : Range(5, 80);
            var all = new List<(float T, string Name)>();
            foreach (var c in m_All)
                if (InMask(c) && Intersection.Ray(c.m_Shape, origin, dir, max, out float t, out _))
                    all.Add((t, c.Name));
            all.Sort();
            m_F.Physics.RaycastAll(origin, dir, max, mask, hits);
            // Names are compared as sorted lists because hits at almost equal distances may swap
            // places; the loop below checks the distances in order.
            Assert.Equal(all.Select(h => h.Name).OrderBy(n => n), hits.Select(h => h.GameObject.Name).OrderBy(n => n));
            for (int h = 0; h < hits.Count; h++)
            {
                Assert.Equal(all[h].T, hits[h].Distance, 1e-3f);
                if (h > 0) Assert.True(hits[h - 1].Distance <= hits[h].Distance);
            }
            // The single raycast must agree with the head of the sorted list, and report nothing
            // when that list is empty.
            bool any = m_F.Physics.Raycast(origin, dir, max, mask, out var nearest);
            Assert.Equal(all.Count > 0, any);
            if (any) Assert.Equal(all[0].T, nearest.Distance, 1e-3f);
        }
    }

    [Fact]
    public void Steady_state_steps_and_queries_allocate_nothing()
    {
        Build();
        // Turns off event recording, whose strings would otherwise count as allocations.
        foreach (var go in m_F.World.FindObjectsOfType<Recorder>()) go.Events = null;
        var counter = m_Movers[0].AddComponent<Counter>();
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        // The orbits are built on these fixed points rather than on current positions, so each
        // cycle repeats the same places. There are 80 entries, enough for the 60 query origins
        // read by step number.
        var start = m_Movers.Select(m => m.Transform.Position).ToArray();

        void Cycle()
        {
            // The same loop of positions each time, so every cell and set has been seen once warm.
            for (int s = 0; s < 60; s++)
            {
                float angle = s * MathF.Tau / 60f;
                for (int i = 0; i < m_Movers.Count; i++)
                    m_Movers[i].Transform.Position = start[i] + new Vector3(MathF.Cos(angle + i) * 6f, 0, MathF.Sin(angle + i) * 6f);
                m_F.Physics.Step(0.02f);
                m_F.Physics.Raycast(start[s], Vector3.UnitX, 50f, -1, out _);
                m_F.Physics.RaycastAll(start[s], Vector3.UnitZ, float.PositiveInfinity, -1, hits);
                m_F.Physics.OverlapSphere(start[s], 3f, -1, found);
            }
        }

        Cycle();
        // The first cycle begins from the built scene, the second from where a cycle ends. From
        // then on a cycle repeats the same contacts too, so the buffers should have reached their
        // final size.
        Cycle();
        int eventsBefore = counter.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        // Read before any assertion, so allocations made by the assertions are not counted. The
        // counter covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(counter.Count > eventsBefore, "the loop should raise contacts");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Shows that contacts really occur while measuring. Its handlers just add to an int, so they
    /// allocate nothing themselves.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnTriggerExit(Collider other) => Count++;
    }
}
