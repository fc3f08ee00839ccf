using Game.Tests.Support;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using CustomPackages;
using Engine;
using Platform;

namespace Game.Tests.Economy.Oxygen;

/// <summary>
/// A headless world with the repository's player template (and its oxygen widget), the circle manager, the
/// bonus and haptic managers, a level with a player spot at the origin and walkable ground x, z ∈ [−20, 20].
/// The playable area starts as one circle of radius 5 around the origin. The desk hands out "Life" 10 (20 at its
/// next level) and "Speed" 5 when play starts. Frames last one physics step (0.02 s).
/// </summary>
public sealed class OxygenWorld : TestRig
{
    public const float PhysicsStep = 0.02f;
    public const float AreaRadius = 5f;
    public const float FogOffset = 1.5f;

    /// <summary>The player's own fields for oxygen and the golden suit the tests count on.</summary>
    public const string PlayerOxygenFields = """
        {
          "m_DecreaseLifeSpeed": 1,
          "m_RegenLifeSpeed": 2,
          "m_NormalSuitMat": { "m_Color": "#F2F2F2" },
          "m_GoldenSuitMat": { "m_Color": "#FFC83D" },
          "m_GoldenSuitDuration": 1.5
        }
        """;

    /// <param name="playerOverrides">A template "overrides" object for the player.</param>
    /// <param name="vibration">The saved "Vibration" setting before the first frame; null leaves it unsaved.</param>
    public OxygenWorld(string playerOverrides = "", bool? vibration = null)
        : base(NewAssets(playerOverrides), new FakeRemoteVariables(), PhysicsStep, testTypes: true, physics: true)
    {
        LoadScene("OxygenTest");
        if (vibration is bool on) SaveManager.Instance!.SetVibrationEnabled(on);

        Area = AddCircle(Vector3.Zero, AreaRadius);
    }

    private static TempAssets NewAssets(string playerOverrides)
    {
        var scene = TestRig.Compose("oxygen").CopyAllBut("Scenes");
        PatchPlayerTemplate(scene.Assets.Full("Templates/Player/Player.json"));
        return scene
            .Asset("OxygenUpgrades/Life", """{ "type": "UpgradeData", "m_SaveKey": "Life", "m_Values": [10, 20] }""")
            .Asset("OxygenUpgrades/Speed", """{ "type": "UpgradeData", "m_SaveKey": "Speed", "m_Values": [5] }""")
            .Managers("FSMManager", "SaveManager", $$"""
                {
                  "name": "CircleManager",
                  "components": [ { "type": "CircleManager", "m_FogOffset": {{FogOffset.ToString(CultureInfo.InvariantCulture)}}, "m_FogBorderThickness": 0.8 } ]
                }
                """, "BonusManager", """
                {
                  "name": "HapticManager",
                  "components": [ { "type": "HapticManager", "m_MinLightFrequency": 0.1, "m_MinMediumFrequency": 0.2, "m_MinHardFrequency": 0.3 } ]
                }
                """, "IAPManager", """
                {
                  "name": "DeskManager",
                  "components": [ { "type": "DeskManager", "m_Upgrades": [ { "asset": "OxygenUpgrades/Life" }, { "asset": "OxygenUpgrades/Speed" } ] } ]
                }
                """)
            .Hud()
            .Level(Vector3.Zero, new[] { "Wood" }, ship: new Vector3(0, 0, 3), ground: new Vector2(40, 40))
            .Template("Player", "Templates/Player/Player", playerOverrides)
            .Write("OxygenTest");
    }

    /// <summary>One more oxygen circle of the playable area.</summary>
    public Circle AddCircle(Vector3 centre, float radius)
    {
        var go = new GameObject("AreaCircle");
        go.Transform.Position = centre;
        var circle = go.AddComponent<Circle>();
        circle.Init(false, false);
        circle.Refresh(radius);
        return circle;
    }

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    public Player Player => Player.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;
    public Circle Area { get; }
    public PlayerUI Widget => Player.GetComponentsInChildren<PlayerUI>(true).Single();
    public HapticManager Haptic => HapticManager.Instance!;
    public HapticsRecorder Haptics => StandIns.Haptics;
    public Game.Level Level => Game.Level.Instance!;
    public UpgradeData LifeUpgrade => World.Assets.Load<UpgradeData>("OxygenUpgrades/Life");
    public Vector3 Position => Player.Transform.Position;

    public void Frames(int count = 1) => Host.Step(count);

    /// <summary>The first frame (the phase machine enters LOADING), then play, then one frame.</summary>
    public void StartPlaying()
    {
        Frames();
        Fsm.ChangePhase(GamePhase.GAME);
        Frames();
    }

    /// <summary>Puts the player somewhere at once, standing still.</summary>
    public void PlaceAt(Vector3 position) => Player.Transform.Position = position;

    /// <summary>A safe (or plain) zone on the "Trigger" layer around a position.</summary>
    public OxygenZone AddZone(Vector3 position, bool safe)
    {
        var go = new GameObject(safe ? "SafeZone" : "PlainZone") { LayerName = "Trigger" };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4f, 4f, 4f);
        var zone = go.AddComponent<OxygenZone>();
        zone.Safe = safe;
        return zone;
    }

    /// <summary>A bubble spot of the level, revived or not.</summary>
    public BubbleSpot AddBubbleSpot(Vector3 position, bool revived)
    {
        var go = new GameObject("TestBubbleSpot_" + position.X + "_" + position.Z);
        go.Transform.Position = position;
        var spot = go.AddComponent<BubbleSpot>();
        spot.m_IsRevived = revived;
        Level.RegisterBubbleSpot(spot);
        return spot;
    }

    /// <summary>A shot at the player from no one in particular.</summary>
    public void Hit(float damage) => ((IAttack)Player).TakeDamage(Player, damage);

    public void RaiseBonus(string key, bool enabled)
    {
        var data = new BonusData { m_BonusKey = key };
        BonusManager.Instance!.RaiseBonusActivated(null, data, enabled ? Position : Vector3.Zero, enabled);
    }

    /// <summary>Pins the tunings of the template copy the tests count on, whatever the shipped template is tuned to.</summary>
    private static void PatchPlayerTemplate(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var player = root["components"]!.AsArray().First(c => (string?)c!["type"] == "Player")!.AsObject();
        foreach (var field in JsonNode.Parse(PlayerOxygenFields)!.AsObject()) player[field.Key] = field.Value!.DeepClone();
        player["m_BubbleRadiusRange"] = new JsonArray(1.5, 3.5);
        var widgetNode = root["children"]!.AsArray().First(c => (string?)c!["name"] == "PlayerUI")!;
        var widget = widgetNode["components"]!.AsArray().First(c => (string?)c!["type"] == "PlayerUI")!.AsObject();
        widget["m_DisplayDuration"] = 0.25;
        widget["m_LifeDelay"] = 2;
        widget["m_BagDelay"] = 2;
        File.WriteAllText(path, root.ToJsonString());
    }
}
