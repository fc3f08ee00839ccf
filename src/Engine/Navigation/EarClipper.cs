/*
 * Turns one ring and its holes, read from parallel coordinate arrays, into index triples.
 * Triangulate builds each ring as a circular doubly linked list, splices the holes into the outer
 * list through EliminateHoles, then hands the single ring to EarcutLinked. That method cuts off
 * corners and, when a lap finds none, escalates through FilterPoints, CureLocalIntersections and
 * SplitEarcut. The outer ring runs counter-clockwise with y up and holes run the other way, and
 * the area sign tests depend on this. The node pool, hole queue and coordinate arrays are instance
 * state reused by each Triangulate call, so calls on one instance must not overlap.
 */
namespace Engine.Navigation;

/// <summary>
/// Ear clipping of one polygon with holes on integer coordinates. Holes are bridged into the outer
/// ring left to right; rings that touch, repeat points or pinch are handled by the filtering,
/// local-intersection and split passes, so clipper output of any shape triangulates.
/// All orientation tests are exact (64-bit integers).
/// </summary>
internal sealed class EarClipper
{
    private sealed class Node
    {
        public int I;
        /// <summary>
        /// Area multiplies coordinate differences as longs; differences below 2^31 keep the result
        /// within 64 bits.
        /// </summary>
        public long X;
        public long Y;
        public Node Prev = null!;
        public Node Next = null!;
        /// <summary>
        /// Set on a one-point hole so FilterPoints keeps it, although it looks like a repeated
        /// point.
        /// </summary>
        public bool Steiner;
    }

    /// <summary>
    /// Nodes outlive a call and are handed out again once _used returns to 0. Within a call _used
    /// only grows, so recursive clipping never receives a node that is still linked.
    /// </summary>
    private readonly List<Node> _pool = new();
    private readonly List<Node> _holeQueue = new();
    private int _used;
    private long[] _xs = [];
    private long[] _ys = [];

    /// <summary>
    /// Triangulates the ring <c>[0, holeStarts[0])</c> with holes <c>[holeStarts[k], holeStarts[k+1])</c>.
    /// Appends index triples (offset by <paramref name="indexBase"/>) to <paramref name="triangles"/>,
    /// counter-clockwise with x to the right and y up.
    /// </summary>
    public void Triangulate(long[] xs, long[] ys, int count, IReadOnlyList<int> holeStarts, int indexBase, List<int> triangles)
    {
        _xs = xs;
        _ys = ys;
        _used = 0;
        int first = triangles.Count;
        int outerEnd = holeStarts.Count > 0 ? holeStarts[0] : count;
        Node? outer = LinkedList(0, outerEnd, clockwise: true);
        // A ring of one or two nodes has no area, so nothing is appended.
        if (outer is null || outer.Next == outer.Prev)
        {
            return;
        }

        if (holeStarts.Count > 0)
        {
            outer = EliminateHoles(holeStarts, count, outer);
        }

        EarcutLinked(outer, triangles, 0);

        // Nodes use indices local to the arrays until here; starting at first leaves the caller's
        // earlier triples untouched.
        for (int t = first; t < triangles.Count; t++)
        {
            triangles[t] += indexBase;
        }
    }

    private Node NewNode(int i)
    {
        Node n;
        if (_used < _pool.Count)
        {
            n = _pool[_used];
        }
        else
        {
            n = new Node();
            _pool.Add(n);
        }

        _used++;
        n.I = i;
        n.X = _xs[i];
        n.Y = _ys[i];
        n.Prev = n;
        n.Next = n;
        n.Steiner = false;
        return n;
    }

    private Node CopyNode(Node source)
    {
        Node n = NewNode(source.I);
        n.X = source.X;
        n.Y = source.Y;
        return n;
    }

    private Node? LinkedList(int start, int end, bool clockwise)
    {
        Node? last = null;
        // A positive SignedArea means counter-clockwise with y up: the unit square (0,0), (1,0),
        // (1,1), (0,1) sums to 2. So clockwise: true yields a counter-clockwise list in these
        // axes, and false the reverse, whichever way the input runs.
        if (clockwise == (SignedArea(start, end) > 0))
        {
            for (int i = start; i < end; i++)
            {
                last = InsertNode(i, last);
            }
        }
        else
        {
            for (int i = end - 1; i >= start; i--)
            {
                last = InsertNode(i, last);
            }
        }

        // Drops a closing point that repeats the first one. A single node is its own neighbour, so
        // it passes this test too and comes back still linked to itself; an empty range gives
        // null.
        if (last is not null && SamePoint(last, last.Next))
        {
            RemoveNode(last);
            last = last.Next;
        }

        return last;
    }

    private double SignedArea(int start, int end)
    {
        double sum = 0;
        for (int i = start, j = end - 1; i < end; j = i++)
        {
            sum += (double)(_xs[j] - _xs[i]) * (_ys[i] + _ys[j]);
        }

        return sum;
    }

    private Node InsertNode(int i, Node? last)
    {
        Node p = NewNode(i);
        if (last is not null)
        {
            p.Next = last.Next;
            p.Prev = last;
            last.Next.Prev = p;
            last.Next = p;
        }

        return p;
    }

    /// <summary>
    /// The removed node keeps its own Prev and Next, and callers step on from it through them.
    /// </summary>
    private static void RemoveNode(Node p)
    {
        p.Next.Prev = p.Prev;
        p.Prev.Next = p.Next;
    }

    // Drops repeated and collinear points between start and end.
    private static Node? FilterPoints(Node? start, Node? end = null)
    {
        if (start is null)
        {
            return null;
        }

        end ??= start;
        Node p = start;
        bool again;
        do
        {
            again = false;
            if (!p.Steiner && (SamePoint(p, p.Next) || Area(p.Prev, p, p.Next) == 0))
            {
                RemoveNode(p);
                // Removing a point can make its neighbours collinear, so the walk steps back and
                // moves end there too, which forces another full lap. Without that, a call limited
                // to start and start.Next would miss the new case.
                p = end = p.Prev;
                if (p == p.Next)
                {
                    break;
                }

                again = true;
            }
            else
            {
                p = p.Next;
            }
        }
        while (again || p != end);

        return end;
    }

    /// <summary>
    /// Clips until two nodes remain; stop marks where a lap without an ear began. For the unit
    /// square 0, 1, 2, 3 the list is entered at node 3: it emits (2,3,0), skips to node 1 and emits
    /// (0,1,2). A fruitless lap moves to the next pass, and pass 2 ends in a split whose halves
    /// restart at pass 0.
    /// </summary>
    private void EarcutLinked(Node? ear, List<int> triangles, int pass)
    {
        if (ear is null)
        {
            return;
        }

        Node stop = ear;
        while (ear.Prev != ear.Next)
        {
            Node prev = ear.Prev;
            Node next = ear.Next;
            if (IsEar(ear))
            {
                triangles.Add(prev.I);
                triangles.Add(ear.I);
                triangles.Add(next.I);
                RemoveNode(ear);

                // Skipping the next vertex keeps fewer slivers.
                ear = next.Next;
                stop = next.Next;
                continue;
            }

            ear = next;
            if (ear == stop)
            {
                if (pass == 0)
                {
                    EarcutLinked(FilterPoints(ear), triangles, 1);
                }
                else if (pass == 1)
                {
                    Node? cured = CureLocalIntersections(FilterPoints(ear), triangles);
                    EarcutLinked(cured, triangles, 2);
                }
                else
                {
                    SplitEarcut(ear, triangles);
                }

                break;
            }
        }
    }

    private static bool IsEar(Node ear)
    {
        Node a = ear.Prev;
        Node b = ear;
        Node c = ear.Next;
        if (Area(a, b, c) >= 0)
        {
            return false;
        }

        long ax = a.X, bx = b.X, cx = c.X, ay = a.Y, by = b.Y, cy = c.Y;
        long x0 = Math.Min(ax, Math.Min(bx, cx));
        long y0 = Math.Min(ay, Math.Min(by, cy));
        long x1 = Math.Max(ax, Math.Max(bx, cx));
        long y1 = Math.Max(ay, Math.Max(by, cy));

        Node p = c.Next;
        while (p != a)
        {
            // Only a reflex or flat vertex can block an ear, since a simple ring that enters the
            // triangle has such a vertex inside it. Nodes at a's position are skipped because
            // bridges leave copies there that would otherwise reject good ears.
            if (p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1
                && !(p.X == ax && p.Y == ay)
                && PointInTriangle(ax, ay, bx, by, cx, cy, p.X, p.Y)
                && Area(p.Prev, p, p.Next) >= 0)
            {
                return false;
            }

            p = p.Next;
        }

        return true;
    }

    private static Node? CureLocalIntersections(Node? start, List<int> triangles)
    {
        if (start is null)
        {
            return null;
        }

        Node p = start;
        do
        {
            Node a = p.Prev;
            Node b = p.Next.Next;
            // Here edge a to p crosses or touches edge p.Next to b. Emitting (a, p, b) and
            // unlinking p and p.Next removes the small loop, and the lap then restarts from b.
            if (!SamePoint(a, b) && Intersects(a, p, p.Next, b) && LocallyInside(a, b) && LocallyInside(b, a))
            {
                triangles.Add(a.I);
                triangles.Add(p.I);
                triangles.Add(b.I);
                RemoveNode(p);
                RemoveNode(p.Next);
                p = start = b;
            }

            p = p.Next;
        }
        while (p != start);

        return FilterPoints(p);
    }

    // Last resort: cut the ring along any valid diagonal and clip both halves.
    private void SplitEarcut(Node start, List<int> triangles)
    {
        Node a = start;
        do
        {
            Node b = a.Next.Next;
            while (b != a.Prev)
            {
                if (a.I != b.I && IsValidDiagonal(a, b))
                {
                    Node c = SplitPolygon(a, b);
                    Node? first = FilterPoints(a, a.Next);
                    Node? second = FilterPoints(c, c.Next);
                    EarcutLinked(first, triangles, 0);
                    EarcutLinked(second, triangles, 0);
                    return;
                }

                b = b.Next;
            }

            a = a.Next;
        }
        while (a != start);
    }

    private Node EliminateHoles(IReadOnlyList<int> holeStarts, int count, Node outer)
    {
        _holeQueue.Clear();
        for (int h = 0; h < holeStarts.Count; h++)
        {
            int start = holeStarts[h];
            int end = h + 1 < holeStarts.Count ? holeStarts[h + 1] : count;
            Node? list = LinkedList(start, end, clockwise: false);
            if (list is null)
            {
                continue;
            }

            if (list == list.Next)
            {
                list.Steiner = true;
            }

            _holeQueue.Add(GetLeftmost(list));
        }

        // Bridges run to the left, so holes further left must already belong to the outer ring
        // when a later hole looks for its bridge.
        _holeQueue.Sort(CompareXYSlope);
        foreach (Node hole in _holeQueue)
        {
            outer = EliminateHole(hole, outer);
        }

        return outer;
    }

    // Holes whose leftmost points meet are ordered so the shared point becomes the bridge.
    private static int CompareXYSlope(Node a, Node b)
    {
        int result = a.X.CompareTo(b.X);
        if (result != 0)
        {
            return result;
        }

        result = a.Y.CompareTo(b.Y);
        if (result != 0)
        {
            return result;
        }

        // A vertical edge gives an infinity and a one-point hole gives NaN, which CompareTo orders
        // below all numbers, so the sort stays consistent.
        double aSlope = (double)(a.Next.Y - a.Y) / (a.Next.X - a.X);
        double bSlope = (double)(b.Next.Y - b.Y) / (b.Next.X - b.X);
        return aSlope.CompareTo(bSlope);
    }

    private Node EliminateHole(Node hole, Node outer)
    {
        Node? bridge = FindHoleBridge(hole, outer);
        // With no ring edge to its left the hole is left out and the outer ring stays as it was.
        if (bridge is null)
        {
            return outer;
        }

        Node bridgeReverse = SplitPolygon(bridge, hole);
        FilterPoints(bridgeReverse, bridgeReverse.Next);
        // Filtering may unlink the node the caller held, so the caller must continue from the
        // returned one.
        return FilterPoints(bridge, bridge.Next) ?? outer;
    }

    // Eberly's bridge: cast a ray left from the hole's leftmost point, take the hit edge's endpoint,
    // then prefer any reflex vertex inside the triangle it spans with the smallest angle to the ray.
    private static Node? FindHoleBridge(Node hole, Node outer)
    {
        Node p = outer;
        long hx = hole.X;
        long hy = hole.Y;
        double qx = double.NegativeInfinity;
        Node? m = null;

        if (SamePoint(hole, p))
        {
            return p;
        }

        do
        {
            if (SamePoint(hole, p.Next))
            {
                return p.Next;
            }

            // In a counter-clockwise ring, descending edges have the interior on their right, so
            // only they can face the hole. The largest x not beyond hx is the nearest. For the
            // edge (0,10) to (4,0) and a hole point (6,5), x is 2 and m becomes (0,10).
            if (hy <= p.Y && hy >= p.Next.Y && p.Next.Y != p.Y)
            {
                double x = p.X + (double)(hy - p.Y) * (p.Next.X - p.X) / (p.Next.Y - p.Y);
                if (x <= hx && x > qx)
                {
                    qx = x;
                    m = p.X < p.Next.X ? p : p.Next;
                    if (x == hx)
                    {
                        return m;
                    }
                }
            }

            p = p.Next;
        }
        while (p != outer);

        if (m is null)
        {
            return null;
        }

        Node stop = m;
        long mx = m.X;
        long my = m.Y;
        double tanMin = double.PositiveInfinity;
        p = m;
        do
        {
            // The triangle's corners swap with the side m lies on, to stay counter-clockwise as
            // PointInTriangle requires. mx and my stay fixed while m changes, and hx != p.X keeps
            // the division below from dividing by zero.
            if (hx >= p.X && p.X >= mx && hx != p.X
                && PointInTriangle(hy < my ? hx : qx, hy, mx, my, hy < my ? qx : hx, hy, p.X, p.Y))
            {
                double tan = Math.Abs((double)(hy - p.Y)) / (hx - p.X);
                if (LocallyInside(p, hole)
                    && (tan < tanMin || (tan == tanMin && (p.X > m.X || (p.X == m.X && SectorContainsSector(m, p))))))
                {
                    m = p;
                    tanMin = tan;
                }
            }

            p = p.Next;
        }
        while (p != stop);

        return m;
    }

    /// <summary>
    /// Breaks ties between nodes at the same position, as earlier bridges leave them: true when p's
    /// corner opens inside m's.
    /// </summary>
    private static bool SectorContainsSector(Node m, Node p) =>
        Area(m.Prev, m, p.Prev) < 0 && Area(p.Next, m, m.Next) < 0;

    private static Node GetLeftmost(Node start)
    {
        Node p = start;
        Node leftmost = start;
        do
        {
            if (p.X < leftmost.X || (p.X == leftmost.X && p.Y < leftmost.Y))
            {
                leftmost = p;
            }

            p = p.Next;
        }
        while (p != start);

        return leftmost;
    }

    /// <summary>
    /// Accepts either a diagonal that runs inside the ring and is not flat against both neighbours,
    /// or a zero-length one joining two reflex nodes at the same point, which separates a pinched
    /// ring.
    /// </summary>
    private static bool IsValidDiagonal(Node a, Node b) =>
        a.Next.I != b.I && a.Prev.I != b.I && !IntersectsPolygon(a, b)
        && ((LocallyInside(a, b) && LocallyInside(b, a) && MiddleInside(a, b)
             && (Area(a.Prev, a, b.Prev) != 0 || Area(a, b.Prev, b) != 0))
            || (SamePoint(a, b) && Area(a.Prev, a, a.Next) > 0 && Area(b.Prev, b, b.Next) > 0));

    // Twice the signed area with the sign flipped: negative for a left turn (x right, y up).
    private static long Area(Node p, Node q, Node r) =>
        (q.Y - p.Y) * (r.X - q.X) - (q.X - p.X) * (r.Y - q.Y);

    private static bool SamePoint(Node a, Node b) => a.X == b.X && a.Y == b.Y;

    /// <summary>
    /// Expects counter-clockwise corners; points on the border count as inside.
    /// </summary>
    private static bool PointInTriangle(long ax, long ay, long bx, long by, long cx, long cy, long px, long py) =>
        (cx - px) * (ay - py) >= (ax - px) * (cy - py)
        && (ax - px) * (by - py) >= (bx - px) * (ay - py)
        && (bx - px) * (cy - py) >= (cx - px) * (by - py);

    private static bool PointInTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py) =>
        (cx - px) * (ay - py) >= (ax - px) * (cy - py)
        && (ax - px) * (by - py) >= (bx - px) * (ay - py)
        && (bx - px) * (cy - py) >= (cx - px) * (by - py);

    /// <summary>
    /// Touching ends and collinear overlap count as intersecting, not just proper crossings.
    /// </summary>
    private static bool Intersects(Node p1, Node q1, Node p2, Node q2)
    {
        int o1 = Math.Sign(Area(p1, q1, p2));
        int o2 = Math.Sign(Area(p1, q1, q2));
        int o3 = Math.Sign(Area(p2, q2, p1));
        int o4 = Math.Sign(Area(p2, q2, q1));

        if (o1 != o2 && o3 != o4)
        {
            return true;
        }

        return (o1 == 0 && OnSegment(p1, p2, q1))
            || (o2 == 0 && OnSegment(p1, q2, q1))
            || (o3 == 0 && OnSegment(p2, p1, q2))
            || (o4 == 0 && OnSegment(p2, q1, q2));
    }

    // q lies in the bounding box of segment pr (used only for collinear triples).
    private static bool OnSegment(Node p, Node q, Node r) =>
        q.X <= Math.Max(p.X, r.X) && q.X >= Math.Min(p.X, r.X)
        && q.Y <= Math.Max(p.Y, r.Y) && q.Y >= Math.Min(p.Y, r.Y);

    private static bool IntersectsPolygon(Node a, Node b)
    {
        Node p = a;
        do
        {
            if (p.I != a.I && p.Next.I != a.I && p.I != b.I && p.Next.I != b.I && Intersects(p, p.Next, a, b))
            {
                return true;
            }

            p = p.Next;
        }
        while (p != a);

        return false;
    }

    /// <summary>
    /// Tests only whether b lies in the interior angle at a. At a convex corner (0,0) with Prev
    /// (0,1) and Next (1,0), b at (1,1) passes and (-1,1) fails. Crossings further along need
    /// IntersectsPolygon.
    /// </summary>
    private static bool LocallyInside(Node a, Node b) =>
        Area(a.Prev, a, a.Next) < 0
            ? Area(a, b, a.Next) >= 0 && Area(a, a.Prev, b) >= 0
            : Area(a, b, a.Prev) < 0 || Area(a, a.Next, b) < 0;

    private static bool MiddleInside(Node a, Node b)
    {
        Node p = a;
        bool inside = false;
        double px = (a.X + b.X) / 2.0;
        double py = (a.Y + b.Y) / 2.0;
        do
        {
            // Even-odd count of edges to the right of the midpoint. Using > on both ends counts a
            // vertex at exactly that height once, and rules out horizontal edges.
            if ((p.Y > py) != (p.Next.Y > py) && p.Next.Y != p.Y
                && px < (double)(p.Next.X - p.X) * (py - p.Y) / (p.Next.Y - p.Y) + p.X)
            {
                inside = !inside;
            }

            p = p.Next;
        }
        while (p != a);

        return inside;
    }

    // Links a to b with a second copy of each, returning the copy of b; the ring becomes two.
    private Node SplitPolygon(Node a, Node b)
    {
        // When a and b are in different rings, as for a hole and its bridge, the same relinking
        // merges them into one: a, b, round the hole, b2, a2, then the old a.Next. That neighbour
        // and b.Prev must be read before any link changes.
        Node a2 = CopyNode(a);
        Node b2 = CopyNode(b);
        Node an = a.Next;
        Node bp = b.Prev;

        a.Next = b;
        b.Prev = a;

        a2.Next = an;
        an.Prev = a2;

        b2.Next = a2;
        a2.Prev = b2;

        bp.Next = b2;
        b2.Prev = bp;

        return b2;
    }
}
