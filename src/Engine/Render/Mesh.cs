using System.Numerics;

namespace Engine;

/// <summary>The built-in shapes; <see cref="OpenCone"/> is the cone without its base, for a base that something else always hides.</summary>
public enum PrimitiveType { None, Cube, Sphere, Cylinder, Capsule, Plane, Disc, Cone, Quad, OpenCone }

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and optional colours. Front faces wind
/// clockwise as seen from the front, so Vector3.Cross(b - a, c - a) points out of the surface.
/// The arrays are handed out as they are stored: assign new arrays (or call <see cref="MarkModified"/> after
/// editing one in place) so a backend knows to upload the mesh again.
/// </summary>
public sealed class Mesh : IAsset
{

    private static readonly Dictionary<PrimitiveType, Mesh> s_Primitives = new();

    private Vector3[] m_Vertices = Array.Empty<Vector3>();
    private Vector3[] m_Normals = Array.Empty<Vector3>();
    private Vector2[] m_Uvs = Array.Empty<Vector2>();
    private Color[] m_Colors = Array.Empty<Color>();
    // Each mesh owns its sub-mesh table: SetTriangles writes into it.
    private int[][] m_SubMeshes = { Array.Empty<int>() };
    private Bounds m_Bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public string AssetPath { get; set; } = "";

    /// <summary>Shared meshes (the primitives) cannot be edited; copy them with <see cref="Copy"/>.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>
    /// A shared round primitive's coarser builds, finest first, each with the farthest its surface lies from the
    /// true shape, in mesh units; empty for every other mesh. A renderer may draw one where that is under a pixel.
    /// </summary>
    public IReadOnlyList<(Mesh Mesh, float Error)> CoarserLevels { get; private set; } = Array.Empty<(Mesh, float)>();

    /// <summary>Rises with every change; backends compare it to what they uploaded.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => m_Vertices; set { Writable(); m_Vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkModified(); } }
    public Vector3[] Normals { get => m_Normals; set { Writable(); m_Normals = value ?? Array.Empty<Vector3>(); MarkModified(); } }
    public Vector2[] Uvs { get => m_Uvs; set { Writable(); m_Uvs = value ?? Array.Empty<Vector2>(); MarkModified(); } }
    public Color[] Colors { get => m_Colors; set { Writable(); m_Colors = value ?? Array.Empty<Color>(); MarkModified(); } }

    /// <summary>The triangles of every sub-mesh, three vertex indices each.</summary>
    public int[] Triangles
    {
        get
        {
            if (m_SubMeshes.Length == 1) return m_SubMeshes[0];
            return m_SubMeshes.SelectMany(static s => s).ToArray();
        }
        set
        {
            Writable();
            m_SubMeshes = new[] { value ?? Array.Empty<int>() };
            MarkModified();
        }
    }

    public int VertexCount => m_Vertices.Length;
    public int SubMeshCount => m_SubMeshes.Length;
    public Bounds Bounds => m_Bounds;

    public int[] GetTriangles(int subMesh) => m_SubMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        Writable();
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (subMesh >= m_SubMeshes.Length)
        {
            var grown = new int[subMesh + 1][];
            for (int i = 0; i < grown.Length; i++) grown[i] = i < m_SubMeshes.Length ? m_SubMeshes[i] : Array.Empty<int>();
            m_SubMeshes = grown;
        }
        m_SubMeshes[subMesh] = triangles ?? Array.Empty<int>();
        MarkModified();
    }

    /// <summary>Grows or cuts the sub-mesh list; new sub-meshes start empty.</summary>
    public void SetSubMeshCount(int count)
    {
        Writable();
        var resized = new int[Math.Max(1, count)][];
        for (int i = 0; i < resized.Length; i++) resized[i] = i < m_SubMeshes.Length ? m_SubMeshes[i] : Array.Empty<int>();
        m_SubMeshes = resized;
        MarkModified();
    }

    public void Clear()
    {
        Writable();
        m_Vertices = Array.Empty<Vector3>();
        m_Normals = Array.Empty<Vector3>();
        m_Uvs = Array.Empty<Vector2>();
        m_Colors = Array.Empty<Color>();
        m_SubMeshes = new[] { Array.Empty<int>() };
        m_Bounds = default;
        MarkModified();
    }

    /// <summary>Call after editing one of the arrays in place.</summary>
    public void MarkModified()
    {
        Writable();
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        Writable();
        var normals = new Vector3[m_Vertices.Length];
        foreach (var tris in m_SubMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
                var n = Vector3.Cross(m_Vertices[b] - m_Vertices[a], m_Vertices[c] - m_Vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = MathX.SafeNormalize(normals[i]);
        m_Normals = normals;
        MarkModified();
    }

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0) { m_Bounds = default; return; }
        var min = m_Vertices[0];
        var max = min;
        for (int i = 1; i < m_Vertices.Length; i++)
        {
            min = Vector3.Min(min, m_Vertices[i]);
            max = Vector3.Max(max, m_Vertices[i]);
        }
        m_Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An editable copy (of a primitive, for example).</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            m_Vertices = (Vector3[])m_Vertices.Clone(),
            m_Normals = (Vector3[])m_Normals.Clone(),
            m_Uvs = (Vector2[])m_Uvs.Clone(),
            m_Colors = (Color[])m_Colors.Clone(),
            m_SubMeshes = m_SubMeshes.Select(static s => (int[])s.Clone()).ToArray(),
            m_Bounds = m_Bounds,
        };
        return m;
    }

    /// <summary>The shared, read-only mesh of a primitive shape (built once per process).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        if (type == PrimitiveType.None) throw new ArgumentException("PrimitiveType.None has no mesh", nameof(type));
        lock (s_Primitives)
        {
            if (s_Primitives.TryGetValue(type, out var mesh)) return mesh;
            mesh = PrimitiveMeshes.Build(type);
            mesh.IsReadOnly = true;
            var levels = PrimitiveMeshes.CoarserLevels(type);
            foreach (var level in levels) level.Mesh.IsReadOnly = true;
            mesh.CoarserLevels = levels;
            s_Primitives[type] = mesh;
            return mesh;
        }
    }

    /// <summary>Every primitive built ahead, behind a loading screen: a planet's first capsule cost its placing frame 3 ms.</summary>
    [WarmUp]
    internal static void BuildPrimitives()
    {
        foreach (var type in Enum.GetValues<PrimitiveType>())
            if (type != PrimitiveType.None) Primitive(type);
    }

    internal static Mesh FromArrays(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        var m = new Mesh(name)
        {
            m_Vertices = vertices,
            m_Normals = normals,
            m_Uvs = uvs,
            m_SubMeshes = new[] { triangles },
        };
        m.RecalculateBounds();
        return m;
    }

    private void Writable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"The shared mesh '{Name}' is read-only; edit a Copy() of it");
    }

    public override string ToString() => $"{Name} (Mesh, {m_Vertices.Length} vertices)";
}
