/*
 * Tests the showing, fading, scaling and tapping of WorldButtonUI in a WorldUIWorld, which
 * supplies the camera rig, the anchor and the button builder. Two small subclasses give the tests
 * a way in: one exposes inherited members, the other overrides the tap. A typical test builds a
 * button, calls Show or Hide, steps frames and checks the whole state with AssertShown or
 * AssertHidden. Fades are measured in frames by FramesToSettle, and zoom tests run the rig to its
 * other view and compare scales with the base scale given at creation.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.WorldUI;

/// <summary>
/// Opens the inherited group and button to the tests. The null-forgiving reads rely on the builder
/// having set both fields.
/// </summary>
public sealed class PlainButton : WorldButtonUI
{
    public CanvasGroup Group => m_CanvasGroup!;
    public Button PressTarget => m_Button!;
}

/// <summary>A subclass taking the tap itself, as the upgrade and shop buttons do.</summary>
public sealed class CountingButton : WorldButtonUI
{
    public int Taps;

    public override void OnButtonTaped()
    {
        // The base call raises onButton, so an override that left it out would count the tap while
        // listeners heard nothing.
        Taps++;
        base.OnButtonTaped();
    }
}

public sealed class WorldButtonUITests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test disposes this world and puts another in its place; Dispose
    /// then releases whichever is held.
    /// </summary>
    private WorldUIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private PlainButton NewButton(float baseScale = 1f) => m_World.Button<PlainButton>(new Vector3(baseScale));

    private static void AssertHidden(PlainButton button)
    {
        // Hidden means switched off as well as transparent: the object is inactive, so alpha 0
        // alone is not enough.
        Assert.False(button.IsVisible);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(0f, button.Group.Alpha);
        Assert.False(button.Group.Interactable);
    }

    private static void AssertShown(PlainButton button)
    {
        Assert.True(button.IsVisible);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(1f, button.Group.Alpha);
        Assert.True(button.Group.Interactable);
    }

    /// <summary>Frames until the button's fade has settled (alpha at its end and the group state set).</summary>
    private int FramesToSettle(PlainButton button, bool showing)
    {
        // Counts from 1 because a step is taken before each check, so the result is the number of
        // frames stepped by this call. A fade still running after 200 fails the test.
        for (int frames = 1; frames <= 200; frames++)
        {
            m_World.Step();
            // The two directions end on different signs. A show turns Interactable on at its end,
            // but a hide turns it off at its start, so its end is seen by the object going
            // inactive.
            bool settled = showing ? button.Group.Interactable : !button.GameObject.ActiveSelf;
            if (settled) return frames;
        }
        throw new Xunit.Sdk.XunitException("the fade never ended");
    }

    [Fact]
    public void A_button_starts_hidden_and_inactive()
    {
        var button = NewButton();
        AssertHidden(button);
        m_World.Step(5);
        AssertHidden(button);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Fades_last_a_quarter_second_of_scaled_time(float timeScale)
    {
        m_World.World.Time.TimeScale = timeScale;
        var button = NewButton();

        button.Show(false);
        // A fading button is active from the first moment, since it has to be drawn, but it takes
        // presses only when fully shown.
        Assert.True(button.GameObject.ActiveSelf);
        Assert.False(button.Group.Interactable);
        m_World.Step(3);
        Assert.InRange(button.Group.Alpha, 0.01f, 0.99f);
        // 0.25 s at 1/60 s a frame is 15 steps, the first inside Show; the next frame finishes.
        int expected = (int)MathF.Round(15f / timeScale);
        // The three frames already stepped are added back. At scale 0.5 the fade takes 30 frames,
        // so a total of 29 to 31 passes.
        Assert.InRange(FramesToSettle(button, showing: true) + 3, expected - 1, expected + 1);
        AssertShown(button);

        button.Hide(false);
        Assert.False(button.Group.Interactable);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.InRange(FramesToSettle(button, showing: false), expected - 1, expected + 1);
        AssertHidden(button);
    }

    [Fact]
    public void Fades_stand_still_while_the_game_is_paused()
    {
        var button = NewButton();
        m_World.World.Time.TimeScale = 0f;
        // Show takes a fade step of its own, so a frame passes at scale 0 first and that step
        // falls in paused time too; the alpha can then be compared with exactly 0.
        m_World.Step();
        button.Show(false);
        m_World.Step(60);
        Assert.Equal(0f, button.Group.Alpha);
        m_World.World.Time.TimeScale = 1f;
        m_World.Step(20);
        AssertShown(button);
    }

    [Fact]
    public void Immediate_show_and_hide_switch_at_once()
    {
        var button = NewButton();
        button.Show(true);
        AssertShown(button);
        button.Hide(true);
        AssertHidden(button);
    }

    [Fact]
    public void Show_during_a_hide_fade_turns_back_from_the_current_alpha()
    {
        var button = NewButton();
        button.Show(true);
        button.Hide(false);
        m_World.Step(5);
        float alpha = button.Group.Alpha;
        // Five or six of the fade's 15 steps have been taken, leaving an alpha near two thirds.
        // That is clear of both ends, so a restart from 0 or 1 would be noticed.
        Assert.InRange(alpha, 0.3f, 0.9f);

        button.Show(false);
        // One fade step may already be included, about 1/15, but a jump to either end of the range
        // may not.
        Assert.InRange(button.Group.Alpha, alpha, alpha + 0.1f);
        for (int i = 0; i < 10; i++)
        {
            float before = button.Group.Alpha;
            m_World.Step();
            Assert.True(button.Group.Alpha >= before, "the hide fade was not replaced");
        }
        // The ten frames of the loop count as well. The turned-back fade takes the full 15 frames
        // or so although it starts part way up.
        Assert.InRange(FramesToSettle(button, showing: true) + 10, 14, 16);
        AssertShown(button);
    }

    [Fact]
    public void Immediate_show_during_a_hide_fade_stays_shown()
    {
        var button = NewButton();
        button.Show(true);
        button.Hide(false);
        m_World.Step(5);

        button.Show(true);
        // Thirty frames are twice a fade, so a hide fade left running would have ended and
        // switched the button off by now.
        m_World.Step(30);
        AssertShown(button);
    }

    [Fact]
    public void Show_when_visible_and_hide_when_hidden_change_nothing()
    {
        var button = NewButton(baseScale: 2f);
        button.Hide(false);
        AssertHidden(button);

        button.Show(false);
        m_World.Step(10);
        // The odd scale of 5 is a marker: a Show that did its work again would set the scale from
        // the zoom and wipe it out.
        button.Transform.LocalScale = new Vector3(5f);
        float alpha = button.Group.Alpha;
        button.Show(false);
        Assert.Equal(new Vector3(5f), button.Transform.LocalScale);
        Assert.Equal(alpha, button.Group.Alpha);
        // The first fade goes on where it was: it ends on schedule, not 15 frames from now.
        Assert.True(FramesToSettle(button, showing: true) <= 7);
    }

    [Fact]
    public void Buttons_scale_with_the_zoom_factor_through_their_own_subscription()
    {
        var shown = NewButton(baseScale: 2f);
        var hidden = NewButton(baseScale: 0.5f);
        shown.Show(true);

        var factors = m_World.RunZoom(zoomOut: true);
        // A factor strictly between 1 and 3 proves that the zoom passes through steps instead of
        // jumping.
        Assert.Contains(factors, f => f > 1f && f < 3f);
        // The zoomed-out factor is 3, so base 2 becomes 6 and base 0.5 becomes 1.5. The hidden
        // button follows too, although it is inactive.
        Assert.Equal(new Vector3(6f), shown.Transform.LocalScale);
        Assert.Equal(new Vector3(1.5f), hidden.Transform.LocalScale);

        m_World.RunZoom(zoomOut: false);
        Assert.Equal(new Vector3(2f), shown.Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f), hidden.Transform.LocalScale);
    }

    [Fact]
    public void A_button_made_while_zoomed_out_shows_at_the_current_zoom()
    {
        m_World.RunZoom(zoomOut: true);
        var button = NewButton(baseScale: 2f);
        // No zoom change has been raised since this button was made, so it keeps its base scale
        // until Show applies the current factor: 2 * 3 = 6.
        Assert.Equal(new Vector3(2f), button.Transform.LocalScale);
        button.Show(false);
        Assert.Equal(new Vector3(6f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_button_shown_before_the_rig_is_set_up_keeps_its_own_size()
    {
        m_World.Dispose();
        m_World = new WorldUIWorld(setUpRig: false);
        // Checks the precondition: the multiplier still reads 0, yet the button must come out at
        // its base size and not shrink to nothing.
        Assert.Equal(0f, m_World.Rig.m_ZoomOffsetMultiplier);
        var button = NewButton(baseScale: 2f);
        button.Show(true);
        Assert.Equal(new Vector3(2f), button.Transform.LocalScale);
    }

    [Fact]
    public void A_zoom_places_the_button_for_its_new_size()
    {
        var button = NewButton();
        button.Init(Vector3.Zero, new Vector2(0f, 1f));
        button.Show(true);
        m_World.RunZoom(zoomOut: true);

        // The offset of one unit up is turned by the rig's in-game rotation and grows with the
        // button, so at factor 3 it ends three units from the anchor.
        var up = Vector3.Transform(Vector3.UnitY, MathX.Euler(WorldUIWorld.DefaultInGameRot));
        Near.Equal(up * 3f, button.Transform.Position);
    }

    [Fact]
    public void While_the_player_is_blocked_buttons_show_but_cannot_be_pressed()
    {
        var button = NewButton();
        int taps = 0;
        button.onButton += () => taps++;

        // The call is static and reaches existing buttons. AssertShown still passes, since
        // blocking affects the Button and not the group's Interactable.
        WorldButtonUI.PlayerBlockedChanged(true);
        button.Show(true);
        AssertShown(button);
        button.PressTarget.Click();
        Assert.Equal(0, taps);

        WorldButtonUI.PlayerBlockedChanged(false);
        button.PressTarget.Click();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_tap_raises_onButton_and_reaches_overrides()
    {
        var plain = NewButton();
        plain.Show(true);
        plain.PressTarget.Click(); // no listener: nothing happens
        int taps = 0;
        plain.onButton += () => taps++;
        plain.PressTarget.Click();
        plain.PressTarget.Click();
        Assert.Equal(2, taps);

        var counting = m_World.Button<CountingButton>();
        counting.Show(true);
        int raised = 0;
        counting.onButton += () => raised++;
        counting.GetComponentInChildren<Button>()!.Click();
        Assert.Equal((1, 1), (counting.Taps, raised));
    }

    [Fact]
    public void Destroyed_buttons_and_a_destroyed_rig_are_left_alone()
    {
        var gone = NewButton(baseScale: 2f);
        var kept = NewButton(baseScale: 2f);
        // The destroyed button must drop out of both the static call and the rig's zoom event, or
        // the next two lines would reach a dead object.
        m_World.World.DestroyNow(gone.GameObject);

        WorldButtonUI.PlayerBlockedChanged(true);
        m_World.RunZoom(zoomOut: true);
        Assert.Equal(new Vector3(6f), kept.Transform.LocalScale);
        Assert.False(kept.PressTarget.Enabled);

        m_World.World.DestroyNow(m_World.Rig.GameObject);
        kept.Show(true);
        // Without a rig there is no zoom factor to apply, so Show goes back to the base scale of
        // 2.
        Assert.Equal(new Vector3(2f), kept.Transform.LocalScale);
        m_World.World.DestroyNow(kept.GameObject);
        WorldButtonUI.PlayerBlockedChanged(false);
    }
}
