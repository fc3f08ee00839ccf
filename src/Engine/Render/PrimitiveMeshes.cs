using System.Numerics;

namespace Engine;

/// <summary>
/// Builds the primitive shapes, all centred on the origin: cube 1×1×1; sphere of diameter 1; cylinder and capsule
/// of diameter 1 and height 2; cone of base diameter 1 and height 1 (base at y = -0.5); plane of 10×10 and disc
/// of diameter 1 lying in the xz plane facing +y; quad of 1×1 in the xy plane facing -z.
/// </summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 24;

    /// <summary>Round shapes are also built coarser: the segments around the axis at each level.</summary>
    private static readonly int[] s_CoarseSegments = { 16, 12, 8 };

    public static Mesh Build(PrimitiveType type) => Build(type, Segments);

    private static Mesh Build(PrimitiveType type, int segments)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Sphere(b, segments); break;
            case PrimitiveType.Cylinder: Cylinder(b); break;
            case PrimitiveType.Capsule: Capsule(b, segments); break;
            case PrimitiveType.Plane: Plane(b); break;
            case PrimitiveType.Disc: Disc(b, 0f, up: true, radius: 0.5f, segments: 32); break;
            case PrimitiveType.Cone: Cone(b, withBase: true); break;
            case PrimitiveType.OpenCone: Cone(b, withBase: false); break;
            case PrimitiveType.Quad: Quad(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
        return b.ToMesh(type.ToString());
    }

    /// <summary>
    /// The coarser builds of a shape with many triangles (sphere, capsule), finest first, each with the farthest
    /// its surface lies from the true one, in the shape's own units; none for the other shapes.
    /// </summary>
    public static (Mesh Mesh, float Error)[] CoarserLevels(PrimitiveType type)
    {
        if (type is not (PrimitiveType.Sphere or PrimitiveType.Capsule)) return Array.Empty<(Mesh, float)>();
        var levels = new (Mesh, float)[s_CoarseSegments.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            int segments = s_CoarseSegments[i];
            // A face's middle lies farthest in: half a step around the axis and half a ring step along the
            // profile (see Sphere and Capsule), on a radius of 0.5.
            float around = MathF.PI / segments;
            float along = type == PrimitiveType.Sphere ? MathF.PI / (2 * SphereRings(segments)) : MathF.PI / (4 * CapsuleCapRings(segments));
            levels[i] = (Build(type, segments), 0.5f * (1f - MathF.Cos(around) * MathF.Cos(along)));
        }
        return levels;
    }

    private static void Cube(Builder b)
    {
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            // Two in-face axes; the builder fixes the winding from the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = b.Count;
            b.Vertex((n - u - v) * 0.5f, n, new Vector2(0, 0));
            b.Vertex((n + u - v) * 0.5f, n, new Vector2(1, 0));
            b.Vertex((n + u + v) * 0.5f, n, new Vector2(1, 1));
            b.Vertex((n - u + v) * 0.5f, n, new Vector2(0, 1));
            b.Quad(first, first + 1, first + 2, first + 3);
        }
    }

    private static void Quad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 0));
        b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 0));
        b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 1));
        b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
    }

    private static void Plane(Builder b)
    {
        const int cells = 10;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Vertex(new Vector3(x - cells / 2f, 0, z - cells / 2f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                b.Quad(a, a + 1, a + cells + 2, a + cells + 1);
            }
    }

    private static void Disc(Builder b, float y, bool up, float radius, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Count;
        b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float t = j / (float)segments * MathF.Tau;
            float cx = MathF.Cos(t), cz = MathF.Sin(t);
            b.Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.Triangle(centre, centre + 1 + j, centre + 2 + j);
    }

    /// <summary>Rings step about three quarters of the angle between segments: 16 to 24 segments.</summary>
    private static int SphereRings(int segments) => segments * 2 / 3;

    /// <summary>Each cap's rings step as the sphere's do: 8 per quarter turn to 24 segments.</summary>
    private static int CapsuleCapRings(int segments) => segments / 3;

    private static void Sphere(Builder b, int segments)
    {
        int rings = SphereRings(segments);
        var profile = new (float R, float Y, Vector2 N)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = i / (float)rings * MathF.PI;
            float s = MathF.Sin(phi), c = -MathF.Cos(phi);
            profile[i] = (0.5f * s, 0.5f * c, new Vector2(s, c));
        }
        Lathe(b, profile, segments);
    }

    private static void Capsule(Builder b, int segments)
    {
        int half = CapsuleCapRings(segments);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (int i = 0; i <= half; i++)
        {
            float phi = i / (float)half * MathF.PI / 2f;
            float s = MathF.Sin(phi), c = -MathF.Cos(phi);
            profile.Add((0.5f * s, -0.5f + 0.5f * c, new Vector2(s, c)));
        }
        for (int i = 0; i <= half; i++)
        {
            float phi = MathF.PI / 2f + i / (float)half * MathF.PI / 2f;
            float s = MathF.Sin(phi), c = -MathF.Cos(phi);
            profile.Add((0.5f * s, 0.5f + 0.5f * c, new Vector2(s, c)));
        }
        Lathe(b, profile.ToArray(), segments);
    }

    private static void Cylinder(Builder b)
    {
        Lathe(b, new[] { (0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX) }, Segments);
        Disc(b, 1f, up: true, radius: 0.5f, segments: Segments);
        Disc(b, -1f, up: false, radius: 0.5f, segments: Segments);
    }

    private static void Cone(Builder b, bool withBase)
    {
        var slant = Vector2.Normalize(new Vector2(1f, 0.5f));
        Lathe(b, new[] { (0.5f, -0.5f, slant), (0f, 0.5f, slant) }, Segments);
        if (withBase) Disc(b, -0.5f, up: false, radius: 0.5f, segments: Segments);
    }

    /// <summary>A surface of revolution about +y through profile points (radius, height, outward normal in the r-y plane).</summary>
    private static void Lathe(Builder b, (float R, float Y, Vector2 N)[] profile, int segments)
    {
        int first = b.Count;
        float length = 0f;
        var along = new float[profile.Length];
        for (int i = 1; i < profile.Length; i++)
        {
            length += Vector2.Distance(new Vector2(profile[i].R, profile[i].Y), new Vector2(profile[i - 1].R, profile[i - 1].Y));
            along[i] = length;
        }
        for (int i = 0; i < profile.Length; i++)
        {
            var (r, y, n) = profile[i];
            for (int j = 0; j <= segments; j++)
            {
                float t = j / (float)segments * MathF.Tau;
                float cx = MathF.Cos(t), cz = MathF.Sin(t);
                b.Vertex(new Vector3(r * cx, y, r * cz), Vector3.Normalize(new Vector3(n.X * cx, n.Y, n.X * cz)),
                    new Vector2(j / (float)segments, length > 0f ? along[i] / length : 0f));
            }
        }
        int row = segments + 1;
        for (int i = 0; i + 1 < profile.Length; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = first + i * row + j;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> m_Positions = new();
        private readonly List<Vector3> m_Normals = new();
        private readonly List<Vector2> m_Uvs = new();
        private readonly List<int> m_Triangles = new();

        public int Count => m_Positions.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            m_Positions.Add(p);
            m_Normals.Add(n);
            m_Uvs.Add(uv);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a triangle wound so its face normal agrees with its vertex normals; drops slivers of no area.</summary>
        public void Triangle(int a, int b, int c)
        {
            var pa = m_Positions[a];
            var face = Vector3.Cross(m_Positions[b] - pa, m_Positions[c] - pa);
            if (face.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(face, m_Normals[a] + m_Normals[b] + m_Normals[c]) < 0f) (b, c) = (c, b);
            m_Triangles.Add(a);
            m_Triangles.Add(b);
            m_Triangles.Add(c);
        }

        public Mesh ToMesh(string name) =>
            Mesh.FromArrays(name, m_Positions.ToArray(), m_Normals.ToArray(), m_Uvs.ToArray(), m_Triangles.ToArray());
    }
}
