/*
 * Turns walkable and blocking outlines into one indexed triangle mesh. Build snaps the outlines to
 * integer points with ToPaths and lets Clipper combine them into a tree of nested rings; AddOuters
 * walks that tree and hands each outer ring with its holes to BuildWork. AddPolygon appends to raw
 * lists shared by the polygons, so Finish must come after the last one. Finish welds, repairs and
 * links the triangles and converts to float units last, which keeps equality and side tests exact
 * until then.
 */
using System.Numerics;
using Clipper2Lib;

namespace Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/>: union of the surfaces minus the union of the obstacles on an
/// integer grid (<see cref="Scale"/> steps per unit), clean-up of rounding artefacts, ear clipping
/// of each polygon with its holes, repair of edges that run past vertices, Delaunay edge flips for
/// well-shaped triangles, then edge adjacency and islands.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Integer steps per world unit used by the clipping and the triangulation.</summary>
    public const double Scale = 1000.0;

    public static NavMesh Build(IEnumerable<NavShape> surfaces, IEnumerable<NavShape> obstacles, float height = 0f)
    {
        ArgumentNullException.ThrowIfNull(surfaces);
        ArgumentNullException.ThrowIfNull(obstacles);

        var outline = new List<Vector2>(64);
        Paths64 subjects = ToPaths(surfaces, outline);
        // Surfaces without a usable outline give an empty mesh, and the obstacles are then not
        // enumerated.
        if (subjects.Count == 0)
        {
            return NavMesh.Empty(height);
        }

        Paths64 clips = ToPaths(obstacles, outline);
        var clipper = new Clipper64();
        clipper.AddSubject(subjects);
        if (clips.Count > 0)
        {
            clipper.AddClip(clips);
        }

        var tree = new PolyTree64();
        // Without obstacles a union still has to run: it merges overlapping surfaces and yields
        // the ring tree that AddOuters needs.
        clipper.Execute(clips.Count > 0 ? ClipType.Difference : ClipType.Union, FillRule.NonZero, tree);

        var work = new BuildWork();
        AddOuters(tree, work);
        return work.Finish(height);
    }

    private static Paths64 ToPaths(IEnumerable<NavShape> shapes, List<Vector2> outline)
    {
        var paths = new Paths64();
        foreach (NavShape shape in shapes)
        {
            outline.Clear();
            shape.GetOutline(outline);
            var path = new Path64(outline.Count);
            foreach (Vector2 p in outline)
            {
                // Rounding happens in double: 1.2344 units becomes 1234 steps. A point landing on
                // the same step as the one before is dropped, since it would make a zero-length
                // edge.
                var q = new Point64(Math.Round(p.X * Scale), Math.Round(p.Y * Scale));
                if (path.Count == 0 || path[^1] != q)
                {
                    path.Add(q);
                }
            }

            if (path.Count > 1 && path[0] == path[^1])
            {
                path.RemoveAt(path.Count - 1);
            }

            if (path.Count < 3)
            {
                continue;
            }

            // Authored windings vary; a uniform winding keeps overlapping shapes adding up under NonZero.
            // A self-crossing outline with no net area still covers ground, so it is kept as it is.
            if (Clipper.Area(path) < 0)
            {
                path.Reverse();
            }

            paths.Add(path);
        }

        return paths;
    }

    // Children of the root and of holes are outer rings; each is clipped with its own holes.
    private static void AddOuters(PolyPath64 parent, BuildWork work)
    {
        for (int i = 0; i < parent.Count; i++)
        {
            PolyPath64 outer = parent.Child(i);
            work.AddPolygon(outer);
            for (int h = 0; h < outer.Count; h++)
            {
                // Rings inside a hole are separate ground. A floor cut by a ring-shaped obstacle
                // gives the floor with one hole, then the patch inside the obstacle as a polygon
                // of its own.
                AddOuters(outer.Child(h), work);
            }
        }
    }

    /// <summary>
    /// Gathers the output of the polygons in _rawVertices and _rawTriangles; rings, hole starts and
    /// coordinate arrays are scratch, refilled for each polygon.
    /// </summary>
    private sealed class BuildWork
    {
        private readonly EarClipper _earClipper = new();
        private readonly List<int> _holeStarts = new();
        private readonly List<int> _rawTriangles = new();
        private readonly List<Point64> _rawVertices = new();
        private readonly List<List<Point64>> _rings = new();
        private readonly RingCleaner _cleaner = new();
        private long[] _xs = new long[256];
        private long[] _ys = new long[256];

        public void AddPolygon(PolyPath64 outer)
        {
            if (outer.Polygon is not { Count: >= 3 })
            {
                return;
            }

            int ringCount = 0;
            AddRing(outer.Polygon, ref ringCount);
            for (int h = 0; h < outer.Count; h++)
            {
                AddRing(outer.Child(h).Polygon, ref ringCount);
            }

            // Ring lists are reused, so a polygon with two rings after one with four must drop the
            // last two, or Clean and the loops below would treat stale rings as its holes.
            _rings.RemoveRange(ringCount, _rings.Count - ringCount);
            if (ringCount == 0)
            {
                return;
            }

            _cleaner.Clean(_rings);

            int count = 0;
            foreach (List<Point64> ring in _rings)
            {
                count += ring.Count;
            }

            if (_xs.Length < count)
            {
                Array.Resize(ref _xs, Math.Max(count, _xs.Length * 2));
                Array.Resize(ref _ys, _xs.Length);
            }

            int n = 0;
            _holeStarts.Clear();
            for (int r = 0; r < _rings.Count; r++)
            {
                List<Point64> ring = _rings[r];
                // Index 0 is the outer ring: with under three points left the whole polygon is
                // dropped, while a hole that small is merely skipped.
                if (ring.Count < 3)
                {
                    if (r == 0)
                    {
                        return;
                    }

                    continue;
                }

                if (r > 0)
                {
                    // The outer ring starts at 0 and is not listed. An outer ring of 4 points with
                    // holes of 3 and 5 gives starts 4 and 7, and n ends at 12.
                    _holeStarts.Add(n);
                }

                for (int i = 0; i < ring.Count; i++)
                {
                    _xs[n + i] = ring[i].X;
                    _ys[n + i] = ring[i].Y;
                }

                n += ring.Count;
            }

            // Must be read before the new vertices are added: Finish uses the raw triangle indices
            // to look up _rawVertices as a whole, not per polygon.
            int indexBase = _rawVertices.Count;
            for (int i = 0; i < n; i++)
            {
                _rawVertices.Add(new Point64(_xs[i], _ys[i]));
            }

            _earClipper.Triangulate(_xs, _ys, n, _holeStarts, indexBase, _rawTriangles);
        }

        private void AddRing(Path64? path, ref int ringCount)
        {
            if (path is not { Count: >= 3 })
            {
                return;
            }

            if (_rings.Count == ringCount)
            {
                _rings.Add(new List<Point64>(path.Count));
            }

            List<Point64> ring = _rings[ringCount++];
            ring.Clear();
            ring.AddRange(path);
        }

        public NavMesh Finish(float height)
        {
            // Bridges and touching rings repeat positions: weld them so shared edges are found.
            var ids = new Dictionary<Point64, int>(_rawVertices.Count);
            var xs = new List<long>(_rawVertices.Count);
            var ys = new List<long>(_rawVertices.Count);
            var remap = new int[_rawVertices.Count];
            for (int i = 0; i < _rawVertices.Count; i++)
            {
                Point64 p = _rawVertices[i];
                if (!ids.TryGetValue(p, out int id))
                {
                    id = xs.Count;
                    ids.Add(p, id);
                    xs.Add(p.X);
                    ys.Add(p.Y);
                }

                remap[i] = id;
            }

            var triangles = new List<int>(_rawTriangles.Count);
            for (int t = 0; t + 2 < _rawTriangles.Count; t += 3)
            {
                int a = remap[_rawTriangles[t]];
                int b = remap[_rawTriangles[t + 1]];
                int c = remap[_rawTriangles[t + 2]];
                if (a == b || b == c || c == a)
                {
                    continue;
                }

                // Swapping two corners turns a clockwise triangle counter-clockwise, the winding
                // that NavMesh and the portals in NavPathfinder rely on. Zero-area triangles with
                // three distinct corners are kept.
                long o = Orient(xs[a], ys[a], xs[b], ys[b], xs[c], ys[c]);
                if (o < 0)
                {
                    (b, c) = (c, b);
                }

                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
            }

            long[] xa = xs.ToArray(), ya = ys.ToArray();
            var topology = new MeshTopology(xa, ya, triangles.ToArray());
            topology.LinkEdges();

            if (topology.HasOverlappingOpenEdges())
            {
                TJunctionRepair.Repair(xa, ya, triangles);
                // The first topology holds a copy of the list, so changes made to the list by
                // Repair need a new topology with its edges linked again.
                topology = new MeshTopology(xa, ya, triangles.ToArray());
                topology.LinkEdges();
            }

            topology.MakeDelaunay();

            var vertices = new Vector2[xs.Count];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = new Vector2((float)(xs[i] / Scale), (float)(ys[i] / Scale));
            }

            int[] islands = topology.LabelIslands(out int islandCount);
            return new NavMesh(height, vertices, topology.Indices, topology.Neighbours, islands, islandCount);
        }
    }

    /// <summary>
    /// Twice the signed area, positive for counter-clockwise: (0,0), (1000,0), (0,1000) gives 1000
    /// × 1000 − 0 = 1,000,000. It cannot overflow while coordinate differences stay below 2^31
    /// steps, about 2.1 million units.
    /// </summary>
    internal static long Orient(long ax, long ay, long bx, long by, long cx, long cy) =>
        (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
}
