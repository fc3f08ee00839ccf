using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>
/// A flat ribbon through points in the object's local space, lying across the world up axis. The texture's
/// u runs along the line in units of the half width, v across it.
/// </summary>
public sealed class LineRendererPlus : Behaviour
{
    public const string c_MeshName = "Line";

    [Serialized] private MeshRenderer? m_MeshRenderer;
    /// <summary>Half the ribbon's width.</summary>
    [Serialized] private float m_Thickness = 0.1f;
    [Serialized] private List<Vector3> m_Positions = new();

    public float Thickness { get => m_Thickness; set => m_Thickness = value; }

    /// <summary>The caller fills these, then calls <see cref="Generate"/>.</summary>
    public List<Vector3> Positions => m_Positions;

    public MeshRenderer? MeshRenderer => m_MeshRenderer;

    /// <summary>Builds a new mesh through the points and hands it to the renderer (added when missing).</summary>
    public Mesh Generate()
    {
        if (!m_MeshRenderer.IsAlive())
            m_MeshRenderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        var mesh = new Mesh(c_MeshName);
        var points = m_Positions;
        int count = points.Count;
        // Fewer than two points have no direction to build a ribbon along.
        if (count >= 2)
        {
            var vertices = new Vector3[count * 2];
            var uvs = new Vector2[count * 2];
            var triangles = new int[(count - 1) * 6];
            float width = m_Thickness;
            // A virtual point one unit before the first gives the first point its side.
            var previous = points[0] - MathX.SafeNormalize(points[1] - points[0]);
            float sum = 0f;
            int i = 0, t = 0;
            for (int j = 0; j < count; j++)
            {
                var point = points[j];
                var back = previous - point;
                var side = MathX.SafeNormalize(Vector3.Cross(back, Vector3.UnitY));
                sum += back.Length();
                vertices[i] = point - side * width;
                uvs[i] = new Vector2(sum / width, 0f);
                vertices[i + 1] = point + side * width;
                uvs[i + 1] = new Vector2(sum / width, 1f);
                if (j < count - 1)
                {
                    triangles[t++] = i + 1;
                    triangles[t++] = i;
                    triangles[t++] = i + 3;
                    triangles[t++] = i;
                    triangles[t++] = i + 2;
                    triangles[t++] = i + 3;
                }
                i += 2;
                previous = point;
            }
            mesh.Vertices = vertices;
            mesh.Triangles = triangles;
            mesh.Uvs = uvs;
            mesh.RecalculateNormals();
        }
        m_MeshRenderer!.Mesh = mesh;
        return mesh;
    }
}
