using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Content;

/// <summary>
/// Every world object of the economy and the world is met by a player: some template, level or scene places it,
/// or the game adds it at run time. The bubble levels of each planet grow without ever leaving ground behind.
/// </summary>
public sealed class WorldClassesInPlayTests
{
    // Kinds nothing in the game places or drives: editor tools, hooks the game never calls, widgets nobody creates.
    private static readonly HashSet<string> s_NotPlaced = new(StringComparer.Ordinal)
    {
        "TestConverterPos", "SidePointPath", "SidePathPopulate", "CircleCamera", "ChangeShadowOrientation",
        "BagCounter", "StatUpgradeUI",
    };

    private static string RepoFolder(string relative) =>
        Path.GetFullPath(Path.Combine(TestAssets.RepoAssets, "..", relative));

    private static IEnumerable<string> DeclaredClasses(string folder) =>
        Directory.GetFiles(RepoFolder(folder), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"\bclass\s+([A-Za-z_][A-Za-z0-9_]*)").Select(m => m.Groups[1].Value));

    // Screens belong to the interface, not to the world.
    private static bool IsScreen(Type _Type)
    {
        for (var t = _Type; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition().Name.StartsWith("View", StringComparison.Ordinal)) return true;
        return false;
    }

    [Fact]
    public void Every_world_class_of_the_economy_and_the_world_is_placed_somewhere_in_play()
    {
        var gameTypes = typeof(Boot).Assembly.GetTypes().Where(t => t.Namespace == "Game").GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var placeable = DeclaredClasses("src/Game/economy").Concat(DeclaredClasses("src/Game/world")).Distinct()
            .Where(n => gameTypes.TryGetValue(n, out var t) && typeof(Behaviour).IsAssignableFrom(t) && !t.IsAbstract && !IsScreen(t))
            .ToList();
        // A base kind is in play through the kinds that derive from it.
        placeable.RemoveAll(n => placeable.Any(o => o != n && gameTypes[o].IsSubclassOf(gameTypes[n])));
        Assert.NotEmpty(placeable);

        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(TestAssets.RepoAssets, "*.json", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"type\"\\s*:\\s*\"(?:Game\\.)?([A-Za-z_][A-Za-z0-9_]*)\""))
                used.Add(m.Groups[1].Value);
        // Components the game adds to objects it builds at run time.
        foreach (var file in Directory.GetFiles(RepoFolder("src/Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"AddComponent<([A-Za-z_][A-Za-z0-9_]*)>"))
                used.Add(m.Groups[1].Value);

        var missing = placeable.Where(n => !used.Contains(n) && !s_NotPlaced.Contains(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "placed nowhere: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Level_1")]
    [InlineData("Level_2")]
    [InlineData("Level_3")]
    public void Each_bubble_level_contains_the_one_before_so_nothing_alive_dies_after_a_restart(string level)
    {
        using var game = new GameHarness();
        var data = game.World.Assets.Load<LevelData>("Levels/" + level);
        var root = game.World.Instantiate(data.LevelPrefab!, Vector3.Zero, Quaternion.Identity);

        var failures = new List<string>();
        foreach (var spot in root.GetComponentsInChildren<BubbleSpot>(includeInactive: true))
        {
            var levels = spot.Levels;
            for (int i = 1; i < levels.Count; i++)
            {
                var before = levels[i - 1].m_CenterTr?.Position ?? spot.Transform.Position;
                var after = levels[i].m_CenterTr?.Position ?? spot.Transform.Position;
                float reach = MathX.GroundDistance(before, after) + levels[i - 1].m_InflateRadius;
                if (reach > levels[i].m_InflateRadius + 1e-3f)
                    failures.Add($"{spot.Name} level {i}: radius {levels[i].m_InflateRadius} does not hold level {i - 1} (needs {reach})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }
}
