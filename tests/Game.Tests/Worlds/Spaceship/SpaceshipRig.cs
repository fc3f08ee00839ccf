/*
 * Builds the world the spaceship tests run in: currencies, bonuses, figure templates and managers,
 * and then levels made from JSON text. The constructor registers the assets before it starts the
 * managers, which refer to them by path. NewShip and SinglePriceShip only return text; SpawnLevel
 * puts that text into a level and creates the objects. Step drives the frames and answers bonus
 * choices, while the journal, Phases and LastOffered record what happened. Restart keeps the saved
 * data but not the level, so a test must spawn its level again afterwards.
 */
using System.Globalization;
using System.Text;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Spaceship;

/// <summary>
/// A level template holding one ship and its workers, on the managers the ship takes at creation. Bonuses "A",
/// "B", "C" can be offered; step i's looks journal "alive{i}" and "dead{i}"; the saved workers' figures walk in.
/// </summary>
public sealed class SpaceshipRig : IDisposable
{
    public const string ShipName = "Ship";
    public static readonly System.Numerics.Vector3 ShipPosition = new(6, 0, 40);

    public SpaceshipRig(float frameTime = 1f / 60f, int bonusCount = 3)
    {
        Rig = new TemplateRig(frameTime);
        // The journal belongs to the RecordingTransformation type and not to a rig, so entries
        // from an earlier test would still be there without this.
        Revivables.RecordingTransformation.Journal.Clear();
        Rig.AddAsset("Currencies/Wood", """{ "type": "CurrencyData", "m_SaveKey": "Wood", "m_IsInBag": true }""");
        Rig.AddAsset("Currencies/Gold", """
            { "type": "CurrencyData", "m_SaveKey": "Gold", "m_IsInBag": true,
              "m_WorkerSuitColor": "#FFD700", "m_WorkerTopColor": "#806000", "m_WorkerEmissiveColor": "#202000" }
            """);
        foreach (var b in new[] { "A", "B", "C" })
            Rig.AddAsset("Bonuses/" + b, $$"""{ "type": "PermaBonusData", "m_BonusKey": "{{b}}" }""");
        Rig.AddAsset("Templates/Cheer", """{ "name": "Cheer" }""");
        Rig.Assets!.CopyFromRepo("Templates/Decoration/FogClearZone.json");
        // The shipped figure, at the pace, with the cheer and in the plain white the tests count on.
        Rig.Assets!.CopyFromRepo("Templates/World/WorkerEnding.json", "Templates/Currencies/CollectFX.json");
        // The overrides fix speed 5 and stopping distance 6, which the level-end test relies on,
        // and paint the three body materials white so that a colour taken from a currency stands
        // out.
        Rig.AddAsset("Templates/Figure", """
            { "template": "Templates/World/WorkerEnding", "name": "Figure", "overrides": {
                ".": { "WorkerEnding": { "m_Speed": 5, "m_SpaceshipDistance": 6, "m_HappyFX": { "asset": "Templates/Cheer" } } },
                "Model/Body": { "MeshRenderer": { "m_Materials": {
                  "0": { "m_Color": "#FFFFFF" }, "1": { "m_Color": "#FFFFFF" }, "2": { "m_Color": "#FFFFFF" } } } } } }
            """);
        // Must be set before StartManagers, which reads it to decide how many bonuses to hand to
        // the BonusManager.
        m_BonusCount = bonusCount;
        StartManagers();
    }

    private readonly int m_BonusCount;

    public TemplateRig Rig { get; }
    public World World => Rig.World;
    public HeadlessHost Host => Rig.Host;
    /// <summary>
    /// Looked up on each access, so after Restart these properties give the new managers. A
    /// reference a test kept from before would still point to the old one.
    /// </summary>
    public SaveManager Save => SaveManager.Instance!;
    public FSMManager Fsm => FSMManager.Instance!;
    public BonusManager Bonuses => BonusManager.Instance!;
    public List<string> Journal => Revivables.RecordingTransformation.Journal;
    /// <summary>
    /// Filled by the handler that StartManagers adds, starting with the change to GAME. Restart
    /// does not empty it, so changes from before and after a restart stand in one list.
    /// </summary>
    public List<(GamePhase Old, GamePhase New)> Phases { get; } = new();

    /// <summary>The cards of the last bonus choice, as they were offered.</summary>
    public List<string> LastOffered { get; } = new();

    /// <summary>
    /// Steps frames; a bonus choice open at the start of a frame is answered as a player would: the first card,
    /// taken free, then the lose-it button.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Answering comes before the frame, so a choice that opens during the last frame is
            // still open when Step returns and a test can inspect it. The next call to Step
            // answers it.
            if (BonusManager.Instance is { IsChoosingPermaBonus: true } bonuses)
            {
                bonuses.OnPermaChoiceButton(bonuses.OfferedPermaBonuses[0]);
                bonuses.EndPermaBonusChoice();
            }
            Rig.Step();
            if (BonusManager.Instance is { IsChoosingPermaBonus: true } open)
            {
                // Copies the keys out, so the offer can still be read after the choice has been
                // closed; a later choice replaces it.
                LastOffered.Clear();
                LastOffered.AddRange(open.OfferedPermaBonuses.Select(b => b.m_BonusKey));
            }
        }
    }

    /// <summary>A many-step ship: one Wood price per step (10, 20, 30, ...); step i leaves out bonus <paramref name="excluded"/>[i].</summary>
    public static string NewShip(int steps, string[]? excluded = null, string fields = "", string components = "")
    {
        var list = new StringBuilder();
        var children = new StringBuilder();
        for (int i = 0; i < steps; i++)
        {
            // A null array, an array shorter than the steps and an empty entry all give an empty
            // exclusion list. With 3 steps and { "A", "" }, step 0 leaves out A and steps 1 and 2
            // leave out nothing.
            string ex = excluded != null && i < excluded.Length && excluded[i].Length > 0 ? $$"""{ "asset": "Bonuses/{{excluded[i]}}" }""" : "";
            list.Append(i > 0 ? ", " : "").Append($$"""
                { "m_NeedCurrency": { "ref": "{{ShipName}}/Price{{i}}" }, "m_AliveTransfosContainer": { "ref": "{{ShipName}}/Alive{{i}}" },
                  "m_DeadTransfosContainer": { "ref": "{{ShipName}}/Dead{{i}}" }, "m_ExcludedPermaBonuses": [ {{ex}} ] }
                """);
            // Each child starts with a comma because Ship inserts this text after the Ground
            // child. The names must match the refs written into the step list above.
            children.Append($$"""
                , { "name": "Price{{i}}", "components": [ { "type": "NeedCurrency", "m_SaveWithParent": true,
                      "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": {{10 * (i + 1)}} } ] } ] }
                , { "name": "Alive{{i}}", "components": [ { "type": "RecordingTransformation", "m_Label": "alive{{i}}" } ] }
                , { "name": "Dead{{i}}", "components": [ { "type": "RecordingTransformation", "m_Label": "dead{{i}}" } ] }
                """);
        }
        // The fields follow the closing bracket of the step list, so a caller's extra fields must
        // start with a comma.
        return Ship("Revivable_NewSpaceship", $$""" "m_Steps": [ {{list}} ] {{fields}} """, children.ToString(), components);
    }

    /// <summary>A single-price ship asking 10 Wood.</summary>
    public static string SinglePriceShip(string fields = "") => Ship("Revivable_SpaceShip", $$"""
        "m_NeedCurrency": { "ref": "{{ShipName}}/Price" } {{fields}}
        """, """
        , { "name": "Price", "components": [ { "type": "NeedCurrency", "m_SaveWithParent": true,
              "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 10 } ] } ] }
        """, "");

    /// <summary>
    /// Shared body of both ship kinds. A comma follows the fields, so they must not be empty,
    /// whereas components and children come after existing entries and must be empty or start with
    /// a comma. The curve runs straight from 0 to 1, so height grows evenly: 10 units in 2 seconds,
    /// 5 units after 1 second.
    /// </summary>
    private static string Ship(string type, string fields, string children, string components) => $$"""
        { "name": "{{ShipName}}", "position": [{{V(ShipPosition)}}],
          "components": [
            { "type": "{{type}}", {{fields}}, "m_TakeoffDuration": 2, "m_TakeoffHeight": 10,
              "m_TakeoffCurve": { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] },
              "m_TakeoffAnimator": { "ref": "{{ShipName}}", "component": "TriggerAnimator" },
              "m_GroundEffect": { "ref": "{{ShipName}}/Ground", "component": "MeshRenderer" } },
            { "type": "TriggerAnimator" },
            { "type": "SphereCollider", "m_IsTrigger": true, "m_Radius": 6 }
            {{components}}
          ],
          "children": [
            { "name": "Ground", "components": [ { "type": "MeshRenderer", "m_Primitive": "Disc", "m_Materials": [ { "m_Color": "#FFA040" } ] } ] }
            {{children}}
          ] }
        """;

    /// <summary>Builds the level with the ship and <paramref name="workers"/> workers (Gold-coloured), the ship not yet revived.</summary>
    public Game.Level SpawnLevel(string ship, int workers, string extraChildren = "")
    {
        // Zero workers leave this text empty, which still gives a valid level with an empty
        // Workers object.
        var list = new StringBuilder();
        for (int i = 0; i < workers; i++)
            list.Append(i > 0 ? ", " : "").Append($$"""
                { "name": "Worker{{i}}", "components": [ { "type": "Revivable_Worker", "m_CurrencyData": { "asset": "Currencies/Gold" } } ] }
                """);
        // The level finds the ship by name, so the ship text must use ShipName. Extra children
        // must start with a comma, as they follow the Workers object.
        var level = Rig.Spawn($$"""
            { "name": "Level_Test",
              "components": [ { "type": "Level", "m_SpaceshipTr": { "ref": "{{ShipName}}" },
                                "m_WorkerEnding": { "asset": "Templates/Figure" }, "m_WorkerEndingAngle": 20, "m_WorkerEndingDistance": 25 } ],
              "children": [ {{ship}}, { "name": "Workers", "children": [ {{list}} ] } {{extraChildren}} ] }
            """);
        return level.GetComponent<Game.Level>()!;
    }

    public void SaveAllWorkers()
    {
        // Inactive workers are included, so a hidden one cannot stay unsaved and hold back the
        // launch check.
        foreach (var w in World.FindObjectsOfType<Revivable_Worker>(includeInactive: true)) w.Revive(false);
    }

    /// <summary>Saves the cache, starts a new world on the same data folder and brings the managers back.</summary>
    public void Restart()
    {
        // The cache has to reach the data folder before the world is replaced, since the new
        // SaveManager starts from that folder.
        Save.StoreCachedFiles();
        Rig.Restart();
        Revivables.RecordingTransformation.Journal.Clear();
        StartManagers();
    }

    private void StartManagers()
    {
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("CircleManager").AddComponent<CircleManager>();
        new GameObject("TrackerManager").AddComponent<TrackerManager>();
        new GameObject("IAPManager").AddComponent<IAPManager>();
        var bonuses = new StringBuilder();
        foreach (var b in new[] { "A", "B", "C" }.Take(m_BonusCount))
            bonuses.Append(bonuses.Length > 0 ? ", " : "").Append($$"""{ "asset": "Bonuses/{{b}}" }""");
        Rig.Spawn($$"""{ "name": "BonusManager", "components": [ { "type": "BonusManager", "m_PermaBonuses": [ {{bonuses}} ] } ] }""");
        new GameObject("FSMManager").AddComponent<FSMManager>();
        // One frame runs with all the managers in place before the handler is added and the phase
        // changes, so phase changes during that frame are not recorded.
        Step();
        FSMManager.onGamePhaseChanged += (o, n) => Phases.Add((o, n));
        Fsm.ChangePhase(GamePhase.GAME);
    }

    public void Dispose() => Rig.Dispose();

    /// <summary>
    /// The invariant culture keeps a point as the decimal mark; a decimal comma would split one
    /// number into two JSON entries. The ship's position becomes "6, 0, 40".
    /// </summary>
    private static string V(System.Numerics.Vector3 v) => string.Join(", ",
        new[] { v.X, v.Y, v.Z }.Select(f => f.ToString(CultureInfo.InvariantCulture)));
}
