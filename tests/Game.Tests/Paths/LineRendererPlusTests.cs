/*
 * Checks the flat ribbon mesh that LineRendererPlus builds from a list of points. Each point
 * yields two vertices, one on either side of the line, and each segment joins two such pairs with
 * two triangles. Generate does the work on demand and puts the mesh on the object's MeshRenderer,
 * so the tests set thickness and points first, then compare vertices, indices and texture
 * coordinates.
 */
using System.Numerics;
using CustomPackages;
using Engine;

namespace Game.Tests.Paths;

public sealed class LineRendererPlusTests : IDisposable
{
    private readonly PathWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static LineRendererPlus Line(float thickness, params Vector3[] points)
    {
        var line = new GameObject("Link").AddComponent<LineRendererPlus>();
        line.Thickness = thickness;
        line.Positions.AddRange(points);
        return line;
    }

    /// <summary>
    /// Positions come out of float arithmetic, so they are compared by distance and not for
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_points_make_one_quad_facing_up_with_u_counted_in_half_widths()
    {
        // Thickness is the distance from the centre to one edge: 0.5 puts the edges at z = 0.5 and
        // z = -0.5, a ribbon one unit wide.
        var line = Line(0.5f, new Vector3(0, 0, 0), new Vector3(3, 0, 0));

        var mesh = line.Generate();

        Assert.Equal("Line", mesh.Name);
        Assert.Same(mesh, line.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(4, mesh.VertexCount);
        // Even indices lie on one edge and odd ones on the other. This order makes the cross
        // product of each triangle's edges point up, in line with the normals.
        Assert.Equal(new[] { 1, 0, 3, 0, 2, 3 }, mesh.Triangles);
        Near(new Vector3(0, 0, 0.5f), mesh.Vertices[0]);
        Near(new Vector3(0, 0, -0.5f), mesh.Vertices[1]);
        Near(new Vector3(3, 0, 0.5f), mesh.Vertices[2]);
        Near(new Vector3(3, 0, -0.5f), mesh.Vertices[3]);
        // u starts at 1 / W (the virtual unit before the first point counts), then (1 + 3) / W.
        Assert.Equal(new[] { new Vector2(2, 0), new Vector2(2, 1), new Vector2(8, 0), new Vector2(8, 1) }, mesh.Uvs);
        Assert.All(mesh.Normals, n => Near(Vector3.UnitY, n));
    }

    [Fact]
    public void Each_point_takes_its_side_from_the_segment_arriving_at_it()
    {
        var line = Line(1f, new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 2));

        var mesh = line.Generate();

        Assert.Equal(6, mesh.VertexCount);
        // The second segment repeats the first six indices raised by 2, because neighbouring
        // segments share the pair at their common point.
        Assert.Equal(new[] { 1, 0, 3, 0, 2, 3, 3, 2, 5, 2, 4, 5 }, mesh.Triangles);
        // The corner point still lies across the first segment (along x); the last across the second (along z).
        Near(new Vector3(2, 0, 1), mesh.Vertices[2]);
        Near(new Vector3(2, 0, -1), mesh.Vertices[3]);
        Near(new Vector3(1, 0, 2), mesh.Vertices[4]);
        Near(new Vector3(3, 0, 2), mesh.Vertices[5]);
        // With W = 1, u is one plus the length walked so far: 1 at the start, 3 after two units
        // and 5 after four.
        Assert.Equal(new[] { 1f, 1f, 3f, 3f, 5f, 5f }, mesh.Uvs.Select(uv => uv.X));
    }

    [Fact]
    public void Every_call_builds_a_new_mesh_on_the_renderer_already_there()
    {
        var line = Line(0.2f, new Vector3(0, 0, 0), new Vector3(0, 0, 1));
        // Added before the first Generate, so the single renderer found at the end shows that it
        // was reused.
        var renderer = line.GameObject.AddComponent<MeshRenderer>();
        var first = line.Generate();
        line.Positions.Add(new Vector3(0, 0, 2));
        var second = line.Generate();

        Assert.NotSame(first, second);
        // The first mesh keeps its four vertices after the third point is added, so whoever still
        // holds it sees no change.
        Assert.Equal(4, first.VertexCount);
        Assert.Equal(6, second.VertexCount);
        Assert.Same(second, renderer.Mesh);
        Assert.Single(line.GameObject.GetComponents<MeshRenderer>());
    }

    [Fact]
    public void Fewer_than_two_points_give_an_empty_line_instead_of_failing()
    {
        // One point has no segment and so no direction to take a side from; the mesh still exists
        // and keeps its name, but is empty.
        var line = Line(0.2f, new Vector3(1, 0, 1));
        var mesh = line.Generate();
        Assert.Equal("Line", mesh.Name);
        Assert.Equal(0, mesh.VertexCount);
    }
}
