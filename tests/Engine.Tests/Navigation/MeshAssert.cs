using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Checks shared by the mesh and path tests, written against the mesh's raw arrays.</summary>
internal static class MeshAssert
{
    public static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// Every triangle is counter-clockwise with area, every link has its way back, no two open edges
    /// overlap (which would hide a shared edge), and every shared edge is Delaunay.
    /// </summary>
    public static void WellFormed(NavMesh mesh)
    {
        ReadOnlySpan<int> idx = mesh.Indices;
        ReadOnlySpan<int> nb = mesh.Neighbours;
        ReadOnlySpan<Vector2> v = mesh.Vertices;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector2 a = v[idx[3 * t]], b = v[idx[3 * t + 1]], c = v[idx[3 * t + 2]];
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(cross > 0f, $"triangle {t} is not counter-clockwise with area ({cross})");
            for (int k = 0; k < 3; k++)
            {
                int u = nb[3 * t + k];
                if (u < 0)
                {
                    continue;
                }

                int from = idx[3 * t + k];
                int to = idx[3 * t + (k + 1) % 3];
                bool back = false;
                for (int j = 0; j < 3; j++)
                {
                    back |= nb[3 * u + j] == t && idx[3 * u + j] == to && idx[3 * u + (j + 1) % 3] == from;
                }

                Assert.True(back, $"triangle {t} edge {k} links to {u}, which does not link back over the same edge");
                Assert.Equal(mesh.GetIsland(t), mesh.GetIsland(u));
                Vector2 opposite = v[idx[3 * u + 0]] + v[idx[3 * u + 1]] + v[idx[3 * u + 2]] - v[from] - v[to];
                Assert.False(InCircle(a, b, c, opposite), $"edge {k} of triangle {t} is not Delaunay");
            }
        }

        // Two open edges along one line with some length in common have triangles on both sides:
        // ground that looks cut in two. (Parts touching at a single point are fine.)
        var open = new List<(Vector2 P, Vector2 Q)>();
        for (int e = 0; e < idx.Length; e++)
        {
            if (nb[e] < 0)
            {
                open.Add((v[idx[e]], v[idx[e % 3 == 2 ? e - 2 : e + 1]]));
            }
        }

        for (int i = 0; i < open.Count; i++)
        {
            (Vector2 p, Vector2 q) = open[i];
            Vector2 dir = Vector2.Normalize(q - p);
            float length = Vector2.Distance(p, q);
            for (int j = i + 1; j < open.Count; j++)
            {
                (Vector2 r, Vector2 s) = open[j];
                if (MathF.Abs(Cross(dir, r - p)) > 1e-4f || MathF.Abs(Cross(dir, s - p)) > 1e-4f)
                {
                    continue;
                }

                float r1 = Vector2.Dot(r - p, dir), s1 = Vector2.Dot(s - p, dir);
                float overlap = MathF.Min(length, MathF.Max(r1, s1)) - MathF.Max(0f, MathF.Min(r1, s1));
                Assert.False(overlap > 1e-3f, $"open edges {p}-{q} and {r}-{s} overlap: an edge runs past a vertex");
            }
        }
    }

    // Strictly inside the circle through the counter-clockwise a, b, c, beyond rounding.
    private static bool InCircle(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        double adx = a.X - d.X, ady = a.Y - d.Y, bdx = b.X - d.X, bdy = b.Y - d.Y, cdx = c.X - d.X, cdy = c.Y - d.Y;
        double det = (adx * adx + ady * ady) * (bdx * cdy - cdx * bdy)
                   + (bdx * bdx + bdy * bdy) * (cdx * ady - adx * cdy)
                   + (cdx * cdx + cdy * cdy) * (adx * bdy - bdx * ady);
        double size = Math.Max(Math.Max(Math.Abs(adx), Math.Abs(ady)), Math.Max(Math.Max(Math.Abs(bdx), Math.Abs(bdy)), Math.Max(Math.Abs(cdx), Math.Abs(cdy))));
        return det > 1e-5 * size * size * size * size;
    }

    /// <summary>Nearest point by looking at every triangle, to compare the grid search against.</summary>
    public static float BruteForceDistance(NavMesh mesh, Vector2 p)
    {
        ReadOnlySpan<int> idx = mesh.Indices;
        ReadOnlySpan<Vector2> v = mesh.Vertices;
        float best = float.PositiveInfinity;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector2 a = v[idx[3 * t]], b = v[idx[3 * t + 1]], c = v[idx[3 * t + 2]];
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0)
            {
                return 0f;
            }

            best = MathF.Min(best, SegmentDistance(a, b, p));
            best = MathF.Min(best, SegmentDistance(b, c, p));
            best = MathF.Min(best, SegmentDistance(c, a, p));
        }

        return best;
    }

    /// <summary>Point in the outline of a shape by winding number, so self-crossing outlines count as the mesh does.</summary>
    public static bool Contains(NavShape shape, Vector2 p)
    {
        var outline = new List<Vector2>();
        shape.GetOutline(outline);
        int winding = 0;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            Vector2 a = outline[j], b = outline[i];
            float side = Cross(b - a, p - a);
            if (a.Y <= p.Y && b.Y > p.Y && side > 0)
            {
                winding++;
            }
            else if (a.Y > p.Y && b.Y <= p.Y && side < 0)
            {
                winding--;
            }
        }

        return winding != 0;
    }

    /// <summary>Distance from p to the nearest edge of the shape's outline.</summary>
    public static float OutlineDistance(NavShape shape, Vector2 p)
    {
        var outline = new List<Vector2>();
        shape.GetOutline(outline);
        float best = float.PositiveInfinity;
        for (int i = 0, j = outline.Count - 1; i < outline.Count; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(outline[j], outline[i], p));
        }

        return best;
    }

    /// <summary>Every point along every leg of the path lies on the mesh.</summary>
    public static void PathStaysOnMesh(NavMesh mesh, NavPath path, float step = 0.1f)
    {
        for (int i = 1; i < path.Corners.Count; i++)
        {
            Vector3 a = path.Corners[i - 1], b = path.Corners[i];
            int samples = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
            for (int s = 0; s <= samples; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)samples);
                Assert.True(mesh.SamplePosition(p, 0.005f, out _), $"leg {i} leaves the mesh at {p}");
            }
        }
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;

    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float s = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(a + ab * s, p);
    }
}
