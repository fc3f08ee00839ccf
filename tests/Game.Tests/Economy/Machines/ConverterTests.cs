/*
 * Drives a converter machine through simulated frames and checks what it takes in, makes, saves
 * and shows. Most tests open a MachineWorld, write a level table into it, build the machine from
 * JSON with Make, step one frame and pay the price with Repair; Repaired bundles those steps for a
 * one-row table. Frames advance through Step and StepSeconds, so the expected moments follow from
 * the table's period, with a small margin for frame length. Ad videos answer some frames after a
 * button press, which is why Step(2) follows such presses.
 */
using System.Numerics;
using Engine;
using Xunit;
using Game.Tests.Economy.Stores;

namespace Game.Tests.Economy.Machines;

/// <summary>Converters: repair, conversions between the holders, the speed bonus and levels.</summary>
public sealed class ConverterTests
{
    /// <summary>
    /// A converter taking 3 Wood and 1 Gold per Diamond, its price 5 wood, on the table <paramref name="table"/>.
    /// Inputs and output start with the editor capacity <paramref name="editorCapacity"/>.
    /// </summary>
    private static Converter Make(MachineWorld m, string table, string extra = "", int editorCapacity = 2)
    {
        // The machine's JSON below names both templates by asset path, so they are written before
        // the object is built from it.
        m.W.WriteTemplate("ConverterUpgrade", MachineWorld.UpgradeTemplate);
        m.W.WriteTemplate("Gauge", """{ "name": "Gauge", "components": [ { "type": "StoreTestGaugeWidget" } ] }""");
        // The fields text lands straight after the capacity number, so it must be empty or begin
        // with its own comma, as the call for Out does. The three holders share one editor
        // capacity.
        string Holder(string name, string kind, string currency, string fields) => $$"""
            { "name": "{{name}}", "position": [0, 0, -2], "components": [ { "type": "HoldCurrencies_{{kind}}",
                "m_CurrencyHolded": { "asset": "Currencies/{{currency}}" }, "m_MaxCapacity": {{editorCapacity}} {{fields}} } ] }
            """;
        // The component finds its price, holders and animation points by the child names given as
        // ref, so renaming a child means changing its ref too. The order of m_Needs fixes the
        // indexes the tests use: 0 is wood at 3 per product, 1 is gold at 1. Like fields, extra
        // follows a number and needs a leading comma.
        var go = m.W.Make("Converter", $$"""
            { "name": "Converter", "components": [
                { "type": "Converter", "m_NeedCurrency": { "ref": "Price", "component": "NeedCurrency" },
                  "m_Needs": [ { "m_HoldCurrencies": { "ref": "InWood", "component": "HoldCurrencies_Dropable" }, "m_Count": 3 },
                               { "m_HoldCurrencies": { "ref": "InGold", "component": "HoldCurrencies_Dropable" }, "m_Count": 1 } ],
                  "m_TargetZone": { "ref": "Out", "component": "HoldCurrencies_Pickable" },
                  "m_CurrencyContainer": { "ref": "Container" },
                  "m_AnimationStartingPoint": { "ref": "From" }, "m_AnimationEndingPoint": { "ref": "To" },
                  "m_AnimationScale": [1, 1, 1], "m_AnimationScaleDownPercent": 0.5,
                  "m_WorldUpgradeUIPrefab": { "asset": "Templates/Tests/ConverterUpgrade" },
                  "m_UpgradeData": { "asset": "Machines/Tests/{{table}}" }, "m_UpgradeText": [ "A", "B" ],
                  "m_SpeedBonusDuration": 20, "m_SpeedBonusFactor": 2, "m_GenDuration": 6, "m_ContainerRotSpeed": 90 {{extra}} } ],
              "children": [
                { "name": "Price", "layer": "NeedCurrency", "components": [
                  { "type": "NeedCurrency", "m_Needs": [ { "m_Data": { "asset": "Currencies/Wood" }, "m_Count": 5 } ] } ] },
                {{Holder("InWood", "Dropable", "Wood", "")}},
                {{Holder("InGold", "Dropable", "Gold", "")}},
                {{Holder("Out", "Pickable", "Diamond", """, "m_GenerateCurrencyUIPrefab": { "asset": "Templates/Tests/Gauge" }""")}},
                { "name": "Container", "position": [0, 3, 0] },
                { "name": "From", "position": [-2, 1, 0] }, { "name": "To", "position": [2, 1, 0] } ] }
            """);
        return go.GetComponent<Converter>()!;
    }

    /// <summary>
    /// Revive comes first because it opens the price; crediting the whole outstanding m_RCount then
    /// completes the repair. Paying Needs[0] alone is enough since the price built by Make has a
    /// single row, 5 Wood.
    /// </summary>
    private static void Repair(MachineWorld m, Converter c)
    {
        c.Revive(true);
        c.Price!.Credit(m.W.Data("Wood"), c.Price.Needs[0].m_RCount);
    }

    /// <summary>A repaired converter on a one-row table: period <paramref name="period"/>, capacity <paramref name="spots"/>.</summary>
    private static Converter Repaired(MachineWorld m, float period = 4f, float spots = 5f)
    {
        // With a single row the machine is at its last level from the start, so no upgrade can
        // change the period or capacity during a test.
        m.Table("Conv", false, (period, spots, 0));
        var c = Make(m, "Conv");
        m.Step();
        Repair(m, c);
        return c;
    }

    /// <summary>
    /// The index follows m_Needs in Make: 0 is the wood input, 1 the gold input.
    /// </summary>
    private static HoldCurrencies In(Converter c, int i) => c.Needs[i].m_HoldCurrencies!;

    /// <summary>
    /// The cast holds because Make gives the output holder the Gauge template, whose component is
    /// the test widget; another prefab would make it throw.
    /// </summary>
    private static StoreTestGaugeWidget Gauge(Converter c) => (StoreTestGaugeWidget)c.TargetZone!.GenerateCurrencyUI!;

    [Fact]
    public void One_conversion_takes_one_period_tests_the_inputs_at_its_start_and_takes_them_at_its_end()
    {
        using var m = new MachineWorld();
        var c = Repaired(m);
        // Exactly one product's worth goes in, so the inputs must end at zero and no second
        // conversion can follow.
        In(c, 0).AddCurrency(3, true);
        In(c, 1).AddCurrency(1, true);
        m.Step();
        Assert.True(c.IsGenerating);
        Assert.Equal(4f, c.Period);

        // The product appears at half the period. With 4 s that is 2 s: nothing travels at 1.9 s,
        // and at 2.1 s the gauge reads about 2.1 / 4 = 0.525.
        m.StepSeconds(1.9f);
        Assert.Null(c.AnimatedCurrency);
        m.StepSeconds(0.2f);
        var travelling = c.AnimatedCurrency;
        Assert.NotNull(travelling);
        Assert.InRange(Gauge(c).Fill!.Value, 0.5f, 0.6f);

        // About 3.85 s have passed, so the inputs are still whole although the conversion is
        // nearly over. The next 0.2 s crosses 4 s, and the inputs drop in the same stretch as the
        // output rises.
        m.StepSeconds(1.75f);
        Assert.Equal((3, 1, 0), (In(c, 0).GetQuantity(), In(c, 1).GetQuantity(), c.TargetZone!.GetQuantity()));
        m.StepSeconds(0.2f);
        Assert.Equal((0, 0, 1), (In(c, 0).GetQuantity(), In(c, 1).GetQuantity(), c.TargetZone.GetQuantity()));
        Assert.False(c.IsGenerating);
        // The animated product is a separate object from the stored unit and must be gone within
        // two frames of the end.
        m.Step(2);
        Assert.False(travelling.IsAlive());
        Assert.Null(c.AnimatedCurrency);
    }

    /// <summary>
    /// Each row leaves one input a single unit short: 2 wood of 3, or no gold. Ten seconds is two
    /// and a half periods, long enough for a wrongly started conversion to show up in the
    /// quantities.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void Without_every_share_nothing_starts(int wood, int gold)
    {
        using var m = new MachineWorld();
        var c = Repaired(m);
        In(c, 0).AddCurrency(wood, true);
        In(c, 1).AddCurrency(gold, true);
        m.StepSeconds(10f);
        Assert.False(c.IsGenerating);
        Assert.Equal((wood, gold, 0), (In(c, 0).GetQuantity(), In(c, 1).GetQuantity(), c.TargetZone!.GetQuantity()));
    }

    [Fact]
    public void A_full_output_stops_conversions_and_the_gauge_stays_at_the_last_mark()
    {
        using var m = new MachineWorld();
        var c = Repaired(m, period: 1f, spots: 1f);
        // This is enough for two conversions, while the output has room for one. The one spot
        // applies to the inputs as well, yet 6 and 2 go in and 3 and 1 are left later, so
        // AddCurrency called this way is not held to the capacity.
        In(c, 0).AddCurrency(6, true);
        In(c, 1).AddCurrency(2, true);
        m.StepSeconds(1.2f);
        Assert.Equal(1, c.TargetZone!.GetQuantity());
        Assert.True(c.TargetZone.IsFull());
        // Five more periods pass without a second conversion: the inputs stay at 6 - 3 and 2 - 1,
        // and the gauge keeps its full mark instead of falling back to zero.
        m.StepSeconds(5f);
        Assert.False(c.IsGenerating);
        Assert.Equal((3, 1, 1), (In(c, 0).GetQuantity(), In(c, 1).GetQuantity(), c.TargetZone.GetQuantity()));
        Assert.Equal(1f, Gauge(c).Fill);
    }

    [Fact]
    public void A_broken_converter_keeps_its_holders_closed_and_its_repair_opens_them_and_the_table()
    {
        using var m = new MachineWorld();
        m.Thing("IAPManager").AddComponent<IAPManager>();
        // The 7 spots differ from the editor capacity of 2, so the later capacity check proves
        // that the table took over at the repair.
        m.Table("Conv", false, (4f, 7f, 0), (2f, 9f, 50));
        var c = Make(m, "Conv");
        m.Step();
        c.Revive(true);
        Assert.True(c.Price!.IsEnabled());
        Assert.False(In(c, 0).IsStoreEnabled());
        Assert.False(c.TargetZone!.IsStoreEnabled());
        // A closed holder still accepts stock added directly. The inputs are therefore complete
        // while the machine is broken, and the missing repair is what keeps it from generating.
        In(c, 0).AddCurrency(3, true);
        In(c, 1).AddCurrency(1, true);
        m.StepSeconds(2f);
        Assert.False(c.IsGenerating);

        c.Price.Credit(m.W.Data("Wood"), c.Price.Needs[0].m_RCount);
        Assert.True(c.IsRepaired());
        Assert.True(c.IsUnlocked);
        Assert.True(c.UpgradeData!.IsUnlocked(c.GameObject));
        Assert.True(In(c, 0).IsStoreEnabled() && In(c, 1).IsStoreEnabled() && c.TargetZone.IsStoreEnabled());
        Assert.Equal((7, 7, 7), (In(c, 0).GetMaxCapacity(), In(c, 1).GetMaxCapacity(), c.TargetZone.GetMaxCapacity()));
        Assert.Contains("[IAPManager] SetPendingIAPPopUp UnlockedConverter", m.W.Host.LogSink.Messages);
        // The stock added before the repair is still there, so the first frame afterwards starts a
        // conversion.
        m.Step();
        Assert.True(c.IsGenerating);
    }

    [Fact]
    public void A_repair_restored_with_a_locked_table_keeps_the_editor_capacities_and_the_base_period()
    {
        using var m = new MachineWorld();
        m.Save.SetConverterSpeedMultiplier(0.5f);
        m.Table("Conv", false, (4f, 7f, 0));
        // Saved state is looked up by object name, so a throwaway object with the converter's name
        // can write the repaired flag before the real one exists. The table's own unlock is left
        // unsaved, which gives the mixed state under test.
        var probe = m.Thing("Converter");
        m.Save.SetObjectState(Revivable_Repairable.c_RepairableSaveKey, probe, 1);
        m.World.DestroyNow(probe);
        var c = Make(m, "Conv", editorCapacity: 3);
        m.Step();
        c.Init(true);
        Assert.True(c.IsRepaired());
        Assert.False(c.IsUnlocked);
        // The base period is m_GenDuration, 6 s, times the saved multiplier 0.5. The table's 4 s
        // would have given 2, and its 7 spots would replace the editor capacity of 3.
        Assert.Equal(3f, c.Period);
        Assert.Equal(3, In(c, 0).GetMaxCapacity());
        Assert.True(In(c, 0).IsStoreEnabled());
    }

    [Fact]
    public void The_speed_bonus_divides_the_period_for_its_duration_whatever_refreshes_happen()
    {
        using var m = new MachineWorld();
        m.AddAdManager();
        m.Save.SetConverterSpeedMultiplier(0.8f);
        var c = Repaired(m, period: 10f);
        // 10 s from the table times the saved 0.8 gives 8 s; the bonus factor 2 then brings it to
        // 4 s.
        Assert.Equal(8f, c.Period, 3);

        c.OnSpeedBonusButton();
        m.Step(2);
        Assert.True(c.IsSpeedBonusActivated);
        Assert.True(c.TargetZone!.IsProductionBoosted());
        Assert.Equal(4f, c.Period, 3);
        // A change of money and a change of video availability both happen during the bonus. The
        // period must stay at 4 s: dividing again would give 2, and recomputing without the bonus
        // would give 8.
        m.Stack.GiveCurrency(m.W.Data("Money"), 5);
        AdManager.Instance!.SetRewardedVideoAvailable(false);
        AdManager.Instance.SetRewardedVideoAvailable(true);
        Assert.Equal(4f, c.Period, 3);
        Assert.Equal("20s", c.SpeedBonusRemText);

        // The video's answer arrives a frame after the button; the bonus runs 20 s from then.
        m.StepSeconds(20f);
        m.Step(2);
        Assert.False(c.IsSpeedBonusActivated);
        Assert.False(c.TargetZone.IsProductionBoosted());
        Assert.Equal(8f, c.Period, 3);
    }

    [Fact]
    public void Buying_the_speed_bonus_fills_every_input_to_its_capacity()
    {
        using var m = new MachineWorld();
        m.AddAdManager();
        // The period of 100 s keeps a conversion from ending during the test, so the quantities
        // show the refill alone: wood goes from 2 to 6, gold from 0 to 6, and the output gets
        // nothing.
        var c = Repaired(m, period: 100f, spots: 6f);
        In(c, 0).AddCurrency(2, true);
        c.OnSpeedBonusButton();
        m.Step(2);
        Assert.Equal((6, 6), (In(c, 0).GetQuantity(), In(c, 1).GetQuantity()));
        Assert.Equal(0, c.TargetZone!.GetQuantity());
    }

    [Fact]
    public void A_paid_level_raises_capacity_and_speed_and_a_video_pays_for_one_the_player_cannot_afford()
    {
        using var m = new MachineWorld();
        m.AddAdManager();
        // The second row's price of 30 can be paid from the starting money, but the third row's
        // 1000 cannot, so the first press pays and the second needs a video.
        m.Table("Conv", false, (4f, 5f, 0), (3f, 8f, 30), (2f, 12f, 1000));
        var c = Make(m, "Conv");
        m.Step();
        Repair(m, c);
        // The label counts from one while Level counts from zero.
        Assert.Equal("等级 1", c.UpgradeUI!.LevelText);

        // A paid level takes effect inside the call, so the checks below need no frame in between.
        c.OnUpgradeButton();
        Assert.Equal(1, c.Level);
        Assert.Equal(Game.Tests.Economy.EconomyWorld.DefaultSoftCurrency - 30, m.Stack.GetCurrencyCount(m.W.Data("Money")));
        Assert.Equal(3f, c.Period);
        Assert.Equal((8, 8), (In(c, 1).GetMaxCapacity(), c.TargetZone!.GetMaxCapacity()));
        Assert.Equal(2, m.W.Host.LogSink.Messages.Count(s => s.Contains(Converter.c_ButtonLogLine)));
        Assert.Equal("等级 2", c.UpgradeUI.LevelText);

        c.OnUpgradeButton();
        // The level has not moved yet: it rises once the video has answered, within the next two
        // frames.
        Assert.Equal(1, c.Level);
        m.Step(2);
        Assert.Equal(2, c.Level);
        Assert.Equal(12, c.TargetZone.GetMaxCapacity());
        Assert.False(c.UpgradeUI.IsVisible);

        // A video finishing after the last level changes nothing.
        c.OnUpgradeButton();
        m.Step(2);
        Assert.Equal(2, c.Level);
    }

    /// <summary>
    /// The first key is the converter's own and gives 5 + 4 = 9. The second belongs to another
    /// machine kind and must leave the capacity at 5.
    /// </summary>
    [Theory]
    [InlineData(Converter.c_PermaBonusCapacity, 9)]
    [InlineData("PermaBonus_ExtractorCapacity", 5)]
    public void A_permanent_capacity_bonus_adds_to_every_holder(string key, int expected)
    {
        using var m = new MachineWorld();
        // An existing manager is reused so that a second instance is not added beside it.
        var bonuses = BonusManager.Instance ?? m.Thing("BonusManager").AddComponent<BonusManager>();
        var c = Repaired(m, spots: 5f);
        // The offset is saved after the repair, so the holders learn of it when the matching bonus
        // makes the converter work out its capacity again. With the other key the saved 4 stays
        // unread.
        m.Save.SetConverterCapacityOffset(4);
        bonuses.ActivatePermaBonus(new PermaBonusData { m_BonusKey = key });
        Assert.Equal((expected, expected), (In(c, 0).GetMaxCapacity(), c.TargetZone!.GetMaxCapacity()));
    }

    [Fact]
    public void The_product_spins_above_the_machine_even_while_broken()
    {
        using var m = new MachineWorld();
        m.Table("Conv", false, (4f, 5f, 0));
        var c = Make(m, "Conv");
        m.Step();
        var container = c.Transform.Find("Container")!;
        // SingleOrDefault throws on two matches, so this also checks that the container holds one
        // product model; inactive objects are searched too.
        Assert.NotNull(container.GameObject.GetComponentsInChildren<Currency>(true).SingleOrDefault());
        m.StepSeconds(0.5f);
        // 90 degrees a second for 0.5 s gives about 45 degrees; the range allows for whole frames.
        float yaw = MathX.ToEuler(container.LocalRotation).Y;
        Assert.InRange(yaw, 40f, 50f);
    }

    /// <summary>
    /// The shipped template is loaded from these folders, so they have to be copied into the world
    /// before Load is called.
    /// </summary>
    private static void CopyShipped(MachineWorld m) => m.CopyShipped("Machines", "Templates/Machines", "Templates/Currencies", "Templates/BubbleSpots", "Templates/World");

    [Fact]
    public void The_shipped_converter_turns_gold_into_diamonds_once_repaired()
    {
        using var m = new MachineWorld();
        CopyShipped(m);
        var go = m.World.Instantiate(m.World.Assets.Load<Template>("Templates/Machines/Converter"), new Vector3(-34, 0, 34), Quaternion.Identity);
        var c = go.GetComponent<Converter>()!;
        m.Step();
        Assert.Equal("Diamond", c.TargetZone!.GetCurrencyHolded()!.Name);
        Assert.Equal(new[] { "Gold" }, c.Needs.Select(n => n.m_HoldCurrencies!.GetCurrencyHolded()!.Name));

        c.Revive(true);
        // Here the price comes from shipped data, so each of its needs is paid rather than the
        // first one alone.
        foreach (var need in c.Price!.Needs) c.Price.Credit(need.m_Data, need.m_RCount);
        Assert.True(c.IsRepaired());
        Assert.Equal(6f, c.Period);
        Assert.NotNull(c.UpgradeUI);
        Assert.Equal("生产速度 x2", c.SpeedBonusUI!.DescText);
        Assert.Equal("持续60秒", c.SpeedBonusUI.SubDescText);

        var input = c.Needs[0].m_HoldCurrencies!;
        // The amount is read from the converter's own need, so the input holds exactly one
        // product's worth and must be empty afterwards. Waiting 6.2 s passes the 6 s period by a
        // small margin.
        input.AddCurrency(c.Needs[0].m_Count, true);
        m.StepSeconds(6.2f);
        Assert.Equal(1, c.TargetZone.GetQuantity());
        Assert.Equal(0, input.GetQuantity());
    }

    [Fact]
    public void Entering_the_zone_asks_readiness_for_the_placement_the_upgrade_button_plays()
    {
        using var m = new MachineWorld();
        // A next level at 1000 is beyond the starting money, so the upgrade on offer is the one a
        // video pays for.
        m.Table("Conv", false, (4f, 5f, 0), (2f, 6f, 1000));
        var c = Make(m, "Conv");
        m.Step();
        Repair(m, c);
        var asked = new List<string>();
        Action<string> record = asked.Add;
        Jx.AD.RegEventVideoReady(record, true);
        try
        {
            c.OnEnter(0);
        }
        finally
        {
            // The handler sits on the shared Jx.AD, so it is removed even when OnEnter throws;
            // otherwise later tests would keep calling into this list.
            Jx.AD.UnRegEventVideoReady(record);
        }
        // Comparing the whole list also proves that readiness was asked once and for no other
        // placement.
        Assert.Equal(new[] { Converter.c_UpgradeRV }, asked);
    }
}
