using System.Numerics;
using Engine;

namespace Game;

public sealed partial class CircleManager
{
    private const int MaxGroupPasses = 100;

    // Working state of a refresh, reused from one refresh to the next so that it allocates nothing once warm.
    private readonly List<Circle> mycircles = new();
    /// <summary>Per working-list index: the circle still crosses nothing and gets a lone ring.</summary>
    private readonly List<bool> myisolatedCircles = new();
    private readonly List<Intersection> myintersections = new();
    private readonly List<List<Intersection>> myintersGroups = new();
    /// <summary>Per working-list index: the crossings leaving that circle, in crossing-list order.</summary>
    private readonly List<List<Intersection>> myremaining = new();
    private int mywalk;
    private readonly List<Intersection> myintersectionPool = new();
    private int myintersectionsRented;
    private readonly Stack<List<Intersection>> mygroupListPool = new();
    private readonly Stack<Arc> myarcPool = new();
    private readonly Stack<ArcGroup> myarcGroupPool = new();

    /// <summary>
    /// Rebuilds the outline of the active circles, its walls and the discs of dirty circles. The refresh
    /// schedule calls it; an outline that cannot be closed logs "Unable to compute groups" and leaves walls,
    /// discs and dirty flags as they were.
    /// </summary>
    public void Refresh()
    {
        m_ObjectPool ??= new List<CircleObject>();
        m_Arcs ??= new List<Arc>();
        mycircles.Clear();
        myisolatedCircles.Clear();

        var player = m_PlayerCircle.OrNull();
        if (player != null && player.IsActive()) mycircles.Add(player);
        if (m_Circles != null)
            for (int i = 0; i < m_Circles.Count; i++)
                if (m_Circles[i].IsActive()) mycircles.Add(m_Circles[i]);

        DropCirclesInsideOthers();
        for (int i = 0; i < mycircles.Count; i++) myisolatedCircles.Add(true);

        myintersections.Clear();
        myintersectionsRented = 0;
        for (int i = 0; i < mycircles.Count; i++)
        {
            for (int j = i + 1; j < mycircles.Count; j++)
            {
                FindIntersections(mycircles, i, j, out bool hasTop, out var top, out bool hasBottom, out var bottom, out bool areIsolated);
                if (!areIsolated)
                {
                    myisolatedCircles[i] = false;
                    myisolatedCircles[j] = false;
                }
                if (hasTop) myintersections.Add(top!);
                if (hasBottom) myintersections.Add(bottom!);
            }
        }

        if (!BuildIntersectionGroups())
        {
            Log.Error("Unable to compute groups");
            return;
        }

        m_ArcGroups ??= new List<ArcGroup>();
        RecycleArcGroups();
        for (int g = 0; g < myintersGroups.Count; g++)
        {
            var inters = myintersGroups[g];
            OrderIntersGroup(mycircles, inters);
            var group = RentArcGroup();
            for (int k = 0; k < inters.Count; k++)
            {
                var here = inters[k];
                var next = inters[(k + 1) % inters.Count];
                var circle = mycircles[here.m_ToIndex];
                group.m_Arcs.Add(RentArc(circle, here.m_ToAngle, next.m_FromAngle));
                myisolatedCircles[here.m_ToIndex] = false;
            }
            m_ArcGroups.Add(group);
        }
        for (int i = 0; i < mycircles.Count; i++)
        {
            if (!myisolatedCircles[i]) continue;
            var ring = RentArcGroup();
            ring.m_Arcs.Add(RentArc(mycircles[i], 0f, 360f - m_SafeAngle));
            m_ArcGroups.Add(ring);
        }

        RefreshArcGroups(m_ArcGroups);
        RefreshCircleModels();

        player?.ResetDirty();
        if (m_Circles != null)
            for (int i = 0; i < m_Circles.Count; i++) m_Circles[i].ResetDirty();
    }

    /// <summary>A circle wholly inside another adds nothing to the outline; two equal circles both stay.</summary>
    private void DropCirclesInsideOthers()
    {
        for (int index = 0; index < mycircles.Count; index++)
        {
            var inner = mycircles[index];
            for (int i = 0; i < mycircles.Count; i++)
            {
                if (i == index) continue;
                var outer = mycircles[i];
                if (outer.Radius <= inner.Radius || FarApart(inner.Position, outer.Position, outer.Radius)) continue;
                if (outer.Radius > GetCircleDistance(inner, outer) + inner.Radius)
                {
                    mycircles.RemoveAt(index);
                    index--;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Walks the crossings into closed outlines, each time from the first crossing not yet in one. A start
    /// that does not close is tried again on the next pass, so an outline that never closes ends the walk
    /// after <see cref="MaxGroupPasses"/> passes.
    /// </summary>
    private bool BuildIntersectionGroups()
    {
        for (int i = 0; i < myintersGroups.Count; i++)
        {
            myintersGroups[i].Clear();
            mygroupListPool.Push(myintersGroups[i]);
        }
        myintersGroups.Clear();

        for (int i = 0; i < myremaining.Count; i++) myremaining[i].Clear();
        while (myremaining.Count < mycircles.Count) myremaining.Add(new List<Intersection>());
        for (int i = 0; i < myintersections.Count; i++) myremaining[myintersections[i].m_FromIndex].Add(myintersections[i]);

        int left = myintersections.Count;
        int first = 0;
        mywalk = 0;
        for (int pass = 0; pass < MaxGroupPasses && left > 0; pass++)
        {
            while (myintersections[first].m_Grouped) first++;
            var start = myintersections[first];
            var group = mygroupListPool.Count > 0 ? mygroupListPool.Pop() : new List<Intersection>();
            group.Add(start);
            if (FindGroup(start, group, ++mywalk))
            {
                myintersGroups.Add(group);
                for (int k = 0; k < group.Count; k++) group[k].m_Grouped = true;
                left -= group.Count;
            }
            else
            {
                group.Clear();
                mygroupListPool.Push(group);
            }
        }
        return left == 0;
    }

    /// <summary>
    /// Where circles A (<paramref name="_FromIndex"/>) and B (<paramref name="_ToIndex"/>) cross. The top point
    /// leaves A for B, the bottom one leaves B for A; each counts only when no third circle holds it.
    /// </summary>
    internal void FindIntersections(List<Circle> _Circles, int _FromIndex, int _ToIndex,
        out bool _HasTopInters, out Intersection? _TopInters, out bool _HasBottomInters, out Intersection? _BottomInters,
        out bool _AreIsolated)
    {
        _HasTopInters = _HasBottomInters = false;
        _TopInters = _BottomInters = null;

        var circleA = _Circles[_FromIndex];
        var circleB = _Circles[_ToIndex];
        var a = Ground(circleA.Position);
        var b = Ground(circleB.Position);
        float rA = circleA.Radius, rB = circleB.Radius;
        if (FarApart(a, b, rA + rB))
        {
            _AreIsolated = true;
            return;
        }
        float d = CircleGeometry.GroundDistance(a, b);
        float dr = MathF.Abs(rA - rB);
        if (rA + rB < d || d < dr || (d < float.Epsilon && dr < float.Epsilon))
        {
            _AreIsolated = true;
            return;
        }
        _AreIsolated = false;

        var dir = (b - a) / d;
        float along = (d * d + rA * rA - rB * rB) / (2f * d);
        var mid = a + along * dir;
        // Touching circles: rounding may push r² − a² just below zero.
        float h = MathF.Sqrt(MathF.Max(0f, rA * rA - along * along));
        float ox = h * (b.Z - a.Z) / d;
        float oz = h * (b.X - a.X) / d;

        var top = new Vector3(mid.X - ox, 0f, mid.Z + oz);
        if (!IsInsideOtherCircle(_Circles, top, _FromIndex, _ToIndex))
        {
            _HasTopInters = true;
            _TopInters = RentIntersection().Set(top, _FromIndex, CircleGeometry.AngleOf(a, top), _ToIndex, CircleGeometry.AngleOf(b, top));
        }
        var bottom = new Vector3(mid.X + ox, 0f, mid.Z - oz);
        if (!IsInsideOtherCircle(_Circles, bottom, _FromIndex, _ToIndex))
        {
            _HasBottomInters = true;
            _BottomInters = RentIntersection().Set(bottom, _ToIndex, CircleGeometry.AngleOf(b, bottom), _FromIndex, CircleGeometry.AngleOf(a, bottom));
        }
    }

    /// <summary>
    /// Follows the outline from crossing to crossing: from the circle the last crossing continues on, the next
    /// crossing is the nearest one ahead in growing angle among those not yet in an outline nor taken by this
    /// walk (the first in list order on ties). True when the walk comes back to the start.
    /// </summary>
    private bool FindGroup(Intersection _FromInters, List<Intersection> _Group, int _Walk)
    {
        while (true)
        {
            var last = _Group[^1];
            var leaving = myremaining[last.m_ToIndex];
            Intersection? chosen = null;
            float best = float.MaxValue;
            for (int i = 0; i < leaving.Count; i++)
            {
                var candidate = leaving[i];
                if (candidate.m_Grouped || candidate.m_Walk == _Walk || ReferenceEquals(candidate, last)) continue;
                float delta = CircleGeometry.DeltaAngle(last.m_ToAngle, candidate.m_FromAngle);
                if (delta < best)
                {
                    best = delta;
                    chosen = candidate;
                }
            }
            if (chosen == null) return false;
            if (ReferenceEquals(chosen, _FromInters)) return true;
            chosen.m_Walk = _Walk;
            _Group.Add(chosen);
        }
    }

    /// <summary>
    /// Puts each crossing's successor right after it: among the later crossings leaving the circle it continues
    /// on, the one the smallest turn away about that circle's centre.
    /// </summary>
    internal static void OrderIntersGroup(List<Circle> _Circles, List<Intersection> _IntersGroup)
    {
        for (int index = 0; index <= _IntersGroup.Count - 2; index++)
        {
            var current = _IntersGroup[index];
            var centre = Ground(_Circles[current.m_ToIndex].Position);
            var from = current.m_Position - centre;
            int bestIndex = -1;
            float best = float.MaxValue;
            for (int k = index + 1; k < _IntersGroup.Count; k++)
            {
                var candidate = _IntersGroup[k];
                if (candidate.m_FromIndex != current.m_ToIndex) continue;
                float turn = CircleGeometry.TurnAboutUp(from, candidate.m_Position - centre);
                if (turn < best)
                {
                    best = turn;
                    bestIndex = k;
                }
            }
            Swap(_IntersGroup, index + 1, bestIndex >= 0 ? bestIndex : 0);
        }
    }

    /// <summary>Some circle other than the two given ones holds the position strictly inside.</summary>
    internal static bool IsInsideOtherCircle(List<Circle> _Circles, Vector3 _Position, int _FromIndex, int _ToIndex)
    {
        for (int i = 0; i < _Circles.Count; i++)
        {
            if (i == _FromIndex || i == _ToIndex) continue;
            var c = _Circles[i];
            if (FarApart(c.Position, _Position, c.Radius)) continue;
            if (CircleGeometry.GroundDistance(c.Position, _Position) < c.Radius) return true;
        }
        return false;
    }

    /// <summary>
    /// Cheap early out: farther apart on x or z than <paramref name="reach"/>, with a margin so that it never
    /// decides a case the exact distance test would decide otherwise.
    /// </summary>
    private static bool FarApart(Vector3 a, Vector3 b, float reach)
    {
        float limit = reach * 1.0001f + 1e-4f;
        return MathF.Abs(a.X - b.X) > limit || MathF.Abs(a.Z - b.Z) > limit;
    }

    private static void Swap(List<Intersection> list, int i, int j)
    {
        if (i == j) return;
        (list[i], list[j]) = (list[j], list[i]);
    }

    private static Vector3 Ground(Vector3 v) => new(v.X, 0f, v.Z);

    private Intersection RentIntersection()
    {
        if (myintersectionsRented == myintersectionPool.Count) myintersectionPool.Add(new Intersection());
        return myintersectionPool[myintersectionsRented++];
    }

    private Arc RentArc(Circle circle, float fromAngle, float toAngle)
    {
        var arc = myarcPool.Count > 0 ? myarcPool.Pop() : new Arc();
        arc.m_Keep = false;
        arc.m_Circle = circle;
        arc.m_FromAngle = fromAngle;
        arc.m_ToAngle = toAngle;
        arc.m_Center = circle.Position;
        arc.m_Radius = circle.Radius;
        arc.m_CircleObject = null;
        return arc;
    }

    private ArcGroup RentArcGroup() => myarcGroupPool.Count > 0 ? myarcGroupPool.Pop() : new ArcGroup();

    /// <summary>
    /// Empties <see cref="m_ArcGroups"/>. Arcs that were drawn live on in <see cref="m_Arcs"/>; the others
    /// (equal to one already drawn) are free for reuse.
    /// </summary>
    private void RecycleArcGroups()
    {
        if (m_ArcGroups == null) return;
        for (int g = 0; g < m_ArcGroups.Count; g++)
        {
            var group = m_ArcGroups[g];
            for (int i = 0; i < group.m_Arcs.Count; i++)
            {
                var arc = group.m_Arcs[i];
                if (arc.m_CircleObject != null) continue;
                arc.m_Circle = null;
                myarcPool.Push(arc);
            }
            group.m_Arcs.Clear();
            myarcGroupPool.Push(group);
        }
        m_ArcGroups.Clear();
    }
}
