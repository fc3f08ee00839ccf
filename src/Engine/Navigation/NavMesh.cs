using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A built navigation mesh: triangles on the ground plane (counter-clockwise with x to the right
/// and z up), their edge adjacency and connected islands, and a grid for point queries.
/// Vertices are (x, z) pairs; every query result carries <see cref="Height"/> as y.
/// Immutable once built, but queries share scratch buffers: use it from one thread.
/// </summary>
public sealed class NavMesh
{
    private readonly Vector2[] _vertices;
    private readonly int[] _indices;
    private readonly int[] _neighbours;
    private readonly int[] _islands;
    private readonly TriangleGrid _grid;
    private readonly int[] _visitStamp;
    private int _query;

    internal NavMesh(float height, Vector2[] vertices, int[] indices, int[] neighbours, int[] islands, int islandCount)
    {
        Height = height;
        _vertices = vertices;
        _indices = indices;
        _neighbours = neighbours;
        _islands = islands;
        IslandCount = islandCount;
        _grid = new TriangleGrid(vertices, indices, TriangleCount);
        _visitStamp = new int[TriangleCount];

        double area = 0;
        for (int t = 0; t < TriangleCount; t++)
        {
            area += TriangleArea(t);
        }

        Area = (float)area;
    }

    public static NavMesh Empty(float height = 0f) => new(height, [], [], [], [], 0);

    public float Height { get; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Number of connected pieces; a path never leaves its piece.</summary>
    public int IslandCount { get; }

    /// <summary>Walkable area in square units.</summary>
    public float Area { get; }

    /// <summary>Vertex positions as (x, z).</summary>
    public ReadOnlySpan<Vector2> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>
    /// Per triangle, per edge k (from corner k to corner k+1), the triangle across it or -1 at the boundary.
    /// </summary>
    public ReadOnlySpan<int> Neighbours => _neighbours;

    public int GetIsland(int triangle) => _islands[triangle];

    public Vector3 ToWorld(Vector2 ground) => new(ground.X, Height, ground.Y);

    /// <summary>
    /// Nearest point on the mesh to <paramref name="position"/> (y ignored) within <paramref name="maxDistance"/>
    /// in the ground plane: the point itself when it is on the mesh, else the closest boundary point.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit)
    {
        if (FindNearest(new Vector2(position.X, position.Z), maxDistance, -1, out int triangle, out Vector2 point, out float distance))
        {
            hit = new NavHit(ToWorld(point), distance, triangle);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>Triangle nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, optionally only on one island.</summary>
    internal bool FindNearest(Vector2 p, float maxDistance, int island, out int triangle, out Vector2 point, out float distance)
    {
        triangle = -1;
        point = default;
        distance = float.PositiveInfinity;
        if (TriangleCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !(maxDistance >= 0f))
        {
            return false;
        }

        TriangleGrid grid = _grid;
        Vector2 clamped = Vector2.Clamp(p, grid.Min, grid.Max);
        float outside2 = Vector2.DistanceSquared(p, clamped);
        float max2 = maxDistance * maxDistance;
        if (outside2 > max2)
        {
            return false;
        }

        unchecked
        {
            _query++;
        }

        if (_query == 0)
        {
            Array.Clear(_visitStamp);
            _query = 1;
        }

        int stamp = _query;
        int cx = grid.CellOf(clamped.X, grid.Min.X, grid.Columns);
        int cy = grid.CellOf(clamped.Y, grid.Min.Y, grid.Rows);
        float best2 = float.PositiveInfinity;

        for (int r = 0; ; r++)
        {
            int y0 = Math.Max(cy - r, 0);
            int y1 = Math.Min(cy + r, grid.Rows - 1);
            for (int y = y0; y <= y1; y++)
            {
                bool edgeRow = y == cy - r || y == cy + r;
                int step = edgeRow ? 1 : 2 * r;
                int xStart = edgeRow ? Math.Max(cx - r, 0) : cx - r;
                int xEnd = Math.Min(cx + r, grid.Columns - 1);
                for (int x = xStart; x <= xEnd; x += Math.Max(step, 1))
                {
                    if (x < 0)
                    {
                        continue;
                    }

                    foreach (int t in grid.Cell(x, y))
                    {
                        if (_visitStamp[t] == stamp)
                        {
                            continue;
                        }

                        _visitStamp[t] = stamp;
                        if (island >= 0 && _islands[t] != island)
                        {
                            continue;
                        }

                        float d2 = ClosestPointOnTriangle(t, p, out Vector2 q);
                        if (d2 < best2)
                        {
                            best2 = d2;
                            triangle = t;
                            point = q;
                            if (d2 == 0f)
                            {
                                distance = 0f;
                                return true;
                            }
                        }
                    }
                }
            }

            // Everything not yet seen lies at least this far away (p projects onto the grid box).
            float ring = r * grid.CellSize;
            float bound2 = outside2 + ring * ring;
            bool coversGrid = cx - r <= 0 && cy - r <= 0 && cx + r >= grid.Columns - 1 && cy + r >= grid.Rows - 1;
            if (best2 <= bound2 || bound2 > max2 || coversGrid)
            {
                break;
            }
        }

        if (triangle < 0 || best2 > max2)
        {
            triangle = -1;
            return false;
        }

        distance = MathF.Sqrt(best2);
        return true;
    }

    /// <summary>Squared distance from p to triangle t, with the closest point; 0 and p itself when inside.</summary>
    internal float ClosestPointOnTriangle(int t, Vector2 p, out Vector2 closest)
    {
        Vector2 a = _vertices[_indices[3 * t]];
        Vector2 b = _vertices[_indices[3 * t + 1]];
        Vector2 c = _vertices[_indices[3 * t + 2]];
        // A flat triangle would pass the side tests anywhere along its line, so only its edges count.
        if (Cross(b - a, c - a) > 0f && Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f)
        {
            closest = p;
            return 0f;
        }

        closest = ClosestOnSegment(a, b, p);
        float best = Vector2.DistanceSquared(closest, p);
        Vector2 q = ClosestOnSegment(b, c, p);
        float d = Vector2.DistanceSquared(q, p);
        if (d < best)
        {
            best = d;
            closest = q;
        }

        q = ClosestOnSegment(c, a, p);
        d = Vector2.DistanceSquared(q, p);
        if (d < best)
        {
            best = d;
            closest = q;
        }

        return best;
    }

    internal Vector2 Vertex(int triangle, int corner) => _vertices[_indices[3 * triangle + corner]];

    internal int Neighbour(int triangle, int edge) => _neighbours[3 * triangle + edge];

    internal static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private double TriangleArea(int t)
    {
        Vector2 a = Vertex(t, 0);
        Vector2 b = Vertex(t, 1);
        Vector2 c = Vertex(t, 2);
        return 0.5 * (((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X));
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f)
        {
            return a;
        }

        float s = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }
}
