using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Engine meshes uploaded to the GPU once each (one Raylib mesh per sub-mesh) and again only when their
/// <see cref="Mesh.Version"/> changes. Meshes no longer drawn are released after a while, so run-time meshes
/// that game code drops do not pile up on the GPU.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is released.</summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> m_Evict = new();
    private int m_Frame;

    internal sealed class Entry
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        /// <summary>Per part: every triangle's three normals are equal, so lighting its corners lights it exactly.</summary>
        public bool[] Flat = Array.Empty<bool>();
        public int Version = -1;
        public int LastUsed;
    }

    public int Count => m_Entries.Count;

    /// <summary>The uploaded parts of a mesh (one per sub-mesh; a part with no triangles has a zero vertex array id).</summary>
    internal Entry Get(Mesh mesh)
    {
        if (!m_Entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            m_Entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Parts = Upload(mesh, out e.Flat);
            e.Version = mesh.Version;
        }
        e.LastUsed = m_Frame;
        return e;
    }

    /// <summary>Ends a frame; every few seconds releases meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        m_Frame++;
        if (m_Frame % 120 != 0) return;
        m_Evict.Clear();
        foreach (var (mesh, e) in m_Entries)
            if (m_Frame - e.LastUsed > EvictAfterFrames) m_Evict.Add(mesh);
        foreach (var mesh in m_Evict)
        {
            Release(m_Entries[mesh]);
            m_Entries.Remove(mesh);
        }
    }

    private static RlMesh[] Upload(Mesh mesh, out bool[] flat)
    {
        var parts = new RlMesh[mesh.SubMeshCount];
        flat = new bool[parts.Length];
        for (int s = 0; s < parts.Length; s++) parts[s] = UploadPart(mesh, mesh.GetTriangles(s), out flat[s]);
        return parts;
    }

    private static RlMesh UploadPart(Mesh mesh, int[] triangles, out bool flat)
    {
        flat = false;
        var vertices = mesh.Vertices;
        int triCount = triangles.Length / 3;
        if (vertices.Length == 0 || triCount == 0) return default;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : FlatFallbackNormals(mesh, triangles);
        flat = IsFlat(normals, triangles);
        var uvs = mesh.Uvs.Length == vertices.Length ? mesh.Uvs : null;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;

        // Raylib indexes with 16 bits; bigger meshes are drawn as a plain triangle list instead.
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : triCount * 3;
        var rl = new RlMesh(count, triCount);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        if (colors != null) rl.AllocColors();
        if (indexed) rl.AllocIndices();

        var pos = new Span<Vector3>(rl.Vertices, count);
        var nor = new Span<Vector3>(rl.Normals, count);
        var tex = new Span<Vector2>(rl.TexCoords, count);
        var col = colors != null ? new Span<byte>(rl.Colors, count * 4) : Span<byte>.Empty;
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : triangles[i];
            if ((uint)src >= (uint)vertices.Length) src = 0;
            pos[i] = vertices[src];
            nor[i] = normals[src];
            tex[i] = uvs != null ? uvs[src] : Vector2.Zero;
            if (colors != null)
            {
                var c = RaylibConvert.Color(colors[src]);
                col[i * 4] = c.R;
                col[i * 4 + 1] = c.G;
                col[i * 4 + 2] = c.B;
                col[i * 4 + 3] = c.A;
            }
        }
        if (indexed)
        {
            var idx = new Span<ushort>(rl.Indices, triangles.Length - triangles.Length % 3);
            for (int i = 0; i < idx.Length; i++)
            {
                int t = triangles[i];
                idx[i] = (ushort)((uint)t < (uint)vertices.Length ? t : 0);
            }
        }
        Raylib.UploadMesh(ref rl, false);
        return rl;
    }

    private static bool IsFlat(Vector3[] normals, int[] triangles)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Out-of-range corners are drawn as corner 0 (see the upload).
            var na = normals[(uint)a < (uint)normals.Length ? a : 0];
            if (na != normals[(uint)b < (uint)normals.Length ? b : 0] || na != normals[(uint)c < (uint)normals.Length ? c : 0]) return false;
        }
        return true;
    }

    /// <summary>Normals for a mesh that has none: the mesh's own smooth normals, computed on a copy.</summary>
    private static Vector3[] FlatFallbackNormals(Mesh mesh, int[] triangles)
    {
        var vertices = mesh.Vertices;
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        return normals;
    }

    private static void Release(Entry e)
    {
        foreach (var part in e.Parts)
            if (part.VaoId != 0 || part.Vertices != null) Raylib.UnloadMesh(part);
        e.Parts = Array.Empty<RlMesh>();
        e.Flat = Array.Empty<bool>();
        e.Version = -1;
    }

    public void Dispose()
    {
        foreach (var e in m_Entries.Values) Release(e);
        m_Entries.Clear();
    }
}
