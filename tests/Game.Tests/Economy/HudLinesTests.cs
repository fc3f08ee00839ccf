/*
 * Checks the currency lines and bag counter that ProgressionView shows, first on a small HUD built
 * from HudTemplate, then in the real game scene through GameHarness. The small-HUD tests register
 * currencies, set amounts and read back row positions, texts and stored amounts. The scene test
 * compares the lines' rectangles instead, and the last test turns to the level itself, checking
 * where its pickups lie and that collecting one is saved.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>The HUD's currency lines and bag counter, on a small HUD and in the real game scene.</summary>
public sealed class HudLinesTests
{
    /// <summary>
    /// The refs name nodes of this same template, so renaming Lines or Bag means changing the refs
    /// and the tests' Find calls too. The line height of 70 is the step behind the -70 row
    /// positions the tests expect.
    /// </summary>
    private const string HudTemplate = """
        {
          "name": "Hud",
          "layer": "UI",
          "components": [
            { "type": "RectTransform", "m_AnchorMin": [0, 0], "m_AnchorMax": [1, 1], "m_SizeDelta": [0, 0] },
            { "type": "Canvas", "m_ReferenceResolution": [1080, 1920] },
            { "type": "CanvasGroup" },
            {
              "type": "ProgressionView",
              "m_Group": { "ref": ".", "component": "CanvasGroup" },
              "m_Canvas": { "ref": ".", "component": "Canvas" },
              "m_CurrencyContainer": { "ref": "Lines", "component": "RectTransform" },
              "m_CurrencyLinePrefab": { "asset": "Templates/Currencies/CurrencyLine" },
              "m_CurrencyLineHeight": 70,
              "m_BagCounterText": { "ref": "Bag", "component": "Text" }
            }
          ],
          "children": [
            { "name": "Lines", "components": [ { "type": "RectTransform" } ] },
            { "name": "Bag", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] }
          ]
        }
        """;

    /// <summary>
    /// EconomyWorld's scene has a ProgressionView of its own, so tests must use the one returned
    /// here and not ProgressionView.Instance.
    /// </summary>
    private static ProgressionView MakeHud(EconomyWorld w) => w.Make("Hud", HudTemplate).GetComponent<ProgressionView>()!;

    /// <summary>
    /// Rows go downwards from 0, so the second visible row is at -70.
    /// </summary>
    private static float RowY(CurrencyLine line) => line.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    [Fact]
    public void Lines_carry_the_currency_icon_show_only_above_zero_and_stack_without_gaps()
    {
        using var w = new EconomyWorld();
        var hud = MakeHud(w);
        var lines = hud.Transform.Find("Lines")!;

        hud.RegisterCurrency(w.Data("Wood"));
        // Registered second, so Gold ranks below Wood when both are shown, even though its amount
        // is set first.
        hud.RegisterCurrency(w.Data("Gold"));
        var wood = hud.GetCurrencyLine("Wood")!;
        var gold = hud.GetCurrencyLine("Gold")!;
        Assert.Equal(new[] { "Wood", "Gold" }, lines.Children.Select(c => c.GameObject.Name));
        Assert.Same(w.Data("Wood").m_Icon, wood.GetIcon());
        Assert.Same(w.Data("Gold").m_Icon, gold.GetIcon());
        // Registered at zero: nothing to show yet.
        Assert.False(wood.GameObject.ActiveSelf);
        Assert.False(gold.GameObject.ActiveSelf);

        hud.SetCurrency("Gold", 3);
        Assert.True(gold.GameObject.ActiveSelf);
        Assert.Equal("3", gold.GetCountText());
        // Wood is still hidden and takes up no space, so Gold gets the top row.
        Assert.Equal(0f, RowY(gold));

        hud.SetCurrency("Wood", 1500);
        Assert.Equal("1.5K", wood.GetCountText());
        Assert.Equal((0f, -70f), (RowY(wood), RowY(gold)));

        // Gold runs out: its row goes and Wood keeps the top row.
        hud.SetCurrency("Gold", 0);
        Assert.False(gold.GameObject.ActiveSelf);
        Assert.Equal(0f, RowY(wood));
        hud.SetCurrency("Gold", 2);
        Assert.Equal((0f, -70f), (RowY(wood), RowY(gold)));

        // The stored amount stays exact; the shortening to 1.5K is in the line's text alone.
        Assert.Equal(1500, hud.Currencies!["Wood"]);
        Assert.Equal(2, hud.Currencies["Gold"]);
        Assert.True(hud.IsCurrencyShown("Wood"));
    }

    [Fact]
    public void Registering_by_name_twice_or_without_data_adds_no_line()
    {
        using var w = new EconomyWorld();
        var hud = MakeHud(w);
        var lines = hud.Transform.Find("Lines")!;

        // The cast selects the CurrencyData overload, as a bare null would also fit the one that
        // takes a name. Nothing gets registered, so Currencies is still null afterwards.
        hud.RegisterCurrency((CurrencyData?)null);
        Assert.Null(hud.Currencies);
        Assert.Contains(w.Host.LogSink.Lines, l => l.Message == "Currency Data Missing for register");

        // A name alone is enough for a line, but with no CurrencyData there is no icon to show.
        hud.RegisterCurrency("Iron");
        hud.SetCurrency("Iron", 4);
        hud.RegisterCurrency("Iron");
        var iron = Assert.Single(lines.Children).GameObject.GetComponent<CurrencyLine>()!;
        Assert.Same(iron, hud.GetCurrencyLine("Iron"));
        Assert.Null(iron.GetIcon());
        // The line already on screen keeps its amount.
        Assert.True(iron.GameObject.ActiveSelf);
        Assert.Equal("4", iron.GetCountText());
        Assert.Equal(4, hud.Currencies!["Iron"]);
    }

    /// <summary>
    /// Amounts below 1000 are written in full, thousands take K and millions M, and a whole result
    /// has no decimal: 2000 reads 2K, not 2.0K.
    /// </summary>
    [Theory]
    [InlineData(7, 40, "7/40")]
    [InlineData(0, 0, "0/0")]
    [InlineData(1500, 2000, "1.5K/2K")]
    [InlineData(999, 1000000, "999/1M")]
    public void The_bag_counter_reads_both_amounts_in_the_currency_format(int amount, int max, string expected)
    {
        using var w = new EconomyWorld();
        var hud = MakeHud(w);
        hud.SetBagCounter(amount, max);
        Assert.Equal(expected, hud.BagCounter);
        Assert.Equal(expected, hud.Transform.Find("Bag")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_game_scene_hud_stacks_its_lines_below_the_money_line_and_shows_the_bag_counter()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step(5);
        var hud = ProgressionView.Instance!;
        var money = hud.Transform.Find("MoneyLine")!.GameObject.GetComponent<RectTransform>()!;
        var container = hud.Transform.Find("CurrencyLines")!;

        var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
        var gold = game.World.Assets.Load<CurrencyData>("Currencies/Gold");
        // Registers just what the scene has not registered by now, so the test holds whether or
        // not the level uses these currencies.
        if (hud.GetCurrencyLine("Wood") == null) hud.RegisterCurrency(wood);
        if (hud.GetCurrencyLine("Gold") == null) hud.RegisterCurrency(gold);
        hud.SetCurrency("Wood", 5);
        hud.SetCurrency("Gold", 12);
        var woodLine = hud.GetCurrencyLine("Wood")!;
        var goldLine = hud.GetCurrencyLine("Gold")!;
        Assert.Same(container, woodLine.Transform.Parent);
        Assert.Same(wood.m_Icon, woodLine.GetIcon());

        // Top-left, one under the other, first under the money line, none overlapping.
        var moneyRect = money.WorldRect;
        var woodRect = woodLine.GetComponent<RectTransform>()!.WorldRect;
        var goldRect = goldLine.GetComponent<RectTransform>()!.WorldRect;
        // Y is a rectangle's lower edge and YMax its upper one, with Y growing upwards, so a row
        // is below another when its top is no higher than the other's bottom. The extra 0.5 is
        // tolerance.
        Assert.True(woodRect.YMax <= moneyRect.Y + 0.5f, $"{woodRect} overlaps the money line {moneyRect}");
        Assert.True(goldRect.YMax <= woodRect.Y + 0.5f, $"{goldRect} overlaps {woodRect}");
        Assert.Equal(moneyRect.X, woodRect.X, 1f);
        Assert.Equal(woodRect.X, goldRect.X, 1f);

        hud.SetBagCounter(3, 40);
        var bagText = hud.Transform.Find("BagCounter")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("3/40", bagText.Value);
        // Fails on a log line with this prefix, so a HUD that complains while still showing the
        // right text is caught too.
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.StartsWith("[ProgressionView]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_planet_places_savable_pickups_on_its_centre_island_clear_of_the_spot_and_desk()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step(5);
        var level = Game.Level.Instance!;
        Assert.Equal("Level_1", level.GameObject.Name);
        var spot = level.Transform.FindDeep("PlayerSpot")!.Position;
        var desk = level.Transform.FindDeep("Desk")!.Position;

        // Each island keeps its pickups under a "Pickups" node: their saved keys name that parent.
        var pickups = level.GetComponentsInChildren<Currency>(includeInactive: true).Where(c => c.Transform.Parent!.GameObject.Name == "Pickups").ToList();
        Assert.InRange(pickups.Count, 6, 12);
        // Names must differ: the saved state is looked up by the object and its parent, so two
        // pickups of one name under the same node would share an entry.
        Assert.Equal(pickups.Count, pickups.Select(p => p.GameObject.Name).Distinct().Count());
        var kinds = pickups.Select(p => p.m_CurrencyData!.Name).ToHashSet();
        // Superset takes the required set first; other currencies may be present as well.
        Assert.Superset(new HashSet<string> { "Wood", "Gold" }, kinds);
        foreach (var pickup in pickups)
        {
            var at = pickup.Transform.Position;
            Assert.True(MathX.GroundDistance(at, Vector3.Zero) <= 12f, pickup.GameObject.Name + " is off the centre island");
            Assert.True(MathX.GroundDistance(at, spot) >= 3f, pickup.GameObject.Name + " is on the player spot");
            Assert.True(MathX.GroundDistance(at, desk) >= 3f, pickup.GameObject.Name + " is on the desk");
        }

        // A level pickup remembers that it was collected.
        var first = pickups[0];
        first.Collect();
        // The state is read with the parent included, to match the key under which Collect files
        // it.
        Assert.Equal(1, SaveManager.Instance!.GetObjectState(Currency.c_CollectSaveKey, first.GameObject, _IncludeParent: true));
    }
}
