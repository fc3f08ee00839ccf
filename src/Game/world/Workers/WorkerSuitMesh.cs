/*
 * Merges four scaled primitives into one mesh with three submeshes and gives it to the
 * MeshRenderer beside it when the object is created. The part number in each row of s_Pieces
 * becomes the submesh index and so the material slot. WorkerBody.Tint recolours slots 1 and 2 by
 * position, so renumbering the parts here would put its colours on the wrong piece.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The worker's torso as one low-poly mesh with three parts, so one renderer can show three colours: the
/// chest plate (material 0), the suit (material 1) and the shoulder band with the backpack (material 2).
/// </summary>
public sealed class WorkerSuitMesh : Behaviour
{
    private static readonly (PrimitiveType Shape, int Part, Vector3 Position, Vector3 Scale)[] s_Pieces =
    {
        (PrimitiveType.Cube, 0, new Vector3(0f, 0.02f, 0.2f), new Vector3(0.34f, 0.3f, 0.08f)),
        (PrimitiveType.Capsule, 1, Vector3.Zero, new Vector3(0.62f, 0.38f, 0.5f)),
        (PrimitiveType.Cylinder, 2, new Vector3(0f, 0.26f, 0f), new Vector3(0.66f, 0.06f, 0.54f)),
        (PrimitiveType.Cube, 2, new Vector3(0f, 0.07f, -0.32f), new Vector3(0.46f, 0.52f, 0.22f)),
    };

    protected override void OnCreate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = Build();
    }

    public static Mesh Build()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var parts = new List<int>[] { new(), new(), new() };
        foreach (var (shape, part, position, scale) in s_Pieces)
        {
            var source = Mesh.Primitive(shape);
            // Each primitive numbers its vertices from zero, so its indices are shifted past those
            // already merged: with 24 vertices in the list, index 3 becomes 27.
            int offset = vertices.Count;
            foreach (var v in source.Vertices) vertices.Add(v * scale + position);
            // Dividing by the scale keeps normals perpendicular on unevenly stretched pieces; no
            // scale component may be zero.
            foreach (var n in source.Normals) normals.Add(MathX.SafeNormalize(n / scale));
            uvs.AddRange(source.Uvs);
            foreach (int index in source.Triangles) parts[part].Add(index + offset);
        }
        var mesh = new Mesh("WorkerSuit")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
        };
        mesh.SetSubMeshCount(parts.Length);
        for (int i = 0; i < parts.Length; i++) mesh.SetTriangles(parts[i].ToArray(), i);
        return mesh;
    }
}
