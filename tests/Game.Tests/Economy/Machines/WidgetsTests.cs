/*
 * Drives three widgets built from templates in a MachineWorld and checks what they show after a
 * given number of frames, at 60 per second. The helpers copy the shipped chooser and bubble into
 * the private assets and make them at scales other than 1, while the stat texts use a small inline
 * template. Tests call the widgets' own methods, step the world, then read state back. Frame
 * counts follow from the fade, zoom and rise durations, so a change to a duration means new counts
 * here.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Economy.Machines;

/// <summary>The building widgets: the currency chooser, the info bubble and the rising stat texts.</summary>
public sealed class WidgetsTests
{
    // The shipped chooser and bubble, scaled so that a zoom's rescale shows.
    private static AffectationUI Chooser(MachineWorld m)
    {
        // The button template is copied along with the chooser because Init fills the rows with
        // buttons.
        m.CopyShipped("Templates/HUB/AffectationUI.json", "Templates/HUB/AffectationButton.json");
        return m.W.Make("Chooser", """{ "template": "Templates/HUB/AffectationUI", "name": "Chooser", "scale": [2, 2, 2] }""")
            .GetComponent<AffectationUI>()!;
    }

    private static WorldBuildingInfoBuble Bubble(MachineWorld m)
    {
        m.CopyShipped("Templates/HUB/InfoBubble.json");
        return m.W.Make("Bubble", """{ "template": "Templates/HUB/InfoBubble", "name": "Bubble", "scale": [0.5, 0.5, 0.5] }""")
            .GetComponent<WorldBuildingInfoBuble>()!;
    }

    /// <summary>
    /// Takes the first currencies of a fixed list of seven, in order; a count above 7 would index
    /// past the array and throw.
    /// </summary>
    private static List<CurrencyData> Currencies(MachineWorld m, int count)
    {
        string[] names = { "Wood", "Gold", "Metal", "Diamond", "Money", "Gem", "RVTicket" };
        return Enumerable.Range(0, count).Select(i => m.W.Data(names[i])).ToList();
    }

    /// <summary>
    /// Counts direct children only, and skips buttons already destroyed, so a row being rebuilt is
    /// not counted twice.
    /// </summary>
    private static int ButtonsUnder(Transform? line) =>
        line!.Children.Count(c => c.GameObject.GetComponent<AffectationButton>() is { } b && b.IsAlive());

    /// <summary>
    /// Seven currencies give 3 + 4: the second row takes the whole remainder and is not capped at
    /// three.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 0, false)]
    [InlineData(4, 3, 1, true)]
    [InlineData(7, 3, 4, true)]
    public void The_chooser_puts_three_buttons_on_the_first_row_and_every_other_on_the_second(
        int count, int firstRow, int secondRow, bool secondShown)
    {
        using var m = new MachineWorld();
        var ui = Chooser(m);
        var currencies = Currencies(m, count);
        ui.Init(null, currencies, 1);

        Assert.Equal(firstRow, ButtonsUnder(ui.ButtonLine1));
        Assert.Equal(secondRow, ButtonsUnder(ui.ButtonLine2));
        Assert.Equal(secondShown, ui.IsSecondLineShown);
        // Indices run on across both rows, in the order of the currency list, so with four
        // currencies the lone button of the second row has index 3.
        Assert.Equal(Enumerable.Range(0, count), ui.Buttons.Select(b => b.Index));
        Assert.Equal(currencies.Select(c => c.m_Icon), ui.Buttons.Select(b => b.Icon));
        Assert.Equal(Enumerable.Range(0, count).Select(i => i == 1), ui.Buttons.Select(b => b.IsSelected));
    }

    [Fact]
    public void A_click_moves_the_selection_and_a_rebuild_replaces_the_buttons()
    {
        using var m = new MachineWorld();
        var ui = Chooser(m);
        ui.Init(null, Currencies(m, 4), 0);
        // A copy of the list is kept because Clear empties ui.Buttons, and the old buttons must
        // still be reachable to check that they died.
        var old = ui.Buttons.ToList();
        // Index 3 sits on the second row while index 0, selected until now, sits on the first, so
        // the selection has to move across rows.
        old[3].Button!.Click();
        Assert.Equal(new[] { false, false, false, true }, ui.Buttons.Select(b => b.IsSelected));

        ui.Clear();
        Assert.Empty(ui.Buttons);
        ui.Init(null, Currencies(m, 2), 1);
        // Clear empties the list at once, but the old objects are checked for destruction only
        // after a frame has passed.
        m.Step();
        Assert.All(old, b => Assert.False(b.IsAlive()));
        Assert.Equal(2, ButtonsUnder(ui.ButtonLine1));
        Assert.False(ui.IsSecondLineShown);
    }

    [Fact]
    public void Hiding_a_chooser_mid_fade_in_jumps_to_full_then_fades_out()
    {
        using var m = new MachineWorld();
        var ui = Chooser(m);
        m.Step();
        Assert.Equal(0f, ui.Alpha);
        Assert.False(ui.IsInteractable);

        ui.Show();
        Assert.True(ui.IsInteractable);
        // Six frames are 0.1 s, about half of the fade; IsInteractable switched at once, without
        // waiting for the alpha.
        m.Step(6);
        float midway = ui.Alpha;
        Assert.InRange(midway, 0.4f, 0.65f);

        ui.Hide();
        Assert.False(ui.IsInteractable);
        m.Step();
        Assert.InRange(ui.Alpha, 0.75f, 0.95f);
        // A fade-out that began at the midway alpha would now be below it; a higher value proves
        // the jump to full came first.
        Assert.True(ui.Alpha > midway);
        m.Step(12);
        Assert.Equal(0f, ui.Alpha);
    }

    [Fact]
    public void The_info_bubble_starts_invisible_fades_in_and_out_and_shows_its_text()
    {
        using var m = new MachineWorld();
        var bubble = Bubble(m);
        m.Step();
        Assert.Equal(0f, bubble.Alpha);
        bubble.SetText("Hello");
        Assert.Equal("Hello", bubble.InfoText);

        bubble.Show();
        m.Step(13);
        Assert.Equal(1f, bubble.Alpha);
        bubble.Hide();
        m.Step(13);
        Assert.Equal(0f, bubble.Alpha);
    }

    [Fact]
    public void Bubble_and_chooser_grow_with_the_zoom_factor_from_their_authored_scale()
    {
        using var m = new MachineWorld();
        var bubble = Bubble(m);
        var ui = Chooser(m);
        m.Step();
        m.W.Rig.PlayZoom(0.1f, 3f);
        m.Step(20);
        // The zoom lasts 0.1 s, or 6 frames, so 20 frames end it. Authored scales times 3 give 0.5
        // × 3 = 1.5 and 2 × 3 = 6.
        Assert.Equal(new Vector3(1.5f), bubble.Transform.LocalScale);
        Assert.Equal(new Vector3(6f), ui.Transform.LocalScale);

        // Destroying the bubble between zooms checks that a dead widget does not stop the chooser
        // from rescaling. The chooser must return to 2 × 1 = 2; scaling from its current size
        // would leave it at 6.
        m.World.DestroyNow(bubble.GameObject);
        m.W.Rig.PlayZoom(0.1f, 1f);
        m.Step(20);
        Assert.Equal(new Vector3(2f), ui.Transform.LocalScale);
    }

    [Fact]
    public void Stat_texts_rise_one_after_another_and_return_hidden_to_their_place()
    {
        using var m = new MachineWorld();
        var go = m.W.Make("Stats", """
            { "name": "Stats", "components": [ { "type": "StatUpgradeUI", "m_IgnoreRescale": true,
                "m_UpgradeText": { "ref": "Line", "component": "Text" }, "m_GoingUpDuration": 0.5, "m_DelayBetweenText": 0.25,
                "m_ScaleFactor": 2, "m_MoveCurve": { "keys": [[0, 0, 1, 1], [1, 1, 1, 1]] } } ],
              "children": [ { "name": "Line", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """);
        var ui = go.GetComponent<StatUpgradeUI>()!;
        var template = go.Transform.Find("Line")!.GameObject;
        ui.InitText(new[] { "+1", "+2" });
        m.Step();
        // InitText makes one text per string, and the authored line they come from is gone a frame
        // later.
        Assert.False(template.IsAlive());
        Assert.Equal(new[] { "+1", "+2" }, ui.TextRects.Select(r => r.GetComponent<Text>()!.Value));
        Assert.All(ui.TextRects, r => Assert.False(r.GameObject.ActiveSelf));
        var first = ui.TextRects[0].GameObject.Transform;
        var second = ui.TextRects[1].GameObject.Transform;
        var start = first.Position;

        ui.LaunchUpgradeSequence();
        // Nine frames are 0.15 s, 30% of the 0.5 s rise, so on the straight curve the scale is
        // near 1 + (2 − 1) × 0.3 = 1.3. The second text waits 0.25 s, or 15 frames, and is still
        // hidden; at frame 18 it shows.
        m.Step(9);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.InRange(first.Position.Y - start.Y, 0.8f, 1.2f);
        Assert.InRange(first.LocalScale.X, 1.25f, 1.4f);
        m.Step(9);
        Assert.True(second.GameObject.ActiveSelf);

        // The second text ends at frame 15 + 30 = 45, so by frame 48 both are done.
        m.Step(30);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Equal(start, first.Position);
        Assert.Equal(Vector3.One, first.LocalScale);
    }
}
