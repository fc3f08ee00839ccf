using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Content;

/// <summary>
/// Every world object of the economy and the world is met by a player: a scene or a level builds it (through the
/// templates they name, followed on), or the game adds it at run time; a template nothing builds does not count. The bubble levels of each planet grow without ever leaving ground behind.
/// </summary>
public sealed class WorldClassesInPlayTests
{
    // Kinds nothing in the game places or drives, and why.
    private static readonly Dictionary<string, string> s_NotPlaced = new(StringComparer.Ordinal)
    {
        ["TestConverterPos"] = "an editor tool for laying out converter slots",
        ["SidePointPath"] = "an editor tool for drawing side paths",
        ["SidePathPopulate"] = "an editor tool that fills side paths with props",
        ["CircleCamera"] = "a hook no camera of the game calls",
        ["ChangeShadowOrientation"] = "a hook no light of the game calls",
        ["BagCounter"] = "the old bag's counter; the HUD shows its own",
        ["StatUpgradeUI"] = "a widget nobody creates: the desk lists the stat upgrades",
    };

    private static string RepoFolder(string relative) =>
        Path.GetFullPath(Path.Combine(TestAssets.RepoAssets, "..", relative));

    private static IEnumerable<string> DeclaredClasses(string folder) =>
        Directory.GetFiles(RepoFolder(folder), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"\bclass\s+([A-Za-z_][A-Za-z0-9_]*)").Select(m => m.Groups[1].Value));

    /// <summary>
    /// The component kinds that the scenes and the levels build: their objects, and every template or asset they
    /// name, followed on (with the folders the game loads whole). A template nothing names does not count.
    /// </summary>
    private static HashSet<string> BuiltBy(string assets, IEnumerable<string> loadedWhole)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(new[] { "Scenes", "Levels" }.Concat(loadedWhole)
            .Where(f => Directory.Exists(Path.Combine(assets, f)))
            .SelectMany(f => Directory.GetFiles(Path.Combine(assets, f), "*.json")));
        while (pending.Count > 0)
        {
            var file = Path.GetFullPath(pending.Pop());
            if (!visited.Add(file)) continue;
            var text = File.ReadAllText(file);
            foreach (Match m in Regex.Matches(text, "\"type\"\\s*:\\s*\"(?:Game\\.)?([A-Za-z_][A-Za-z0-9_]*)\""))
                used.Add(m.Groups[1].Value);
            foreach (Match m in Regex.Matches(text, "\"(?:template|asset)\"\\s*:\\s*\"([^\"]+)\""))
            {
                var named = Path.Combine(assets, m.Groups[1].Value + ".json");
                if (File.Exists(named)) pending.Push(named);
            }
        }
        return used;
    }

    [Fact]
    public void A_kind_counts_as_built_only_through_what_a_scene_or_a_level_names()
    {
        using var assets = new TempAssets("placed")
            .Write("Scenes/Game.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Shown" } ], "children": [ { "name": "B", "template": "Templates/Used" } ] } ] }""")
            .Write("Levels/Level_1.json", """{ "type": "LevelData", "m_LevelPrefab": { "asset": "Templates/Level" } }""")
            .Write("Templates/Level.json", """{ "name": "Level", "components": [ { "type": "Game.OnTheLevel", "m_Prefab": { "asset": "Templates/Nested" } } ] }""")
            .Write("Templates/Nested.json", """{ "name": "N", "components": [ { "type": "Nested" } ] }""")
            .Write("Templates/Used.json", """{ "name": "U", "components": [ { "type": "Used" } ] }""")
            .Write("Templates/Orphan.json", """{ "name": "O", "components": [ { "type": "Orphan" } ] }""")
            .Write("Tools/Rod.json", """{ "type": "ToolData", "m_ToolPrefab": { "asset": "Templates/Rod" } }""")
            .Write("Templates/Rod.json", """{ "name": "R", "components": [ { "type": "Rod" } ] }""");

        Assert.Equal(new[] { "LevelData", "Nested", "OnTheLevel", "Rod", "Shown", "ToolData", "Used" },
            BuiltBy(assets.Root, new[] { "Tools" }).OrderBy(n => n, StringComparer.Ordinal));
    }

    /// <summary>The asset folders the scene's managers load whole (the tools, the upgrades, the bonuses).</summary>
    private static IEnumerable<string> FoldersLoadedWhole()
    {
        var code = Directory.GetFiles(RepoFolder("src/Game"), "*.cs", SearchOption.AllDirectories).Select(File.ReadAllText).ToList();
        var constants = code.SelectMany(c => Regex.Matches(c, @"const\s+string\s+(\w+)\s*=\s*""([^""]+)""")).GroupBy(m => m.Groups[1].Value)
            .ToDictionary(g => g.Key, g => g.First().Groups[2].Value, StringComparer.Ordinal);
        return code.SelectMany(c => Regex.Matches(c, @"LoadAll<\w+>\((\w+)\)")).Select(m => constants[m.Groups[1].Value]).Distinct();
    }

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

        var used = BuiltBy(TestAssets.RepoAssets, FoldersLoadedWhole());
        // Components the game adds to objects it builds at run time.
        foreach (var file in Directory.GetFiles(RepoFolder("src/Game"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"AddComponent<([A-Za-z_][A-Za-z0-9_]*)>"))
                used.Add(m.Groups[1].Value);

        var placedAnyway = s_NotPlaced.Keys.Where(used.Contains).ToList();
        Assert.True(placedAnyway.Count == 0, "listed as never placed but built: " + string.Join(", ", placedAnyway));
        var missing = placeable.Where(n => !used.Contains(n) && !s_NotPlaced.ContainsKey(n)).OrderBy(n => n, StringComparer.Ordinal).ToList();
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
