/*
 * Tests the widget by the player that shows an oxygen bar and a bag counter as two separately
 * fading groups. A show request fades a group in and starts a delay, after which it fades out; a
 * full bag keeps its group up. Tests call the widget directly or reach it through the player's
 * position, the stack or the game phase, then run a counted number of frames and read the alphas.
 * The last test uses a different world to check scaling with the camera zoom.
 */
using System.Numerics;
using Game.Tests.WorldUI;
using Game.Tests.Economy.Oxygen;

namespace Game.Tests.Economy.PlayerWidgets;

public sealed class PlayerUITests
{
    // 0.25 s fades and 2 s delays at 0.02 s frames.
    private const int FadeFrames = 13;
    /// <summary>
    /// 2 / 0.02 = 100 frames. The fade's 0.25 / 0.02 = 12.5 is rounded up to 13, so that a fade has
    /// ended after that many.
    /// </summary>
    private const int DelayFrames = 100;

    [Fact]
    public void Both_groups_start_hidden_and_the_oxygen_group_fades_in_then_out_after_its_delay()
    {
        using var w = new OxygenWorld();
        var ui = w.Widget;
        Assert.Equal(0f, ui.LifeAlpha);
        Assert.Equal(0f, ui.BagAlpha);
        Assert.False(ui.IsLifeVisible);
        Assert.False(ui.IsBagVisible);
        w.StartPlaying();
        Assert.Equal(0f, ui.LifeAlpha);

        ui.SetLifeVisible();
        Assert.True(ui.IsLifeVisible);
        float first = ui.LifeAlpha;
        // The request itself makes the first fade step, with no frame run in between; one step is
        // about 0.02 / 0.25 = 0.08.
        Assert.InRange(first, 0.01f, 0.2f);
        w.Frames(FadeFrames);
        Assert.Equal(1f, ui.LifeAlpha);

        // Requests while it is up only restart the timer.
        w.Frames(DelayFrames - 20);
        ui.SetLifeVisible();
        Assert.Equal(1f, ui.LifeAlpha);
        // 80 frames before the second request and 90 after it make 170, far beyond the delay of
        // 100. The group is still up only because the request restarted the timer.
        w.Frames(DelayFrames - 10);
        Assert.True(ui.IsLifeVisible);
        Assert.Equal(1f, ui.LifeAlpha);
        // 90 + 12 = 102 frames since the last request, just past the delay. The visible flag drops
        // as the fade-out starts, while the alpha needs the frames below to reach 0.
        w.Frames(12);
        Assert.False(ui.IsLifeVisible);
        w.Frames(FadeFrames + 1);
        Assert.Equal(0f, ui.LifeAlpha);
    }

    [Fact]
    public void Leaving_the_area_shows_the_oxygen_bar_and_it_fades_after_the_player_is_back()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        // 12 units from the centre lies outside the oxygen area, so the bar appears without a
        // direct request and its fill drops below 1.
        w.PlaceAt(new Vector3(12f, 0f, 0f));
        w.Frames(FadeFrames + 1);
        Assert.Equal(1f, w.Widget.LifeAlpha);
        Assert.True(w.Widget.LifeFillAmount < 1f);

        w.PlaceAt(Vector3.Zero);
        w.Frames(DelayFrames + FadeFrames + 3);
        Assert.Equal(0f, w.Widget.LifeAlpha);
    }

    /// <summary>
    /// Row 3 has infinite stacking: the text drops the capacity and the alert stays off, yet the
    /// group remains on screen because the full flag is set. Row 4 shows thousands shortened with a
    /// K.
    /// </summary>
    [Theory]
    [InlineData(5, 30, false, false, "5/30", false, false)]
    [InlineData(30, 30, false, true, "30/30", true, true)]
    [InlineData(30, 30, true, true, "30", false, true)]
    [InlineData(1500, 2000, false, false, "1.5K/2K", false, false)]
    public void The_bag_counter_reads_the_amount_and_a_full_bag_stays_on_screen(
        int amount, int max, bool infinite, bool isMax, string text, bool alert, bool stays)
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var ui = w.Widget;

        ui.SetBagCounter(amount, max, infinite, isMax);
        ui.SetBagVisible();
        Assert.Equal(text, ui.BagCounter);
        Assert.Equal(alert, ui.IsBagFullAlertShown);

        // 100 + 13 + 3 = 116 frames cover the delay and the whole fade, so a group still visible
        // now is being held up by the full flag.
        w.Frames(DelayFrames + FadeFrames + 3);
        Assert.Equal(stays, ui.IsBagVisible);
        Assert.Equal(stays ? 1f : 0f, ui.BagAlpha);
    }

    [Fact]
    public void The_stack_drives_the_bag_counter()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var stack = w.Player.m_Stack!;
        stack.SetMaxCapacity(10);
        stack.GiveCurrency(w.World.Assets.Load<CurrencyData>("Currencies/Wood"), 10);
        w.Frames();

        Assert.Equal("10/10", w.Widget.BagCounter);
        Assert.True(w.Widget.IsBagFullAlertShown);
    }

    [Fact]
    public void Once_the_level_ends_nothing_shows_any_more()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var ui = w.Widget;
        ui.SetLifeVisible();
        ui.SetBagCounter(30, 30, false, true);
        ui.SetBagVisible();
        w.Frames(5);

        // The bag is full and both groups are in mid-fade, the hardest case to hide. Their alphas
        // must be 0 at once, without another frame.
        w.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        Assert.True(ui.IsEnding);
        Assert.Equal(0f, ui.LifeAlpha);
        Assert.Equal(0f, ui.BagAlpha);
        // Requests after the ending are ignored; without that, a late hit or pickup could bring
        // the widget back.
        ui.SetLifeVisible();
        ui.SetBagVisible();
        w.Frames(FadeFrames + 1);
        Assert.Equal(0f, ui.LifeAlpha);
        Assert.Equal(0f, ui.BagAlpha);
        Assert.False(ui.IsLifeVisible);
    }

    [Fact]
    public void The_zoom_factor_scales_the_widget_from_its_scale_at_creation()
    {
        using var world = new WorldUIWorld();
        // A starting scale of 0.5 instead of 1 shows that the zoom factor multiplies the original
        // scale and does not replace it.
        var ui = world.Widget<PlayerUI>(new Vector3(0f, 2f, 0f), localScale: new Vector3(0.5f, 0.5f, 0.5f));

        var factors = world.RunZoom(zoomOut: true);
        float last = factors[^1];
        Assert.NotEqual(1f, last);
        Assert.Equal(new Vector3(0.5f * last), ui.Transform.LocalScale);

        // Zooming back in must restore exactly 0.5. Multiplying the current scale instead of the
        // stored one would let errors build up.
        world.RunZoom(zoomOut: false);
        Assert.Equal(new Vector3(0.5f), ui.Transform.LocalScale);
    }
}
