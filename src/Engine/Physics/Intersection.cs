/*
 * Decides whether two world shapes overlap and where a ray first enters one. Overlaps rejects
 * pairs by their bounds, then picks a test by the two kinds; Ray picks one by the single kind. Box
 * tests first move points into the box's own axes, where the box is axis-aligned about the origin.
 * PhysicsWorld uses Overlaps for contacts and sphere queries, Ray for each cast candidate, and
 * ClipRayToBounds to trim a cast to the grid. Nothing is stored between calls, so they need no
 * order.
 */
using System.Numerics;

namespace Engine;

/// <summary>Exact overlap and ray tests between world shapes. Touching counts as overlapping.</summary>
internal static class Intersection
{
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// The result does not depend on argument order: mixed kinds have a case for each order that
    /// swaps the roles. Distances stay squared to spare a square root, and the comparisons use
    /// &lt;= so that touching counts.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Vector3.DistanceSquared(a.Center, b.Center) <= Square(a.Radius + b.Radius);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SqDistancePointBox(a.Center, b) <= a.Radius * a.Radius;
            case (ShapeKind.Box, ShapeKind.Sphere):
                return SqDistancePointBox(b.Center, a) <= b.Radius * b.Radius;
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                return SqDistancePointSegment(a.Center, b.P0, b.P1) <= Square(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Sphere):
                return SqDistancePointSegment(b.Center, a.P0, a.P1) <= Square(a.Radius + b.Radius);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                return SqDistanceSegmentSegment(a.P0, a.P1, b.P0, b.P1) <= Square(a.Radius + b.Radius);
            case (ShapeKind.Box, ShapeKind.Capsule):
                return SegmentWithinBox(b.P0, b.P1, b.Radius, a);
            case (ShapeKind.Capsule, ShapeKind.Box):
                return SegmentWithinBox(a.P0, a.P1, a.Radius, b);
            // Box against box is the pair left over, so a new shape kind would land here unless it
            // gets its own cases.
            default:
                return BoxBox(a, b);
        }
    }

    private static float Square(float v) => v * v;

    public static float SqDistancePointBox(Vector3 p, in WorldShape box) => SqDistanceToAabb(box.ToBoxLocal(p), box.HalfExtents);

    /// <summary>
    /// Measures only how far the point lies beyond the faces on each axis; inside, the excess is
    /// zero and so is the result. For half extents of 1, the point (3, 0, 0) has excess (2, 0, 0)
    /// and gives 4.
    /// </summary>
    private static float SqDistanceToAabb(Vector3 local, Vector3 half)
    {
        var excess = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return excess.LengthSquared();
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment of almost no length acts as a point, which also avoids dividing by zero below.
        if (len2 <= 1e-12f) return a;
        // The projection is clamped to the ends: for a = (0, 0, 0), b = (2, 0, 0) and p = (3, 1,
        // 0) it is 6 / 4 = 1.5, clamped to 1, so b is closest.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static float SqDistancePointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    public static float SqDistanceSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments of almost no length are handled first as points, since the general case divides
        // by both squared lengths.
        if (a <= 1e-12f && e <= 1e-12f) return r.LengthSquared();
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Finds the closest point on the first line, clamped to its segment. Parallel
                // segments make denom nearly zero; s = 0 then serves as the start, and t is fitted
                // to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls outside the second segment it is pinned to that end and s is solved
                // again for it, as the earlier s belonged to a point beyond the end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Whether segment a-b comes within <paramref name="radius"/> of the box. The squared distance to a convex set
    /// is convex along the segment, so a golden-section search finds its minimum.
    /// </summary>
    private static bool SegmentWithinBox(Vector3 a, Vector3 b, float radius, in WorldShape box)
    {
        float r2 = radius * radius;
        var la = box.ToBoxLocal(a);
        var lb = box.ToBoxLocal(b);
        var half = box.HalfExtents;
        // Testing the ends settles many cases early, and it covers the two parameters, 0 and 1,
        // that the search itself never samples.
        if (SqDistanceToAabb(la, half) <= r2 || SqDistanceToAabb(lb, half) <= r2) return true;
        var dir = lb - la;
        // With this ratio, one of the two inner samples lands where the next, smaller interval
        // needs it, so each round costs only one new distance.
        const float Ratio = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - Ratio * (hi - lo), x2 = lo + Ratio * (hi - lo);
        float f1 = SqDistanceToAabb(la + dir * x1, half), f2 = SqDistanceToAabb(la + dir * x2, half);
        // Each round keeps about 0.618 of the interval, so 40 rounds shrink it to roughly 4e-9 of
        // the segment. Any sample within the radius ends the search, as the exact minimum is not
        // needed.
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= r2 || f2 <= r2) return true;
            // By convexity the minimum cannot lie beyond the worse sample, so that end is cut off.
            // On a tie it lies between the samples, which the else branch keeps.
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - Ratio * (hi - lo);
                f1 = SqDistanceToAabb(la + dir * x1, half);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + Ratio * (hi - lo);
                f2 = SqDistanceToAabb(la + dir * x2, half);
            }
        }
        return f1 <= r2 || f2 <= r2;
    }

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            var ai = a.BoxAxis(i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, b.BoxAxis(j));
                rot[i * 3 + j] = v;
                // Parallel edges have a cross product near zero, where rounding alone could seem
                // to separate the boxes. The small addition widens the extents enough to prevent
                // that.
                absRot[i * 3 + j] = MathF.Abs(v) + ParallelEpsilon;
            }
        }
        var d = b.Center - a.Center;
        // The centre offset is expressed in a's axes, the frame all the tests below share.
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, a.AxisX), Vector3.Dot(d, a.AxisY), Vector3.Dot(d, a.AxisZ) };
        Span<float> ea = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };

        // Face axes of a: the boxes are apart when the offset exceeds both reaches. Aligned boxes
        // with half extents of 0.5 and centres 1.5 apart on X give 1.5 against about 1, so they
        // are separate.
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absRot[i * 3] + eb[1] * absRot[i * 3 + 1] + eb[2] * absRot[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        // Face axes of b: rot is now read by column, which projects a's extents and the offset
        // onto b's axis j.
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absRot[j] + ea[1] * absRot[3 + j] + ea[2] * absRot[6 + j];
            float proj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(proj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // The other two axes in cyclic order; i = 1 gives 2 and 0. An edge cross product is
            // perpendicular to a's axis i and b's axis j, so only the remaining axes add to the
            // reaches. It needs no normalizing, because both sides of the comparison scale alike.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absRot[i2 * 3 + j] + ea[i2] * absRot[i1 * 3 + j];
                float rb = eb[j1] * absRot[i * 3 + j2] + eb[j2] * absRot[i * 3 + j1];
                float proj = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(proj) > ra + rb) return false;
            }
        }
        return true;
    }

    // ---------- rays ----------

    /// <summary>
    /// First hit of a ray (unit <paramref name="dir"/>) within <paramref name="maxDistance"/>. A ray that starts
    /// inside a shape does not hit it, so a cast from inside a character's own collider sees what lies beyond.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Box: return RayBox(s, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - center;
        // A negative c means the origin is inside, which counts as a miss. On the surface c is 0,
        // and a ray pointing inward hits at distance 0.
        float c = m.LengthSquared() - radius * radius;
        if (c < 0f) return false;
        float b = Vector3.Dot(m, dir);
        if (b > 0f) return false;
        // The quadratic has no leading coefficient because dir is unit length. From (-5, 0, 0)
        // along +X at a unit sphere on the origin, c = 24, b = -5, disc = 1 and t = 4.
        float disc = b * b - c;
        if (disc < 0f) return false;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        normal = MathX.SafeNormalize(origin + dir * t - center);
        return true;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = box.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = box.HalfExtents[i];
            // A ray parallel to these faces never crosses them: it misses if it starts outside the
            // slab, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float near, far, sign;
            // The near face is the one the ray meets first, and sign is its outward direction:
            // moving towards + enters through the negative face. With a half extent of 1, starting
            // at -3 along + gives near 2 and far 4.
            if (di > 0f) { near = (-hi - oi) / di; far = (hi - oi) / di; sign = -1f; }
            else { near = (hi - oi) / di; far = (-hi - oi) / di; sign = 1f; }
            if (near > tEnter) { tEnter = near; enterAxis = i; enterSign = sign; }
            if (far < tExit) tExit = far;
            // Leaving one slab before entering another means the ray passes beside the box.
            if (tEnter > tExit) return false;
        }
        // A negative entry distance means the ray starts inside the box or the box lies behind it;
        // both are misses.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        normal = box.BoxAxis(enterAxis) * enterSign;
        return true;
    }

    private static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = s.Radius * s.Radius;
        if (SqDistancePointSegment(origin, s.P0, s.P1) < r2) return false;
        float best = float.PositiveInfinity;
        // The capsule is two spheres joined by a cylinder, so its first hit is the nearest of the
        // three. A sphere hit buried in the cylinder does no harm, because the cylinder's own hit
        // comes sooner.
        if (RaySphere(s.P0, s.Radius, origin, dir, maxDistance, out float t0, out _)) best = t0;
        if (RaySphere(s.P1, s.Radius, origin, dir, maxDistance, out float t1, out _) && t1 < best) best = t1;
        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = origin - s.P0;
            // Removing the part along the axis reduces the cylinder to a circle test. dPerp is no
            // longer unit length, hence the coefficient a. A ray parallel to the axis makes a
            // nearly zero and can only enter through a cap.
            var dPerp = dir - Vector3.Dot(dir, u) * u;
            var mPerp = m - Vector3.Dot(m, u) * u;
            float a = dPerp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r2;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / a;
                    if (t >= 0f && t <= maxDistance && t < best)
                    {
                        float along = Vector3.Dot(m + dir * t, u);
                        // The circle test describes an endless cylinder, so its hit counts only
                        // between P0 and P1; past them the caps decide.
                        if (along >= 0f && along <= len) best = t;
                    }
                }
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        var point = origin + dir * best;
        // Measuring from the nearest point of the segment gives the right normal on both the side
        // and the caps.
        normal = MathX.SafeNormalize(point - ClosestPointOnSegment(point, s.P0, s.P1));
        return true;
    }

    /// <summary>The part [enter, exit] of a ray inside an axis-aligned box; false when it misses.</summary>
    public static bool ClipRayToBounds(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, ref float enter, ref float exit)
    {
        // Narrows the range the caller passes in, so enter and exit must be set first, such as to
        // 0 and the cast's length. A range of 0 to 20 for a ray from -2 along + through bounds 0
        // to 8 becomes 2 to 10. After a false result they may be partly narrowed.
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = dir[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            float inv = 1f / d;
            float t1 = (min[i] - o) * inv, t2 = (max[i] - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) enter = t1;
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        return true;
    }
}
