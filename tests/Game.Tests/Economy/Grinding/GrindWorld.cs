using System.Globalization;
using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Economy.Grinding;

/// <summary>
/// A headless world with the repository's player, tools and node templates on a walkable 30 × 30 square: the
/// phase, save, bonus, desk, tool and node managers, the HUD stick, and a level whose children a test gives.
/// Frames last one physics step (0.02 s).
/// </summary>
public sealed class GrindWorld : TestRig
{
    public const float PhysicsStep = 0.02f;
    /// <summary>What the grinding needs beside the player's own folders.</summary>
    private static readonly string[] s_Folders = { "Tools", "Templates/Resources" };

    /// <param name="levelChildren">Extra children of the level (JSON objects, comma-separated).</param>
    /// <param name="playerFields">Extra fields of the player component (JSON members, comma-led).</param>
    public GrindWorld(string levelChildren = "", string playerFields = "", Action<TempAssets>? prepareAssets = null)
        : base(NewAssets(levelChildren, playerFields, prepareAssets), frameTime: PhysicsStep, culture: CultureInfo.InvariantCulture,
            testTypes: true, physics: true) =>
        LoadScene("GrindTest");

    private static TempAssets NewAssets(string levelChildren, string playerFields, Action<TempAssets>? prepareAssets)
    {
        var assets = TestRig.Compose("grind")
            .Copy(s_Folders)
            .Managers("SaveManager", "FSMManager", "BonusManager", "DeskManager",
                """{ "name": "ToolManager", "components": [ { "type": "Game.ToolManager" } ] }""", "GrindableManager")
            .Root(ScenePieces.StickAndHud())
            .Level(new Vector3(0, 0, -12), new[] { "Wood", "Gold", "Metal" }, ground: new Vector2(30, 30), children: levelChildren)
            .Player($$"""
                { "": { "Player": {
                  "m_RightHandTr": { "ref": "Player/Model/Visual/Chest/ArmR/RightHand" },
                  "m_MinGrindLevelEffectPrefab": { "asset": "Templates/Tools/MinGrindLevelText" }{{playerFields}}
                } } }
                """)
            .Write("GrindTest");
        prepareAssets?.Invoke(assets);
        return assets;
    }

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
}
