/*
 * Finds a ground route across a NavMesh and writes its corners into the caller's NavPath.
 * CalculatePath places both ends on the mesh and settles on a reachable target, then runs Search,
 * BuildPortals and Funnel in that order, since each reads what the one before left in the fields:
 * the triangles in _corridor, then the edge ends in _left and _right. The per-triangle arrays keep
 * old values between searches; an entry counts only when its stamp equals that of the current
 * search. One instance therefore handles one query at a time.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over mesh triangles (entered at edge midpoints), then the funnel pass over the shared edges
/// of the found corridor. Buffers are kept between queries, so a query allocates nothing once the
/// buffers have grown to the mesh size.
/// </summary>
internal sealed class NavPathfinder
{
    /// <summary>How far off the mesh a start or end point may lie and still count as on it.</summary>
    public const float OnMeshTolerance = 0.01f;

    /// <summary>
    /// A squared distance: points less than 0.001 units apart count as the same.
    /// </summary>
    private const float SamePointEpsilon2 = 1e-6f;

    private readonly List<int> _corridor = new(64);
    private readonly List<Vector2> _left = new(64);
    private readonly List<Vector2> _right = new(64);
    private float[] _g = [];
    private int[] _parent = [];
    private Vector2[] _entry = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _search;
    private float[] _heapKey = new float[64];
    private int[] _heapItem = new int[64];
    private int _heapCount;

    /// <summary>
    /// Clearing first means that a false return leaves the path Invalid and without corners; both
    /// are written only after the search has succeeded.
    /// </summary>
    public bool CalculatePath(NavMesh mesh, Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!mesh.FindNearest(new Vector2(from.X, from.Z), OnMeshTolerance, -1, out int start, out Vector2 startPoint, out _)
            || !mesh.FindNearest(new Vector2(to.X, to.Z), OnMeshTolerance, -1, out int end, out Vector2 endPoint, out _))
        {
            return false;
        }

        NavPathStatus status = NavPathStatus.Complete;
        int island = mesh.GetIsland(start);
        if (mesh.GetIsland(end) != island)
        {
            // Head for the point of our own island nearest to the unreachable target.
            if (!mesh.FindNearest(endPoint, float.PositiveInfinity, island, out end, out endPoint, out _))
            {
                return false;
            }

            status = NavPathStatus.Partial;
        }

        EnsureCapacity(mesh.TriangleCount);
        if (!Search(mesh, start, end, startPoint, endPoint))
        {
            return false;
        }

        BuildPortals(mesh, startPoint, endPoint);
        Funnel(mesh, path.CornerBuffer);
        path.SetStatus(status);
        return true;
    }

    private void EnsureCapacity(int triangles)
    {
        if (_g.Length >= triangles)
        {
            return;
        }

        _g = new float[triangles];
        _parent = new int[triangles];
        _entry = new Vector2[triangles];
        _seen = new int[triangles];
        _closed = new int[triangles];
        // New arrays hold zeros and Search raises the counter to at least 1 before using it, so no
        // fresh entry looks visited.
        _search = 0;
    }

    private bool Search(NavMesh mesh, int start, int end, Vector2 startPoint, Vector2 endPoint)
    {
        _search++;
        if (_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }

        int stamp = _search;
        _heapCount = 0;
        _seen[start] = stamp;
        _g[start] = 0f;
        _parent[start] = -1;
        _entry[start] = startPoint;
        Push(Vector2.Distance(startPoint, endPoint), start);

        bool found = false;
        while (_heapCount > 0)
        {
            int t = Pop();
            // The heap cannot lower a key in place. A triangle reached again more cheaply is
            // pushed a second time, and the costlier entry is discarded here when it surfaces.
            if (_closed[t] == stamp)
            {
                continue;
            }

            _closed[t] = stamp;
            if (t == end)
            {
                found = true;
                break;
            }

            for (int k = 0; k < 3; k++)
            {
                int n = mesh.Neighbour(t, k);
                if (n < 0 || _closed[n] == stamp)
                {
                    continue;
                }

                Vector2 mid = (mesh.Vertex(t, k) + mesh.Vertex(t, k == 2 ? 0 : k + 1)) * 0.5f;
                // Cost is the sum of straight hops between entry points. With _g[t] = 4, an entry
                // at (0,0) and mid at (3,4), g is 9; an end point at (3,10) makes the heap key 9 +
                // 6 = 15. _entry must change together with _g and _parent, as the next hop starts
                // from it.
                float g = _g[t] + Vector2.Distance(_entry[t], mid);
                if (_seen[n] != stamp || g < _g[n])
                {
                    _seen[n] = stamp;
                    _g[n] = g;
                    _parent[n] = t;
                    _entry[n] = mid;
                    Push(g + Vector2.Distance(mid, endPoint), n);
                }
            }
        }

        if (!found)
        {
            return false;
        }

        _corridor.Clear();
        for (int t = end; t >= 0; t = _parent[t])
        {
            _corridor.Add(t);
        }

        _corridor.Reverse();
        return true;
    }

    // Each shared edge as seen walking from one corridor triangle into the next.
    private void BuildPortals(NavMesh mesh, Vector2 startPoint, Vector2 endPoint)
    {
        _left.Clear();
        _right.Clear();
        // Start and end are stored as portals of zero width. A corridor of three triangles gives
        // four entries: start, two edges, end. A single triangle gives just the two points.
        _left.Add(startPoint);
        _right.Add(startPoint);
        for (int i = 0; i + 1 < _corridor.Count; i++)
        {
            int t = _corridor[i];
            int n = _corridor[i + 1];
            for (int k = 0; k < 3; k++)
            {
                if (mesh.Neighbour(t, k) == n)
                {
                    // Counter-clockwise triangles: leaving through edge k, its end is on the left.
                    _right.Add(mesh.Vertex(t, k));
                    _left.Add(mesh.Vertex(t, k == 2 ? 0 : k + 1));
                    break;
                }
            }
        }

        _left.Add(endPoint);
        _right.Add(endPoint);
    }

    // The simple stupid funnel: tighten both sides portal by portal; when one side crosses the
    // other, the crossed corner becomes a path corner and the scan restarts from it.
    private void Funnel(NavMesh mesh, List<Vector3> corners)
    {
        int count = _left.Count;
        Vector2 apex = _left[0];
        Vector2 portalLeft = apex;
        Vector2 portalRight = apex;
        int apexIndex = 0;
        int leftIndex = 0;
        int rightIndex = 0;
        AddCorner(mesh, corners, apex);

        for (int i = 1; i < count; i++)
        {
            Vector2 left = _left[i];
            Vector2 right = _right[i];

            // At or below zero, the new right point does not widen the funnel; a widening point is
            // ignored. With apex (0,0), left (-1,2) and right (1,2), a next right of (0.5,4) gives
            // -3 here and 5 against the left side, so it is taken. For (-3,4) the values are -10
            // and -2: it has passed the left side, so (-1,2) becomes a corner.
            if (TriArea2(apex, portalRight, right) <= 0f)
            {
                if (Same(apex, portalRight) || TriArea2(apex, portalLeft, right) > 0f)
                {
                    portalRight = right;
                    rightIndex = i;
                }
                else
                {
                    // The loop's i++ follows, so the portals after the corner are scanned again
                    // from the new apex, including ones already passed.
                    i = RestartAt(portalLeft, leftIndex);
                    continue;
                }
            }

            if (TriArea2(apex, portalLeft, left) >= 0f)
            {
                if (Same(apex, portalLeft) || TriArea2(apex, portalRight, left) < 0f)
                {
                    portalLeft = left;
                    leftIndex = i;
                }
                else
                {
                    i = RestartAt(portalRight, rightIndex);
                    continue;
                }
            }
        }

        // The crossed corner becomes the apex; the scan goes on from the portal after it.
        int RestartAt(Vector2 corner, int index)
        {
            // Assigns the locals of Funnel itself. With both sides on the apex, the Same tests
            // accept the next portal whatever its direction.
            apex = corner;
            apexIndex = index;
            AddCorner(mesh, corners, apex);
            portalLeft = apex;
            portalRight = apex;
            leftIndex = apexIndex;
            rightIndex = apexIndex;
            return apexIndex;
        }

        Vector2 end = _left[count - 1];
        // A path gets at least two corners, even when start and end coincide; beyond that, an end
        // matching the last corner is not repeated.
        if (corners.Count < 2 || !Same(new Vector2(corners[^1].X, corners[^1].Z), end))
        {
            corners.Add(mesh.ToWorld(end));
        }
    }

    private static void AddCorner(NavMesh mesh, List<Vector3> corners, Vector2 p)
    {
        if (corners.Count == 0 || !Same(new Vector2(corners[^1].X, corners[^1].Z), p))
        {
            corners.Add(mesh.ToWorld(p));
        }
    }

    // Positive when c lies clockwise of a->b (x right, y up).
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X;
        float ay = b.Y - a.Y;
        float bx = c.X - a.X;
        float by = c.Y - a.Y;
        return bx * ay - ax * by;
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointEpsilon2;

    /// <summary>
    /// Binary min-heap in two parallel arrays: the parent of slot 5 is slot 2, whose children are 5
    /// and 6. Costlier parents move down into the gap, and the new entry is written once at the
    /// end.
    /// </summary>
    private void Push(float key, int item)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
            Array.Resize(ref _heapItem, _heapItem.Length * 2);
        }

        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapKey[i] = _heapKey[parent];
            _heapItem[i] = _heapItem[parent];
            i = parent;
        }

        _heapKey[i] = key;
        _heapItem[i] = item;
    }

    /// <summary>
    /// Needs a non-empty heap, which the loop in Search checks. The last entry refills the gap left
    /// at the root: with keys 1, 3, 2, 7 the item of 1 is returned, 2 moves up and 7 takes its
    /// slot, leaving 2, 3, 7.
    /// </summary>
    private int Pop()
    {
        int top = _heapItem[0];
        int last = --_heapCount;
        float key = _heapKey[last];
        int item = _heapItem[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= key)
            {
                break;
            }

            _heapKey[i] = _heapKey[child];
            _heapItem[i] = _heapItem[child];
            i = child;
        }

        if (last > 0)
        {
            _heapKey[i] = key;
            _heapItem[i] = item;
        }

        return top;
    }
}
