namespace Engine.Navigation;

/// <summary>
/// Ear clipping drops collinear points from its working ring, and a point that a hole bridge
/// visits twice can be dropped on one visit and kept on the other; clipping can also return
/// separate polygons that touch along part of an edge. The triangles then still cover the right
/// ground, but an edge runs past vertices of the triangles across it (a T-junction), so the shared
/// edge is not found and the ground looks cut. Splitting such edges at the vertices lying on them
/// restores a conforming mesh. Only run when <see cref="MeshTopology.HasOverlappingOpenEdges"/> says so.
/// </summary>
internal static class TJunctionRepair
{
    public static void Repair(IReadOnlyList<long> xs, IReadOnlyList<long> ys, List<int> triangles)
    {
        var edgeUse = new Dictionary<long, int>(triangles.Count);
        for (int e = 0; e < triangles.Count; e++)
        {
            long key = Key(triangles[e], triangles[Next(e)]);
            edgeUse[key] = edgeUse.GetValueOrDefault(key) + 1;
        }

        // Vertices sorted by x, for range look-ups along an edge.
        int[] byX = Enumerable.Range(0, xs.Count).ToArray();
        Array.Sort(byX, (a, b) => xs[a].CompareTo(xs[b]));
        long[] sortedX = byX.Select(i => xs[i]).ToArray();
        var onEdge = new List<(long Along, int Vertex)>();

        int t = 0;
        while (t < triangles.Count / 3)
        {
            bool split = false;
            for (int k = 0; k < 3 && !split; k++)
            {
                int a = triangles[3 * t + k];
                int b = triangles[3 * t + (k + 1) % 3];
                int c = triangles[3 * t + (k + 2) % 3];
                if (edgeUse.GetValueOrDefault(Key(a, b)) >= 2)
                {
                    continue;
                }

                CollectOnEdge(xs, ys, byX, sortedX, a, b, onEdge);
                if (onEdge.Count == 0)
                {
                    continue;
                }

                // Fan from the opposite corner through every vertex on the edge, in order from a.
                onEdge.Sort((p, q) => p.Along.CompareTo(q.Along));
                int previous = a;
                for (int i = 0; i <= onEdge.Count; i++)
                {
                    int current = i < onEdge.Count ? onEdge[i].Vertex : b;
                    if (i == 0)
                    {
                        triangles[3 * t] = previous;
                        triangles[3 * t + 1] = current;
                        triangles[3 * t + 2] = c;
                    }
                    else
                    {
                        triangles.Add(previous);
                        triangles.Add(current);
                        triangles.Add(c);
                    }

                    previous = current;
                }

                split = true;
            }

            if (!split)
            {
                t++;
            }
        }
    }

    private static void CollectOnEdge(IReadOnlyList<long> xs, IReadOnlyList<long> ys, int[] byX, long[] sortedX, int a, int b, List<(long, int)> found)
    {
        found.Clear();
        long ax = xs[a], ay = ys[a], bx = xs[b], by = ys[b];
        long minX = Math.Min(ax, bx), maxX = Math.Max(ax, bx);
        long minY = Math.Min(ay, by), maxY = Math.Max(ay, by);
        int i = LowerBound(sortedX, minX);
        for (; i < byX.Length && sortedX[i] <= maxX; i++)
        {
            int v = byX[i];
            long vx = xs[v], vy = ys[v];
            if (v == a || v == b || vy < minY || vy > maxY || (vx == ax && vy == ay) || (vx == bx && vy == by))
            {
                continue;
            }

            if (NavMeshBuilder.Orient(ax, ay, bx, by, vx, vy) == 0)
            {
                found.Add(((vx - ax) * (bx - ax) + (vy - ay) * (by - ay), v));
            }
        }
    }

    private static int LowerBound(long[] sorted, long value)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sorted[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private static int Next(int e) => e % 3 == 2 ? e - 2 : e + 1;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
