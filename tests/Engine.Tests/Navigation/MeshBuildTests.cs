/*
 * Tests that NavigationWorld and NavMeshBuilder turn surfaces and obstacles into a mesh with the
 * right area, membership, island count and structure. The first tests use small layouts whose
 * results can be worked out by hand. The scene theory takes a name from SceneNames, gets its
 * shapes from MakeScene, builds a mesh and compares it with two independent answers: the area from
 * ClippedArea and point tests from MeshAssert. A scene is therefore added in two places, the name
 * list and the switch.
 */
using System.Numerics;
using Clipper2Lib;
using Engine.Navigation;
using static Engine.Tests.Navigation.MeshAssert;

namespace Engine.Tests.Navigation;

public class MeshBuildTests
{
    [Fact]
    public void Overlapping_circles_become_one_walkable_area()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Circle(new Vector2(-3f, 0f), 5f));
        world.AddSurface(NavShape.Circle(new Vector2(3f, 0f), 5f));
        var path = new NavPath();

        NavMesh mesh = world.Mesh;

        WellFormed(mesh);
        Assert.Equal(1, mesh.IslandCount);
        // Two discs of radius 5, centres 6 apart: 2πr² minus the lens, 48-gon flattening (~0.3%) aside.
        Assert.Equal(134.72f, mesh.Area, 134.72f * 0.005f);
        Assert.True(world.CalculatePath(At(-7f, 0f), At(7f, 0f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Only start and end: the straight line along z = 0 runs through the overlap, which spans
        // x from -2 to 2, so no corner is needed between.
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Overlapping_polygons_of_either_winding_add_up()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Polygon([new(0f, 0f), new(4f, 0f), new(4f, 4f), new(0f, 4f)]));
        world.AddSurface(NavShape.Polygon([new(2f, 2f), new(2f, 6f), new(6f, 6f), new(6f, 2f)]));

        // The first square is listed counter-clockwise and the second clockwise. They share the 2
        // x 2 patch from (2, 2) to (4, 4), so the area is 16 + 16 - 4 = 28; if opposite windings
        // cancelled, the patch would be lost and the sample at (3, 3) would miss.
        Assert.Equal(28f, world.Mesh.Area, 3);
        Assert.True(world.SamplePosition(At(3f, 3f), 0f, out _));
        Assert.Equal(1, world.Mesh.IslandCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(-200f)]
    public void Rectangles_turn_about_y_the_left_handed_way(float angle)
    {
        var centre = new Vector2(2f, 3f);
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Rectangle(centre, new Vector2(10f, 2f), angle));
        float a = angle * MathF.PI / 180f;
        var localX = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var localZ = new Vector2(MathF.Sin(a), MathF.Cos(a));

        // 4.5 lies within the half length of 5, so this point is on the mesh, while 2 along local
        // z is 1 beyond the half width of 1. A turn the wrong way would put this point off the
        // mesh at 30, 135 and -200 degrees; at 0 and 90 the rectangle looks the same either way.
        Vector2 alongX = centre + 4.5f * localX;
        Vector2 alongZ = centre + 2f * localZ;

        Assert.True(world.SamplePosition(new Vector3(alongX.X, 0f, alongX.Y), 0f, out _));
        Assert.True(world.SamplePosition(new Vector3(alongZ.X, 0f, alongZ.Y), 2f, out NavHit hit));
        // Corners snap to a 1/1000 grid, so turned outlines are off by that much.
        Assert.Equal(1f, hit.Distance, 0.002f);
        Assert.Equal(20f, world.Mesh.Area, 0.02f);
    }

    [Fact]
    public void Quarter_turn_lays_the_long_side_along_z()
    {
        var world = new NavigationWorld();
        world.AddSurface(NavShape.Rectangle(Vector2.Zero, new Vector2(10f, 2f), 90f));

        // The long side now covers z from -5 to 5 and the short one x from -1 to 1, so (4.5, 0) is
        // 3.5 from the mesh and a search radius of 1 finds nothing.
        Assert.True(world.SamplePosition(At(0f, 4.5f), 0f, out _));
        Assert.False(world.SamplePosition(At(4.5f, 0f), 1f, out _));
    }

    /// <summary>
    /// Computed on each read, so SceneNames is already set; an initialiser here would run before
    /// the array's own, which comes later in the class.
    /// </summary>
    public static TheoryData<string> Scenes => new(SceneNames);

    /// <summary>
    /// Each name must match a case in MakeScene or have the form "random N", since the default case
    /// parses what follows the prefix as a number.
    /// </summary>
    private static readonly string[] SceneNames =
    [
        "level", "hole touching the rim", "holes sharing a corner", "holes sharing an edge",
        "obstacle splitting the island", "comb", "collinear points", "touching squares",
        "self-crossing outline", "rounded crossing 1", "rounded crossing 2", "rounded crossing 3", "bow tie",
        "random 1", "random 2", "random 3", "random 4", "random 5", "random 6",
    ];

    // Independent oracles: clipping alone gives the area; point-in-outline tests give membership.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Mesh_covers_exactly_the_surfaces_minus_the_obstacles(string scene)
    {
        (List<NavShape> surfaces, List<NavShape> obstacles, int islands) = MakeScene(scene);

        NavMesh mesh = NavMeshBuilder.Build(surfaces, obstacles);

        WellFormed(mesh);
        // Zero means the scene makes no claim about its island count, as with the random ones.
        if (islands > 0)
        {
            Assert.Equal(islands, mesh.IslandCount);
        }

        // The tolerance has a relative and an absolute part, so small scenes keep some slack for
        // rounding: the bow tie's area of 8 allows 0.0018.
        double expectedArea = ClippedArea(surfaces, obstacles);
        Assert.Equal(expectedArea, mesh.Area, expectedArea * 1e-4 + 1e-3);

        // The seed is the scene's place in the list, so a failing point comes up again on the next
        // run, but reordering the names changes the points tested.
        var random = new Random(Array.IndexOf(SceneNames, scene) + 1);
        var all = surfaces.Concat(obstacles).ToList();
        for (int i = 0; i < 4000; i++)
        {
            // The square from -60 to 60 takes in the surfaces of the widest scenes: the level
            // reaches at most 45 + 9 = 54 from the centre and a random circle 40 + 13 = 53 along
            // an axis.
            var p = new Vector2(random.NextSingle() * 120f - 60f, random.NextSingle() * 120f - 60f);
            // Corners are rounded to the grid, so this close to an outline the exact shape and the
            // mesh may rightly disagree.
            if (all.Any(s => OutlineDistance(s, p) < 0.01f))
            {
                continue;
            }

            bool expected = surfaces.Any(s => Contains(s, p)) && !obstacles.Any(s => Contains(s, p));
            Assert.True(expected == mesh.SamplePosition(new Vector3(p.X, 0f, p.Y), 0f, out _), $"{scene}: {p} should be {(expected ? "on" : "off")} the mesh");
        }
    }

    /// <summary>
    /// Surfaces and obstacles are each merged first, so overlaps count once, and then subtracted.
    /// Clipper works in whole grid units, so the area is divided by the scale squared.
    /// </summary>
    private static double ClippedArea(List<NavShape> surfaces, List<NavShape> obstacles)
    {
        Paths64 subject = ToPaths(surfaces), clip = ToPaths(obstacles);
        Paths64 result = Clipper.Difference(Clipper.Union(subject, FillRule.NonZero), Clipper.Union(clip, FillRule.NonZero), FillRule.NonZero);
        return Clipper.Area(result) / (NavMeshBuilder.Scale * NavMeshBuilder.Scale);
    }

    private static Paths64 ToPaths(List<NavShape> shapes)
    {
        var paths = new Paths64();
        var outline = new List<Vector2>();
        foreach (NavShape s in shapes)
        {
            outline.Clear();
            s.GetOutline(outline);
            var path = new Path64(outline.Select(p => new Point64(Math.Round(p.X * NavMeshBuilder.Scale), Math.Round(p.Y * NavMeshBuilder.Scale))));
            // Paths get the same orientation because under the non-zero rule a positive and a
            // negative path cancel where they overlap. A bow tie has net area 0 and is kept as it
            // is; its lobes wind +1 and -1, and both count as filled.
            paths.Add(Clipper.Area(path) >= 0 ? path : Clipper.ReversePath(path));
        }

        return paths;
    }

    private static (List<NavShape> Surfaces, List<NavShape> Obstacles, int Islands) MakeScene(string name)
    {
        var s = new List<NavShape>();
        var o = new List<NavShape>();
        int islands = 0;
        switch (name)
        {
            case "level":
                s.AddRange(GameLevelLayout.Surfaces());
                o.AddRange(GameLevelLayout.Obstacles());
                islands = 1;
                break;
            case "hole touching the rim":
                s.Add(NavShape.Rectangle(Vector2.Zero, new Vector2(20f, 20f)));
                // Half the diagonal is 3.54, so the top corner reaches z = 11.04, past the rim at
                // 10.
                o.Add(NavShape.Rectangle(new Vector2(0f, 10f - 2.5f), new Vector2(5f, 5f), 45f)); // a corner pokes out
                o.Add(NavShape.Polygon([new(-10f, 0f), new(-6f, 1f), new(-6f, -1f)]));              // a vertex on the rim
                islands = 1;
                break;
            case "holes sharing a corner":
                s.Add(NavShape.Rectangle(Vector2.Zero, new Vector2(20f, 20f)));
                // The first and second squares meet at (0, 0), the second and third at (4, 0). The
                // ground around them still joins up, so it stays one island.
                o.Add(NavShape.Rectangle(new Vector2(-2f, -2f), new Vector2(4f, 4f)));
                o.Add(NavShape.Rectangle(new Vector2(2f, 2f), new Vector2(4f, 4f)));
                o.Add(NavShape.Rectangle(new Vector2(6f, -2f), new Vector2(4f, 4f)));
                islands = 1;
                break;
            case "holes sharing an edge":
                s.Add(NavShape.Circle(Vector2.Zero, 15f));
                o.Add(NavShape.Rectangle(new Vector2(-2f, 0f), new Vector2(4f, 4f)));
                o.Add(NavShape.Rectangle(new Vector2(2f, 0f), new Vector2(4f, 6f)));
                o.Add(NavShape.Circle(new Vector2(8f, 8f), 2f));
                islands = 1;
                break;
            case "obstacle splitting the island":
                s.Add(NavShape.Rectangle(Vector2.Zero, new Vector2(30f, 10f)));
                // Even turned by 10 degrees the bar reaches past z = 5 and -5, so it cuts the
                // strip right through; the second bar cuts it again, leaving three pieces.
                o.Add(NavShape.Rectangle(Vector2.Zero, new Vector2(2f, 12f), 10f));
                o.Add(NavShape.Rectangle(new Vector2(8f, 0f), new Vector2(1f, 12f)));
                islands = 3;
                break;
            case "comb":
                var comb = new List<Vector2> { new(-20f, -5f), new(20f, -5f) };
                // Teeth are added from right to left to keep the outline counter-clockwise: k = 9
                // gives a tooth from x = 18 to 20, k = 0 one from -18 to -16, and the last point
                // closes the base at (-20, 0).
                for (int k = 9; k >= 0; k--)
                {
                    float right = -16f + 4f * k, left = right - 2f;
                    comb.Add(new Vector2(right, 15f));
                    comb.Add(new Vector2(left, 15f));
                    comb.Add(new Vector2(left, 0f));
                    comb.Add(new Vector2(left - 2f, 0f));
                }

                s.Add(NavShape.Polygon(comb));
                islands = 1;
                break;
            case "collinear points":
                var strip = new List<Vector2>();
                // The bottom side is 21 points on one line, and the top side repeats (10, 5),
                // which gives an edge of zero length; neither may upset the mesh.
                for (int i = 0; i <= 20; i++)
                {
                    strip.Add(new Vector2(i, 0f));
                }

                strip.Add(new Vector2(20f, 5f));
                strip.Add(new Vector2(10f, 5f));
                strip.Add(new Vector2(10f, 5f));
                strip.Add(new Vector2(0f, 5f));
                s.Add(NavShape.Polygon(strip));
                o.Add(NavShape.Rectangle(new Vector2(5f, 2.5f), new Vector2(1f, 1f)));
                islands = 1;
                break;
            case "touching squares":
                s.Add(NavShape.Rectangle(new Vector2(-2f, -2f), new Vector2(4f, 4f)));
                s.Add(NavShape.Rectangle(new Vector2(2f, 2f), new Vector2(4f, 4f)));
                s.Add(NavShape.Rectangle(new Vector2(6f, -2f), new Vector2(4f, 4f)));
                islands = 3; // corners touch, edges do not: no way across
                break;
            // Shapes found by a randomised search; rounding in the clipping used to leave outlines that
            // ear clipping covered wrongly (micro-crossings, holes sharing an edge with the rim).
            case "self-crossing outline":
                s.Add(NavShape.Polygon([new(0f, -2f), new(-3f, -4f), new(-8f, -4f), new(2f, 1f), new(0f, -3f), new(3f, -2f), new(-5f, -4f), new(-8f, 8f), new(-1f, -3f)]));
                break;
            case "rounded crossing 1":
                s.Add(NavShape.Circle(new Vector2(4f, -6f), 2f, 10));
                s.Add(NavShape.Circle(new Vector2(-1f, -5f), 5f, 4));
                o.Add(NavShape.Polygon([new(0f, -9f), new(-3f, -4f), new(-2f, -2f)]));
                break;
            case "rounded crossing 2":
                s.Add(NavShape.Polygon([new(-8f, 11f), new(-12f, 18f), new(-17f, 13f), new(-11f, 15f), new(-5f, 11f), new(-5f, 15f)]));
                o.Add(NavShape.Polygon([new(-13f, 9f), new(-13f, 17f), new(-11f, 11f), new(-8f, 8f), new(-12f, 12f), new(-17f, 17f), new(-11f, 12f), new(-19f, 11f)]));
                break;
            case "rounded crossing 3":
                s.Add(NavShape.Circle(new Vector2(-5f, 18f), 5f, 29));
                o.Add(NavShape.Polygon([new(0f, 20f), new(2f, 17f), new(-2f, 20f)]));
                o.Add(NavShape.Polygon([new(-8f, 14f), new(1f, 23f), new(-10f, 17f), new(-8f, 14f), new(-9f, 20f), new(-9f, 16f), new(-5f, 19f), new(-9f, 14f), new(-9f, 24f)]));
                break;
            case "bow tie":
                // Crossing over itself, no net area, yet both lobes are ground; they meet at a point only.
                s.Add(NavShape.Polygon([new(0f, 0f), new(4f, 4f), new(4f, 0f), new(0f, 4f)]));
                // The diagonals cross at (2, 2), leaving a lobe of area 4 on either side.
                islands = 2;
                break;
            default:
                // "random 3" seeds with 3 * 7919 = 23757. Shapes are drawn from one sequence, so
                // adding, removing or reordering a draw changes the shapes after it.
                var random = new Random(int.Parse(name["random ".Length..]) * 7919);
                for (int i = 0; i < 14; i++)
                {
                    var c = new Vector2(random.NextSingle() * 80f - 40f, random.NextSingle() * 80f - 40f);
                    s.Add(random.Next(2) == 0
                        ? NavShape.Circle(c, 3f + random.NextSingle() * 10f, 12 + random.Next(40))
                        : NavShape.Rectangle(c, new Vector2(2f + random.NextSingle() * 20f, 2f + random.NextSingle() * 8f), random.NextSingle() * 360f));
                }

                for (int i = 0; i < 18; i++)
                {
                    var c = new Vector2(random.NextSingle() * 80f - 40f, random.NextSingle() * 80f - 40f);
                    o.Add(random.Next(2) == 0
                        ? NavShape.Circle(c, 0.5f + random.NextSingle() * 4f, 8 + random.Next(20))
                        : NavShape.Rectangle(c, new Vector2(0.5f + random.NextSingle() * 6f, 0.5f + random.NextSingle() * 6f), random.NextSingle() * 360f));
                }

                break;
        }

        return (s, o, islands);
    }
}
