using Clipper2Lib;

namespace Engine.Navigation;

/// <summary>
/// Prepares the rings of one clipped polygon (outer ring first, then its holes) for ear clipping.
/// <list type="bullet">
/// <item>Clipping rounds intersection points to the integer grid, which can leave a vertex a fraction
/// of a step across a nearby edge: a microscopic self-crossing that makes ear clipping cover the
/// wrong side. Every vertex closer than <see cref="Tolerance"/> to an edge it does not belong to is
/// made to touch it exactly (inserted into the edge, or merged with the edge's end).</item>
/// <item>A hole may share a whole edge with the outer ring or with another hole. The two rings are
/// then one boundary with a notch, and are spliced together along that edge.</item>
/// </list>
/// </summary>
internal sealed class RingCleaner
{
    /// <summary>Integer steps; rounding moves each end of an edge and the vertex by under one step.</summary>
    public const long Tolerance = 2;

    private const int MaxPasses = 4;

    private readonly List<Edge> _edges = new();
    private readonly List<Vertex> _vertices = new();
    private readonly List<int> _active = new();
    private readonly List<Insert> _inserts = new();
    private readonly Dictionary<(Point64, Point64), (int Ring, int Index)> _directed = new();
    private readonly List<Point64> _merged = new();

    private readonly record struct Edge(int Ring, int Index, long MinX, long MaxX, long MinY, long MaxY);

    private readonly record struct Vertex(int Ring, int Index, long X, long Y);

    private readonly record struct Insert(int Ring, int Index, double Along, Point64 Point);

    /// <summary>Adjusts <paramref name="rings"/> in place; returns the number of fixes made.</summary>
    public int Clean(List<List<Point64>> rings)
    {
        int total = 0;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int fixes = SnapPass(rings);
            total += fixes;
            if (fixes == 0)
            {
                break;
            }

            foreach (List<Point64> ring in rings)
            {
                RemoveRepeats(ring);
            }
        }

        while (rings.Count > 1 && MergeAlongSharedEdge(rings))
        {
            total++;
        }

        return total;
    }

    // Splices the first pair of rings found with an edge in common (run in opposite directions).
    private bool MergeAlongSharedEdge(List<List<Point64>> rings)
    {
        _directed.Clear();
        for (int r = 0; r < rings.Count; r++)
        {
            List<Point64> ring = rings[r];
            for (int i = 0; i < ring.Count; i++)
            {
                _directed.TryAdd((ring[i], ring[(i + 1) % ring.Count]), (r, i));
            }
        }

        for (int r = 0; r < rings.Count; r++)
        {
            List<Point64> keep = rings[r];
            for (int i = 0; i < keep.Count; i++)
            {
                Point64 a = keep[i];
                Point64 b = keep[(i + 1) % keep.Count];
                if (!_directed.TryGetValue((b, a), out (int Ring, int Index) other) || other.Ring <= r)
                {
                    continue;
                }

                // keep: ... a -> b ...; other: ... b -> a ...; walk other from a round to b instead of a -> b.
                List<Point64> absorbed = rings[other.Ring];
                _merged.Clear();
                for (int k = 0; k <= i; k++)
                {
                    _merged.Add(keep[k]);
                }

                for (int k = 2; k < absorbed.Count; k++)
                {
                    _merged.Add(absorbed[(other.Index + k) % absorbed.Count]);
                }

                for (int k = i + 1; k < keep.Count; k++)
                {
                    _merged.Add(keep[k]);
                }

                keep.Clear();
                keep.AddRange(_merged);
                rings.RemoveAt(other.Ring);
                RemoveRepeats(keep);
                RemoveSpikes(keep);
                return true;
            }
        }

        return false;
    }

    private int SnapPass(List<List<Point64>> rings)
    {
        _edges.Clear();
        _vertices.Clear();
        _inserts.Clear();
        for (int r = 0; r < rings.Count; r++)
        {
            List<Point64> ring = rings[r];
            for (int i = 0; i < ring.Count; i++)
            {
                Point64 a = ring[i];
                Point64 b = ring[i + 1 == ring.Count ? 0 : i + 1];
                _edges.Add(new Edge(r, i, Math.Min(a.X, b.X), Math.Max(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y)));
                _vertices.Add(new Vertex(r, i, a.X, a.Y));
            }
        }

        _edges.Sort((p, q) => p.MinX.CompareTo(q.MinX));
        _vertices.Sort((p, q) => p.X.CompareTo(q.X));

        // Sweep in x: the active edges are those whose x-range reaches the current vertex.
        _active.Clear();
        int nextEdge = 0;
        int snapped = 0;
        foreach (Vertex v in _vertices)
        {
            while (nextEdge < _edges.Count && _edges[nextEdge].MinX <= v.X + Tolerance)
            {
                _active.Add(nextEdge++);
            }

            for (int k = _active.Count - 1; k >= 0; k--)
            {
                Edge e = _edges[_active[k]];
                if (e.MaxX < v.X - Tolerance)
                {
                    _active[k] = _active[^1];
                    _active.RemoveAt(_active.Count - 1);
                    continue;
                }

                if (e.MinY > v.Y + Tolerance || e.MaxY < v.Y - Tolerance)
                {
                    continue;
                }

                List<Point64> ring = rings[e.Ring];
                int count = ring.Count;
                if (e.Ring == v.Ring && (e.Index == v.Index || (e.Index + 1) % count == v.Index))
                {
                    continue;
                }

                Point64 a = ring[e.Index];
                Point64 b = ring[(e.Index + 1) % count];
                Point64 p = rings[v.Ring][v.Index];
                if (p == a || p == b)
                {
                    continue;
                }

                double abx = b.X - a.X, aby = b.Y - a.Y;
                double len2 = abx * abx + aby * aby;
                double t = len2 > 0 ? ((p.X - a.X) * abx + (p.Y - a.Y) * aby) / len2 : 0;
                if (t <= 0 || t >= 1)
                {
                    // Nearest to an end of the edge: merge the two points when they nearly coincide.
                    Point64 end = t <= 0 ? a : b;
                    if (Distance2(p, end) < Tolerance * Tolerance)
                    {
                        rings[v.Ring][v.Index] = end;
                        snapped++;
                    }

                    continue;
                }

                double qx = a.X + t * abx - p.X, qy = a.Y + t * aby - p.Y;
                if (qx * qx + qy * qy < Tolerance * Tolerance)
                {
                    _inserts.Add(new Insert(e.Ring, e.Index, t, p));
                }
            }
        }

        // Later positions first, so earlier indices stay valid; along one edge, far end first.
        _inserts.Sort((p, q) => p.Ring != q.Ring ? p.Ring.CompareTo(q.Ring)
            : p.Index != q.Index ? q.Index.CompareTo(p.Index)
            : q.Along.CompareTo(p.Along));
        foreach (Insert insert in _inserts)
        {
            rings[insert.Ring].Insert(insert.Index + 1, insert.Point);
        }

        return snapped + _inserts.Count;
    }

    private static double Distance2(Point64 p, Point64 q)
    {
        double dx = p.X - q.X, dy = p.Y - q.Y;
        return dx * dx + dy * dy;
    }

    // x -> y -> x walks out and straight back: both the tip and the repeat go.
    private static void RemoveSpikes(List<Point64> ring)
    {
        bool changed = true;
        while (changed && ring.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < ring.Count && ring.Count >= 3; i++)
            {
                int prev = (i + ring.Count - 1) % ring.Count;
                int next = (i + 1) % ring.Count;
                if (ring[prev] == ring[next])
                {
                    int first = Math.Max(i, next), second = Math.Min(i, next);
                    ring.RemoveAt(first);
                    ring.RemoveAt(second);
                    changed = true;
                }
            }
        }
    }

    private static void RemoveRepeats(List<Point64> ring)
    {
        for (int i = ring.Count - 1; i >= 0 && ring.Count > 0; i--)
        {
            int next = i + 1 == ring.Count ? 0 : i + 1;
            if (next != i && ring[i] == ring[next])
            {
                ring.RemoveAt(i);
            }
        }
    }
}
