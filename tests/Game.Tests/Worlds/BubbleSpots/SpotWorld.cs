using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Game.Tests.Support;
using Platform;
using Game.Tests.Worlds.Circles;

namespace Game.Tests.Worlds.BubbleSpots;

/// <summary>One paid level of a test spot: its radius, its centre (null: the spot itself), its wait and its wood price (null: none).</summary>
public sealed record TestBubbleLevel(float Radius, Vector3? Centre = null, float Minutes = 0f, int? Wood = 10);

/// <summary>A test spot: where it stands, its levels, whether it starts inflated, and the levels gated by a mission step.</summary>
public sealed record TestBubbleSpot(string Name, Vector3 Position, IReadOnlyList<TestBubbleLevel> Levels, bool InflatedAtStart = false,
    IReadOnlyList<int>? GatedLevels = null);

/// <summary>
/// A headless world on a private assets folder: the scene's managers as the game scene holds them (phases, save,
/// circles, tracking, shop, rating, bonuses) plus the persistent ad manager, and a level template written from
/// spot descriptions, placed the way the level loader does (created, then the phase leaves LOADING in the same step).
/// The circle, timer widget and their icon come from the repository's assets.
/// </summary>
public sealed class SpotWorld : IDisposable
{
    private const string SceneName = "SpotTest";

    private readonly GameHarness m_Game;
    private readonly List<TestBubbleSpot> m_Spots = new();
    private readonly List<(string Name, Vector3 Position)> m_Props = new();

    /// <param name="remote">Remote-variable overrides, as a tester's file would give them.</param>
    /// <param name="dataFolder">The user's data folder, when a test runs the game twice on one install.</param>
    public SpotWorld(IReadOnlyDictionary<string, object>? remote = null, string? dataFolder = null,
        DateTimeOffset? clockStart = null, TimeZoneInfo? zone = null)
    {
        var assets = new TempAssets("spot")
            .CopyFromRepo("Templates/BubbleSpots/BubbleCircle.json", "Templates/BubbleSpots/BubbleSpotTimer.json", "Icons/RVTicket.png")
            .WriteAsset("Currencies/Wood", """{ "type": "CurrencyData", "m_SaveKey": "Wood", "m_IsInBag": true }""")
            .Write("Scenes/" + SceneName + ".json", $$"""
                {
                  "objects": [
                    {{ScenePieces.Managers("FSMManager", "SaveManager", CircleWorld.ManagerNode, "TrackerManager", "BonusManager", "IAPManager", "RateManager")}}
                  ]
                }
                """);
        m_Game = new GameHarness(dataFolder: dataFolder, assets: assets, clockStart: clockStart, zone: zone, prepareDataFolder: folder =>
        {
            if (remote == null) return;
            var entries = remote.Select(kv => "\"" + kv.Key + "\": " + Json(kv.Value));
            File.WriteAllText(Path.Combine(folder, RemoteVariablesService.OverridesFileName), "{" + string.Join(", ", entries) + "}");
        });
        OpenScene();
        new GameObject("AdManager").AddComponent<AdManager>();
    }

    public HeadlessHost Host => m_Game.Host;
    public World World => Host.World;
    public SaveManager Save => SaveManager.Instance!;
    public CircleManager Circles => CircleManager.Instance!;
    public Game.Level? Level => Game.Level.Instance;
    public CurrencyData Wood => World.Assets.Load<CurrencyData>("Currencies/Wood");

    public SpotWorld AddSpot(TestBubbleSpot spot)
    {
        m_Spots.Add(spot);
        return this;
    }

    /// <summary>A plain revivable with no looks, under the level's "Props".</summary>
    public SpotWorld AddProp(string name, Vector3 position)
    {
        m_Props.Add((name, position));
        return this;
    }

    /// <summary>Writes the level template from the descriptions and places it as the level loader does.</summary>
    public void PlaceLevel()
    {
        m_Game.Assets!.Write("Templates/SpotLevel.json", LevelJson());
        var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
        loader.Begin(() => World.Instantiate(World.Assets.Load<Template>("Templates/SpotLevel")), GamePhase.GAME);
        Host.Step();
        Assert.True(loader.Done);
    }

    /// <summary>
    /// The game closed and opened again: the save is written out, the clock moves on, and the scene and the level
    /// are built anew from the files on disk.
    /// </summary>
    public void Restart(TimeSpan closedFor)
    {
        Save.StoreCachedFiles();
        Host.Clock.Advance(closedFor);
        OpenScene();
        PlaceLevel();
    }

    /// <summary>Moves the saved planet number on (each move empties the level file), then reopens the scene.</summary>
    public void GoToPlanet(int planet)
    {
        while (Save.GetLevel() < planet) Save.GoToNextLevel();
        OpenScene();
    }

    public BubbleSpot Spot(string name) => Find(name).GetComponent<BubbleSpot>()!;

    public Revivable Prop(string name) => Level!.Transform.Find("Props/" + name)!.GameObject.GetComponent<Revivable>()!;

    public NeedCurrency Price(string spot, int level) => Spot(spot).Levels[level].m_NeedCurrency!;

    /// <summary>Pays what the level's price still wants, as the player's give loop would.</summary>
    public void Pay(string spot, int level)
    {
        var price = Price(spot, level);
        price.Credit(Wood, price.GetCurrencyNeededAmount(Wood));
    }

    public int SavedLevels(string spot) => Save.GetObjectState(BubbleSpot.c_SaveKey, Find(spot));

    public DateTime SavedTime(string spot) => Save.GetObjectTime(BubbleSpot.c_SaveKey, Find(spot));

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public bool LogContains(string text) => Host.LogContains(text);

    public void Dispose() => m_Game.Dispose();

    private GameObject Find(string spot) => Level!.Transform.Find("Spots/" + spot)!.GameObject;

    private void OpenScene()
    {
        World.Scenes.LoadSceneNow(SceneName);
        Assert.True(Host.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.LOADING, 10), "the phase never reached LOADING");
    }

    // ---------- the level template ----------

    private string LevelJson()
    {
        var spots = string.Join(",\n", m_Spots.Select(SpotJson));
        var props = string.Join(",\n", m_Props.Select(p =>
            $$"""{ "name": "{{p.Name}}", "position": {{Vec(p.Position)}}, "components": [ { "type": "Revivable" } ] }"""));
        return $$"""
            {
              "name": "SpotLevel",
              "components": [ { "type": "Level" } ],
              "children": [
                { "name": "Spots", "children": [ {{spots}} ] },
                { "name": "Props", "children": [ {{props}} ] }
              ]
            }
            """;
    }

    private static string SpotJson(TestBubbleSpot spot)
    {
        string at = "Spots/" + spot.Name + "/";
        var children = new StringBuilder();
        children.Append("""{ "name": "Normal" }, { "name": "Touched" }""");
        var levels = new List<string>();
        for (int i = 0; i < spot.Levels.Count; i++)
        {
            var level = spot.Levels[i];
            string price = "null";
            if (level.Wood is int wood)
            {
                children.Append($$""", { "name": "Price_{{i}}", "layer": "NeedCurrency", "components": [ { "type": "NeedCurrency", "m_SaveWithParent": true, "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": {{wood}} } ] } ] }""");
                price = $$"""{ "ref": "{{at}}Price_{{i}}" }""";
            }
            string centre = "null";
            if (level.Centre is Vector3 c)
            {
                children.Append($$""", { "name": "Center_{{i}}", "position": {{Vec(c - spot.Position)}} }""");
                centre = $$"""{ "ref": "{{at}}Center_{{i}}" }""";
            }
            levels.Add($$"""{ "m_NeedCurrency": {{price}}, "m_InflateRadius": {{F(level.Radius)}}, "m_CenterTr": {{centre}}, "m_ExpendTimerInMinutes": {{F(level.Minutes)}} }""");
        }
        var gates = string.Concat((spot.GatedLevels ?? Array.Empty<int>()).Select(i =>
            $$""", { "type": "GoalUnlockCondition", "m_StepIndex": {{i}} }"""));
        return $$"""
            {
              "name": "{{spot.Name}}",
              "position": {{Vec(spot.Position)}},
              "components": [
                {
                  "type": "BubbleSpot",
                  "m_NormalModel": { "ref": "{{at}}Normal" },
                  "m_TouchedModel": { "ref": "{{at}}Touched" },
                  "m_CirclePrefab": { "asset": "Templates/BubbleSpots/BubbleCircle" },
                  "m_InflatedAtStart": {{(spot.InflatedAtStart ? "true" : "false")}},
                  "m_Levels": [ {{string.Join(", ", levels)}} ],
                  "m_CircleGrowDuration": 1,
                  "m_CircleGrowCurve": { "keys": [[0, 0, 0, 0], [1, 1, 0, 0]] },
                  "m_TimerUIPrefab": { "asset": "Templates/BubbleSpots/BubbleSpotTimer" },
                  "m_TimerUILocalPos": [0, 3, 0]
                }{{gates}}
              ],
              "children": [ {{children}} ]
            }
            """;
    }

    private static string Vec(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string Json(object value) => value switch
    {
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new ArgumentException("unsupported override " + value),
    };
}
