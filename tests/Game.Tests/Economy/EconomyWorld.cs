using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>
/// A headless world on a private assets folder that holds copies of the game's currency assets, templates and
/// icons, and a scene "EconomyTest": the save, phase and bonus managers, the HUD, a level with its currencies
/// (and any extra nodes a test places in it) and the player's stack. <see cref="Restart"/> quits the way the
/// desktop host does (the save files are written out) and launches again on the same data folder.
/// </summary>
public sealed class EconomyWorld : TestRig
{
    public const int DefaultSoftCurrency = 40;
    public const int DefaultHardCurrency = 2;

    public EconomyWorld(string levelCurrencies = "\"Wood\", \"Gold\"", int capacity = 10, string levelChildren = "",
        float frameTime = 1f / 60f, int nbCurrencyGivenMax = 10, DateTimeOffset? clockStart = null, TimeZoneInfo? zone = null)
        : base(new TempAssets("economy").CopyFromRepo("Currencies", "Templates/Currencies", "Templates/Decoration", "Icons")
                .Write("Scenes/EconomyTest.json", Scene(levelCurrencies, capacity, levelChildren, nbCurrencyGivenMax)),
            new FakeRemoteVariables(), frameTime, CultureInfo.InvariantCulture, testTypes: true, clockStart: clockStart, zone: zone) =>
        Load();

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;

    public PlayerStack Stack => World.FindObjectOfType<PlayerStack>(includeInactive: true)!;
    public SaveManager Save => SaveManager.Instance!;
    public ProgressionView Hud => ProgressionView.Instance!;
    public EconomyTestBagWidget BagWidget => World.FindObjectOfType<EconomyTestBagWidget>(includeInactive: true)!;
    public Transform Player => Stack.Transform;
    public MainCamera Rig => MainCamera.Instance!;

    public CurrencyData Data(string name) => World.Assets.Load<CurrencyData>("Currencies/" + name);

    public void Load() => LoadScene("EconomyTest");

    /// <summary>Writes a template under Templates/Tests/ of the private assets folder and returns it.</summary>
    public Template WriteTemplate(string name, string json)
    {
        Assets!.WriteAsset("Templates/Tests/" + name, json);
        return World.Assets.Load<Template>("Templates/Tests/" + name);
    }

    public GameObject Make(string name, string json, Transform? parent = null) => World.Instantiate(WriteTemplate(name, json), parent);

    /// <summary>A test partner that asks for <paramref name="need"/> units of the currency.</summary>
    public EconomyTestSink Sink(CurrencyData data, int need, string name = "Sink")
    {
        var sink = Make(name, $$"""{ "name": "{{name}}", "components": [ { "type": "EconomyTestSink" } ] }""").GetComponent<EconomyTestSink>()!;
        sink.Need(data, need);
        return sink;
    }

    /// <summary>Play starts: the level's currencies join the stack.</summary>
    public void StartPlay() => FSMManager.Instance!.ChangePhase(GamePhase.GAME);

    /// <summary>Quit (the save files reach the disk), then a new process on the same data folder.</summary>
    public override void Restart()
    {
        World.RaiseQuit();
        base.Restart();
        Load();
    }

    /// <summary>A pickup made from the currency's own template at a position.</summary>
    public Currency SpawnPickup(string name, Vector3 position)
    {
        var go = World.Instantiate(Data(name).m_Prefab!, position, Quaternion.Identity);
        return go.GetComponent<Currency>()!;
    }

    public List<Currency> Pickups() =>
        World.FindObjectsOfType<Currency>(includeInactive: true).Where(c => !c.IsDestroyed).ToList();

    private static string Scene(string levelCurrencies, int capacity, string levelChildren, int nbCurrencyGivenMax)
    {
        var currencies = string.Join(", ", levelCurrencies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => $$"""{ "asset": "Currencies/{{n.Trim('"')}}" }"""));
        return $$"""
        {
          "objects": [
            {{ScenePieces.Managers(ScenePieces.SaveManager(DefaultSoftCurrency, DefaultHardCurrency), "FSMManager", "BonusManager", "HapticManager", ScenePieces.CameraRig)}},
            { "name": "UI", "children": [ { "name": "ProgressionView", "components": [ { "type": "ProgressionView" } ] } ] },
            {
              "name": "Level",
              "components": [ { "type": "Level", "m_LevelCurrencies": [ {{currencies}} ] } ],
              "children": [ {{levelChildren}} ]
            },
            {
              "name": "Player",
              "components": [
                {
                  "type": "PlayerStack",
                  "m_NbCurrencyGivenMax": {{nbCurrencyGivenMax}},
                  "m_MoneyData": { "asset": "Currencies/Money" },
                  "m_RVTicketData": { "asset": "Currencies/RVTicket" },
                  "m_BagFullEffect": { "asset": "Templates/Currencies/BagFullText" },
                  "m_SellResourceEffect": { "asset": "Templates/Currencies/SellResourceText" },
                  "m_PlayerUI": { "ref": "Player/BagWidget" },
                  "m_AnimDuration": 0.25,
                  "m_AnimCurve": { "keys": [[0, 0, 0, 0], [1, 1, 2, 2]] },
                  "m_AnimScaleFactor": 0.4,
                  "m_AnimHeight": 1,
                  "m_AnimHeightCurve": { "keys": [[0, 0, 0, 4], [0.5, 1, 0, 0], [1, 0, -4, 0]] },
                  "m_MaxCapacity": {{capacity}}
                }
              ],
              "children": [ { "name": "BagWidget", "components": [ { "type": "EconomyTestBagWidget" } ] } ]
            }
          ]
        }
        """;
    }
}
