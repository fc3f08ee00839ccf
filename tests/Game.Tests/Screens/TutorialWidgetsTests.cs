/*
 * Checks two HUD widgets built from small JSON templates in an EconomyWorld, with time advanced by
 * w.Host.StepSeconds. The joystick tutorial must move its hand in whole figures of eight and then
 * hide, and a second Show must restart its time. The oxygen bar must pulse under its threshold and
 * get its own scale and colour back above it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Economy;

namespace Game.Tests.Screens;

/// <summary>The joystick tutorial's figure of eight and the oxygen bar's pulse.</summary>
public sealed class TutorialWidgetsTests
{
    /// <summary>
    /// One figure takes 2 s. Loops of radius 50 centred 50 either side of the middle meet at the
    /// origin, and the top of the left one is (−50, 50).
    /// </summary>
    private static TutorialJoystickView Tutorial(EconomyWorld w, int displaySeconds) => w.Make("Tuto", $$"""
        { "name": "Tuto", "components": [ { "type": "TutorialJoystickView", "m_Hand": { "ref": "Hand", "component": "RectTransform" },
            "m_MoveDuration": 2, "m_CenterExtent": 50, "m_Radius": 50, "m_DisplayDuration": {{displaySeconds}} } ],
          "children": [ { "name": "Hand", "components": [ { "type": "RectTransform" } ] } ] }
        """).GetComponent<TutorialJoystickView>()!;

    /// <summary>
    /// The display time is rounded up to whole figures: 1 s gives one figure, 2 s, and 3 s gives
    /// two, 4 s. Zero hides the tutorial at once.
    /// </summary>
    [Theory]
    // display seconds, seconds shown (one figure of eight takes 2 s)
    [InlineData(0, 0.0)]
    [InlineData(1, 2.0)]
    [InlineData(3, 4.0)]
    public void The_hand_draws_whole_figures_of_eight_until_the_display_time_then_the_tutorial_hides(int display, double shown)
    {
        using var w = new EconomyWorld();
        var tutorial = Tutorial(w, display);
        var hand = tutorial.Transform.Find("Hand")!.GameObject.GetComponent<RectTransform>()!;
        tutorial.Show();
        if (shown == 0)
        {
            Assert.False(tutorial.IsVisible());
            Assert.False(tutorial.IsHandAnimating);
            return;
        }
        // A quarter in: the top of the left loop; half-way: the middle where the loops meet.
        w.Host.StepSeconds(0.25);
        // The hand covers a quarter of a loop between this check and the next, 0.25 s apart, which
        // fits 1 s a loop and 2 s a figure. The tolerance of 6 units absorbs the frame steps.
        Assert.Equal(new Vector2(-50, 50), hand.AnchoredPosition, new Vector2Comparer(6f));
        w.Host.StepSeconds(0.25);
        Assert.Equal(Vector2.Zero, hand.AnchoredPosition, new Vector2Comparer(6f));
        // This stops 0.1 s before the end, and the next step goes 0.05 s past it: for 2 s shown,
        // the checks fall at 1.9 s and 2.05 s.
        w.Host.StepSeconds(shown - 0.5 - 0.1);
        Assert.True(tutorial.IsVisible());
        w.Host.StepSeconds(0.15);
        Assert.False(tutorial.IsVisible());
        Assert.False(tutorial.IsHandAnimating);
    }

    [Fact]
    public void Showing_the_tutorial_again_starts_its_display_time_over()
    {
        using var w = new EconomyWorld();
        var tutorial = Tutorial(w, 3); // two figures: 4 s
        tutorial.Show();
        w.Host.StepSeconds(2.0);
        tutorial.Show();
        // Without a restart the tutorial would have hidden at 4 s. Restarted at 2 s it runs until
        // 6 s, so it is still visible at 5 s and gone at 6.2 s.
        w.Host.StepSeconds(3.0); // 5 s after the first show, 3 s after the second
        Assert.True(tutorial.IsVisible());
        Assert.True(tutorial.IsHandAnimating);
        w.Host.StepSeconds(1.2);
        Assert.False(tutorial.IsVisible());
        Assert.False(tutorial.IsHandAnimating);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void The_oxygen_bar_pulses_below_its_threshold_and_returns_to_its_look_above_it()
    {
        using var w = new EconomyWorld();
        var bar = w.Make("Oxygen", """
            { "name": "Oxygen", "components": [ { "type": "OxygenView", "m_ContainerTr": { "ref": "Box" },
                "m_FillImage": { "ref": "Box/Fill", "component": "Image" }, "m_BarImage": { "ref": "Box/Bar", "component": "Image" },
                "m_BgImage": { "ref": "Box/Bg", "component": "Image" }, "m_PulseDuration": 0.5, "m_PulseFactor": 1.5, "m_PulseThreshold": 0.25,
                "m_NormalColor": "#FFFFFF", "m_PulseColor": "#FF0000" } ],
              "children": [ { "name": "Box", "scale": [2, 2, 2], "children": [
                { "name": "Fill", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] },
                { "name": "Bg", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] } ] }
            """).GetComponent<OxygenView>()!;
        // The box starts at scale 2, not 1, so a bar that reset to a fixed scale of 1 would be
        // caught.
        var box = bar.Transform.Find("Box")!;
        var barImage = box.Find("Bar")!.GameObject.GetComponent<Image>()!;
        bar.Show();

        bar.SetFillAmount(0.5f);
        Assert.False(bar.IsPulsing);
        bar.SetFillAmount(0.2f);
        Assert.True(bar.IsPulsing);
        // The check comes half-way through the 0.5 s pulse. The factor 1.5 on a scale of 2 would
        // give 3, so 2.5 leaves room for the easing.
        w.Host.StepSeconds(0.25);
        Assert.True(box.LocalScale.X > 2.5f, "the pulse swells the bar");
        Assert.NotEqual(Color.White, barImage.Color);
        // A second low value arrives while the bar is swollen; the look restored below must still
        // be the one from before the pulse.
        bar.SetFillAmount(0.1f);
        Assert.True(bar.IsPulsing);
        bar.SetFillAmount(0.6f);
        Assert.False(bar.IsPulsing);
        Assert.Equal(new Vector3(2, 2, 2), box.LocalScale);
        Assert.Equal(Color.White, barImage.Color);
        Assert.Equal(0.6f, box.Find("Fill")!.GameObject.GetComponent<Image>()!.FillAmount);
    }
}
