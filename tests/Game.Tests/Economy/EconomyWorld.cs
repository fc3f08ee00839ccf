using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.Economy;

/// <summary>
/// A headless world on a private assets folder that holds copies of the game's currency assets, templates and
/// icons, and a scene "EconomyTest": the save, phase and bonus managers, the HUD, a level with its currencies
/// (and any extra nodes a test places in it) and the player's stack. <see cref="Restart"/> quits the way the
/// desktop host does (the save files are written out) and launches again on the same data folder.
/// </summary>
public sealed class EconomyWorld : IDisposable
{
    public const int DefaultSoftCurrency = 40;
    public const int DefaultHardCurrency = 2;

    private static readonly string[] s_CopiedFolders = { "Currencies", "Templates/Currencies", "Templates/Decoration", "Icons" };

    private readonly string m_Assets;
    private readonly HeadlessOptions m_Options;

    public EconomyWorld(string levelCurrencies = "\"Wood\", \"Gold\"", int capacity = 10, string levelChildren = "",
        float frameTime = 1f / 60f, int nbCurrencyGivenMax = 10, DateTimeOffset? clockStart = null, TimeZoneInfo? zone = null)
    {
        m_Assets = Path.Combine(Path.GetTempPath(), "economy-assets-" + Guid.NewGuid().ToString("N"));
        var repoAssets = AssetDatabase.FindAssetsFolder();
        foreach (var folder in s_CopiedFolders)
            CopyFolder(Path.Combine(repoAssets, folder), Path.Combine(m_Assets, folder));
        Directory.CreateDirectory(Path.Combine(m_Assets, "Scenes"));
        File.WriteAllText(Path.Combine(m_Assets, "Scenes", "EconomyTest.json"),
            Scene(levelCurrencies, capacity, levelChildren, nbCurrencyGivenMax));

        PlatformServices.Reset();
        Remote = new EconomyRemote();
        PlatformServices.RemoteVariables = Remote;
        m_Options = new HeadlessOptions
        {
            Assemblies = new[] { typeof(Boot).Assembly, typeof(EconomyWorld).Assembly },
            AssetsFolder = m_Assets,
            Culture = CultureInfo.InvariantCulture,
            FrameTime = frameTime,
            TimeZone = zone,
            ClockStart = clockStart ?? new HeadlessOptions().ClockStart,
        };
        Host = new HeadlessHost(m_Options);
        Load();
    }

    public HeadlessHost Host { get; }
    public EconomyRemote Remote { get; }
    public World World => Host.World;

    public PlayerStack Stack => World.FindObjectOfType<PlayerStack>(includeInactive: true)!;
    public SaveManager Save => SaveManager.Instance!;
    public ProgressionView Hud => ProgressionView.Instance!;
    public EconomyTestBagWidget BagWidget => World.FindObjectOfType<EconomyTestBagWidget>(includeInactive: true)!;
    public Transform Player => Stack.Transform;
    public MainCamera Rig => MainCamera.Instance!;

    public CurrencyData Data(string name) => World.Assets.Load<CurrencyData>("Currencies/" + name);

    public void Load() => World.Scenes.LoadSceneNow("EconomyTest");

    /// <summary>Writes a template under Templates/Tests/ of the private assets folder and returns it.</summary>
    public Template WriteTemplate(string name, string json)
    {
        var folder = Path.Combine(m_Assets, "Templates", "Tests");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
        return World.Assets.Load<Template>("Templates/Tests/" + name);
    }

    public GameObject Make(string name, string json, Transform? parent = null) => World.Instantiate(WriteTemplate(name, json), parent);

    /// <summary>Play starts: the level's currencies join the stack.</summary>
    public void StartPlay() => FSMManager.Instance!.ChangePhase(GamePhase.GAME);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Quit (the save files reach the disk), then a new process on the same data folder.</summary>
    public void Restart()
    {
        World.RaiseQuit();
        Host.Restart(m_Options);
        PlatformServices.RemoteVariables = Remote;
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
            {
              "name": "Managers",
              "children": [
                { "name": "SaveManager", "components": [ { "type": "SaveManager", "m_DefaultSCValue": {{DefaultSoftCurrency}}, "m_DefaultHCValue": {{DefaultHardCurrency}} } ] },
                { "name": "FSMManager", "components": [ { "type": "FSMManager" } ] },
                { "name": "BonusManager", "components": [ { "type": "BonusManager" } ] },
                { "name": "HapticManager", "components": [ { "type": "HapticManager" } ] },
                { "name": "CameraRig", "components": [ { "type": "MainCamera" } ] }
              ]
            },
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

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        try { Directory.Delete(m_Assets, recursive: true); }
        catch (IOException) { }
    }
}
