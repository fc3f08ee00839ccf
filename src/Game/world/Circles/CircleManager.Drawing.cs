using System.Numerics;
using Engine;

namespace Game;

public sealed partial class CircleManager
{
    private const string Circle_S = "Circle_";
    private const string Circle_S0 = "Circle";
    private const string _FillColor_S = "_FillColor";
    private const string CircleFog_S = "CircleFog";
    private const string _CenterStr = "_Center";
    private const string __RadiusStr = "_Radius";
    private const string __ThicknessStr = "_Thickness";
    private const string Border_S = "Border";

    private readonly List<Vector3> myhullXYZ = new();
    private readonly List<Vector2> myhullXZ = new();
    private readonly List<Circle> mymodelCircles = new();
    private Material? myfallbackBorderMaterial;
    /// <summary>The drawn arcs of each circle: an arc can only equal one on the same circle.</summary>
    private readonly Dictionary<Circle, List<Arc>> myarcsByCircle = new();
    private readonly Stack<List<Arc>> myarcListPool = new();

    /// <summary>
    /// Draws the new outline: an arc equal to one already drawn keeps its wall, a new arc gets a wall (from
    /// the pool when one is free), and walls no longer needed are hidden and pooled.
    /// </summary>
    private void RefreshArcGroups(List<ArcGroup> _ArcGroups)
    {
        var drawn = m_Arcs!;
        for (int i = 0; i < drawn.Count; i++) drawn[i].m_Keep = false;

        for (int g = 0; g < _ArcGroups.Count; g++)
        {
            var arcs = _ArcGroups[g].m_Arcs;
            for (int a = 0; a < arcs.Count; a++)
            {
                var arc = arcs[a];
                var same = FindDrawnEqual(arc);
                if (same != null)
                {
                    same.m_Keep = true;
                    continue;
                }
                GetArcPoints(arc, myhullXYZ, myhullXZ);
                var wall = TakeWall(2 * myhullXYZ.Count);
                arc.m_CircleObject = wall;
                arc.m_Keep = true;
                drawn.Add(arc);
                IndexDrawnArc(arc);
                CreateBorder(wall, myhullXYZ, myhullXZ);
            }
        }

        int write = 0;
        for (int i = 0; i < drawn.Count; i++)
        {
            var arc = drawn[i];
            if (arc.m_Keep)
            {
                drawn[write++] = arc;
                continue;
            }
            var wall = arc.m_CircleObject!;
            wall.m_Go.SetActive(false);
            wall.m_Mesh.Clear();
            m_ObjectPool!.Add(wall);
            UnindexDrawnArc(arc);
            arc.m_CircleObject = null;
            arc.m_Circle = null;
            myarcPool.Push(arc);
        }
        drawn.RemoveRange(write, drawn.Count - write);
    }

    private Arc? FindDrawnEqual(Arc arc)
    {
        if (!myarcsByCircle.TryGetValue(arc.m_Circle!, out var drawn)) return null;
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].IsEqual(arc)) return drawn[i];
        return null;
    }

    private void IndexDrawnArc(Arc arc)
    {
        if (!myarcsByCircle.TryGetValue(arc.m_Circle!, out var list))
        {
            list = myarcListPool.Count > 0 ? myarcListPool.Pop() : new List<Arc>();
            myarcsByCircle[arc.m_Circle!] = list;
        }
        list.Add(arc);
    }

    private void UnindexDrawnArc(Arc arc)
    {
        if (!myarcsByCircle.TryGetValue(arc.m_Circle!, out var list)) return;
        list.Remove(arc);
        if (list.Count > 0) return;
        myarcsByCircle.Remove(arc.m_Circle!);
        myarcListPool.Push(list);
    }

    /// <summary>Forgets every drawn arc, when the area is cleared.</summary>
    private void ClearArcIndex()
    {
        foreach (var list in myarcsByCircle.Values)
        {
            list.Clear();
            myarcListPool.Push(list);
        }
        myarcsByCircle.Clear();
    }

    /// <summary>
    /// A wall object: the pooled one nearest the top whose mesh already has <paramref name="vertexCount"/>
    /// vertices (its arrays are reused), else the top one, else a new one.
    /// </summary>
    private CircleObject TakeWall(int vertexCount)
    {
        var pool = m_ObjectPool!;
        if (pool.Count > 0)
        {
            int pick = pool.Count - 1;
            for (int i = pool.Count - 1; i >= 0; i--)
            {
                if (pool[i].m_Vertices.Length != vertexCount) continue;
                pick = i;
                break;
            }
            var pooled = pool[pick];
            pool.RemoveAt(pick);
            pooled.m_Go.Name = Border_S;
            pooled.m_Go.SetActive(true);
            return pooled;
        }
        // Walls live at the scene's root with their vertices in world coordinates.
        var go = new GameObject(Border_S);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = m_BorderMaterial ?? (myfallbackBorderMaterial ??= new Material());
        var mesh = new Mesh(Border_S);
        renderer.Mesh = mesh;
        return new CircleObject(go, renderer, mesh);
    }

    /// <summary>
    /// The points of an arc at height 0: one every perimeter offset, the last exactly at the arc's end.
    /// A full turn for equal angles; two points when the arc is shorter than one segment.
    /// </summary>
    internal static void GetArcPoints(Arc _Arc, List<Vector3> _HullXYZ, List<Vector2> _HullXZ)
    {
        _HullXYZ.Clear();
        _HullXZ.Clear();
        float r = _Arc.m_Circle?.Radius ?? _Arc.m_Radius;
        var c = Ground(_Arc.m_Center);
        float sweep = CircleGeometry.ArcSweep(_Arc.m_FromAngle, _Arc.m_ToAngle);
        int count = CircleGeometry.ArcSegmentCount(r, sweep);
        if (count >= 1)
        {
            float step = sweep / count;
            float angle = _Arc.m_FromAngle;
            for (int i = 0; i < count; i++)
            {
                _HullXYZ.Add(CircleGeometry.PointAt(c, r, angle));
                angle += step;
            }
            _HullXYZ.Add(CircleGeometry.PointAt(c, r, _Arc.m_ToAngle));
        }
        else
        {
            _HullXYZ.Add(CircleGeometry.PointAt(c, r, _Arc.m_FromAngle));
            _HullXYZ.Add(CircleGeometry.PointAt(c, r, _Arc.m_ToAngle));
        }
        for (int i = 0; i < _HullXYZ.Count; i++) _HullXZ.Add(new Vector2(_HullXYZ[i].X, _HullXYZ[i].Z));
    }

    /// <summary>
    /// A low wall along the points, from the under-height below the ground to the height above it. Each quad is
    /// written in both windings so the wall shows from inside and outside.
    /// </summary>
    private void CreateBorder(CircleObject _Wall, List<Vector3> _HullXYZ, List<Vector2> _HullXZ)
    {
        int n = _HullXYZ.Count;
        if (_Wall.m_Vertices.Length != 2 * n)
        {
            _Wall.m_Vertices = new Vector3[2 * n];
            _Wall.m_Uvs = new Vector2[2 * n];
            // The last twelve entries stay 0: n points make n − 1 segments.
            _Wall.m_Indices = new int[12 * n];
        }
        var v = _Wall.m_Vertices;
        var uv = _Wall.m_Uvs;
        var idx = _Wall.m_Indices;
        var down = new Vector3(0f, m_BorderUnderHeight, 0f);
        var up = new Vector3(0f, m_BorderUnderHeight + m_BorderHeight, 0f);
        for (int i = 0; i < n; i++)
        {
            v[i] = _HullXYZ[i] - down;
            v[n + i] = v[i] + up;
            uv[i] = _HullXZ[i];
            uv[n + i] = _HullXZ[i];
        }
        for (int i = 0; i < n - 1; i++)
        {
            int o = 12 * i;
            idx[o] = i; idx[o + 1] = n + i; idx[o + 2] = n + i + 1;
            idx[o + 3] = i; idx[o + 4] = n + i + 1; idx[o + 5] = n + i;
            idx[o + 6] = i; idx[o + 7] = i + 1; idx[o + 8] = n + i + 1;
            idx[o + 9] = i; idx[o + 10] = n + i + 1; idx[o + 11] = i + 1;
        }
        var mesh = _Wall.m_Mesh;
        mesh.Clear();
        mesh.Vertices = v;
        mesh.Triangles = idx;
        mesh.Uvs = uv;
    }

    /// <summary>Rebuilds the disc and fog disc of every active, dirty circle: the world circles, then the player's.</summary>
    private void RefreshCircleModels()
    {
        mymodelCircles.Clear();
        if (m_Circles != null) mymodelCircles.AddRange(m_Circles);
        var player = m_PlayerCircle.OrNull();
        if (player != null) mymodelCircles.Add(player);
        RefreshCircleModels(mymodelCircles);
    }

    private void RefreshCircleModels(List<Circle> _Circles)
    {
        m_Bubbles ??= new Dictionary<Circle, CircleObject>();
        m_FogBubbles ??= new Dictionary<Circle, CircleObject>();
        for (int k = 0; k < _Circles.Count; k++)
        {
            var circle = _Circles[k];
            if (!circle.IsActive() || !circle.IsDirty()) continue;
            float radius = circle.Radius;
            int n = CircleGeometry.DiscSegmentCount(radius);
            // Below a radius of about 0.477 the fan would have no area.
            if (n <= 2) continue;

            if (!m_Bubbles.TryGetValue(circle, out var disc))
            {
                disc = CreateDisc(Circle_S + k.ToString(System.Globalization.CultureInfo.InvariantCulture), null, Color.Red, null);
                m_Bubbles[circle] = disc;
                var fog = CreateDisc(CircleFog_S, disc.m_Go.Transform, Color.Green, null);
                fog.m_Go.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
                if (m_FogDiscColor.A > 0f) fog.m_Mr.Material.Color = m_FogDiscColor;
                m_FogBubbles[circle] = fog;
            }
            BuildDiscMesh(disc, n, radius + m_BorderThickness);

            var pos = circle.Position;
            disc.m_Go.Transform.Position = new Vector3(pos.X, -1f, pos.Z);
            var centre = new Vector4(pos.X, pos.Y, pos.Z, 0f);
            float drawn = radius + m_BorderThickness / 2f;
            var material = disc.m_Mr.Material;
            material.SetVector(_CenterStr, centre);
            material.SetFloat(__RadiusStr, drawn);
            material.SetFloat(__ThicknessStr, m_BorderThickness);

            if (m_FogBubbles.TryGetValue(circle, out var fogDisc))
            {
                float scale = (drawn + m_FogOffset) / drawn;
                fogDisc.m_Go.Transform.LocalScale = new Vector3(scale, scale, scale);
                BuildFogRingMesh(fogDisc, disc, scale);
                var fogMaterial = fogDisc.m_Mr.Material;
                fogMaterial.SetVector(_CenterStr, centre);
                fogMaterial.SetFloat(__RadiusStr, drawn + m_FogOffset);
                fogMaterial.SetFloat(__ThicknessStr, m_FogBorderThickness);
            }
        }
    }

    private CircleObject CreateDisc(string name, Transform? parent, Color fill, Mesh? sharedMesh)
    {
        var go = new GameObject(name) { LayerName = Circle_S0 };
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        var material = m_CircleMaterial?.Clone() ?? new Material();
        material.SetColor(_FillColor_S, fill);
        renderer.Material = material;
        var mesh = sharedMesh ?? new Mesh(name);
        renderer.Mesh = mesh;
        return new CircleObject(go, renderer, mesh);
    }

    /// <summary>
    /// The fog disc as the ring of it that shows: under the disc it lies beneath, its middle is never seen, and on a
    /// software rasteriser every hidden pixel still costs. In the fog disc's scaled space the inner edge is the
    /// disc's own rim and the outer edge the rim scaled, so the ring has the disc's corners.
    /// </summary>
    private static void BuildFogRingMesh(CircleObject _Fog, CircleObject _Disc, float _Scale)
    {
        var rim = _Disc.m_Vertices;
        int n = rim.Length - 1;
        _Fog.Reserve(2 * n, 6 * n);
        var v = _Fog.m_Vertices;
        var uv = _Fog.m_Uvs;
        var idx = _Fog.m_Indices;
        for (int j = 0; j < n; j++)
        {
            var outer = rim[j + 1];
            v[2 * j] = outer / _Scale;
            v[2 * j + 1] = outer;
            uv[2 * j] = new Vector2(v[2 * j].X, v[2 * j].Z);
            uv[2 * j + 1] = new Vector2(outer.X, outer.Z);
        }
        Array.Fill(_Fog.m_Normals, Vector3.UnitY);
        for (int j = 0; j < n; j++)
        {
            int i0 = 2 * j, o0 = i0 + 1, i1 = j + 1 < n ? i0 + 2 : 0, o1 = i1 + 1;
            idx[6 * j] = i0;
            idx[6 * j + 1] = o0;
            idx[6 * j + 2] = o1;
            idx[6 * j + 3] = i0;
            idx[6 * j + 4] = o1;
            idx[6 * j + 5] = i1;
        }
        var mesh = _Fog.m_Mesh;
        mesh.Clear();
        mesh.Vertices = v;
        mesh.Uvs = uv;
        mesh.Triangles = idx;
        mesh.Normals = _Fog.m_Normals;
    }

    /// <summary>
    /// A flat fan of n triangles around the local origin, its rim at <paramref name="rimRadius"/>; UVs are the
    /// vertices' (x, z), normals point up. The index array has room for 2n triangles; the second half stays 0.
    /// </summary>
    private static void BuildDiscMesh(CircleObject _Disc, int n, float rimRadius)
    {
        _Disc.Reserve(n + 1, 6 * n);
        var v = _Disc.m_Vertices;
        var uv = _Disc.m_Uvs;
        var normals = _Disc.m_Normals;
        var idx = _Disc.m_Indices;
        v[0] = Vector3.Zero;
        uv[0] = Vector2.Zero;
        float step = 360f / n;
        float angle = 0f;
        for (int j = 0; j < n; j++)
        {
            var p = CircleGeometry.PointAt(Vector3.Zero, rimRadius, angle);
            v[j + 1] = p;
            uv[j + 1] = new Vector2(p.X, p.Z);
            angle += step;
        }
        for (int i = 0; i <= n; i++) normals[i] = Vector3.UnitY;
        for (int j = 0; j < n; j++)
        {
            idx[3 * j] = 0;
            idx[3 * j + 1] = j + 1;
            idx[3 * j + 2] = j + 2 <= n ? j + 2 : 1;
        }
        var mesh = _Disc.m_Mesh;
        mesh.Clear();
        mesh.Vertices = v;
        mesh.Uvs = uv;
        mesh.Triangles = idx;
        mesh.Normals = normals;
    }
}
