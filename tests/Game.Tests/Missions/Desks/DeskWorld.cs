/*
 * Sets up the scene that the desk tests run in and records what the desk manager reports. The
 * constructor writes the assets and the scene to a temporary folder, passes them to TestRig, loads
 * the scene and only then attaches its recorders. A test next calls StartPlaying, often
 * ClearRecords to drop the start-up noise, then acts and reads Announced, Suggested or the save.
 * The accessors go through the game's static instances, so they work only once the scene is
 * loaded.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Missions.Desks;

/// <summary>
/// A headless world with the real player template, the save manager, the desk manager, the bag selling and the
/// desk screen made from its template. The "Upgrades" folder holds the upgrade assets a test writes (by name).
/// Frames last one physics step (0.02 s).
/// </summary>
public sealed class DeskWorld : TestRig
{
    public const float FrameTime = 0.02f;

    private readonly List<(UpgradeData Data, int Level, float Value, bool IsInit)> m_Announced = new();
    private readonly List<string> m_Suggested = new();

    /// <param name="upgrades">File name → JSON of the upgrade assets.</param>
    public DeskWorld(IReadOnlyDictionary<string, string> upgrades, int startMoney = 0, bool noMetal = false)
        : base(NewAssets(upgrades, startMoney), FakeRemoteVariables.With("B_NO_METAL_NO_ENNEMIS", noMetal), FrameTime,
            CultureInfo.InvariantCulture, testTypes: true, physics: true)
    {
        // Must come first: Manager is null until the scene has created the DeskManager. The
        // start-up announcements are still caught, because they arrive later, during StartPlaying.
        LoadScene("DeskTest");
        Manager.onUpgrade += (d, l, v, i) => m_Announced.Add((d, l, v, i));
        Manager.m_RVSuggested = m_Suggested.Add;
    }

    /// <summary>
    /// Static because it runs as an argument of the base constructor, before the instance is
    /// usable.
    /// </summary>
    private static TempAssets NewAssets(IReadOnlyDictionary<string, string> upgrades, int startMoney)
    {
        var scene = TestRig.Compose("desk").Copy("Templates/UI");
        scene.Assets.Folder("Upgrades");
        // The dictionary key becomes the file name, while lookups use the m_SaveKey inside the
        // JSON. The tests keep the two equal.
        foreach (var (name, json) in upgrades) scene.Assets.Write("Upgrades/" + name + ".json", json);
        return scene
            .Managers(ScenePieces.SaveManager(startMoney, 0), "FSMManager", "IAPManager", "DeskManager", "BonusManager", "TrackerManager",
                ScenePieces.CameraRig, "AdManager", """{ "name": "BagManager", "components": [ { "type": "BagManager", "m_MoneyData": { "asset": "Currencies/Money" } } ] }""")
            .Hud("""{ "template": "Templates/UI/Screens/DeskView", "name": "DeskView" }""", ScenePieces.Screen("OnLineReawrd"), ScenePieces.Screen("GoalView"))
            .Root("""{ "name": "EventSystem", "components": [ { "type": "EventSystem" } ] }""")
            .Level(Vector3.Zero, new[] { "Wood" }, ship: new Vector3(0, 0, 3))
            .Player("""{ "": { "Player": { "m_MoneyData": { "asset": "Currencies/Money" } } } }""")
            .Write("DeskTest");
    }

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    public Player Player => Player.Instance!;
    public DeskManager Manager => DeskManager.Instance!;
    public DeskView Desk => DeskView.Instance!;
    public SaveManager Save => SaveManager.Instance!;
    public CurrencyData Money => World.Assets.Load<CurrencyData>("Currencies/Money");
    /// <summary>
    /// Money is counted in the player's stack, where purchases are taken from.
    /// </summary>
    public int MoneyCount => Player.m_Stack!.GetCurrencyCount(Money);

    /// <summary>Every <see cref="DeskManager.onUpgrade"/> since the world was made (or <see cref="ClearRecords"/>).</summary>
    public IReadOnlyList<(UpgradeData Data, int Level, float Value, bool IsInit)> Announced => m_Announced;
    public IReadOnlyList<string> Suggested => m_Suggested;

    /// <summary>
    /// Throws unless exactly one upgrade has this key, so a misspelled or duplicated key fails
    /// here.
    /// </summary>
    public UpgradeData Upgrade(string key) => Manager.Upgrades.Single(u => u.m_SaveKey == key);

    /// <summary>The first frame (LOADING), then straight to play.</summary>
    public void StartPlaying()
    {
        // One frame runs before the phase change so the scene's objects can start, and one after
        // it so they can react to play.
        Frames();
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        Frames();
    }

    public void Frames(int count = 1) => Host.Step(count);

    /// <summary>
    /// Also empties the log and the shared statistics, but not StandIns.SdkCalls, so counts taken
    /// from there run from the start.
    /// </summary>
    public void ClearRecords()
    {
        m_Announced.Clear();
        m_Suggested.Clear();
        Host.LogSink.Clear();
        StandIns.Statistics.Clear();
    }

    /// <summary>
    /// Events without attributes, or with another ad_pos, are not counted.
    /// </summary>
    public int VideoShown(string placement) => StandIns.Statistics.Events
        .Count(e => e.Name == "ad_video_ready" && e.Attributes != null && e.Attributes.TryGetValue("ad_pos", out var p) && p == placement);

    /// <summary>An upgrade asset paid in money; steps as (price, value).</summary>
    public static string UpgradeJson(string key, int order, params (int Amount, float Value)[] steps) =>
        UpgradeJson(key, order, "", steps);

    /// <summary>
    /// The extra text is pasted after the steps array and must therefore start with a comma.
    /// Numbers use the invariant culture, since a decimal comma would break the JSON: the step (50,
    /// 12.5) becomes m_Amount 50 and m_Value 12.5.
    /// </summary>
    public static string UpgradeJson(string key, int order, string extra, params (int Amount, float Value)[] steps) =>
        "{ \"type\": \"UpgradeData\", \"m_Order\": " + order.ToString(CultureInfo.InvariantCulture) +
        ", \"m_SaveKey\": \"" + key + "\", \"m_CurrencyData\": { \"asset\": \"Currencies/Money\" }, \"m_Label\": \"" + key + "\"" +
        ", \"m_Steps\": [ " + string.Join(", ", steps.Select(s => FormattableString.Invariant($"{{ \"m_Amount\": {s.Amount}, \"m_Value\": {s.Value} }}"))) + " ]" +
        extra + " }";
}
