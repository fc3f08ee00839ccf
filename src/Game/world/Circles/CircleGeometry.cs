using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Ground-plane geometry of the oxygen circles. Angles are degrees in [0, 360); the point at angle a on a circle
/// of centre c and radius r is c + r × (cos a, 0, −sin a), the right vector turned by a about the up axis.
/// Heights are ignored everywhere: centres are taken at y = 0.
/// </summary>
public static class CircleGeometry
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>sqrt((x1 − x2)² + (z1 − z2)²).</summary>
    public static float GroundDistance(Vector3 a, Vector3 b) => MathX.GroundDistance(a, b);

    /// <summary>Squared ground-plane distance, for comparisons that need no root.</summary>
    public static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The point at <paramref name="degrees"/> on the circle, at height 0.</summary>
    public static Vector3 PointAt(Vector3 centre, float radius, float degrees)
    {
        float a = degrees * DegToRad;
        return new Vector3(centre.X + radius * MathF.Cos(a), 0f, centre.Z - radius * MathF.Sin(a));
    }

    /// <summary>The angle of <paramref name="position"/> about <paramref name="centre"/>, in [0, 360).</summary>
    public static float AngleOf(Vector3 centre, Vector3 position)
    {
        float angle = MathF.Atan2(-(position.Z - centre.Z), position.X - centre.X) * RadToDeg;
        if (angle < 0f) angle += 360f;
        // -0.000001 + 360 rounds to 360 in float; keep the range half open.
        return angle >= 360f ? 0f : angle;
    }

    /// <summary>
    /// The angle that turns <paramref name="from"/> onto <paramref name="to"/> about the up axis, in [0, 360):
    /// the growth of <see cref="AngleOf"/> from one direction to the other.
    /// </summary>
    public static float TurnAboutUp(Vector3 from, Vector3 to)
    {
        // y of cross(from, to) in the left-handed frame, and the dot, both on the ground plane.
        float cross = from.Z * to.X - from.X * to.Z;
        float dot = from.X * to.X + from.Z * to.Z;
        float angle = MathF.Atan2(cross, dot) * RadToDeg;
        if (angle < 0f) angle += 360f;
        return angle >= 360f ? 0f : angle;
    }

    /// <summary>(value − origin) brought into [0, 360).</summary>
    public static float DeltaAngle(float origin, float value)
    {
        float d = (value - origin) % 360f;
        if (d < 0f) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>
    /// How far an arc runs from <paramref name="fromAngle"/> towards growing angles to <paramref name="toAngle"/>;
    /// equal angles are a full turn.
    /// </summary>
    public static float ArcSweep(float fromAngle, float toAngle) =>
        toAngle > fromAngle ? toAngle - fromAngle : toAngle - fromAngle + 360f;

    /// <summary>World units of perimeter per drawn segment: small circles get finer segments.</summary>
    public static float PerimeterOffset(float radius) => radius < 6f ? 1f : radius < 12f ? 2f : 5f;

    /// <summary>Segments of an arc of <paramref name="sweep"/> degrees on a circle of <paramref name="radius"/>.</summary>
    public static int ArcSegmentCount(float radius, float sweep) =>
        (int)MathF.Floor(radius * 2f * MathF.PI * (sweep / 360f) / PerimeterOffset(radius));

    /// <summary>Fan triangles of a circle's disc.</summary>
    public static int DiscSegmentCount(float radius) =>
        (int)MathF.Floor(radius * 2f * MathF.PI / PerimeterOffset(radius));
}
