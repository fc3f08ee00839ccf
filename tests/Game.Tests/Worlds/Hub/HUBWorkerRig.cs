/*
 * Extends HUBRig with what a depot worker needs: ground to walk on, a house to repair and a level
 * table for the load it can carry. Spawn returns the worker, house and depot without initialising
 * the first two, because the order and arguments of their Init calls are what many tests vary.
 * After that a test usually repairs the house, changes the worker's state and steps until another
 * state is reached. Restart keeps the save but leaves only the level and ground, so Spawn must be
 * called again.
 */
using Game.Tests.Support;
using Engine;
using Game.Tests.Worlds.Transformations;
using Depot = Game.HUB;

namespace Game.Tests.Worlds.Hub;

/// <summary>
/// The HUB rig with ground of radius 30, the HUB at the origin (slots at (1..4, 0, −3)), a house at (−8, 0, 0)
/// whose spawn point is 2 units in front of it (+z), and its worker found at (0, 0, 8). The house takes A then B.
/// </summary>
public sealed class HUBWorkerRig : IDisposable
{
    /// <summary>
    /// Used both as the object's name and in the references to it, so the two cannot drift apart.
    /// </summary>
    public const string c_HouseName = "HubHouse";
    /// <summary>
    /// The house's need and the sum Repair credits share this value, so one credit pays the full
    /// price.
    /// </summary>
    public const int c_Price = 5;

    public HUBWorkerRig()
    {
        // Unlike the depot's table, this one starts locked and opens when the house is paid. Its
        // steps carry 12 and then 20 units.
        Hub.Rig.Rig.AddAsset("Machines/HouseLevels", """
            { "type": "LevelUpgradeData", "m_UnlockedAtStart": false, "m_SaveKey": "HouseLevel", "m_Steps": [
              { "m_Values": [ { "m_Upgrade": "HUB_WORKER_CAPACITY", "m_Value": 12 } ], "m_Need": { "m_Data": { "asset": "Currencies/A" }, "m_Amount": 0 } },
              { "m_Values": [ { "m_Upgrade": "HUB_WORKER_CAPACITY", "m_Value": 20 } ], "m_Need": { "m_Data": { "asset": "Currencies/A" }, "m_Amount": 3 } } ] }
            """);
        AddScene();
    }

    /// <summary>
    /// Created before the constructor body runs, so currencies A, B and C already exist when the
    /// house table refers to them.
    /// </summary>
    public HUBRig Hub { get; } = new();
    public World World => Hub.World;
    public SaveManager Save => Hub.Save;

    public void Step(int frames = 1) => Hub.Step(frames);

    /// <summary>
    /// The radius of 30 covers the slots, the house and the worker's starting place, so every walk
    /// between them stays on the ground.
    /// </summary>
    private void AddScene() => Hub.Rig.Spawn("""
        { "name": "Ground", "components": [ { "type": "NavSurface", "m_Shape": "Circle", "m_Radius": 30 } ] }
        """);

    /// <summary>
    /// The ground belongs to this rig and not to HUBRig, so it has to be put back after the inner
    /// restart.
    /// </summary>
    public void Restart()
    {
        Hub.Restart();
        AddScene();
    }

    /// <summary>
    /// The divisor sets how much of the depot's free room goes into the first chunk of a hand-over:
    /// with 4 and room for 20, chunks are 5 units.
    /// </summary>
    public (HUB_Worker Worker, Revivable_HUBWorkerHouse House, Depot Depot) Spawn(int divisor = 4)
    {
        var depot = Hub.SpawnHub();
        // House and worker refer to each other by path, so they are built together under one root.
        // The mood values, 1 on screen and 2 between showings, are seconds, which tests count as
        // about 60 and 120 frames.
        var root = Hub.Rig.Spawn($$"""
            { "name": "Island", "children": [
              { "name": "{{c_HouseName}}", "position": [-8, 0, 0], "components": [
                { "type": "NeedCurrency", "m_Needs": [ { "m_Data": { "asset": "Currencies/A" }, "m_Count": {{c_Price}} } ] },
                { "type": "Revivable_HUBWorkerHouse", "m_NeedCurrency": { "ref": "{{c_HouseName}}", "component": "NeedCurrency" },
                  "m_Worker": { "ref": "Worker", "component": "HUB_Worker" }, "m_SpawnPoint": { "ref": "{{c_HouseName}}/Spawn" },
                  "m_UpgradeData": { "asset": "Machines/HouseLevels" },
                  "m_WorkerCurrencies": [ { "asset": "Currencies/A" }, { "asset": "Currencies/B" } ] } ],
                "children": [ { "name": "Spawn", "position": [0, 0, 2] } ] },
              { "name": "Worker", "position": [0, 0, 8], "components": [
                { "type": "HUB_Worker", "m_House": { "ref": "{{c_HouseName}}", "component": "Revivable_HUBWorkerHouse" },
                  "m_Stack": { "ref": "Worker", "component": "HUB_WorkerStack" },
                  "m_Mood": { "ref": "Worker/Mood", "component": "HUBWorkerMoodIndicator" },
                  "m_Animator": { "ref": "Worker", "component": "PlayerAnimator" },
                  "m_FeedSpeed": 6, "m_HungrySpeed": 3, "m_MoodTimeOnScreen": 1, "m_MoodAppearanceFrequency": 2,
                  "m_StarveMood": { "m_MoodText": "starving" },
                  "m_HUBFullMood": { "m_MoodText": "full" },
                  "m_WaitingAssignationMood": { "m_MoodText": "assign" },
                  "m_WaitingHouseRepairedMood": { "m_MoodText": "house" } },
                { "type": "HUB_WorkerStack", "m_NbCurrencyGivenMax": {{divisor}} },
                { "type": "PlayerAnimator" } ],
                "children": [ { "name": "Mood", "components": [
                  { "type": "HUBWorkerMoodIndicator", "m_Mood": { "ref": "Worker/Mood/Bubble" },
                    "m_MoodText": { "ref": "Worker/Mood/Bubble", "component": "Text" } } ],
                  "children": [ { "name": "Bubble", "components": [ { "type": "Text" } ] } ] } ] }
            ] }
            """);
        return (root.Get<HUB_Worker>("Worker"), root.Get<Revivable_HUBWorkerHouse>(c_HouseName), depot);
    }

    /// <summary>
    /// Credits the price directly, with no player involved. Tests call it once house and worker are
    /// both alive, the condition for the price to be open.
    /// </summary>
    public void Repair(Revivable_HUBWorkerHouse house) => house.Price!.Credit(Hub.Currency("A"), c_Price);

    /// <summary>
    /// The message is built by a function, so on a timeout it names the state the worker is stuck
    /// in then, not the one it had at the call.
    /// </summary>
    public int StepUntil(HUB_Worker worker, HUB_Worker.State state, int maxFrames = 1200) =>
        Hub.Rig.Rig.StepUntil(() => worker.CurrentState == state, maxFrames, () => $"the worker stayed in {worker.CurrentState}, never reached {state}");

    public void Dispose() => Hub.Dispose();
}
