using System.Text;
using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>A level of the test chain: its goal steps (object names, in order) and extra child nodes.</summary>
public sealed record TestLevel(string Name, IReadOnlyList<string> Steps, bool SkipStartTransition = false, string ExtraChildren = "",
    string ExtraLevelFields = "");

/// <summary>
/// The level loop on a private assets folder: a scene named "Game" with the phase machine, save, sound, tracker
/// and game managers, and a chain of small level templates whose goal steps are plain steps the test ends.
/// The data folder outlives <see cref="Restart"/>, as the disk does when the game starts again.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    private readonly TempAssets m_Assets;
    private readonly TempFolder m_DataFolder = new("level-data");

    /// <param name="extraAssets">More asset files, by path below the assets folder (with ".json").</param>
    public LevelWorld(IReadOnlyList<TestLevel> levels, string extraManagers = "", IReadOnlyDictionary<string, string>? extraAssets = null)
    {
        m_Assets = new TempAssets("level").CopyFromRepo("Sounds/MainLoop_1.wav", "Sounds/MainLoop_2.wav");

        for (int i = 0; i < levels.Count; i++)
        {
            m_Assets.WriteAsset("Templates/Levels/" + levels[i].Name, LevelTemplate(levels[i]));
            m_Assets.WriteAsset("Templates/Levels/Planet_" + levels[i].Name, MetaPlanetTemplate(levels[i].Name));
            m_Assets.WriteAsset($"Levels/Data_{i:00}",
                $$"""
                { "type": "LevelData", "m_LevelName": "{{levels[i].Name}}", "m_LevelPrefab": { "asset": "Templates/Levels/{{levels[i].Name}}" },
                  "m_MetaPlanetPrefab": { "asset": "Templates/Levels/Planet_{{levels[i].Name}}" } }
                """);
        }
        foreach (var (name, text) in s_MapTemplates) m_Assets.WriteAsset("Templates/Levels/" + name, text);
        m_Assets.Write("Scenes/Game.json", Scene(levels.Count, extraManagers));
        foreach (var (path, text) in extraAssets ?? new Dictionary<string, string>()) m_Assets.Write(path, text);

        Game = Launch();
    }

    /// <summary>The running program; a new one after each <see cref="Restart"/>.</summary>
    public GameHarness Game { get; private set; }
    public HeadlessHost Host => Game.Host;
    public World World => Host.World;
    public RemoteVariablesService Remote => Game.RemoteVariables;
    public List<(GamePhase Old, GamePhase New)> Phases { get; } = new();

    public GameManager Manager => GameManager.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;
    public Game.Level? PlacedLevel => Manager.GetCurrentLevel();

    public string DataFolder => m_DataFolder.Path;

    private GameHarness Launch()
    {
        var game = new GameHarness(RemoteVariablesReadiness.AtOnce, dataFolder: m_DataFolder.Path, assetsFolder: m_Assets.Root, testTypes: true);
        FSMManager.onGamePhaseChanged += (o, n) => Phases.Add((o, n));
        return game;
    }

    /// <summary>Builds the game scene; the phase machine launches on the first frame.</summary>
    public void Open() => World.Scenes.LoadSceneNow("Game");

    /// <summary>The program closing (without its quit hooks) and starting again on the same data folder.</summary>
    public void Restart()
    {
        Game.Dispose();
        Phases.Clear();
        Game = Launch();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Opens the scene, sets the saved planet number before the level choice reads it, and runs to the placed level.</summary>
    public void OpenAtPlanet(int savedLevel)
    {
        Open();
        Save.SaveToPlayerCache(SaveManager.c_LevelSaveKey, savedLevel);
        Step(2);
    }

    public PannedGoalStep Step(string name) =>
        World.FindObjectsOfType<PannedGoalStep>(includeInactive: true).Single(s => s.GameObject.Name == name);

    public IReadOnlyList<string> Missions(string eventName) =>
        StandIns.Statistics.Events.Where(e => e.Name == eventName).Select(e => e.Label ?? "").ToList();

    public IReadOnlyList<string> MissionStarts() =>
        Host.LogSink.Messages.Where(m => m.StartsWith(StartPrefix, StringComparison.Ordinal)).Select(m => m[StartPrefix.Length..]).ToList();

    private const string StartPrefix = "[Tracking] Send start progression event : Index = ";

    private static string LevelTemplate(TestLevel level)
    {
        var refs = string.Join(", ", level.Steps.Select(s => $$"""{ "ref": "Goals/{{s}}", "component": "GoalStep" }"""));
        var steps = string.Join(", ", level.Steps.Select(s => $$"""{ "name": "{{s}}", "components": [ { "type": "PannedGoalStep" } ] }"""));
        var extra = level.ExtraChildren.Length > 0 ? ", " + level.ExtraChildren : "";
        return $$"""
            {
              "name": "{{level.Name}}",
              "components": [ {
                "type": "Level",
                "m_PlayerSpot": { "ref": "PlayerSpot" },
                "m_SpaceshipTr": { "ref": "Ship" },
                "m_SkipStartTransition": {{(level.SkipStartTransition ? "true" : "false")}},
                "m_GoalSteps": [ {{refs}} ]{{(level.ExtraLevelFields.Length > 0 ? ", " + level.ExtraLevelFields : "")}}
              } ],
              "children": [
                { "name": "PlayerSpot", "position": [0, 0, -4] },
                { "name": "Ship", "position": [0, 0, 40] },
                { "name": "Goals", "children": [ {{steps}} ] }{{extra}}
              ]
            }
            """;
    }

    private static string Scene(int levelCount, string extraManagers)
    {
        var levels = new StringBuilder();
        for (int i = 0; i < levelCount; i++)
            levels.Append(i > 0 ? ", " : "").Append($$"""{ "asset": "Levels/Data_{{i:00}}" }""");
        return $$"""
            {
              "objects": [
                {
                  "name": "Managers",
                  "children": [
                    { "name": "FSMManager", "components": [ { "type": "FSMManager" } ] },
                    { "name": "SaveManager", "components": [ { "type": "SaveManager" } ] },
                    {{Tests.Sounds.SoundWorld.SceneNode(Sounds)}},
                    { "name": "TrackerManager", "components": [ { "type": "TrackerManager" } ] },
                    {
                      "name": "GameManager",
                      "components": [ {
                        "type": "GameManager",
                        "m_Levels": [ {{levels}} ],
                        "m_FakePlanetNames": [ "One", "Two", "Three" ],
                        "m_MetaPlanetXOffset": 6, "m_MetaPlanetNameXOffset": 5, "m_MetaSpaceshipStartZOffset": 12,
                        "m_MetaCameraStartZOffset": 10, "m_MetaPlanetZOffset": 20, "m_MetaPlanetRadius": 4,
                        "m_MetaSpaceShip": { "asset": "Templates/Levels/MapShip" },
                        "m_MetaPlanetLink": { "asset": "Templates/Levels/MapLink" },
                        "m_MetaPlanetInfos": { "asset": "Templates/Levels/MapLabel" },
                        "m_MetaTransitionDuration": {{MapScroll.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
                        "m_InGameFogRange": [30, 90],
                        "m_MetaFogRange": [100, 400]
                      } ]
                    },
                    {
                      "name": "MainCamera",
                      "components": [ { "type": "MainCamera", "m_MetaOffset": [0, 45, -25], "m_MetaRot": [60, 0, 0] } ]
                    }{{(extraManagers.Length > 0 ? ", " + extraManagers : "")}}
                  ]
                },
                {
                  "name": "UI",
                  "components": [ { "type": "UIBinding" } ],
                  "children": [ {
                    "name": "MetaView",
                    "components": [ { "type": "MetaView", "m_LayerIndex": 3, "m_LoadingBackground": { "ref": "UI/MetaView", "component": "Image" },
                      "m_LoadingDuration": {{MapFade.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
                      { "type": "RectTransform" }, { "type": "Image" } ]
                  } ]
                }
              ]
            }
            """;
    }

    /// <summary>Seconds of the planet map's camera scroll, ship flight and fade in this fixture.</summary>
    public const float MapScroll = 0.5f, MapFlight = 0.5f, MapFade = 0.25f;

    /// <summary>Frames from the planet map's start to the next scene: 1 s delay, scroll, flight, fade, 0.5 s, with slack.</summary>
    public const int MapFrames = (int)((1f + MapScroll + MapFlight + MapFade + MetaView.c_LoadDelay) * 60f) + 30;

    /// <summary>A planet of the map named after its level, lit in green, dark in grey.</summary>
    private static string MetaPlanetTemplate(string levelName) => $$"""
        { "name": "Planet_{{levelName}}", "components": [ { "type": "MetaPlanet", "m_PlanetRenderer": { "ref": ".", "component": "MeshRenderer" },
            "m_InactiveColor": "#404040", "m_ActiveColor": "#00FF00", "m_ActivationDuration": 0.25, "m_PulseDuration": 0.5, "m_PulseScaleFactor": 1.2 },
          { "type": "MeshRenderer", "m_Primitive": "Sphere" } ] }
        """;

    private static readonly (string, string)[] s_MapTemplates =
    {
        ("MapShip", $$"""{ "name": "MapShip", "components": [ { "type": "MetaSpaceShip", "m_Duration": {{MapFlight.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] }"""),
        ("MapLink", """
            { "name": "MapLink", "components": [
              { "type": "CustomPackages.LineRendererPlus", "m_Thickness": 0.5 }, { "type": "MeshRenderer", "m_Materials": [ { "m_Color": "#FFCC00" } ] },
              { "type": "MetaPlanetLink", "m_LinkRenderer": { "ref": ".", "component": "CustomPackages.LineRendererPlus" },
                "m_LinkMeshRenderer": { "ref": ".", "component": "MeshRenderer" }, "m_LinkEffect": { "ref": "Effect", "component": "ParticleSystem" } } ],
              "children": [ { "name": "Effect", "components": [ { "type": "ParticleSystem" } ] } ] }
            """),
        ("MapLabel", """
            { "name": "MapLabel", "components": [ { "type": "MetaPlanetInfos", "m_PlanetNameText": { "ref": "Text", "component": "Text" } } ],
              "children": [ { "name": "Text", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """),
    };

    /// <summary>Runs the planet map until the next level is placed.</summary>
    public void RunMapToNextLevel()
    {
        var before = World.ActiveScene;
        Assert.True(Host.RunUntil(() => World.ActiveScene != before && GameManager.Instance?.GetCurrentLevel() != null, MapFrames), "the planet map should load the next level");
    }

    private const string Sounds = """
        { "m_SoundKey": "MainLoop_1", "m_Volume": 0.6, "m_SoundSource": { "asset": "Sounds/MainLoop_1" } },
        { "m_SoundKey": "MainLoop_2", "m_Volume": 0.6, "m_SoundSource": { "asset": "Sounds/MainLoop_2" } }
        """;

    /// <summary>The clip the music source plays, or null.</summary>
    public string? Music()
    {
        var source = World.FindObjectsOfType<AudioSource>(includeInactive: true).SingleOrDefault(s => s.GameObject.Name == "Music");
        return source is { IsPlaying: true } ? source.Clip?.Name : null;
    }

    public void Dispose()
    {
        Game.Dispose();
        m_Assets.Dispose();
        m_DataFolder.Dispose();
    }
}

/// <summary>A plain goal step whose camera pan the test starts and ends.</summary>
public sealed class PannedGoalStep : GoalStep
{
    public void Pan(bool _IsTransitioning) => RaiseTransition(_IsTransitioning);
}
