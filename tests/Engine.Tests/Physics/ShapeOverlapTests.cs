/*
 * Checks the shape-against-shape and ray-against-shape tests directly on WorldShape values, with
 * no world, objects or physics step. Cases lists names with the expected answer, Build turns a
 * name into a pair of shapes, and Shapes_overlap_exactly asks for the overlap in both orders. Many
 * cases come in pairs that differ only in a radius or a gap, one just short of contact and one
 * just past it. The ray test puts each kind of shape at the same centre and fires from in front,
 * away from it and from inside.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>The exact tests behind contacts and overlap queries, on cases where the bounds alone would be wrong.</summary>
public sealed class ShapeOverlapTests
{
    /// <summary>
    /// A box with half size 1 turned by 45 degrees reaches sqrt(2) = 1.414 along the axes its
    /// corners point to, while its faces stay 1 from the centre.
    /// </summary>
    private static readonly Quaternion Turn45Y = MathX.Euler(0, 45, 0);
    private static readonly Quaternion Turn45Z = MathX.Euler(0, 0, 45);

    /// <summary>
    /// Only names are kept here, which keeps the test output readable. A name must match an arm in
    /// Build exactly, or Build throws.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "sphere-sphere touching", true },
        { "sphere-sphere apart", false },
        { "sphere off a box corner", false },
        { "sphere on a box corner", true },
        { "sphere inside a turned box's corner", true },
        { "sphere past a capsule cap", false },
        { "sphere on a capsule cap", true },
        { "skew capsules apart", false },
        { "skew capsules touching", true },
        { "parallel capsules touching", true },
        { "capsule along a box edge, apart", false },
        { "capsule along a box edge, touching", true },
        { "capsule beside a turned box's face", true },
        { "thin capsule beside a turned box's face", false },
        { "box corner into a box", true },
        { "box corner short of a box", false },
        { "crossed box edges apart", false },
        { "crossed box edges touching", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Shapes_overlap_exactly(string name, bool expected)
    {
        var (a, b) = Build(name);
        // Guards the case itself: if the bounds were already apart, an expected false would prove
        // nothing about the exact test.
        Assert.True(a.BoundsOverlap(b), "the case must get past the bounds test");
        Assert.Equal(expected, Intersection.Overlaps(a, b));
        // The shapes may be of different kinds, so the swapped order must give the same answer.
        Assert.Equal(expected, Intersection.Overlaps(b, a));
    }

    private static (WorldShape, WorldShape) Build(string name)
    {
        // The last argument is half the size: this box spans -1 to 1 on each axis.
        var unit = WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        // The two points are the ends of the inner segment; with the radius the capsule reaches
        // from y = -1.5 to 1.5.
        var upright = WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f);
        // Touching counts as overlap: spheres of radius 1 and 0.5 set 1.5 apart give true, while
        // (1.07, 1.07) is 1.513 away and gives false. From (1.5, 1.5) to the box edge at (1, 1) is
        // 0.707, so radius 0.6 misses and 0.75 or 0.8 hits. For the turned box at (1.6, 1.6), the
        // face lies 2.263 - 1 = 1.263 along the diagonal, short of the unit box's corner at 1.414;
        // at 1.9 it lies at 1.687, past the corner.
        return name switch
        {
            "sphere-sphere touching" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(1.5f, 0, 0), 0.5f)),
            "sphere-sphere apart" => (WorldShape.Sphere(Vector3.Zero, 1f), WorldShape.Sphere(new Vector3(1.07f, 1.07f, 0), 0.5f)),
            "sphere off a box corner" => (WorldShape.Sphere(new Vector3(1.5f, 1.5f, 0), 0.6f), unit),
            "sphere on a box corner" => (WorldShape.Sphere(new Vector3(1.5f, 1.5f, 0), 0.75f), unit),
            "sphere inside a turned box's corner" => (WorldShape.Sphere(new Vector3(1.3f, 0, 0), 0.1f), WorldShape.Box(Vector3.Zero, Turn45Y, Vector3.One)),
            "sphere past a capsule cap" => (WorldShape.Sphere(new Vector3(0.8f, 1.8f, 0), 0.3f), upright),
            "sphere on a capsule cap" => (WorldShape.Sphere(new Vector3(0, 1.9f, 0), 0.5f), upright),
            // Closest points (0, 0, 0) and (0, -0.25, 0.25): 0.354 apart.
            "skew capsules apart" => (WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.15f), WorldShape.Capsule(new Vector3(0, -1, -0.5f), new Vector3(0, 1, 1.5f), 0.15f)),
            "skew capsules touching" => (WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(0, -1, -0.5f), new Vector3(0, 1, 1.5f), 0.2f)),
            "parallel capsules touching" => (WorldShape.Capsule(Vector3.Zero, new Vector3(0, 2, 0), 0.5f), WorldShape.Capsule(new Vector3(1, 0, 0), new Vector3(1, 2, 0), 0.5f)),
            // Ends far past the box: only the middle of the segment comes near the edge.
            "capsule along a box edge, apart" => (WorldShape.Capsule(new Vector3(1.5f, 1.5f, -3), new Vector3(1.5f, 1.5f, 3), 0.6f), unit),
            "capsule along a box edge, touching" => (WorldShape.Capsule(new Vector3(1.5f, 1.5f, -3), new Vector3(1.5f, 1.5f, 3), 0.8f), unit),
            // (1.2, 0.5) is 0.202 off the turned box's face, well inside its bounds.
            "capsule beside a turned box's face" => (WorldShape.Capsule(new Vector3(1.2f, 0.5f, -3), new Vector3(1.2f, 0.5f, 3), 0.25f), WorldShape.Box(Vector3.Zero, Turn45Z, Vector3.One)),
            "thin capsule beside a turned box's face" => (WorldShape.Capsule(new Vector3(1.2f, 0.5f, -3), new Vector3(1.2f, 0.5f, 3), 0.15f), WorldShape.Box(Vector3.Zero, Turn45Z, Vector3.One)),
            // The turned box's face looks at the unit box's corner (1, y, 1).
            "box corner into a box" => (unit, WorldShape.Box(new Vector3(1.6f, 0, 1.6f), Turn45Y, Vector3.One)),
            "box corner short of a box" => (unit, WorldShape.Box(new Vector3(1.9f, 0, 1.9f), Turn45Y, Vector3.One)),
            "crossed box edges apart" => CrossedEdges(0.1f),
            "crossed box edges touching" => CrossedEdges(-0.1f),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Two cubes standing on edges that cross at right angles, <paramref name="gap"/> apart; the whole pair tilted
    /// so that neither face axes nor bounds tell them apart and only an edge-edge axis does.
    /// </summary>
    private static (WorldShape, WorldShape) CrossedEdges(float gap)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 1, 0)), 50f * MathX.Deg2Rad);
        // Turning about x leaves a's top edge running along x, and turning about z leaves b's
        // bottom edge running along z, so the two edges cross.
        var onEdgeX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 45f * MathX.Deg2Rad);
        var onEdgeZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45f * MathX.Deg2Rad);
        // Concatenate applies its first rotation first: the cube is stood on its edge, then
        // tilted. The other order would change the edge directions and spoil the crossing.
        var a = WorldShape.Box(Vector3.Zero, Quaternion.Concatenate(onEdgeX, tilt), Vector3.One);
        // Each edge is sqrt(2) from its cube's centre, so centres 2 * sqrt(2) = 2.828 apart just
        // touch. A gap of 0.1 gives 2.928 and -0.1 gives 2.728, a penetration of 0.1. The offset
        // is tilted along with the cubes.
        var centerB = Vector3.Transform(new Vector3(0, 2f * MathF.Sqrt(2f) + gap, 0), tilt);
        var b = WorldShape.Box(centerB, Quaternion.Concatenate(onEdgeZ, tilt), Vector3.One);
        return (a, b);
    }

    /// <summary>
    /// All three shapes are centred at z = 2, so the expected distance is 2 minus the extent
    /// towards the ray: radius 1, radius 0.8 and half depth 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1.2f)]
    [InlineData(2, 1.5f)]
    public void Rays_hit_the_near_surface_with_its_normal_and_miss_from_inside(int kind, float expectedDistance)
    {
        var shape = kind switch
        {
            0 => WorldShape.Sphere(new Vector3(0, 0, 2), 1f),
            1 => WorldShape.Capsule(new Vector3(-1, 0, 2), new Vector3(1, 0, 2), 0.8f),
            _ => WorldShape.Box(new Vector3(0, 0, 2), Quaternion.Identity, new Vector3(2, 2, 0.5f)),
        };
        Assert.True(Intersection.Ray(shape, Vector3.Zero, Vector3.UnitZ, 10f, out float t, out var n));
        Assert.Equal(expectedDistance, t, 4);
        Assert.Equal(-1f, n.Z, 4);
        // A limit 0.01 short of the surface must miss, so the maximum distance is applied to the
        // surface and not to the centre or the bounds.
        Assert.False(Intersection.Ray(shape, Vector3.Zero, Vector3.UnitZ, expectedDistance - 0.01f, out _, out _));
        Assert.False(Intersection.Ray(shape, Vector3.Zero, -Vector3.UnitZ, 10f, out _, out _));
        // Starts at the shared centre, inside each shape, where no hit is reported, not even on
        // the far side.
        Assert.False(Intersection.Ray(shape, new Vector3(0, 0, 2), Vector3.UnitZ, 10f, out _, out _));
    }
}
