/*
 * Tests the three small depot displays on their own, without a depot: the counter, the currency
 * label and the worker's mood bubble. Each test spawns a tiny template holding the widget and the
 * texts or images it refers to, calls its setters and reads back what is shown. The constructor
 * spawns the camera first, because Zoom works through MainCamera.Instance and the scaling widgets
 * follow its zoom factor.
 */
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Hub;

/// <summary>The counter, the icon-and-count label and the mood bubble.</summary>
public sealed class HUBWidgetTests : IDisposable
{
    private readonly TemplateRig m_Rig = new();

    public HUBWidgetTests()
    {
        m_Rig.Spawn("""{ "name": "Rig", "components": [ { "type": "MainCamera", "m_InGameRot": [45, 0, 0] } ] }""");
    }

    public void Dispose() => m_Rig.Dispose();

    private MainCamera Camera => MainCamera.Instance!;

    /// <summary>
    /// Ten frames let the short zoom finish, so callers read the final scale and not one on the
    /// way.
    /// </summary>
    private void Zoom(float factor)
    {
        Camera.PlayZoom(0.05f, factor);
        m_Rig.Step(10);
    }

    [Fact]
    public void The_counter_reads_plain_integers_while_the_label_uses_the_game_format()
    {
        // Both widgets sit on one object but write to separate texts, so the same numbers can be
        // compared side by side.
        var go = m_Rig.Spawn("""
            { "name": "W", "components": [
              { "type": "HUBCountUI", "m_Count": { "ref": "Count", "component": "Text" } },
              { "type": "HUBCurrencyUI", "m_CountTmp": { "ref": "Label", "component": "Text" } } ],
              "children": [ { "name": "Count", "components": [ { "type": "Text" } ] }, { "name": "Label", "components": [ { "type": "Text" } ] } ] }
            """);
        var counter = go.GetComponent<HUBCountUI>()!;
        var label = go.GetComponent<HUBCurrencyUI>()!;

        counter.SetCount(1500, 2000);
        label.SetCount(1500, 2000);
        Assert.Equal("1500/2000", counter.CountText);
        Assert.Equal(CurrencyStr.Format(1500) + "/" + CurrencyStr.Format(2000), label.CountText);
        // Makes sure that 1500 and 2000 really look different in the two formats; otherwise the
        // two checks above could not tell them apart.
        Assert.NotEqual(counter.CountText, label.CountText);

        label.SetCount(7);
        Assert.Equal(CurrencyStr.Format(7), label.CountText);
    }

    [Fact]
    public void A_label_without_icon_or_text_ignores_the_calls()
    {
        var label = m_Rig.Spawn("""{ "name": "L", "components": [ { "type": "HUBCurrencyUI" } ] }""").GetComponent<HUBCurrencyUI>()!;
        label.SetIcon(new Sprite("Icons/Wood"));
        label.SetCount(3);
        label.SetCount(3, 4);
        // With no icon or text assigned, the three calls must pass without throwing, and the
        // getters report null and an empty string.
        Assert.Null(label.Icon);
        Assert.Equal("", label.CountText);
    }

    /// <summary>
    /// The scale is the creation scale times the current factor, not a running product. Starting at
    /// 2, a zoom of 3 gives 6; a second 3 leaves it at 6, not 18, and a factor of 1 brings it back
    /// to 2. With rescaling off it stays at 2.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, 3f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 3f, 1f)]
    public void A_rescaling_label_follows_the_zoom_factor_from_its_creation_scale(bool rescale, float factor, float expected)
    {
        var label = m_Rig.Spawn($$"""
            { "name": "L", "scale": [2, 2, 2], "components": [ { "type": "HUBCurrencyUI", "m_EnableRescale": {{(rescale ? "true" : "false")}},
              "m_CamLocalPos": [0, 2, 0] } ] }
            """).GetComponent<HUBCurrencyUI>()!;
        Zoom(3f);
        Zoom(factor);
        Assert.Equal(new Vector3(2 * expected), label.Transform.LocalScale);
    }

    [Fact]
    public void The_mood_bubble_hides_at_start_shows_text_and_icon_and_always_scales_with_the_zoom()
    {
        var indicator = m_Rig.Spawn("""
            { "name": "M", "components": [ { "type": "HUBWorkerMoodIndicator", "m_Mood": { "ref": "Bubble" },
              "m_MoodText": { "ref": "Bubble/Text", "component": "Text" }, "m_MoodIcon": { "ref": "Bubble/Icon", "component": "Image" } } ],
              "children": [ { "name": "Bubble", "children": [
                { "name": "Text", "components": [ { "type": "Text" } ] }, { "name": "Icon", "components": [ { "type": "Image" } ] } ] } ] }
            """).GetComponent<HUBWorkerMoodIndicator>()!;
        // The bubble is hidden by the indicator's start, which needs this frame to run.
        m_Rig.Step();
        Assert.False(indicator.IsMoodShown);

        var icon = new Sprite("Icons/Gold");
        indicator.SetMood("好饿", icon);
        Assert.True(indicator.IsMoodShown);
        Assert.Equal("好饿", indicator.MoodText);
        Assert.Same(icon, indicator.MoodIcon);

        // The template sets no rescale flag, unlike the label, and the bubble still grows from 1
        // to 2.
        Zoom(2f);
        Assert.Equal(new Vector3(2f), indicator.Transform.LocalScale);
        indicator.HideMood();
        Assert.False(indicator.IsMoodShown);

        // There is nothing to assert afterwards: the test passes if changing the zoom does not
        // throw once the bubble is gone.
        m_Rig.World.DestroyNow(indicator.GameObject);
        Zoom(1f); // a destroyed bubble is no longer told
    }
}
