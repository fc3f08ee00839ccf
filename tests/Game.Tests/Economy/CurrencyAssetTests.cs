/*
 * Checks the currency data, icons and templates in the repository, so an authoring mistake fails
 * here. Each test loads assets through the rig's asset database by paths without an extension, and
 * some build the templates in the rig's world and step it. The two folder-wide tests gather
 * problems in a list and assert it empty at the end, so one run names each broken asset.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>The currencies as authored in the repository's assets.</summary>
public sealed class CurrencyAssetTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees objects another one built;
    /// Dispose then ends that rig.
    /// </summary>
    private readonly TestRig m_Rig = new();

    private AssetDatabase Assets => m_Rig.World.Assets;

    [Theory]
    // name, soft, hard, in bag, losable, sellable, chest
    [InlineData("Money", true, false, false, false, false, false)]
    [InlineData("Gem", false, true, false, false, false, false)]
    [InlineData("RVTicket", false, true, false, false, false, false)]
    [InlineData("Wood", false, false, true, true, true, true)]
    [InlineData("Gold", false, false, true, true, true, true)]
    [InlineData("Metal", false, false, true, true, true, false)]
    [InlineData("Diamond", false, false, true, true, true, true)]
    public void Each_currency_keeps_its_role(string name, bool soft, bool hard, bool inBag, bool losable, bool sellable, bool chest)
    {
        var data = Assets.Load<CurrencyData>("Currencies/" + name);

        // The save key doubles as the inline icon name and as the name code compares.
        Assert.Equal(name, data.m_SaveKey);
        Assert.Equal((soft, hard, inBag, losable, sellable, chest),
            (data.m_IsSoftCurrency, data.m_IsHardCurrency, data.m_IsInBag, data.m_IsLosable, data.m_CanBeSold, data.m_HasChest));
        // The price must be positive exactly when the currency can be sold, so a price left on
        // Money fails just as a missing one on Wood does.
        Assert.Equal(sellable, data.m_SellingPrice > 0);
        Assert.Equal("Icons/" + name, data.m_Icon!.AssetPath);
        // Reads the icon from disk and compares its first four bytes with the PNG signature, so a
        // missing file throws and a renamed file of another format fails.
        var icon = File.ReadAllBytes(Path.Combine(Assets.Root, "Icons", name + ".png"));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, icon[..4]);
    }

    [Fact]
    public void The_level_materials_have_distinct_worker_colours_and_rising_tool_levels()
    {
        var materials = new[] { "Wood", "Gold", "Metal", "Diamond" }.Select(n => Assets.Load<CurrencyData>("Currencies/" + n)).ToList();

        Assert.Equal(4, materials.Select(m => m.m_WorkerSuitColor).Distinct().Count());
        // Comparing the list with its own sorted copy accepts equal neighbours: levels 1, 1, 2
        // would pass, 2, 1 would not.
        Assert.Equal(materials.Select(m => m.m_MinToolLevel).Order(), materials.Select(m => m.m_MinToolLevel));
        Assert.Equal(materials.Select(m => m.m_SellingPrice).Order(), materials.Select(m => m.m_SellingPrice));
    }

    [Fact]
    public void Every_currency_template_builds_with_a_pickup_trigger_and_points_back_at_its_asset()
    {
        var failures = new List<string>();
        foreach (var data in Assets.LoadAll<CurrencyData>("Currencies"))
        {
            try
            {
                var go = m_Rig.World.Instantiate(data.m_Prefab!, Vector3.Zero, Quaternion.Identity);
                var unit = go.GetComponent<Currency>();
                // The later checks read the unit, so this currency stops here and the loop goes on
                // with the next.
                if (unit == null) { failures.Add(data.Name + ": no Currency"); continue; }
                // Compares by reference: the prefab must resolve to the very instance that LoadAll
                // returned, not to an equal copy.
                if (!ReferenceEquals(unit.m_CurrencyData, data)) failures.Add(data.Name + ": points at " + unit.m_CurrencyData);
                if (go.LayerName != "Currency") failures.Add(data.Name + ": layer " + go.LayerName);
                if (go.GetComponent<Collider>() is not { IsTrigger: true }) failures.Add(data.Name + ": no pickup trigger");
                if (go.Transform.Find("Model") == null || go.Transform.Find("Base") == null) failures.Add(data.Name + ": no model or base");
                if (data.Name == "Diamond" && unit is not Currency_Diamond) failures.Add("Diamond: not a Currency_Diamond");
            }
            catch (AssetLoadException e)
            {
                failures.Add(e.Message);
            }
        }
        Assert.Empty(failures);
        // Guards against a loop that passes because it found nothing; adding or removing a
        // currency asset means changing this count.
        Assert.Equal(8, Assets.LoadAll<CurrencyData>("Currencies").Count);
    }

    [Fact]
    public void Every_template_of_the_currency_folder_loads_and_builds()
    {
        var folder = Path.Combine(Assets.Root, "Templates", "Currencies");
        var failures = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json").Order())
        {
            var path = "Templates/Currencies/" + Path.GetFileNameWithoutExtension(file);
            try
            {
                m_Rig.World.Instantiate(Assets.Load<Template>(path));
            }
            catch (AssetLoadException e)
            {
                failures.Add(e.Message);
            }
        }
        // Runs the built objects for 120 frames before the log is read, so errors raised during
        // updates count as well as those raised while building.
        m_Rig.Step(120);
        Assert.Empty(failures);
        Assert.DoesNotContain(m_Rig.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bag_texts_are_text_effects_that_play_and_end()
    {
        foreach (var name in new[] { "BagFullText", "SellResourceText" })
        {
            var effect = m_Rig.World.Instantiate(Assets.Load<Template>("Templates/Currencies/" + name)).GetComponent<TextEffect>()!;
            Assert.NotEqual("", effect.GetText());
            effect.Play();
            m_Rig.Step(120);
            Assert.True(effect.IsDestroyed, name);
        }
    }

    public void Dispose() => m_Rig.Dispose();
}
