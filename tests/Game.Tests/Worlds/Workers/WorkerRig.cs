/*
 * Builds the small world shared by the worker and house tests: wood assets, two bonuses, a bonus
 * manager, walkable ground and, on request, an island with node, house and worker. The constructor
 * writes the assets first, because the templates spawned later refer to them by path. Spawn only
 * creates the objects; a test then calls Init, and Revive or Repair, itself. Restart puts back the
 * manager and the ground but no island, so Spawn has to be called again after it.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Buildings;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Workers;

/// <summary>
/// Ground around the origin, a Wood node at (8, 0, 0), and a house at (-6, 0, 0) whose two-spot zone lies at
/// (-6, 0, 3); the worker is found at (0, 0, 6). Frames are 1/60 s.
/// </summary>
public sealed class WorkerRig : IDisposable
{
    /// <summary>
    /// Used as the object's name, inside the template's references and for the lookup after
    /// spawning, so the three cannot disagree.
    /// </summary>
    public const string c_HouseName = "WestWorkerHouse";
    public const int c_Price = 10;

    /// <summary>
    /// The inner rig comes from a property initializer, which runs before this body, so it can be
    /// used from the first line.
    /// </summary>
    public WorkerRig(string workerFields = "", bool ground = true)
    {
        // The unit's template and the currency data name each other: the unit carries the data,
        // and the data names the unit as its prefab.
        Rig.Rig.AddAsset("Templates/Wood", """{ "name": "WoodUnit", "components": [ { "type": "Currency", "m_CurrencyData": { "asset": "Currencies/Wood" } } ] }""");
        Rig.Rig.AddAsset("Currencies/Wood", """
            { "type": "CurrencyData", "m_SaveKey": "Wood", "m_IsInBag": true, "m_Prefab": { "asset": "Templates/Wood" },
              "m_WorkerSuitColor": "#8B5A2B", "m_WorkerTopColor": "#C9A06A", "m_WorkerEmissiveColor": "#2A1608" }
            """);
        Rig.Rig.AddAsset("Bonuses/Production", """{ "type": "RVBonusData_ProductionTimed", "m_BonusKey": "ProductionTimed", "m_ProductionSpeedFactor": 0.5 }""");
        // Same type as the production bonus but with another key and a much stronger factor. Were
        // it taken for the production bonus, the 4 s of work would shrink to 0.4 s, which a test
        // would notice at once.
        Rig.Rig.AddAsset("Bonuses/Other", """{ "type": "RVBonusData_ProductionTimed", "m_BonusKey": "SpeedTimed", "m_ProductionSpeedFactor": 0.1 }""");
        m_WorkerFields = workerFields;
        AddBonusManager();
        if (ground) AddGround();
    }

    /// <summary>
    /// Pasted right behind the worker's last field, so a text that is not empty has to begin with a
    /// comma.
    /// </summary>
    private readonly string m_WorkerFields;

    public BuildingRig Rig { get; } = new();
    public World World => Rig.World;
    public SaveManager Save => Rig.Save;

    /// <summary>
    /// The radius of 20 covers the node, the house and the worker. It is separate from Spawn so
    /// that a test can let the ground appear late.
    /// </summary>
    public GameObject AddGround() => Rig.Spawn("""
        { "name": "Ground", "components": [ { "type": "NavSurface", "m_Shape": "Circle", "m_Radius": 20 } ] }
        """);

    public static void AddBonusManager() => new GameObject("BonusManager").AddComponent<BonusManager>();

    /// <summary>
    /// Adds the ground even if the rig was built without it.
    /// </summary>
    public void Restart()
    {
        Rig.Restart();
        AddBonusManager();
        AddGround();
    }

    /// <summary>The node, the house and the worker under one parent, as a level lays them out.</summary>
    public (Revivable_Worker Worker, Revivable_WorkerHouse House, GrindCurrency Node) Spawn()
    {
        // References are paths of child names below the root, so renaming a child means changing
        // each path through it. The zone is a child of the house, at (-6, 0, 3) in the world, with
        // its spots half a unit to either side. The node's trigger is centred 1.5 towards the
        // house, at x = 6.5.
        var root = Rig.Spawn($$"""
            { "name": "Island", "children": [
              { "name": "Tree", "position": [8, 0, 0], "components": [
                { "type": "SphereCollider", "m_IsTrigger": true, "m_Radius": 1.5, "m_Center": [-1.5, 0, 0] },
                { "type": "GrindCurrency", "m_CurrencyData": { "asset": "Currencies/Wood" }, "m_Trigger": { "ref": "Tree", "component": "SphereCollider" } } ] },
              { "name": "{{c_HouseName}}", "position": [-6, 0, 0], "components": [
                { "type": "NeedCurrency", "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": {{c_Price}} } ] },
                { "type": "Revivable_WorkerHouse", "m_NeedCurrency": { "ref": "{{c_HouseName}}", "component": "NeedCurrency" },
                  "m_CurrencyZone": { "ref": "{{c_HouseName}}/Zone", "component": "CurrencyZone_Pickable" } } ],
                "children": [ { "name": "Zone", "position": [0, 0, 3], "components": [
                  { "type": "CurrencyZone_Pickable", "m_SaveKey": "WorkerHouse", "m_CurrencyType": { "asset": "Currencies/Wood" },
                    "m_ModelGo": { "ref": "{{c_HouseName}}/Zone/Shelf" },
                    "m_SpotTrs": [ { "ref": "{{c_HouseName}}/Zone/A" }, { "ref": "{{c_HouseName}}/Zone/B" } ] } ],
                  "children": [ { "name": "Shelf" }, { "name": "A", "position": [-0.5, 0, 0] }, { "name": "B", "position": [0.5, 0, 0] } ] } ] },
              { "name": "Worker", "position": [0, 0, 6], "components": [
                { "type": "Revivable_Worker", "m_House": { "ref": "{{c_HouseName}}", "component": "Revivable_WorkerHouse" },
                  "m_Grindable": { "ref": "Tree", "component": "GrindCurrency" },
                  "m_Renderer": { "ref": "Worker/Body", "component": "MeshRenderer" },
                  "m_Animator": { "ref": "Worker", "component": "PlayerAnimator" },
                  "m_CurrencySpot": { "ref": "Worker/Hands" },
                  "m_DeadProps": [ { "ref": "Worker/Flare" } ], "m_ReviveProps": [ { "ref": "Worker/Beacon" } ],
                  "m_Speed": 4, "m_CollectDuration": 4, "m_BubbleRadius": 3 {{m_WorkerFields}} },
                { "type": "PlayerAnimator" } ],
                "children": [
                  { "name": "Body", "components": [ { "type": "MeshRenderer", "m_Primitive": "Capsule",
                    "m_Materials": [ { "m_Color": "#FFFFFF" }, { "m_Color": "#FFFFFF" }, { "m_Color": "#FFFFFF" } ] } ] },
                  { "name": "Hands" }, { "name": "Flare" }, { "name": "Beacon" } ] }
            ] }
            """);
        return (root.Get<Revivable_Worker>("Worker"), root.Get<Revivable_WorkerHouse>(c_HouseName), root.Get<GrindCurrency>("Tree"));
    }

    /// <summary>Frames until the worker reaches the state, or fails after the bound.</summary>
    public int StepUntil(Revivable_Worker worker, Revivable_Worker.State state, int maxFrames = 1200) =>
        Rig.Rig.StepUntil(() => worker.CurrentState == state, maxFrames, () => $"the worker stayed in {worker.CurrentState}, never reached {state}");

    /// <summary>
    /// Taken from the house's own price, so the credit is made in the very currency it asks for.
    /// </summary>
    public static CurrencyData Wood(Revivable_WorkerHouse house) => house.Price!.Needs[0].m_Data!;

    /// <summary>
    /// Pays the whole price at once and needs no Revive before it.
    /// </summary>
    public static void Repair(Revivable_WorkerHouse house) => house.Price!.Credit(Wood(house), c_Price);

    /// <summary>
    /// Goes through the manager's instance, so it works only after AddBonusManager has run; Restart
    /// sees to that for a new world.
    /// </summary>
    public void ActivateBonus(string asset, bool enabled) =>
        BonusManager.Instance!.RaiseBonusActivated(null, World.Assets.Load<BonusData>(asset), Vector3.Zero, enabled);

    public void Dispose() => Rig.Dispose();
}
