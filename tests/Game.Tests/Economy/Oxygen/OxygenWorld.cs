using Game.Tests.Support;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using CustomPackages;
using Engine;
using Platform;

namespace Game.Tests.Oxygen;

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

    /// <summary>The widget the player template carries above the astronaut.</summary>
    public const string PlayerUINode = """
        {
          "name": "PlayerUI",
          "layer": "UI",
          "scale": [1, 1, 1],
          "components": [
            { "type": "RectTransform", "m_SizeDelta": [260, 120] },
            { "type": "Canvas", "m_RenderMode": "WorldSpace", "m_WorldUnitsPerPixel": 0.006 },
            {
              "type": "PlayerUI",
              "m_DisplayDuration": 0.25,
              "m_LifeCanvasGroup": { "ref": "PlayerUI/Life", "component": "CanvasGroup" },
              "m_LifeFill": { "ref": "PlayerUI/Life/Fill", "component": "Image" },
              "m_LifeDelay": 2,
              "m_BagCanvasGroup": { "ref": "PlayerUI/Bag", "component": "CanvasGroup" },
              "m_BagCounterText": { "ref": "PlayerUI/Bag/Counter", "component": "Text" },
              "m_BagFullAlertGo": { "ref": "PlayerUI/Bag/FullAlert" },
              "m_BagDelay": 2,
              "m_CamLocalPos": [0, 2.3, 0],
              "m_CamOffsets": [0, 0]
            }
          ],
          "children": [
            {
              "name": "Life",
              "layer": "UI",
              "components": [
                { "type": "RectTransform", "m_AnchoredPosition": [0, 30], "m_SizeDelta": [220, 28] },
                { "type": "CanvasGroup", "m_Alpha": 0, "m_Interactable": false, "m_BlocksRaycasts": false }
              ],
              "children": [
                {
                  "name": "Back",
                  "layer": "UI",
                  "components": [
                    { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] },
                    { "type": "Image", "m_Color": "#1F2A38", "m_RaycastTarget": false }
                  ]
                },
                {
                  "name": "Fill",
                  "layer": "UI",
                  "components": [
                    { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [-8, -8] },
                    { "type": "Image", "m_Color": "#3FD0FF", "m_FillMethod": "Horizontal", "m_FillAmount": 1, "m_RaycastTarget": false }
                  ]
                }
              ]
            },
            {
              "name": "Bag",
              "layer": "UI",
              "components": [
                { "type": "RectTransform", "m_AnchoredPosition": [0, -20], "m_SizeDelta": [220, 50] },
                { "type": "CanvasGroup", "m_Alpha": 0, "m_Interactable": false, "m_BlocksRaycasts": false }
              ],
              "children": [
                {
                  "name": "Counter",
                  "layer": "UI",
                  "components": [
                    { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] },
                    { "type": "Text", "m_Text": "0/0", "m_FontSize": 40, "m_Color": "#FFFFFF", "m_RaycastTarget": false }
                  ]
                },
                {
                  "name": "FullAlert",
                  "layer": "UI",
                  "active": false,
                  "components": [
                    { "type": "RectTransform", "m_AnchoredPosition": [125, 0], "m_SizeDelta": [30, 30] },
                    { "type": "Image", "m_Color": "#FF4040", "m_RaycastTarget": false }
                  ]
                }
              ]
            }
          ]
        }
        """;

    /// <summary>The player's own fields for oxygen and the golden suit, as the template sets them.</summary>
    public const string PlayerOxygenFields = """
        {
          "m_PlayerUI": { "ref": "PlayerUI" },
          "m_DecreaseLifeSpeed": 1,
          "m_RegenLifeSpeed": 2,
          "m_Renderer": { "ref": "Model/Visual/Chest/Torso", "component": "MeshRenderer" },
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
        var assets = new TempAssets("oxygen").CopyRepoExcept("Scenes");
        PatchPlayerTemplate(assets.Full("Templates/Player/Player.json"));
        return assets
            .WriteAsset("OxygenUpgrades/Life", """{ "type": "UpgradeData", "m_SaveKey": "Life", "m_Values": [10, 20] }""")
            .WriteAsset("OxygenUpgrades/Speed", """{ "type": "UpgradeData", "m_SaveKey": "Speed", "m_Values": [5] }""")
            .Write("Scenes/OxygenTest.json", Scene(playerOverrides));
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

    private static string Scene(string playerOverrides) => $$"""
        {
          "objects": [
            {{ScenePieces.Managers("FSMManager", "SaveManager", $$"""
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
                """)}},
            {{ScenePieces.HudRoot()}},
            {
              "name": "Level",
              "components": [
                { "type": "Level", "m_PlayerSpot": { "ref": "Level/PlayerSpot" }, "m_SpaceshipTr": { "ref": "Level/Ship" }, "m_LevelCurrencies": [ { "asset": "Currencies/Wood" } ] }
              ],
              "children": [
                { "name": "PlayerSpot", "position": [0, 0, 0] },
                { "name": "Ship", "position": [0, 0, 3] },
                { "name": "Ground", "components": [ { "type": "NavSurface", "m_Shape": "Rectangle", "m_Size": [40, 40] } ] }
              ]
            },
            { "name": "Player", "template": "Templates/Player/Player"{{(playerOverrides.Length > 0 ? ", \"overrides\": " + playerOverrides : "")}} }
          ]
        }
        """;

    /// <summary>Adds the widget to the template copy unless the repository's already has it, and pins the tunings.</summary>
    private static void PatchPlayerTemplate(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var children = root["children"]!.AsArray();
        if (!children.Any(c => (string?)c!["name"] == "PlayerUI")) children.Add(JsonNode.Parse(PlayerUINode));
        var components = root["components"]!.AsArray();
        var stack = components.First(c => (string?)c!["type"] == "PlayerStack")!.AsObject();
        if (!stack.ContainsKey("m_PlayerUI")) stack["m_PlayerUI"] = JsonNode.Parse("""{ "ref": "PlayerUI" }""");
        var player = components.First(c => (string?)c!["type"] == "Player")!.AsObject();
        // The tests count on these tunings, whatever the template is tuned to.
        foreach (var field in JsonNode.Parse(PlayerOxygenFields)!.AsObject()) player[field.Key] = field.Value!.DeepClone();
        player["m_BubbleRadiusRange"] = new JsonArray(1.5, 3.5);
        var widgetNode = children.First(c => (string?)c!["name"] == "PlayerUI")!;
        var widget = widgetNode["components"]!.AsArray().First(c => (string?)c!["type"] == "PlayerUI")!.AsObject();
        widget["m_DisplayDuration"] = 0.25;
        widget["m_LifeDelay"] = 2;
        widget["m_BagDelay"] = 2;
        File.WriteAllText(path, root.ToJsonString());
    }
}
