using Game.Tests.Support;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Buildings;

/// <summary>
/// A template rig with the managers a level's buildings take at creation, Wood as a bag currency, and a
/// restart that brings the managers back as the game scene would.
/// </summary>
public sealed class BuildingRig : IDisposable
{
    public BuildingRig()
    {
        Rig.AddAsset("Currencies/Wood", """{ "type": "CurrencyData", "m_SaveKey": "Wood", "m_IsInBag": true }""");
        Rig.AddAsset("Templates/CompletionFX", """{ "name": "CompletionFX" }""");
        Rig.AddAsset("Templates/Ring", """{ "name": "Ring", "components": [ { "type": "DisplayNeedCompletion" } ] }""");
        StartManagers();
    }

    public TemplateRig Rig { get; } = new();
    public HeadlessHost Host => Rig.Host;
    public World World => Rig.World;
    public SaveManager Save => SaveManager.Instance!;
    public AdManager Ads => AdManager.Instance!;

    public void Step(int frames = 1) => Rig.Step(frames);

    public GameObject Spawn(string json) => Rig.Spawn(json);

    /// <summary>Saves what is cached, then starts a new world on the same data folder.</summary>
    public void Restart()
    {
        Save.StoreCachedFiles();
        Rig.Restart();
        StartManagers();
    }

    public int CountObjectsNamed(string name) => World.LiveObjects().Count(go => go.Name == name);

    private static void StartManagers()
    {
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("CircleManager").AddComponent<CircleManager>();
        new GameObject("TrackerManager").AddComponent<TrackerManager>();
        new GameObject("AdManager").AddComponent<AdManager>();
        new GameObject("IAPManager").AddComponent<IAPManager>();
    }

    public void Dispose() => Rig.Dispose();
}
