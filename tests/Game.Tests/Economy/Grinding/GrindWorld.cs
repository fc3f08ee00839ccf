using System.Globalization;
using System.Numerics;
using CustomPackages;
using Engine;
using Platform;

namespace Game.Tests.Grinding;

/// <summary>
/// A headless world with the repository's player, tools and node templates on a walkable 30 × 30 square: the
/// phase, save, bonus, desk, tool and node managers, the HUD stick, and a level whose children a test gives.
/// Frames last one physics step (0.02 s).
/// </summary>
public sealed class GrindWorld : IDisposable
{
    public const float PhysicsStep = 0.02f;
    private static readonly string[] s_Folders =
        { "Templates/Player", "Templates/Enemies", "Templates/Currencies", "Templates/Decoration", "Currencies", "Icons", "Tools", "Templates/Tools", "Templates/Resources" };

    private readonly string m_Assets;

    /// <param name="levelChildren">Extra children of the level (JSON objects, comma-separated).</param>
    /// <param name="playerFields">Extra fields of the player component (JSON members, comma-led).</param>
    public GrindWorld(string levelChildren = "", string playerFields = "", Action<string>? prepareAssets = null)
    {
        m_Assets = Path.Combine(Path.GetTempPath(), "grind-assets-" + Guid.NewGuid().ToString("N"));
        var repo = AssetDatabase.FindAssetsFolder();
        foreach (var folder in s_Folders) CopyFolder(Path.Combine(repo, folder), Path.Combine(m_Assets, folder));
        Directory.CreateDirectory(Path.Combine(m_Assets, "Scenes"));
        File.WriteAllText(Path.Combine(m_Assets, "Scenes", "GrindTest.json"), Scene(levelChildren, playerFields));
        prepareAssets?.Invoke(m_Assets);

        PlatformServices.Reset();
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = PhysicsStep,
            AssetsFolder = m_Assets,
            Culture = CultureInfo.InvariantCulture,
            Assemblies = new[] { typeof(Boot).Assembly, typeof(GrindWorld).Assembly },
        });
        PhysicsWorld.Install(Host.World);
        Host.World.Scenes.LoadSceneNow("GrindTest");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Player Player => Player.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public VisualJoystick Stick => ProgressionView.Instance!.m_Joystick!;

    public void Frames(int count = 1) => Host.Step(count);

    /// <summary>
    /// Play starts at the spot, away from every node (contacts made before play are not counted), then the
    /// player steps to the origin.
    /// </summary>
    public void StartPlaying()
    {
        Frames();
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        Player.Speed = 5f;
        Frames();
        Player.Transform.Position = Vector3.Zero;
    }

    public GrindCurrency Node(string name) => World.FindObject(name, includeInactive: true)!.GetComponent<GrindCurrency>()!;

    public List<Currency> Pickups(string saveKey) =>
        World.FindObjectsOfType<Currency>(includeInactive: true)
            .Where(c => !c.IsDestroyed && c.m_CurrencyData?.m_SaveKey == saveKey).ToList();

    public List<TextEffect> Texts() => World.FindObjectsOfType<TextEffect>(includeInactive: true).Where(t => !t.IsDestroyed).ToList();

    /// <summary>A node from the repository's templates, placed in the level.</summary>
    public static string NodeJson(string template, string name, Vector3 position) =>
        FormattableString.Invariant($$"""{ "name": "{{name}}", "template": "Templates/Resources/{{template}}", "position": [{{position.X}}, {{position.Y}}, {{position.Z}}] }""");

    private static string Scene(string levelChildren, string playerFields) => $$"""
        {
          "objects": [
            {
              "name": "Managers",
              "children": [
                { "name": "SaveManager", "components": [ { "type": "SaveManager" } ] },
                { "name": "FSMManager", "components": [ { "type": "FSMManager" } ] },
                { "name": "BonusManager", "components": [ { "type": "BonusManager" } ] },
                { "name": "DeskManager", "components": [ { "type": "DeskManager" } ] },
                { "name": "ToolManager", "components": [ { "type": "Game.ToolManager" } ] },
                { "name": "GrindableManager", "components": [ { "type": "GrindableManager" } ] }
              ]
            },
            {
              "name": "UI",
              "children": [
                { "name": "Joystick", "components": [ { "type": "CustomPackages.VisualJoystick" } ] },
                {
                  "name": "ProgressionView",
                  "components": [
                    { "type": "CanvasGroup" },
                    { "type": "ProgressionView", "m_Group": { "ref": "UI/ProgressionView" }, "m_Joystick": { "ref": "UI/Joystick", "component": "CustomPackages.VisualJoystick" } }
                  ]
                }
              ]
            },
            {
              "name": "Level",
              "components": [ { "type": "Level", "m_PlayerSpot": { "ref": "Level/PlayerSpot" }, "m_LevelCurrencies": [ { "asset": "Currencies/Wood" }, { "asset": "Currencies/Gold" }, { "asset": "Currencies/Metal" } ] } ],
              "children": [
                { "name": "PlayerSpot", "position": [0, 0, -12] },
                { "name": "Ground", "components": [ { "type": "NavSurface", "m_Shape": "Rectangle", "m_Size": [30, 30] } ] }{{(levelChildren.Length > 0 ? "," + levelChildren : "")}}
              ]
            },
            {
              "name": "Player", "template": "Templates/Player/Player",
              "overrides": { "": { "Player": {
                "m_RightHandTr": { "ref": "Player/Model/Visual/Chest/ArmR/RightHand" },
                "m_MinGrindLevelEffectPrefab": { "asset": "Templates/Tools/MinGrindLevelText" }{{playerFields}}
              } } }
            }
          ]
        }
        """;

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        try { Directory.Delete(m_Assets, true); } catch (IOException) { }
    }
}
