using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Opaque, untextured parts merged into one vertex buffer per kind of shading, in the order they are added (near
/// to far, so the depth test still spares the pixels behind), and drawn with one call each. On a software GL a
/// draw call costs about as much as a small mesh's triangles, and a frame has a hundred of them. Vertices are
/// moved to the world on the processor, with the material's colour in the vertex colour.
/// </summary>
internal sealed unsafe class MeshBatches : IDisposable
{
    // Raylib's shaders bind these attribute locations.
    private const uint PositionAttribute = 0, NormalAttribute = 2, ColorAttribute = 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
    }

    /// <summary>One GPU buffer pair; a frame never writes one twice, since a software GL would wait for the draw that reads it.</summary>
    private sealed class GpuBuffer
    {
        public uint Vao, Vbo, Ebo;
        public int VertexCapacity, IndexCapacity;
    }

    private sealed class Batch
    {
        public Vertex[] Vertices = new Vertex[4096];
        public ushort[] Indices = new ushort[8192];
        public int VertexCount, IndexCount;
    }

    private readonly Batch[] m_Batches = new Batch[Enum.GetValues<SurfaceShading>().Length];
    private readonly List<GpuBuffer> m_Buffers = new();
    private int m_BuffersUsed;
    private Vector3 m_Eye, m_Back;
    private bool m_Orthographic;
    private bool m_Disposed;

    public MeshBatches()
    {
        for (int i = 0; i < m_Batches.Length; i++) m_Batches[i] = new Batch();
    }

    /// <summary>Batched draw calls this frame.</summary>
    public int Draws { get; private set; }

    /// <summary>Whether a part can join a batch: it must be indexed and keep its corners on the processor (every uploaded part does).</summary>
    public static bool CanTake(in RlMesh part) => part.Indices != null && part.Vertices != null && part.Normals != null && part.VertexCount <= ushort.MaxValue;

    /// <summary>Starts a frame: every buffer is free again (the last frame was shown, so nothing still reads them).</summary>
    public void BeginFrame()
    {
        m_BuffersUsed = 0;
        Draws = 0;
    }

    /// <summary>
    /// Where the camera looks from, in Raylib's world: its position, or for an orthographic camera the way back
    /// along its view. A triangle facing away from it is left out, as culling would drop it: on a software GL
    /// even a culled triangle costs its setup, and half of a closed mesh faces away.
    /// </summary>
    public void SetViewpoint(Vector3 eye, Vector3 forward, bool orthographic)
    {
        m_Eye = new Vector3(eye.X, eye.Y, -eye.Z);
        m_Back = new Vector3(-forward.X, -forward.Y, forward.Z);
        m_Orthographic = orthographic;
    }

    /// <summary>
    /// Adds a part, <paramref name="localToWorld"/> being the engine's matrix. A batch that would pass the 16-bit index
    /// range is drawn first.
    /// </summary>
    public void Add(SurfaceShading shading, in RlMesh part, in Matrix4x4 localToWorld, bool mirrored, Raylib_cs.Color color, LitShader shader)
    {
        var batch = m_Batches[(int)shading];
        int vertexCount = part.VertexCount, indexCount = part.TriangleCount * 3;
        if (batch.VertexCount + vertexCount > ushort.MaxValue + 1) Draw(shading, shader);
        EnsureRoom(batch, vertexCount, indexCount);

        // Normals go through the inverse transpose, as the lit shader's normal matrix would take them; a part
        // squashed flat on an axis has none, and its normals follow the part instead of turning to nothing.
        var normalMatrix = Matrix4x4.Invert(localToWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : localToWorld;
        var positions = (Vector3*)part.Vertices;
        var normals = (Vector3*)part.Normals;
        byte* colors = part.Colors;
        uint flat = Pack(color);
        int first = batch.VertexCount;
        var vertices = batch.Vertices;
        for (int i = 0; i < vertexCount; i++)
        {
            var p = Vector3.Transform(positions[i], localToWorld);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            ref var v = ref vertices[first + i];
            // The z flip into Raylib's right-handed world.
            v.Position = new Vector3(p.X, p.Y, -p.Z);
            v.Normal = new Vector3(n.X, n.Y, -n.Z);
            v.Color = colors == null ? flat : Pack(Modulate(color, colors + 4 * i));
        }
        var indices = batch.Indices;
        ushort* source = part.Indices;
        int at = batch.IndexCount;
        for (int t = 0; t < indexCount; t += 3)
        {
            // A mirrored part's corners turn the other way on screen: reverse them, so one cull face serves the batch.
            int a = first + source[t], b = first + source[mirrored ? t + 2 : t + 1], c = first + source[mirrored ? t + 1 : t + 2];
            var pa = vertices[a].Position;
            // The z flip turns the engine's outward cross product inward: a front face points its cross product away
            // from the eye here.
            var face = Vector3.Cross(vertices[b].Position - pa, vertices[c].Position - pa);
            if (Vector3.Dot(face, m_Orthographic ? m_Back : m_Eye - pa) >= 0f) continue;
            indices[at++] = (ushort)a;
            indices[at++] = (ushort)b;
            indices[at++] = (ushort)c;
        }
        batch.VertexCount += vertexCount;
        batch.IndexCount = at;
    }

    /// <summary>
    /// One triangle of each kind, far outside any view, inside a pass: a software GL compiles its vertex code per
    /// vertex layout on first use, and this layout is the batches' own.
    /// </summary>
    public void WarmUp(LitShader shader)
    {
        foreach (var shading in Enum.GetValues<SurfaceShading>())
        {
            var batch = m_Batches[(int)shading];
            for (int i = 0; i < 3; i++) batch.Vertices[i] = new Vertex { Position = new Vector3(1e6f + i, 1e6f, 1e6f + 2 * i), Normal = Vector3.UnitY, Color = uint.MaxValue };
            batch.Indices[0] = 0;
            batch.Indices[1] = 1;
            batch.Indices[2] = 2;
            batch.VertexCount = 3;
            batch.IndexCount = 3;
            Draw(shading, shader);
        }
    }

    /// <summary>Draws every non-empty batch, lit per pixel first (the figures and props that stand nearest), the flat ground last.</summary>
    public void DrawAll(LitShader shader)
    {
        Draw(SurfaceShading.LitPerPixel, shader);
        Draw(SurfaceShading.LitPerVertex, shader);
        Draw(SurfaceShading.Unlit, shader);
    }

    private void Draw(SurfaceShading shading, LitShader shader)
    {
        var batch = m_Batches[(int)shading];
        if (batch.IndexCount == 0) return;
        // Uploading the index buffer with a mesh's array bound would rebind that mesh's indices.
        shader.UnbindVertexArray();
        var buffer = TakeBuffer(batch.VertexCount, batch.IndexCount);
        fixed (Vertex* v = batch.Vertices) Rlgl.UpdateVertexBuffer(buffer.Vbo, v, batch.VertexCount * sizeof(Vertex), 0);
        fixed (ushort* i = batch.Indices) Rlgl.UpdateVertexBufferElements(buffer.Ebo, i, batch.IndexCount * sizeof(ushort), 0);
        Rlgl.SetCullFace(0);
        shader.DrawWorldArray(buffer.Vao, batch.IndexCount, shading);
        batch.VertexCount = 0;
        batch.IndexCount = 0;
        Draws++;
    }

    private static void EnsureRoom(Batch batch, int vertices, int indices)
    {
        if (batch.VertexCount + vertices > batch.Vertices.Length)
            Array.Resize(ref batch.Vertices, Math.Max(batch.Vertices.Length * 2, batch.VertexCount + vertices));
        if (batch.IndexCount + indices > batch.Indices.Length)
            Array.Resize(ref batch.Indices, Math.Max(batch.Indices.Length * 2, batch.IndexCount + indices));
    }

    private GpuBuffer TakeBuffer(int vertices, int indices)
    {
        if (m_BuffersUsed == m_Buffers.Count) m_Buffers.Add(new GpuBuffer());
        var buffer = m_Buffers[m_BuffersUsed++];
        if (buffer.VertexCapacity < vertices || buffer.IndexCapacity < indices)
        {
            Release(buffer);
            // Room to grow, so a frame with a few more parts does not make new buffers.
            buffer.VertexCapacity = Math.Max(vertices * 3 / 2, 1024);
            buffer.IndexCapacity = Math.Max(indices * 3 / 2, 2048);
            buffer.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(buffer.Vao);
            buffer.Vbo = Rlgl.LoadVertexBuffer(null, buffer.VertexCapacity * sizeof(Vertex), true);
            int stride = sizeof(Vertex);
            Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, stride, 0);
            Rlgl.EnableVertexAttribute(PositionAttribute);
            Rlgl.SetVertexAttribute(NormalAttribute, 3, GlFloat, false, stride, 12);
            Rlgl.EnableVertexAttribute(NormalAttribute);
            Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, stride, 24);
            Rlgl.EnableVertexAttribute(ColorAttribute);
            buffer.Ebo = Rlgl.LoadVertexBufferElement(null, buffer.IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        return buffer;
    }

    private static Raylib_cs.Color Modulate(Raylib_cs.Color c, byte* rgba) => new(
        (byte)((c.R * rgba[0] + 127) / 255), (byte)((c.G * rgba[1] + 127) / 255),
        (byte)((c.B * rgba[2] + 127) / 255), (byte)((c.A * rgba[3] + 127) / 255));

    private static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static void Release(GpuBuffer buffer)
    {
        if (buffer.Vao != 0) Rlgl.UnloadVertexArray(buffer.Vao);
        if (buffer.Vbo != 0) Rlgl.UnloadVertexBuffer(buffer.Vbo);
        if (buffer.Ebo != 0) Rlgl.UnloadVertexBuffer(buffer.Ebo);
        buffer.Vao = buffer.Vbo = buffer.Ebo = 0;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var b in m_Buffers) Release(b);
        m_Buffers.Clear();
    }
}
