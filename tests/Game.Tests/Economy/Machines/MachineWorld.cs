using System.Globalization;
using Engine;

namespace Game.Tests.Economy.Machines;

/// <summary>
/// The economy test scene plus what machines need: level tables written into the private assets folder, an
/// ad manager, and an extractor built from a small template (its price and zone) with the shipped counter and button.
/// </summary>
public sealed class MachineWorld : IDisposable
{
    public MachineWorld(int capacity = 100, DateTimeOffset? clockStart = null, TimeZoneInfo? zone = null)
    {
        W = new EconomyWorld(capacity: capacity, clockStart: clockStart, zone: zone);
        W.Assets!.CopyFromRepo("Templates/Machines/MachineCounter.json", "Templates/Machines/WorldUpgradeUI.json");
    }

    public EconomyWorld W { get; }
    public World World => W.World;
    public SaveManager Save => W.Save;
    public PlayerStack Stack => W.Stack;

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => W.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public void WriteFile(string relative, string json) => W.Assets!.Write(relative, json);

    /// <summary>The repository's own machine assets in these folders, beside the test's.</summary>
    public void CopyShipped(params string[] folders) => W.Assets!.CopyFromRepo(folders);

    /// <summary>A table whose rows are (period, capacity, price in money).</summary>
    public LevelUpgradeData Table(string name, bool unlockedAtStart, params (float period, float spots, int price)[] rows)
    {
        var steps = string.Join(", ", rows.Select(r => $$"""
            { "m_Values": [ { "m_Upgrade": "MACHINE_FREQUENCY", "m_Value": {{F(r.period)}} }, { "m_Upgrade": "MACHINE_SPOTS", "m_Value": {{F(r.spots)}} } ],
              "m_Need": { "m_Data": { "asset": "Currencies/Money" }, "m_Amount": {{r.price}} } }
            """));
        return TableJson(name, unlockedAtStart, steps);
    }

    public LevelUpgradeData TableJson(string name, bool unlockedAtStart, string steps)
    {
        WriteFile("Machines/Tests/" + name + ".json", $$"""
            { "type": "LevelUpgradeData", "m_UnlockedAtStart": {{(unlockedAtStart ? "true" : "false")}}, "m_SaveKey": "{{name}}", "m_Steps": [ {{steps}} ] }
            """);
        return World.Assets.Load<LevelUpgradeData>("Machines/Tests/" + name);
    }

    public AdManager AddAdManager() => new GameObject("AdManager").AddComponent<AdManager>();

    public GameObject Thing(string name) => new(name);

    /// <summary>The shipped counter, in colours the tests name.</summary>
    public const string CounterTemplate = """
        { "template": "Templates/Machines/MachineCounter", "overrides": { ".": { "GenerateCurrencyUI": {
            "m_FillNormalColor": "#FFFFFF", "m_FillGoldenColor": "#FFD700", "m_FillFullColor": "#FF0000" } } } }
        """;

    /// <summary>The shipped upgrade button.</summary>
    public const string UpgradeTemplate = """{ "template": "Templates/Machines/WorldUpgradeUI" }""";

    /// <summary>An extractor of <paramref name="currency"/> on the table, with a price of <paramref name="price"/> wood.</summary>
    public GenerateCurrency Extractor(string name, string table, string currency = "Metal", int price = 5, string extra = "")
    {
        W.WriteTemplate("MachineCounter", CounterTemplate);
        W.WriteTemplate("MachineUpgrade", UpgradeTemplate);
        var go = W.Make(name, $$"""
            { "name": "{{name}}", "components": [
                { "type": "Revivable" },
                { "type": "GenerateCurrency", "m_Revivable": { "ref": ".", "component": "Revivable" },
                  "m_CurrencyData": { "asset": "Currencies/{{currency}}" }, "m_NeedCurrency": { "ref": "Price", "component": "NeedCurrency" },
                  "m_GenerateCurrencyUIPrefab": { "asset": "Templates/Tests/MachineCounter" },
                  "m_WorldUpgradeUIPrefab": { "asset": "Templates/Tests/MachineUpgrade" },
                  "m_UpgradeData": { "asset": "Machines/Tests/{{table}}" }, "m_SpeedBonusDuration": 20, "m_SpeedBonusFactor": 2 {{extra}} } ],
              "children": [ { "name": "Price", "layer": "NeedCurrency", "components": [
                { "type": "NeedCurrency", "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": {{price}} } ] } ] } ] }
            """);
        return go.GetComponent<GenerateCurrency>()!;
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => W.Dispose();
}
