using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A mesh with blend shapes, rebuilt at run time: each shape moves every vertex of the base mesh to a scaled
/// and shifted copy of itself, and the drawn mesh is the base plus each shape's move times its weight (0..1).
/// </summary>
public sealed class BlendShapeRenderer : Behaviour
{
    /// <summary>One shape: where a base vertex goes at full weight.</summary>
    public sealed class Shape
    {
        [Serialized] public Vector3 m_Scale = Vector3.One;
        [Serialized] public Vector3 m_Offset;
    }

    [Serialized] private MeshRenderer? m_Renderer;
    [Serialized] private List<Shape> m_Shapes = new();

    private Vector3[] m_Base = Array.Empty<Vector3>();
    private float[] m_Weights = Array.Empty<float>();
    private Mesh? m_Mesh;

    public int ShapeCount => m_Shapes.Count;
    public Mesh? BlendedMesh => m_Mesh;

    protected override void OnCreate()
    {
        m_Weights = new float[m_Shapes.Count];
        var source = m_Renderer.IsAlive() ? m_Renderer!.Mesh : null;
        if (source == null) return;
        m_Mesh = source.Copy(source.Name + " (blended)");
        m_Base = (Vector3[])m_Mesh.Vertices.Clone();
        m_Renderer!.Mesh = m_Mesh;
    }

    public float GetBlendShapeWeight(int _Index) => _Index >= 0 && _Index < m_Weights.Length ? m_Weights[_Index] : 0f;

    public void SetBlendShapeWeight(int _Index, float _Weight)
    {
        if (_Index < 0 || _Index >= m_Weights.Length || m_Weights[_Index] == _Weight) return;
        m_Weights[_Index] = _Weight;
        Rebuild();
    }

    private void Rebuild()
    {
        if (m_Mesh == null) return;
        var vertices = new Vector3[m_Base.Length];
        for (int v = 0; v < m_Base.Length; v++)
        {
            var b = m_Base[v];
            var p = b;
            for (int s = 0; s < m_Shapes.Count; s++)
            {
                float w = m_Weights[s];
                if (w == 0f) continue;
                var shape = m_Shapes[s];
                p += (b * shape.m_Scale + shape.m_Offset - b) * w;
            }
            vertices[v] = p;
        }
        m_Mesh.Vertices = vertices;
        m_Mesh.RecalculateNormals();
    }
}
