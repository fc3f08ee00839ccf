/*
 * Exercises the panels, lines and text effects that show currency amounts. Tests build small
 * objects from inline JSON or from the repository's price panel, drive them through their public
 * calls, and step the world where a change shows only after a frame. Expected positions, scales
 * and alphas are worked out from the frame time and the curves in the JSON, so changing either
 * means recomputing them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy;

public sealed class CurrencyDisplayTests
{
    /// <summary>
    /// Two rows with a limit of three lines each, so five currencies fill the first row and spill
    /// two into the second.
    /// </summary>
    private const string HubPanel = """
        {
          "name": "HubPanel",
          "components": [ {
            "type": "WorldHUBCurrencyUI",
            "m_BackgroundGo": { "ref": "Background" },
            "m_CurrencyLinePrefab": { "asset": "Templates/Currencies/CurrencyLine" },
            "m_CurrencyContainer": { "ref": "Rows" },
            "m_LimitBeforeNextLine": 3,
            "m_Lines": [ { "ref": "Rows/Row0" }, { "ref": "Rows/Row1" } ]
          } ],
          "children": [ { "name": "Background" }, { "name": "Rows", "children": [ { "name": "Row0" }, { "name": "Row1" } ] } ]
        }
        """;

    // The shipped price panel, scaled so that a zoom's rescale shows.
    private const string PricePanel = """{ "template": "Templates/BubbleSpots/BubblePricePanel", "name": "PricePanel", "scale": [2, 2, 2] }""";

    /// <summary>
    /// Copies the repository's template into the world's assets before building, because the
    /// PricePanel JSON names it as its template.
    /// </summary>
    private static WorldCurrencyUI Panel(EconomyWorld w)
    {
        w.Assets!.CopyFromRepo("Templates/BubbleSpots/BubblePricePanel.json");
        return w.Make("PricePanel", PricePanel).GetComponent<WorldCurrencyUI>()!;
    }

    [Fact]
    public void A_hub_panel_lays_its_lines_in_rows_and_closes_gaps_when_a_count_reaches_zero()
    {
        using var w = new EconomyWorld();
        var hub = w.Make("HubPanel", HubPanel).GetComponent<WorldHUBCurrencyUI>()!;
        var background = hub.Transform.Find("Background")!.GameObject;
        // The background stays hidden while there is nothing to show; it appears with the first
        // counts and goes again when the last one drops to zero.
        Assert.False(background.ActiveSelf);
        string[] names = { "Money", "Wood", "Gold", "Metal", "Diamond" };

        foreach (var name in names) hub.RegisterCurrency(w.Data(name));
        foreach (var name in names) hub.SetCurrency(name, 5);
        Assert.Equal(new[] { "Money Wood Gold", "Metal Diamond" }, Rows(hub));
        Assert.True(background.ActiveSelf);
        Assert.Equal("5", hub.GetLine("Metal")!.GetCountText());

        // Removing Wood leaves a gap in the first row, so Metal moves up from the second and
        // Diamond remains there alone. The rows are read after a step.
        hub.SetCurrency("Wood", 0);
        w.Step();
        Assert.Equal(new[] { "Money Gold Metal", "Diamond" }, Rows(hub));
        Assert.Null(hub.GetLine("Wood"));

        // Wood is left out because its line is already gone.
        foreach (var name in names.Where(n => n != "Wood")) hub.SetCurrency(name, 0);
        w.Step();
        Assert.False(background.ActiveSelf);
        Assert.Equal(new[] { "", "" }, Rows(hub));
    }

    [Fact]
    public void A_panel_line_shows_the_icon_and_the_formatted_count_and_follows_the_zoom()
    {
        using var w = new EconomyWorld();
        var panel = Panel(w);

        panel.RegisterCurrency(w.Data("Gold"));
        panel.SetCurrency("Gold", 12345);
        var line = panel.GetLine("Gold")!;
        // The tenth is cut, not rounded: 12345 is 12.345 thousand and reads 12.3K.
        Assert.Equal("12.3K", line.GetCountText());
        Assert.Equal("Icons/Gold", line.GetIcon()!.AssetPath);
        Assert.Equal(panel.Transform.Find("Lines"), line.Transform.Parent);
        // Text passed instead of a number is shown as given, without the K and M shortening.
        panel.SetCurrency("Gold", "3/8");
        Assert.Equal("3/8", line.GetCountText());
        panel.EnableCurrency("Gold", false);
        Assert.False(line.GameObject.ActiveSelf);

        // The panel multiplies its starting scale by the zoom: 2 * 3 = 6. Going back to zoom 1
        // must give 2 again, which would fail if each zoom were applied to the current scale, as
        // that would leave 6.
        w.Rig.PlayZoom(0f, 3f);
        Assert.Equal(new Vector3(6, 6, 6), panel.Transform.LocalScale);
        w.Rig.PlayZoom(0f, 1f);
        Assert.Equal(new Vector3(2, 2, 2), panel.Transform.LocalScale);
        // The panel faces the camera with the rig's in-game angles.
        Assert.True(Quaternion.Dot(MathX.Euler(w.Rig.m_InGameRot), panel.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Registering_no_currency_is_logged_and_skipped_and_unknown_names_are_ignored()
    {
        using var w = new EconomyWorld();
        var panel = Panel(w);
        var hub = w.Make("HubPanel", HubPanel).GetComponent<WorldHUBCurrencyUI>()!;

        panel.RegisterCurrency(null);
        hub.RegisterCurrency(null);
        panel.SetCurrency("Wood", 4);
        hub.SetCurrency("Wood", 0);

        // One message comes from each panel. The two calls with the unregistered name Wood add no
        // line and must not throw.
        Assert.Equal(2, w.Host.LogSink.Messages.Count(m => m == "Currency Data Missing for register"));
        Assert.Equal(0, panel.LineCount);
        Assert.False(hub.Transform.Find("Background")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_text_effect_rises_fades_keeps_at_least_one_percent_of_its_size_and_removes_itself()
    {
        // The curves are chosen for easy sums: height goes straight from 0 to 1, alpha straight
        // from 1 to 0, and size is 0 throughout, which forces the lower size limit to apply.
        const string effect = """
            {
              "name": "Note",
              "components": [ {
                "type": "TextEffect", "m_RefreshOnUpdate": true, "m_Text": { "ref": "Text" }, "m_Offsets": [0, 1], "m_Duration": 0.25, "m_Height": 2,
                "m_HeightCurve": {"keys": [[0, 0, 1, 1], [1, 1, 1, 1]]}, "m_SizeCurve": {"keys": [[0, 0], [1, 0]]},
                "m_AlphaCurve": {"keys": [[0, 1, -1, -1], [1, 0, -1, -1]]}
              } ],
              "children": [ { "name": "Text", "components": [ { "type": "Text" } ] } ]
            }
            """;
        // One frame of 0.1 s over a duration of 0.25 s advances the effect by 0.4, the step behind
        // each t below.
        using var w = new EconomyWorld(frameTime: 0.1f);
        w.Step();
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = new Vector3(5, 0, 0);
        var note = w.Make("Note", effect, anchor.Transform).GetComponent<TextEffect>()!;
        // Has to be set before Play, since the one percent limit is taken from this scale: 0.01 *
        // 2 = 0.02.
        note.Transform.LocalScale = new Vector3(2, 2, 2);

        note.Play("+5", new Color(1, 0, 0));

        // t = 0.4 inside the call: 1% of the base size, alpha 0.6, the colour kept.
        Assert.Equal("+5", note.GetText());
        Assert.Equal(0.02f, note.Transform.LocalScale.X, 4);
        Assert.Equal(0.6f, note.TextComponent!.Color.A, 4);
        Assert.Equal(1f, note.TextComponent.Color.R);

        // t = 0.8: re-placed after the frame's updates, risen by 80% of the height along the camera's up,
        // in units of the effect's (now tiny) world size.
        w.Step();
        var cameraUp = Vector3.Transform(Vector3.UnitY, MathX.Euler(w.Rig.m_InGameRot));
        // The offset of 1 plus the height of 2 times 0.8 gives 2.6, and scaling by 0.02 puts the
        // text 0.052 from the anchor.
        var expected = anchor.Transform.Position + cameraUp * (0.02f * (1f + 2f * 0.8f));
        Assert.True(Vector3.Distance(expected, note.Transform.Position) < 1e-4f, note.Transform.Position.ToString());

        w.Step(); // t = 1.2
        // Past its end the effect lives one more frame, fully transparent, and the next step
        // removes it.
        Assert.True(note.IsAlive());
        Assert.Equal(0f, note.TextComponent.Color.A, 4);
        w.Step();
        Assert.True(note.IsDestroyed);
    }

    [Fact]
    public void A_currency_line_writes_into_both_texts_when_it_has_both()
    {
        // The line refers to two separate Text objects, one through m_CountText and one through
        // m_CountTmp, so a write that stops at the first one shows up.
        const string line = """
            {
              "name": "Line",
              "components": [ { "type": "CurrencyLine", "m_Icon": { "ref": "Icon" }, "m_CountText": { "ref": "Plain" }, "m_CountTmp": { "ref": "Rich" } } ],
              "children": [
                { "name": "Icon", "components": [ { "type": "Image" } ] },
                { "name": "Plain", "components": [ { "type": "Text" } ] },
                { "name": "Rich", "components": [ { "type": "Text" } ] }
              ]
            }
            """;
        using var w = new EconomyWorld();
        var go = w.Make("Line", line);
        var currencyLine = go.GetComponent<CurrencyLine>()!;
        var plain = go.Transform.Find("Plain")!.GameObject.GetComponent<Text>()!;
        var rich = go.Transform.Find("Rich")!.GameObject.GetComponent<Text>()!;
        var green = new Color(0, 1, 0);

        currencyLine.SetCount(2_000_000);
        currencyLine.SetColor(green);
        currencyLine.SetIcon(w.Data("Wood").m_Icon);

        Assert.Equal(new[] { "2M", "2M" }, new[] { plain.Value, rich.Value });
        Assert.Equal(new[] { green, green }, new[] { plain.Color, rich.Color });
        Assert.Equal("Icons/Wood", go.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.AssetPath);
    }

    /// <summary>
    /// Turns each row into the names of its lines in child order, such as "Money Gold Metal".
    /// Destroyed lines are skipped, and an inactive row gives an empty string just like an active
    /// row without lines, so the result can't tell those two apart.
    /// </summary>
    private static string[] Rows(WorldHUBCurrencyUI hub)
    {
        var rows = hub.Transform.Find("Rows")!;
        return rows.Children.Select(r => r.GameObject.ActiveSelf
            ? string.Join(" ", r.Children.Where(c => !c.IsDestroyed).Select(c => NameOfLine(hub, c)))
            : "").ToArray();
    }

    /// <summary>
    /// Finds the name by asking the hub for each currency's line and comparing transforms. A line
    /// the hub no longer knows gives "?", which makes the row comparison fail visibly. A currency
    /// used in a new hub test must be added to this list.
    /// </summary>
    private static string NameOfLine(WorldHUBCurrencyUI hub, Transform line)
    {
        foreach (var name in new[] { "Money", "Wood", "Gold", "Metal", "Diamond" })
            if (hub.GetLine(name)?.Transform == line) return name;
        return "?";
    }
}
