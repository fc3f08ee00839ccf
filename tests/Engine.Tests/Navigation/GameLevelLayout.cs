using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// A level shaped like the game's: a centre disc, an inner and an outer ring of island discs
/// joined by 3-wide bridges, some bridges carved by obstacles and two barricades.
/// </summary>
public static class GameLevelLayout
{
    public const float BridgeWidth = 3f;

    public static readonly Vector2 Centre = Vector2.Zero;

    public static IReadOnlyList<(Vector2 Centre, float Radius)> Islands { get; } = MakeIslands();

    /// <summary>Outer-ring islands facing each other across the centre.</summary>
    public static (int From, int To) FarPair => (6, 9);

    /// <summary>Bridges carved by a gap across their middle, chosen so every island stays reachable.</summary>
    public static IReadOnlyList<int> BrokenBridges { get; } = [1, 4, 8, 11, 14, 19, 22];

    public static NavigationWorld Build(float height = 0f) => Build(height, out _);

    public static NavigationWorld Build(float height, out List<NavObstacleId> obstacles)
    {
        var world = new NavigationWorld(height);
        foreach (NavShape surface in Surfaces())
        {
            world.AddSurface(surface);
        }

        obstacles = Obstacles().Select(o => world.AddObstacle(o)).ToList();
        return world;
    }

    public static List<NavShape> Surfaces()
    {
        var surfaces = new List<NavShape> { NavShape.Circle(Centre, 12f) };
        surfaces.AddRange(Islands.Select(i => NavShape.Circle(i.Centre, i.Radius)));
        surfaces.AddRange(Bridges().Select(b => Bridge(b.A, b.B, BridgeWidth)));
        return surfaces;
    }

    /// <summary>Seven gaps carved across bridges, then two barricades standing on islands.</summary>
    public static List<NavShape> Obstacles()
    {
        List<(Vector2 A, Vector2 B)> bridges = Bridges();
        var obstacles = BrokenBridges
            .Select(i => Bridge(Vector2.Lerp(bridges[i].A, bridges[i].B, 0.45f), Vector2.Lerp(bridges[i].A, bridges[i].B, 0.55f), BridgeWidth + 2f))
            .ToList();
        obstacles.Add(NavShape.Rectangle(Islands[0].Centre + new Vector2(0f, 2f), new Vector2(4f, 1f), 20f));
        obstacles.Add(NavShape.Rectangle(Islands[7].Centre - new Vector2(2f, 0f), new Vector2(1f, 5f), -35f));
        return obstacles;
    }

    /// <summary>A rectangle of the given width whose local x runs from a to b.</summary>
    public static NavShape Bridge(Vector2 a, Vector2 b, float width)
    {
        Vector2 d = b - a;
        // Local x points along (cos α, -sin α), so α = atan2(-dz, dx).
        float angle = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        return NavShape.Rectangle((a + b) * 0.5f, new Vector2(d.Length(), width), angle);
    }

    public static List<(Vector2 A, Vector2 B)> Bridges()
    {
        var bridges = new List<(Vector2, Vector2)>();
        for (int i = 0; i < 6; i++)
        {
            Vector2 inner = Islands[i].Centre;
            bridges.Add((Centre, inner));
            bridges.Add((inner, Islands[(i + 1) % 6].Centre));
        }

        for (int i = 0; i < 6; i++)
        {
            Vector2 outer = Islands[6 + i].Centre;
            bridges.Add((outer, Islands[i].Centre));
            bridges.Add((outer, Islands[(i + 1) % 6].Centre));
        }

        return bridges;
    }

    private static List<(Vector2, float)> MakeIslands()
    {
        var islands = new List<(Vector2, float)>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            islands.Add((25f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 6f + (i % 3)));
        }

        for (int i = 0; i < 6; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 3f;
            islands.Add((45f * new Vector2(MathF.Cos(a), MathF.Sin(a)), 7f + (i % 3)));
        }

        return islands;
    }
}
