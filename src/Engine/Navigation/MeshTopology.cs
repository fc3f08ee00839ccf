namespace Engine.Navigation;

/// <summary>
/// Triangle soup on integer coordinates with edge adjacency, improved in place by Lawson flips.
/// Only edges shared by two triangles are ever flipped, so the outline and the holes stay exact.
/// </summary>
internal sealed class MeshTopology
{
    private readonly long[] _xs;
    private readonly long[] _ys;
    private readonly int[] _v;
    private readonly int[] _nb;

    public MeshTopology(long[] xs, long[] ys, int[] indices)
    {
        _xs = xs;
        _ys = ys;
        _v = indices;
        _nb = new int[indices.Length];
        Array.Fill(_nb, -1);
    }

    public int TriangleCount => _v.Length / 3;

    public int[] Indices => _v;

    public int[] Neighbours => _nb;

    /// <summary>Pairs each half-edge with the opposite half-edge of another triangle, when there is one.</summary>
    public void LinkEdges()
    {
        // Half-edges grouped by their start vertex, so the partner of a->b is looked up among b's.
        int vertexCount = _xs.Length;
        var start = new int[vertexCount + 1];
        foreach (int a in _v)
        {
            start[a + 1]++;
        }

        for (int i = 0; i < vertexCount; i++)
        {
            start[i + 1] += start[i];
        }

        var fill = new int[vertexCount];
        var outgoing = new int[_v.Length];
        for (int e = 0; e < _v.Length; e++)
        {
            int a = _v[e];
            outgoing[start[a] + fill[a]++] = e;
        }

        for (int e = 0; e < _v.Length; e++)
        {
            if (_nb[e] >= 0)
            {
                continue;
            }

            int a = _v[e];
            int b = _v[Next(e)];
            for (int i = start[b]; i < start[b + 1]; i++)
            {
                int other = outgoing[i];
                // A same-direction repeat would mean overlapping triangles: never paired.
                if (other / 3 != e / 3 && _nb[other] < 0 && _v[Next(other)] == a)
                {
                    _nb[e] = other / 3;
                    _nb[other] = e / 3;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// True when two open edges overlap along one line: triangles then lie on both sides of what
    /// looks like a boundary, because an edge runs past vertices of the triangles across it.
    /// Open edges are grouped by their exact supporting line, so the check stays linear.
    /// </summary>
    public bool HasOverlappingOpenEdges()
    {
        var lines = new Dictionary<(long Dx, long Dy, long Offset), int>();
        var nextOnLine = new int[_v.Length];
        for (int e = 0; e < _v.Length; e++)
        {
            if (_nb[e] >= 0)
            {
                continue;
            }

            LineOf(e, out (long, long, long) key, out long from, out long to);
            if (lines.TryGetValue(key, out int first))
            {
                for (int f = first; f >= 0; f = nextOnLine[f])
                {
                    LineOf(f, out _, out long otherFrom, out long otherTo);
                    if (Math.Min(Math.Max(from, to), Math.Max(otherFrom, otherTo)) > Math.Max(Math.Min(from, to), Math.Min(otherFrom, otherTo)))
                    {
                        return true;
                    }
                }
            }

            nextOnLine[e] = lines.TryGetValue(key, out int head) ? head : -1;
            lines[key] = e;
        }

        return false;
    }

    // Reduced direction with a fixed sign, the offset of the line, and the ends' positions along it.
    private void LineOf(int e, out (long, long, long) key, out long from, out long to)
    {
        int a = _v[e];
        int b = _v[Next(e)];
        long dx = _xs[b] - _xs[a];
        long dy = _ys[b] - _ys[a];
        long g = Gcd(Math.Abs(dx), Math.Abs(dy));
        dx /= g;
        dy /= g;
        if (dx < 0 || (dx == 0 && dy < 0))
        {
            dx = -dx;
            dy = -dy;
        }

        key = (dx, dy, dx * _ys[a] - dy * _xs[a]);
        from = dx * _xs[a] + dy * _ys[a];
        to = dx * _xs[b] + dy * _ys[b];
    }

    private static long Gcd(long a, long b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return Math.Max(a, 1);
    }

    public void MakeDelaunay()
    {
        var stack = new Stack<int>(_v.Length);
        for (int e = 0; e < _v.Length; e++)
        {
            if (_nb[e] > e / 3)
            {
                stack.Push(e);
            }
        }

        // Exact predicates make this terminate; the cap only guards against a bug looping forever.
        long budget = 64L * _v.Length + 1024;
        while (stack.Count > 0 && budget-- > 0)
        {
            int e = stack.Pop();
            TryFlip(e / 3, e % 3, stack);
        }
    }

    public int[] LabelIslands(out int islandCount)
    {
        int n = TriangleCount;
        var island = new int[n];
        Array.Fill(island, -1);
        var queue = new Queue<int>();
        islandCount = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (island[seed] >= 0)
            {
                continue;
            }

            island[seed] = islandCount;
            queue.Enqueue(seed);
            while (queue.Count > 0)
            {
                int t = queue.Dequeue();
                for (int k = 0; k < 3; k++)
                {
                    int u = _nb[3 * t + k];
                    if (u >= 0 && island[u] < 0)
                    {
                        island[u] = islandCount;
                        queue.Enqueue(u);
                    }
                }
            }

            islandCount++;
        }

        return island;
    }

    private static int Next(int e) => e % 3 == 2 ? e - 2 : e + 1;

    private long Orient(int a, int b, int c) =>
        NavMeshBuilder.Orient(_xs[a], _ys[a], _xs[b], _ys[b], _xs[c], _ys[c]);

    // Positive when d is strictly inside the circle through the counter-clockwise a, b, c.
    private Int128 InCircle(int a, int b, int c, int d)
    {
        Int128 adx = _xs[a] - _xs[d], ady = _ys[a] - _ys[d];
        Int128 bdx = _xs[b] - _xs[d], bdy = _ys[b] - _ys[d];
        Int128 cdx = _xs[c] - _xs[d], cdy = _ys[c] - _ys[d];
        Int128 alift = adx * adx + ady * ady;
        Int128 blift = bdx * bdx + bdy * bdy;
        Int128 clift = cdx * cdx + cdy * cdy;
        return alift * (bdx * cdy - cdx * bdy)
             + blift * (cdx * ady - adx * cdy)
             + clift * (adx * bdy - bdx * ady);
    }

    private void TryFlip(int t, int k, Stack<int> stack)
    {
        int u = _nb[3 * t + k];
        if (u < 0)
        {
            return;
        }

        int a = _v[3 * t + k];
        int b = _v[3 * t + (k + 1) % 3];
        int c = _v[3 * t + (k + 2) % 3];
        int j = -1;
        for (int i = 0; i < 3; i++)
        {
            if (_v[3 * u + i] == b && _v[3 * u + (i + 1) % 3] == a)
            {
                j = i;
                break;
            }
        }

        if (j < 0)
        {
            return;
        }

        int d = _v[3 * u + (j + 2) % 3];

        // The quad must be strictly convex for the other diagonal to give two proper triangles.
        if (Orient(c, a, d) <= 0 || Orient(d, b, c) <= 0)
        {
            return;
        }

        bool degenerate = Orient(a, b, c) <= 0 || Orient(b, a, d) <= 0;
        if (!degenerate && InCircle(a, b, c, d) <= 0)
        {
            return;
        }

        int nBC = _nb[3 * t + (k + 1) % 3];
        int nCA = _nb[3 * t + (k + 2) % 3];
        int nAD = _nb[3 * u + (j + 1) % 3];
        int nDB = _nb[3 * u + (j + 2) % 3];
        if (nAD == t || nBC == u || nCA == u || nDB == t)
        {
            return;
        }

        int adEdge = EdgeTo(nAD, u);
        int bcEdge = EdgeTo(nBC, t);

        // t becomes (c, a, d), u becomes (d, b, c); edge 2 of each is the new diagonal.
        _v[3 * t] = c;
        _v[3 * t + 1] = a;
        _v[3 * t + 2] = d;
        _nb[3 * t] = nCA;
        _nb[3 * t + 1] = nAD;
        _nb[3 * t + 2] = u;

        _v[3 * u] = d;
        _v[3 * u + 1] = b;
        _v[3 * u + 2] = c;
        _nb[3 * u] = nDB;
        _nb[3 * u + 1] = nBC;
        _nb[3 * u + 2] = t;

        if (adEdge >= 0)
        {
            _nb[adEdge] = t;
        }

        if (bcEdge >= 0)
        {
            _nb[bcEdge] = u;
        }

        stack.Push(3 * t);
        stack.Push(3 * t + 1);
        stack.Push(3 * u);
        stack.Push(3 * u + 1);
    }

    private int EdgeTo(int triangle, int target)
    {
        if (triangle < 0)
        {
            return -1;
        }

        for (int e = 3 * triangle; e < 3 * triangle + 3; e++)
        {
            if (_nb[e] == target)
            {
                return e;
            }
        }

        return -1;
    }
}
