/*
 * Checks the built-in shapes, their coarser levels and the editing rules of Mesh. The geometry
 * tests rebuild facts from the raw vertex and index arrays: face direction from cross products,
 * closed surfaces from edge counts, and accuracy from the distance to the ideal sphere or capsule.
 * The winding rule ties them together: the cross product of a triangle's edges points out of its
 * front face, which looks clockwise on screen. The last tests cover shared read-only meshes,
 * writable copies and recalculated normals.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Render;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// A size of 0 marks the axis on which a shape is flat. The flag turns on the checks that need
    /// an inside, which the three flat shapes do not have.
    /// </summary>
    public static TheoryData<PrimitiveType, Vector3, bool> Shapes => new()
    {
        // shape, bounding size, closed and convex
        { PrimitiveType.Cube, new Vector3(1, 1, 1), true },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1), true },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1), true },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1), true },
        { PrimitiveType.Cone, new Vector3(1, 1, 1), true },
        { PrimitiveType.Plane, new Vector3(10, 0, 10), false },
        { PrimitiveType.Disc, new Vector3(1, 0, 1), false },
        { PrimitiveType.Quad, new Vector3(1, 1, 0), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_well_formed_and_face_outwards(PrimitiveType type, Vector3 size, bool closedConvex)
    {
        var mesh = Mesh.Primitive(type);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.NotEmpty(t);
        Assert.Equal(0, t.Length % 3);
        // Vertices, normals and UVs are parallel arrays read with the same index, so their lengths
        // must match.
        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.Equal(v.Length, mesh.Uvs.Length);
        // Keeps every index within 16 bits: with 65535 vertices the highest index is 65534.
        Assert.True(v.Length <= ushort.MaxValue);
        Assert.All(t, i => Assert.InRange(i, 0, v.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 0.001f));
        Assert.All(mesh.Uvs, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
        // The inward-facing check below measures from the origin, so it relies on the shape being
        // centred there.
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(size.X, mesh.Bounds.Size.X, 0.001f);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 0.001f);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 0.001f);

        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            // The cross product points out of the front side and its length is twice the area, so
            // a length near zero means a collapsed triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"triangle {k / 3} of {type} has no area");
            // Corner normals differ on curved shapes, so their sum serves as the average direction
            // to compare the face with.
            var vertexNormals = mesh.Normals[t[k]] + mesh.Normals[t[k + 1]] + mesh.Normals[t[k + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"triangle {k / 3} of {type} winds against its normals");
            // In a convex shape around the origin, an outward face points the same way as the line
            // from the origin to its middle. On a flat shape through the origin this product would
            // be 0, so it is skipped.
            if (closedConvex)
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {k / 3} of {type} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_primitives_have_no_open_edges(PrimitiveType type, Vector3 size, bool closedConvex)
    {
        // The shared rows also carry a size, which this test has no use for.
        _ = size;
        if (!closedConvex) return;
        var mesh = Mesh.Primitive(type);
        // Weld by position (seams and hard edges duplicate vertices), then every edge must be shared by two triangles.
        var ids = new Dictionary<(int, int, int), int>();
        // Gives corners at the same place one number. Rounding to a grid of 0.0001 absorbs float
        // noise: 0.5 and 0.50001 both become 5000.
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            int a = Id(mesh.Vertices[t[k]]), b = Id(mesh.Vertices[t[k + 1]]), c = Id(mesh.Vertices[t[k + 2]]);
            foreach (var (x, y) in new[] { (a, b), (b, c), (c, a) })
            {
                // Neighbouring triangles run along a shared edge in opposite directions, so the
                // smaller id goes first: (3, 7) and (7, 3) count as one edge.
                var e = x < y ? (x, y) : (y, x);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // A count of 1 would be a hole, and 3 or more would be surfaces that meet where they
        // should not.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    [Fact]
    public void Front_faces_wind_clockwise_on_screen_as_the_camera_sees_them()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Camera");
        // The camera stands on the -z side looking along +z, which is the side the quad's front
        // faces.
        go.Transform.Position = new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        var quad = Mesh.Primitive(PrimitiveType.Quad);
        var t = quad.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            var a = cam.WorldToScreenPoint(quad.Vertices[t[k]]);
            var b = cam.WorldToScreenPoint(quad.Vertices[t[k + 1]]);
            var c = cam.WorldToScreenPoint(quad.Vertices[t[k + 2]]);
            // Signed area with y up: negative is clockwise.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // For corners (0,0), (0,1), (1,1) the formula gives 0 × 1 − 1 × 1 = −1: up and then
            // right is clockwise.
            Assert.True(area < 0f, "a quad facing the camera must wind clockwise on screen");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    public void Coarser_levels_keep_the_shape_within_their_stated_error_with_ever_fewer_triangles(PrimitiveType type)
    {
        var full = Mesh.Primitive(type);
        Assert.NotEmpty(full.CoarserLevels);
        // Holds the index count, three per triangle. Both sides of the comparison use it, and just
        // the message divides by 3.
        int triangles = full.Triangles.Length;
        // Starting from 0 means that even the first coarser level must state an error above zero.
        float lastError = 0f;
        // Distance from the true surface: a sphere of radius 0.5, or a capsule's segment from y −0.5 to 0.5 widened by 0.5.
        float Off(Vector3 p) => type == PrimitiveType.Sphere
            ? MathF.Abs(p.Length() - 0.5f)
            : MathF.Abs(Vector3.Distance(p, new Vector3(0, Math.Clamp(p.Y, -0.5f, 0.5f), 0)) - 0.5f);
        foreach (var (mesh, error) in full.CoarserLevels)
        {
            Assert.True(mesh.IsReadOnly);
            Assert.True(mesh.Triangles.Length < triangles, $"a coarser {type} has {mesh.Triangles.Length / 3} triangles, the level before {triangles / 3}");
            Assert.True(error > lastError);
            // A coarser mesh may shrink but not grow, and each of the two opposite sides may draw
            // in by at most the error, hence twice the error.
            Assert.InRange(full.Bounds.Size.X - mesh.Bounds.Size.X, 0f, 2f * error);
            Assert.InRange(full.Bounds.Size.Y - mesh.Bounds.Size.Y, 0f, 2f * error);
            // The corners stay on the true surface, so the whole error comes from faces and edges
            // cutting below it.
            Assert.All(mesh.Vertices, v => Assert.True(Off(v) < 1e-4f, $"corner {v} of a coarser {type} is off the surface"));
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            float worst = 0f;
            for (int k = 0; k < t.Length; k += 3)
            {
                Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) > 0f, $"triangle {k / 3} of a coarser {type} faces inwards");
                // Samples the middle of the face and of each edge, where a flat piece lies well
                // away from the curve it replaces.
                foreach (var p in new[] { (a + b + c) / 3f, (a + b) / 2f, (b + c) / 2f, (c + a) / 2f })
                    worst = MathF.Max(worst, Off(p));
            }
            // The stated error bounds what the faces show, and is not far above it.
            Assert.InRange(worst, error * 0.5f, error + 1e-4f);
            triangles = mesh.Triangles.Length;
            lastError = error;
        }
        Assert.Empty(Mesh.Primitive(PrimitiveType.Cube).CoarserLevels);
        // The levels belong to the shared mesh. A copy can be edited, and levels carried along
        // could then stop matching it.
        Assert.Empty(full.Copy().CoarserLevels);
    }

    [Fact]
    public void Shared_primitives_are_read_only_and_copies_are_not()
    {
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        // Every caller gets the same object, so a write through one would alter the shape for all;
        // that is why the writes below must throw.
        Assert.Same(cube, Mesh.Primitive(PrimitiveType.Cube));
        Assert.Throws<InvalidOperationException>(() => cube.Vertices = Array.Empty<Vector3>());
        Assert.Throws<InvalidOperationException>(() => cube.RecalculateNormals());

        var copy = cube.Copy();
        int version = copy.Version;
        copy.Vertices[0] = new Vector3(9, 9, 9);
        // Writing an array element does not pass through a property setter, so MarkModified is the
        // call that announces the change, seen as a higher Version.
        copy.MarkModified();
        Assert.True(copy.Version > version);
        Assert.NotEqual(copy.Vertices[0], cube.Vertices[0]);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_front_face()
    {
        var mesh = new Mesh("Tri")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        mesh.RecalculateNormals();
        // Clockwise seen from -z, so the front faces -z.
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // The vertices span (0,0,0) to (1,1,0), so the bounds match the assigned data.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);
    }
}
