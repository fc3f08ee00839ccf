using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Reads what the level choice needs to know about a level template without building it: building a level
/// runs the creation of every object in it (subscriptions, saved state), which only the placed level may do.
/// </summary>
public static class LevelTemplates
{
    private const string c_GoalStepsField = "m_GoalSteps";

    private static readonly ConditionalWeakTable<Template, StrongBox<int>> s_GoalStepCounts = new();

    /// <summary>
    /// The length of the goal-step list of the template's root <see cref="Level"/>, following a root made from
    /// another template; 0 when the root has no level or no list.
    /// </summary>
    public static int GoalStepCount(AssetDatabase assets, Template template)
    {
        if (s_GoalStepCounts.TryGetValue(template, out var known)) return known.Value;
        int count = CountIn(assets, template, depth: 0);
        s_GoalStepCounts.AddOrUpdate(template, new StrongBox<int>(count));
        return count;
    }

    private static int CountIn(AssetDatabase assets, Template template, int depth)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(assets.FullPath(template.AssetPath + ".json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;

        if (root.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                if (!IsLevel(assets, component, template.File)) continue;
                return component.TryGetProperty(c_GoalStepsField, out var steps) && steps.ValueKind == JsonValueKind.Array
                    ? steps.GetArrayLength()
                    : 0;
            }
        }

        // A level made from another level template inherits its list (the loader itself refuses deep nesting).
        if (depth < 32 && root.TryGetProperty("template", out var nested) && nested.ValueKind == JsonValueKind.String)
            return CountIn(assets, assets.Load<Template>(nested.GetString()!), depth + 1);
        return 0;
    }

    private static bool IsLevel(AssetDatabase assets, JsonElement component, string file) =>
        component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
        && assets.Types.Resolve(type.GetString()!, file, "$.components") == typeof(Level);
}
