/*
 * Places circles, calls Manager.Refresh directly instead of stepping frames, and inspects the
 * resulting arc groups, wall meshes and discs. Small layouts have angles and vertex counts worked
 * out by hand. Layouts with hidden crossings or random circles are checked by two helpers instead:
 * AssertClosed follows the arcs end to start, and AssertAreaMatchesUnion compares the enclosed
 * area with a polygon union from Clipper. Both are needed, as a closed outline can still enclose
 * the wrong region.
 */
using System.Numerics;
using Clipper2Lib;
using Engine;

namespace Game.Tests.Worlds.Circles;

/// <summary>The outline of the union of the active circles, and the walls and discs drawn for it.</summary>
public sealed class OutlineTests : IDisposable
{
    private readonly CircleWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private CircleManager Manager => m_World.Manager;

    [Fact]
    public void Two_crossing_circles_make_one_closed_outline_of_two_arcs()
    {
        var a = m_World.AddCircle("A", Vector3.Zero, 5f);
        var b = m_World.AddCircle("B", new Vector3(6f, 0f, 0f), 5f);

        Manager.Refresh();

        var group = Assert.Single(Manager.ArcGroups);
        Assert.Equal(2, group.m_Arcs.Count);
        // The crossing at (3, 0, 4) leaves A for B: the outline first runs on B's far side, then on A's.
        AssertArc(group.m_Arcs[0], b, 233.1301f, 126.8699f);
        // The circles cross at x = 3, z = 4 and -4. Seen from A, (3, -4) lies at 53.13 degrees and
        // (3, 4) at 306.87, so the sweep between them passes 180, the side away from B.
        AssertArc(group.m_Arcs[1], a, 53.1301f, 306.8699f);
        Assert.Equal(2, Manager.Arcs.Count);
        Assert.Equal(2, m_World.ObjectsNamed("Border").Count);
    }

    [Fact]
    public void Separate_circles_each_get_a_ring_with_a_safe_gap()
    {
        var a = m_World.AddCircle("A", new Vector3(-20f, 3f, 5f), 10f);
        var b = m_World.AddCircle("B", new Vector3(20f, 0f, 5f), 10f);

        Manager.Refresh();

        Assert.Equal(2, Manager.ArcGroups.Count);
        // A lone ring stops m_SafeAngle, 0.1 degrees, short of the full turn.
        AssertArc(Assert.Single(Manager.ArcGroups[0].m_Arcs), a, 0f, 359.9f);
        AssertArc(Assert.Single(Manager.ArcGroups[1].m_Arcs), b, 0f, 359.9f);
        // floor(10 × 2π × 359.9 / 360 / 2) = 31 segments: 32 points, each at the foot and the top of the wall.
        var wall = Manager.Arcs[0].m_CircleObject!.m_Mesh;
        Assert.Equal(64, wall.VertexCount);
        // Each segment takes 12 indices and there are 31 segments, yet the array has room for 32;
        // the last 12 stay zero and draw nothing.
        Assert.Equal(12 * 32, wall.Triangles.Length);
        // Walls stand from the under-height below the ground to the height above it, in world coordinates.
        AssertVector(new Vector3(-10f, -1f, 5f), wall.Vertices[0]);
        AssertVector(new Vector3(-10f, 0.6f, 5f), wall.Vertices[32]);
        AssertVector(CircleGeometry.PointAt(new Vector3(-20f, 0f, 5f), 10f, 359.9f) - new Vector3(0f, 1f, 0f), wall.Vertices[31]);
        Assert.Equal(new Vector2(-10f, 5f), wall.Uvs[0]);
        // Foot points are 0 to 31 and the top point above foot i is i + 32. A segment is two
        // triangles, each listed again with reversed winding so that the wall shows from both
        // sides.
        Assert.Equal(new[] { 0, 32, 33, 0, 33, 32, 0, 1, 33, 0, 33, 1 }, wall.Triangles[..12]);
        Assert.All(wall.Triangles[^12..], i => Assert.Equal(0, i));
    }

    [Fact]
    public void A_circle_inside_a_bigger_one_adds_no_arc_but_keeps_its_disc()
    {
        // Small reaches at most 2.24 + 3 = 5.24 from the centre of Big, well within its radius of
        // 10.
        var big = m_World.AddCircle("Big", Vector3.Zero, 10f);
        var small = m_World.AddCircle("Small", new Vector3(2f, 0f, 1f), 3f);

        Manager.Refresh();

        AssertArc(Assert.Single(Assert.Single(Manager.ArcGroups).m_Arcs), big, 0f, 359.9f);
        Assert.True(Manager.Bubbles.ContainsKey(small));
        Assert.True(Manager.FogBubbles.ContainsKey(small));
    }

    [Fact]
    public void A_crossing_inside_a_third_circle_is_not_part_of_the_outline()
    {
        m_World.AddCircle("A", Vector3.Zero, 5f);
        m_World.AddCircle("B", new Vector3(6f, 0f, 0f), 5f);
        // C is centred on the crossing of A and B at z = 4 and covers it with radius 1. No outline
        // point can lie closer than 1 to that centre, so the 0.5 below leaves ample margin.
        m_World.AddCircle("C", new Vector3(3f, 0f, 4f), 1f);

        Manager.Refresh();

        var group = Assert.Single(Manager.ArcGroups);
        var hidden = new Vector3(3f, 0f, 4f);
        foreach (var arc in group.m_Arcs)
        {
            Assert.True(Vector3.Distance(Start(arc), hidden) > 0.5f);
            Assert.True(Vector3.Distance(End(arc), hidden) > 0.5f);
        }
        AssertClosed(group);
        AssertAreaMatchesUnion(new[] { (0f, 0f, 5f), (6f, 0f, 5f), (3f, 4f, 1f) });
    }

    [Fact]
    public void A_tiny_circle_gets_a_ring_wall_but_no_disc()
    {
        var tiny = m_World.AddCircle("Tiny", Vector3.Zero, 0.4f);

        Manager.Refresh();

        // Two segments give three points, each with a foot and a top vertex.
        Assert.Equal(6, Manager.Arcs.Single().m_CircleObject!.m_Mesh.VertexCount);
        Assert.False(Manager.Bubbles.ContainsKey(tiny));
        Assert.Empty(m_World.ObjectsNamed("Circle_"));
        Assert.Empty(m_World.ObjectsNamed("CircleFog"));
    }

    [Fact]
    public void Each_circle_gets_a_disc_and_a_fog_disc_shaped_by_the_drawing_settings()
    {
        var circle = m_World.AddCircle("Bubble", new Vector3(4f, 2f, -6f), 10f);

        Manager.Refresh();

        var disc = Manager.Bubbles[circle];
        Assert.Equal("Circle_0", disc.m_Go.Name);
        Assert.Equal("Circle", disc.m_Go.LayerName);
        // The disc takes X and Z from the circle but lies at Y -1 whatever the circle's height;
        // the material's _Center below keeps the height of 2.
        Assert.Equal(new Vector3(4f, -1f, -6f), disc.m_Go.Transform.Position);
        // floor(10 × 2π / 2) = 31 fan triangles around the centre, the rim at radius + thickness.
        var mesh = disc.m_Mesh;
        Assert.Equal(32, mesh.VertexCount);
        Assert.Equal(6 * 31, mesh.Triangles.Length);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles[..3]);
        Assert.Equal(new[] { 0, 31, 1 }, mesh.Triangles[90..93]);
        // The 31 triangles use 93 of the 186 indices; the rest are zero and collapse to a point.
        Assert.All(mesh.Triangles[93..], i => Assert.Equal(0, i));
        AssertVector(new Vector3(10.2f, 0f, 0f), mesh.Vertices[1]);
        AssertVector(CircleGeometry.PointAt(Vector3.Zero, 10.2f, 360f / 31f), mesh.Vertices[2]);
        // Disc vertices are relative to the centre and the texture coordinates copy them, whereas
        // wall vertices are in world coordinates.
        Assert.Equal(new Vector2(mesh.Vertices[2].X, mesh.Vertices[2].Z), mesh.Uvs[2]);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var discMaterial = disc.m_Mr.Material;
        Assert.Equal(Engine.Color.Red, discMaterial.GetColor("_FillColor"));
        Assert.Equal(new Vector4(4f, 2f, -6f, 0f), discMaterial.GetVector("_Center"));
        // The material radius is 10 plus half the border thickness of 0.2, while the mesh rim lies
        // at the full 10.2.
        Assert.Equal(10.1f, discMaterial.GetFloat("_Radius"), 5);
        Assert.Equal(0.2f, discMaterial.GetFloat("_Thickness"), 5);

        var fog = Manager.FogBubbles[circle];
        Assert.Equal("CircleFog", fog.m_Go.Name);
        Assert.Same(disc.m_Go.Transform, fog.m_Go.Transform.Parent);
        Assert.Equal(new Vector3(0f, -1f, 0f), fog.m_Go.Transform.LocalPosition);
        // The fog radius is 10.1 plus the fog offset of 1.5. The fog disc is a child of the disc
        // and reaches that size through its scale, not through larger vertices.
        Assert.Equal(11.6f / 10.1f, fog.m_Go.Transform.LocalScale.X, 5);
        // Only its ring shows: from the disc's rim out to the fog radius, with the disc's corners.
        float fogScale = fog.m_Go.Transform.LocalScale.X;
        var ring = fog.m_Mesh;
        Assert.Equal(2 * 31, ring.VertexCount);
        Assert.Equal(6 * 31, ring.Triangles.Length);
        // Ring vertices alternate inner, outer. Multiplying by the scale undoes the child's local
        // space: the inner one must land on the disc's rim corner, the outer one on the same
        // corner pushed out by the scale.
        for (int j = 0; j < 31; j++)
        {
            AssertVector(mesh.Vertices[j + 1], ring.Vertices[2 * j] * fogScale);
            AssertVector(mesh.Vertices[j + 1] * fogScale, ring.Vertices[2 * j + 1] * fogScale);
        }
        Assert.All(ring.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var t = ring.Triangles;
        // A positive Y of the cross product means the triangle faces up. A collapsed triangle
        // gives zero and fails too, so unlike the disc the ring may hold no unused indices.
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(ring.Vertices[t[i + 1]] - ring.Vertices[t[i]], ring.Vertices[t[i + 2]] - ring.Vertices[t[i]]).Y > 0f, $"ring triangle {i / 3} faces down");
        var fogMaterial = fog.m_Mr.Material;
        // The two need separate materials, as radius, thickness and colours are set differently on
        // each.
        Assert.NotSame(discMaterial, fogMaterial);
        Assert.Equal(Engine.Color.Green, fogMaterial.GetColor("_FillColor"));
        Assert.Equal(11.6f, fogMaterial.GetFloat("_Radius"), 5);
        Assert.Equal(0.8f, fogMaterial.GetFloat("_Thickness"), 5);
        Assert.Equal("#6F7C8CFF", fogMaterial.Color.ToHex());
        Assert.Equal("#86D98FFF", discMaterial.Color.ToHex());
    }

    [Fact]
    public void The_player_circle_takes_part_in_the_outline_and_is_drawn_after_the_world_circles()
    {
        var bubble = m_World.AddCircle("Bubble", Vector3.Zero, 5f);
        var player = m_World.AddPlayer(new Vector3(6f, 0f, 0f), 2f);

        Manager.Refresh();

        var group = Assert.Single(Manager.ArcGroups);
        Assert.Contains(group.m_Arcs, a => ReferenceEquals(a.m_Circle, player.Bubble));
        Assert.Contains(group.m_Arcs, a => ReferenceEquals(a.m_Circle, bubble));
        // World circles are numbered first, so with one of them the player's disc gets index 1.
        Assert.Equal("Circle_1", Manager.Bubbles[player.Bubble].m_Go.Name);
        AssertAreaMatchesUnion(new[] { (0f, 0f, 5f), (6f, 0f, 2f) });

        // Inactive circles leave the outline; their discs keep their last shape.
        var discMesh = Manager.Bubbles[player.Bubble].m_Mesh;
        // The version serves as a mark of rebuilding: if it is the same after the refresh, the
        // mesh was left alone.
        int version = discMesh.Version;
        player.Bubble.SetActive(false);
        Manager.Refresh();
        AssertArc(Assert.Single(Assert.Single(Manager.ArcGroups).m_Arcs), bubble, 0f, 359.9f);
        Assert.Equal(version, discMesh.Version);
    }

    [Fact]
    public void Unchanged_arcs_keep_their_walls_and_walls_no_longer_needed_are_pooled_and_reused()
    {
        var circle = m_World.AddCircle("Bubble", Vector3.Zero, 8f);
        Manager.Refresh();
        var first = Manager.Arcs.Single().m_CircleObject!;

        // A shift of 0.005 in position and radius is small enough to count as the same arc, so the
        // wall object stays; the 0.5 shift further down is not.
        circle.Transform.Position = new Vector3(0.005f, 0f, 0f);
        circle.Refresh(8.005f);
        Manager.Refresh();
        Assert.Same(first, Manager.Arcs.Single().m_CircleObject);
        Assert.Equal(0, Manager.PooledWallCount);

        circle.Transform.Position = new Vector3(0.5f, 0f, 0f);
        circle.Refresh(8f);
        Manager.Refresh();
        var second = Manager.Arcs.Single().m_CircleObject!;
        Assert.NotSame(first, second);
        Assert.Equal(1, Manager.PooledWallCount);
        // A pooled wall is switched off and its mesh emptied, but the object stays alive under its
        // name.
        Assert.False(first.m_Go.ActiveSelf);
        Assert.Equal(0, first.m_Mesh.VertexCount);

        circle.Transform.Position = new Vector3(1f, 0f, 0f);
        circle.Refresh(8f);
        Manager.Refresh();
        // The wall pooled by the previous move is taken up again while the second one becomes
        // spare, so two Border objects are enough however often the circle moves.
        Assert.Same(first, Manager.Arcs.Single().m_CircleObject);
        Assert.True(first.m_Go.ActiveSelf);
        Assert.Equal("Border", first.m_Go.Name);
        AssertVector(new Vector3(9f, -1f, 0f), first.m_Mesh.Vertices[0]);
        Assert.Equal(2, m_World.ObjectsNamed("Border").Count);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    [InlineData(3, 25)]
    [InlineData(4, 40)]
    [InlineData(5, 60)]
    public void Random_layouts_close_every_outline_and_enclose_the_union(int seed, int count)
    {
        // The fixed seed makes a failing layout repeatable. Centres fall within 20 of the origin
        // on both axes and radii between 1 and 8, which mixes separate, crossing and nested
        // circles.
        var random = new Random(seed);
        var circles = new (float X, float Z, float R)[count];
        for (int i = 0; i < count; i++)
        {
            circles[i] = ((float)(random.NextDouble() * 40 - 20), (float)(random.NextDouble() * 40 - 20), (float)(1 + random.NextDouble() * 7));
            m_World.AddCircle("C" + i, new Vector3(circles[i].X, 0f, circles[i].Z), circles[i].R);
        }

        Manager.Refresh();

        Assert.NotEmpty(Manager.ArcGroups);
        foreach (var group in Manager.ArcGroups) AssertClosed(group);
        AssertAreaMatchesUnion(circles);
    }

    // ---------- helpers ----------

    private static void AssertArc(CircleManager.Arc arc, Circle circle, float from, float to)
    {
        Assert.Same(circle, arc.m_Circle);
        // Angles come from trigonometry and are compared to three decimals; radius and centre must
        // equal the circle's exactly, its height included.
        Assert.Equal(from, arc.m_FromAngle, 3);
        Assert.Equal(to, arc.m_ToAngle, 3);
        Assert.Equal(circle.Radius, arc.m_Radius);
        Assert.Equal(circle.Position, arc.m_Center);
    }

    private static void AssertVector(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// PointAt puts both ends at Y 0, so distances between them are measured on the ground even if
    /// the circles differ in height.
    /// </summary>
    private static Vector3 Start(CircleManager.Arc arc) => CircleGeometry.PointAt(arc.m_Center, arc.m_Radius, arc.m_FromAngle);
    private static Vector3 End(CircleManager.Arc arc) => CircleGeometry.PointAt(arc.m_Center, arc.m_Radius, arc.m_ToAngle);

    /// <summary>Each arc ends where the next one starts; a lone ring is the exception, with its safe gap.</summary>
    private static void AssertClosed(CircleManager.ArcGroup group)
    {
        // A lone arc that does not start at 0 is still checked, against its own start.
        if (group.m_Arcs.Count == 1 && group.m_Arcs[0].m_FromAngle == 0f) return;
        for (int i = 0; i < group.m_Arcs.Count; i++)
        {
            var end = End(group.m_Arcs[i]);
            // The modulo leads from the last arc back to the first, which is what makes the
            // outline closed.
            var next = Start(group.m_Arcs[(i + 1) % group.m_Arcs.Count]);
            Assert.True(Vector3.Distance(end, next) < 1e-3f, $"arc {i} ends at {end}, the next starts at {next}");
        }
    }

    /// <summary>The outlines, walked arc by arc, enclose the same area as a polygon union of the circles.</summary>
    private void AssertAreaMatchesUnion(IReadOnlyList<(float X, float Z, float R)> circles)
    {
        // A polygon of 1440 corners falls short of its circle's area by only about three parts in
        // a million, far below the tolerance used at the end.
        const int PerTurn = 1440;
        var subject = new PathsD();
        foreach (var (x, z, r) in circles)
        {
            var path = new PathD();
            for (int i = 0; i < PerTurn; i++)
            {
                double a = 2 * Math.PI * i / PerTurn;
                path.Add(new PointD(x + r * Math.Cos(a), z + r * Math.Sin(a)));
            }
            subject.Add(path);
        }
        // The non-zero rule counts overlapped ground once. Holes carry the opposite sign in the
        // area sum, so they are subtracted.
        double union = Math.Abs(Clipper.Area(Clipper.Union(subject, FillRule.NonZero)));

        double outline = 0;
        foreach (var group in Manager.ArcGroups)
        {
            var points = new List<(double X, double Z)>();
            foreach (var arc in group.m_Arcs)
            {
                double sweep = CircleGeometry.ArcSweep(arc.m_FromAngle, arc.m_ToAngle);
                // Counts the ring as full, so that its safe gap does not cut the outline open.
                if (group.m_Arcs.Count == 1 && arc.m_FromAngle == 0f) sweep = 360;
                // An arc under a quarter of a degree would round down to no steps; at least one
                // keeps its start point in the polygon.
                int steps = Math.Max(1, (int)(PerTurn * sweep / 360));
                // The end point is left out because the next arc's start supplies it.
                for (int i = 0; i < steps; i++)
                {
                    double a = (arc.m_FromAngle + sweep * i / steps) * Math.PI / 180;
                    // Z subtracts the sine to match PointAt, where 90 degrees points along -Z.
                    points.Add((arc.m_Center.X + arc.m_Radius * Math.Cos(a), arc.m_Center.Z - arc.m_Radius * Math.Sin(a)));
                }
            }
            // The sum of cross products around the polygon is twice its signed area, hence the
            // halving below.
            double twice = 0;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                var q = points[(i + 1) % points.Count];
                twice += p.X * q.Z - q.X * p.Z;
            }
            outline += twice / 2;
        }
        // Growing angles turn clockwise on the (x, z) plane: outer outlines count negative, holes positive.
        Assert.Equal(union, -outline, union * 1e-3);
    }
}
