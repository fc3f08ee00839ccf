/*
 * Builds the world the depot tests run in: three currencies with a unit template apiece, a
 * capacity table, and a Level object listing the currencies. A test calls SpawnHub, steps one
 * frame so that the HUB's capacity goes from its own 7 to the table's 10, then uses Give and Land
 * to bring units in and Saved to read the stored amounts. Restart keeps the save but leaves no
 * HUB, so a test spawns a new one to see what was restored.
 */
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Buildings;
using Game.Tests.Worlds.Transformations;
using Depot = Game.HUB;

namespace Game.Tests.Worlds.Hub;

/// <summary>
/// A level with three currencies (A, B, C, in that order) and a HUB at the origin with four waiting slots, a
/// counter with its background, and a level table of capacities 10 then 20 (the second costs 5 A).
/// </summary>
public sealed class HUBRig : IDisposable
{
    public const string c_HubName = "TestHUB";

    /// <summary>
    /// The Rig property is initialised before this body runs, so assets can be added straight away.
    /// StartLevel comes last because it loads the currencies registered here.
    /// </summary>
    public HUBRig()
    {
        // The two assets name each other by path: the template's Currency points at the data, and
        // the data's m_Prefab at the template that Give instantiates.
        foreach (var key in new[] { "A", "B", "C" })
        {
            Rig.Rig.AddAsset("Templates/Unit" + key, $$"""{ "name": "Unit{{key}}", "components": [ { "type": "Currency", "m_CurrencyData": { "asset": "Currencies/{{key}}" } } ] }""");
            Rig.Rig.AddAsset("Currencies/" + key, $$"""
                { "type": "CurrencyData", "m_SaveKey": "{{key}}", "m_IsInBag": true, "m_Prefab": { "asset": "Templates/Unit{{key}}" },
                  "m_Icon": { "asset": "Icons/Wood" } }
                """);
        }
        // The half in 20.5 exercises rounding: the level-up test expects a capacity of 20, not 21.
        Rig.Rig.AddAsset("Machines/HubLevels", """
            { "type": "LevelUpgradeData", "m_UnlockedAtStart": true, "m_SaveKey": "HubLevel", "m_Steps": [
              { "m_Values": [ { "m_Upgrade": "HUB_CAPACITY", "m_Value": 10 } ], "m_Need": { "m_Data": { "asset": "Currencies/A" }, "m_Amount": 0 } },
              { "m_Values": [ { "m_Upgrade": "HUB_CAPACITY", "m_Value": 20.5 } ], "m_Need": { "m_Data": { "asset": "Currencies/A" }, "m_Amount": 5 } } ] }
            """);
        StartLevel();
    }

    public BuildingRig Rig { get; } = new();
    public World World => Rig.World;
    public SaveManager Save => Rig.Save;

    public CurrencyData Currency(string key) => World.Assets.Load<CurrencyData>("Currencies/" + key);
    public Sprite EmptySprite => World.Assets.Load<Sprite>("Icons/Wood");
    public Sprite NotEmptySprite => World.Assets.Load<Sprite>("Icons/Gold");

    public void Step(int frames = 1) => Rig.Step(frames);

    private void StartLevel()
    {
        // The list order matters: a reloaded HUB rebuilds its holdings in this order, whatever
        // order they were given in.
        var level = new GameObject("Level").AddComponent<Game.Level>();
        level.m_LevelCurrencies.AddRange(new[] { Currency("A"), Currency("B"), Currency("C") });
    }

    /// <summary>
    /// The level must be added again after the inner restart, or the new world would have no
    /// currency list to rebuild holdings from.
    /// </summary>
    public void Restart()
    {
        Rig.Restart();
        StartLevel();
    }

    /// <summary>The HUB; its creation has run, its start runs on the next step.</summary>
    public Depot SpawnHub(int slots = 4) => Rig.Spawn($$"""
        { "name": "{{c_HubName}}", "components": [
          { "type": "HUB", "m_StorageCapacity": 7, "m_UpgradeData": { "asset": "Machines/HubLevels" },
            "m_WorkerTargets": [ {{string.Join(", ", Enumerable.Range(0, slots).Select(i => $$"""{ "ref": "Slots/S{{i}}" }"""))}} ],
            "m_HubEmptyBackGround": { "asset": "Icons/Wood" }, "m_HubNotEmptyBackGround": { "asset": "Icons/Gold" },
            "m_UI": { "ref": "Counter", "component": "HUBCountUI" }, "m_CurrencyPerLine": 3,
            "m_UpgradeText": [ "A", "B" ] } ],
          "children": [
            { "name": "Slots", "children": [ {{string.Join(", ", Enumerable.Range(0, slots).Select(i => $$"""{ "name": "S{{i}}", "position": [{{i + 1}}, 0, -3] }"""))}} ] },
            { "name": "Counter", "components": [
              { "type": "HUBCountUI", "m_Count": { "ref": "Counter/Text", "component": "Text" }, "m_Background": { "ref": "Counter/Bg", "component": "Image" } } ],
              "children": [ { "name": "Text", "components": [ { "type": "Text" } ] }, { "name": "Bg", "components": [ { "type": "Image" } ] } ] } ] }
        """).GetComponent<Depot>()!;

    /// <summary>Gives units of that kind as one flying object, as a worker's hand-over does.</summary>
    public Currency Give(Depot hub, string key, int amount)
    {
        // One object stands for the whole amount. It starts away from the HUB at the origin, so it
        // has a distance to fly.
        var unit = World.Instantiate(Currency(key).m_Prefab!, new Vector3(5, 0, 5), Quaternion.Identity).GetComponent<Currency>()!;
        unit.SetPassive();
        hub.GiveCurrency(unit, amount);
        return unit;
    }

    /// <summary>Frames until every flying unit has landed.</summary>
    public void Land(int frames = 180) => Step(frames);

    /// <summary>
    /// Amounts are stored per kind on the HUB's own object, under the depot's key, an underscore
    /// and the kind's key, such as "_A" at the end for A.
    /// </summary>
    public int Saved(Depot hub, string key) =>
        Save.GetObjectCurrencyQuantity(Depot.c_SaveKey + "_" + key, hub.GameObject);

    public void Dispose() => Rig.Dispose();
}
