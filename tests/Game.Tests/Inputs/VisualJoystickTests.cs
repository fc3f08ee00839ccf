using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Inputs;

public sealed class VisualJoystickTests
{
    public static TheoryData<float, float, float, float, float, float, float, float> PressesNearRest => new()
    {
        // screen width, height; press offset from rest (canvas units); expected position; expected direction
        { 540, 960, 30, 40, 0.3f, 0.4f, 0.6f, 0.8f },
        { 540, 960, -60, 0, -0.6f, 0f, -1f, 0f },
        { 540, 960, 6, 8, 0.06f, 0.08f, 0f, 0f },   // inside the dead zone: position but no direction
        { 540, 960, 0, 0, 0f, 0f, 0f, 0f },
        { 1080, 1920, 0, -99, 0f, -0.99f, 0f, -1f },
        { 600, 900, 12, -9, 0.12f, -0.09f, 0f, 0f },
        { 600, 900, 16, -12, 0.16f, -0.12f, 0.8f, -0.6f },   // on the dead zone's edge: a direction
        { 600, 900, -48, 64, -0.48f, 0.64f, -0.6f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(PressesNearRest))]
    public void A_press_near_the_rest_position_moves_the_knob_under_the_finger_and_release_gives_zero(
        float width, float height, float dx, float dy, float px, float py, float dirX, float dirY)
    {
        using var rig = new JoystickRig(new Vector2(width, height));
        rig.AssertReleased();
        var finger = rig.FromRest(dx, dy);

        rig.Hold(finger);
        Assert.True(rig.Stick.IsTouching());
        Near.Equal(new Vector2(px, py), rig.Stick.m_Position, 1e-3f);
        Near.Equal(new Vector2(dirX, dirY), rig.Stick.m_Direction, 1e-3f);
        Assert.Equal(JoystickRig.RestPosition, rig.Base.AnchoredPosition);
        Near.Equal(finger, rig.Knob.WorldRect.Center, 0.01f);

        rig.Hold(finger);
        Near.Equal(new Vector2(px, py), rig.Stick.m_Position, 1e-3f);

        rig.Release(finger);
        rig.AssertReleased();
    }

    [Fact]
    public void A_press_far_from_rest_recentres_the_base_under_the_finger_with_zero_output()
    {
        using var rig = new JoystickRig();
        var finger = rig.FromRest(150, 300);

        rig.Hold(finger);
        Assert.True(rig.Stick.IsTouching());
        Assert.Equal(Vector2.Zero, rig.Stick.m_Position);
        Assert.Equal(Vector2.Zero, rig.Stick.m_Direction);
        Near.Equal(JoystickRig.RestPosition + new Vector2(150, 300), rig.Base.AnchoredPosition, 1e-3f);
        Assert.Equal(Vector2.Zero, rig.Knob.AnchoredPosition);
        Near.Equal(finger, rig.Base.WorldRect.Center, 0.01f);

        // The next drag is measured from where the base now stands.
        rig.Hold(rig.FromRest(150, 350));
        Near.Equal(new Vector2(0f, 0.5f), rig.Stick.m_Position, 1e-3f);
        Near.Equal(new Vector2(0f, 1f), rig.Stick.m_Direction, 1e-3f);

        rig.Release(rig.FromRest(150, 350));
        rig.AssertReleased();
    }

    [Fact]
    public void Dragging_beyond_the_rim_drags_the_base_and_clamps_the_output_to_length_one()
    {
        using var rig = new JoystickRig();
        rig.Hold(rig.FromRest(0, 0));
        Assert.Equal(Vector2.Zero, rig.Stick.m_Position);

        // 300 units out along (0.6, 0.8): the base follows by 200 so the finger sits on the rim.
        var finger = rig.FromRest(180, 240);
        rig.Hold(finger);
        Near.Equal(new Vector2(0.6f, 0.8f), rig.Stick.m_Position, 1e-3f);
        Assert.Equal(1f, rig.Stick.m_Position.Length(), 3);
        Near.Equal(new Vector2(0.6f, 0.8f), rig.Stick.m_Direction, 1e-3f);
        Near.Equal(JoystickRig.RestPosition + new Vector2(120, 160), rig.Base.AnchoredPosition, 1e-3f);
        Near.Equal(new Vector2(60, 80), rig.Knob.AnchoredPosition, 1e-3f);
        Near.Equal(finger, rig.Knob.WorldRect.Center, 0.01f);

        // Coming back inside the rim leaves the base where it was dragged.
        rig.Hold(rig.FromRest(120, 160 + 50));
        Near.Equal(JoystickRig.RestPosition + new Vector2(120, 160), rig.Base.AnchoredPosition, 1e-3f);
        Near.Equal(new Vector2(0f, 0.5f), rig.Stick.m_Position, 1e-3f);

        // Back onto the base's centre: inside the dead zone, no direction.
        rig.Hold(rig.FromRest(120 + 3, 160));
        Near.Equal(new Vector2(0.03f, 0f), rig.Stick.m_Position, 1e-3f);
        Assert.Equal(Vector2.Zero, rig.Stick.m_Direction);

        rig.Release(rig.FromRest(0, 0));
        rig.AssertReleased();
    }

    [Fact]
    public void A_press_over_a_visible_top_layer_screen_is_ignored_for_the_whole_touch()
    {
        using var rig = new JoystickRig();
        var hud = ProgressionView.Instance!;
        // A button covering the base's rest position.
        var button = AddButton(hud.Transform, rig.FromRest(0, 0) - rig.ScreenCentre, rig.Canvas.ScaleFactor);
        hud.Show();
        rig.Game.Step(20);
        var onButton = rig.FromRest(10, 10);
        Assert.True(UIBinding.Instance!.CanMovePlayerFromUIPos(onButton.X, onButton.Y));

        rig.Hold(onButton);
        rig.AssertReleased();
        // Sliding off the button does not start the stick either: the touch was the screen's.
        rig.Hold(rig.FromRest(0, 400));
        rig.Hold(rig.FromRest(60, 400));
        rig.AssertReleased();
        rig.Release(rig.FromRest(60, 400));
        rig.AssertReleased();

        // Once the screen hides, the same spot drives the stick.
        hud.Hide();
        rig.Game.Step(20);
        Assert.False(button.ActiveInHierarchy);
        rig.Hold(onButton);
        Near.Equal(new Vector2(0.1f, 0.1f), rig.Stick.m_Position, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screens_that_let_touches_through_do_not_stop_the_stick(bool underAHigherLayer)
    {
        using var rig = new JoystickRig();
        var spot = rig.FromRest(30, 40);
        if (underAHigherLayer)
        {
            // A screen that takes touches, under a visible layer-3 screen that has nothing at this spot.
            AddButton(ProgressionView.Instance!.Transform, spot - rig.ScreenCentre, rig.Canvas.ScaleFactor);
            ProgressionView.Instance!.Show();
            MetaView.Instance!.Show();
        }
        else
        {
            // The top layer's only screen, flagged as ignored for movements.
            AddButton(BonusFeedbacksView.Instance!.Transform, spot - rig.ScreenCentre, rig.Canvas.ScaleFactor);
            BonusFeedbacksView.Instance!.Show();
        }
        rig.Game.Step(20);

        rig.Hold(spot);
        Assert.True(rig.Stick.IsTouching());
        Near.Equal(new Vector2(0.3f, 0.4f), rig.Stick.m_Position, 1e-3f);
    }

    public enum Interruption { Pause, FocusLoss, Disable }

    [Theory]
    [InlineData(Interruption.Pause)]
    [InlineData(Interruption.FocusLoss)]
    [InlineData(Interruption.Disable)]
    public void An_interruption_while_touching_resets_the_stick_until_a_new_press(Interruption interruption)
    {
        using var rig = new JoystickRig();
        rig.Hold(rig.FromRest(0, 0));
        rig.Hold(rig.FromRest(300, 0));
        Assert.Equal(new Vector2(1f, 0f), rig.Stick.m_Position);

        switch (interruption)
        {
            case Interruption.Pause: rig.Game.World.RaisePause(true); break;
            case Interruption.FocusLoss: rig.Game.World.RaiseFocus(false); break;
            case Interruption.Disable: rig.Stick.Enabled = false; break;
        }
        rig.AssertReleased();

        switch (interruption)
        {
            case Interruption.Pause: rig.Game.World.RaisePause(false); break;
            case Interruption.FocusLoss: rig.Game.World.RaiseFocus(true); break;
            case Interruption.Disable: rig.Stick.Enabled = true; break;
        }
        // The finger is still down, but the touch does not come back on its own.
        rig.Hold(rig.FromRest(50, 0));
        rig.AssertReleased();
        rig.Release(rig.FromRest(50, 0));
        rig.AssertReleased();

        rig.Hold(rig.FromRest(50, 0));
        Near.Equal(new Vector2(0.5f, 0f), rig.Stick.m_Position, 1e-3f);
    }

    /// <summary>A 200 × 200 ray-cast target centred at <paramref name="offsetPixels"/> from the screen centre.</summary>
    internal static GameObject AddButton(Transform screen, Vector2 offsetPixels, float scaleFactor)
    {
        var go = new GameObject("Button");
        go.Transform.SetParent(screen, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 200);
        rt.AnchoredPosition = offsetPixels / scaleFactor;
        go.AddComponent<Image>();
        return go;
    }
}
