using System.Globalization;
using System.Numerics;

namespace Game.Tests.Support;

public partial class TestRig
{
    /// <summary>Starts the assets and the one scene of an area world, in a temp folder named after <paramref name="label"/>.</summary>
    public static RigScene Compose(string label) => new(label);
}

/// <summary>
/// Builds an area world's assets and its scene from the shipped content: folders copied as they ship, roots that
/// name a real template with overrides, the managers and the HUD as the game scene holds them. Only what no
/// template has is written inline.
/// </summary>
public sealed class RigScene
{
    private readonly List<string> m_Roots = new();

    public RigScene(string label) => Assets = new TempAssets(label);

    public TempAssets Assets { get; }

    /// <summary>Folders or files of the repository's assets, at the same places.</summary>
    public RigScene Copy(params string[] relatives)
    {
        Assets.CopyFromRepo(relatives);
        return this;
    }

    /// <summary>Every asset the repository ships but the given top-level folders.</summary>
    public RigScene CopyAllBut(params string[] topLevel)
    {
        Assets.CopyRepoExcept(topLevel);
        return this;
    }

    /// <summary>A JSON asset of the test's own (path without ".json").</summary>
    public RigScene Asset(string path, string json)
    {
        Assets.WriteAsset(path, json);
        return this;
    }

    /// <summary>The "Managers" root: component types or whole nodes (see <see cref="ScenePieces.Managers"/>).</summary>
    public RigScene Managers(params string[] entries) => Root(ScenePieces.Managers(entries));

    /// <summary>The "UI" root with the stick, the HUD and the given screens (by default plain desk, online-reward and goal screens).</summary>
    public RigScene Hud(params string[] screens) => Root(ScenePieces.HudRoot(screens));

    /// <summary>The shipped astronaut and every folder its template names, as the root "Player".</summary>
    public RigScene Player(string overrides = "")
    {
        Assets.CopyFromRepo(TestAssets.PlayerFolders);
        return Template("Player", "Templates/Player/Player", overrides);
    }

    /// <summary>A root named <paramref name="name"/> built from a template, with a template "overrides" object.</summary>
    public RigScene Template(string name, string template, string overrides = "") =>
        Root($$"""{ "name": "{{name}}", "template": "{{template}}"{{(overrides.Length > 0 ? ", \"overrides\": " + overrides : "")}} }""");

    /// <summary>
    /// The "Level" root: its player spot, a ship when given, walkable ground (a centred rectangle) when given,
    /// the level's currencies and further children.
    /// </summary>
    public RigScene Level(Vector3 playerSpot, IEnumerable<string> currencies, Vector3? ship = null, Vector2? ground = null,
        string children = "")
    {
        var parts = new List<string> { $$"""{ "name": "PlayerSpot", "position": {{V(playerSpot)}} }""" };
        if (ship is { } s) parts.Add($$"""{ "name": "Ship", "position": {{V(s)}} }""");
        if (ground is { } g)
            parts.Add(FormattableString.Invariant($$"""{ "name": "Ground", "components": [ { "type": "NavSurface", "m_Shape": "Rectangle", "m_Size": [{{g.X}}, {{g.Y}}] } ] }"""));
        if (children.Trim().Length > 0) parts.Add(children);
        string assets = string.Join(", ", currencies.Select(c => $$"""{ "asset": "Currencies/{{c}}" }"""));
        string shipField = ship != null ? """, "m_SpaceshipTr": { "ref": "Level/Ship" }""" : "";
        return Root($$"""
            {
              "name": "Level",
              "components": [ { "type": "Level", "m_PlayerSpot": { "ref": "Level/PlayerSpot" }{{shipField}}, "m_LevelCurrencies": [ {{assets}} ] } ],
              "children": [
                {{string.Join(",\n", parts)}}
              ]
            }
            """);
    }

    /// <summary>A root node written out, for what no template has; several nodes may be given separated by commas.</summary>
    public RigScene Root(string node)
    {
        if (node.Trim().Length > 0) m_Roots.Add(node);
        return this;
    }

    /// <summary>Writes Scenes/<paramref name="sceneName"/>.json with the roots in the order given.</summary>
    public TempAssets Write(string sceneName) =>
        Assets.Write("Scenes/" + sceneName + ".json", "{\n  \"objects\": [\n" + string.Join(",\n", m_Roots) + "\n  ]\n}\n");

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
