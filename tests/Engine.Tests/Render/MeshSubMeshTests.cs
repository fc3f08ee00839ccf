/*
 * Checks that meshes do not share triangle storage: filling one, before or after Clear, must leave
 * new and cleared meshes empty.
 */
namespace Engine.Tests.Render;

public sealed class MeshSubMeshTests
{
    [Fact]
    public void Setting_triangles_on_one_mesh_leaves_new_and_cleared_meshes_empty()
    {
        var a = new Mesh();
        a.SetTriangles(new[] { 0, 1, 2 }, 0);
        Assert.Empty(new Mesh().GetTriangles(0));
        var b = new Mesh();
        b.Clear();
        a.Clear();
        a.SetTriangles(new[] { 0, 2, 1 }, 0);
        Assert.Empty(b.GetTriangles(0));
    }
}
