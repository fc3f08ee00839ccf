/*
 * Drives a BubbleSpotTimer built from a template inside a playing EnemyWorld, and judges it by
 * which child objects are active, the button's scale and the recorded statistics events. xUnit
 * constructs the class anew for each test, so every test gets its own world, widget and emptied
 * event log. In SetInflateButtonAvailable the first argument picks the expand face (true) or the
 * wait (false), the second asks for a button and the third says whether a video is ready. Tests
 * push state in through that call, RefreshUI, the player's blocked flag or the bag, then read the
 * parts below Container.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Platform;
using Game.Tests.Worlds.Enemies;

namespace Game.Tests.Worlds.BubbleSpots;

/// <summary>
/// The waiting widget of a bubble spot with the real player and bag: the blocked flag, the video face (ready or
/// not, through the ad manager and the bag's tickets), the expand face and the zoom scale.
/// </summary>
public sealed class BubbleSpotTimerTests : IDisposable
{
    private const string c_TimerTemplate = "Templates/Test/Timer";
    private readonly EnemyWorld m_World;
    private readonly MainCamera m_Rig;
    private readonly BubbleSpotTimer m_Timer;
    private readonly Sprite m_RVSprite;

    public BubbleSpotTimerTests()
    {
        // The derived template overrides only m_RVBackgroundSprite, which gives the tests a known
        // icon to compare with m_RVSprite, loaded from the same asset path below.
        m_World = new EnemyWorld(addAssets: assets => assets.CopyFromRepo("Templates/BubbleSpots/BubbleSpotTimer.json").WriteAsset(c_TimerTemplate, """
                { "name": "Timer", "template": "Templates/BubbleSpots/BubbleSpotTimer",
                  "overrides": { "": { "BubbleSpotTimer": { "m_RVBackgroundSprite": { "asset": "Icons/RVTicket" } } } } }
                """));
        m_World.StartPlaying();
        m_Rig = new GameObject("MainCamera").AddComponent<MainCamera>();
        var spot = new GameObject("Spot");
        spot.Transform.Position = new Vector3(4f, 0f, 4f);
        m_Timer = m_World.World.Instantiate(m_World.World.Assets.Load<Template>(c_TimerTemplate), spot.Transform)
            .GetComponent<BubbleSpotTimer>()!;
        m_RVSprite = m_World.World.Assets.Load<Sprite>("Icons/RVTicket");
        m_World.Frames();
        // Clearing comes after the widget's first frames, so events recorded during setup cannot
        // spoil the exact counts asserted later.
        StandIns.Statistics.Clear();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Paths are relative to the Container child. A renamed or moved part makes Find return
    /// nothing, and the test then stops here with a null reference instead of a failed assertion.
    /// </summary>
    private GameObject Part(string path) => m_Timer.Transform.Find("Container/" + path)!.GameObject;
    private Image RVImage => Part("Button/RV").GetComponent<Image>()!;
    /// <summary>
    /// Zero means hidden and one means shown. The scale is separate from the active flags, so parts
    /// under a hidden button can still be active.
    /// </summary>
    private Vector3 ButtonScale => m_Timer.InflateButton!.Transform.LocalScale;

    /// <summary>
    /// Subscribes around a single click, so the count is 1 when the press got through and 0 when it
    /// was refused. The list holds the flag the event passed: false during the wait, true on the
    /// expand face.
    /// </summary>
    private int Presses(out List<bool> pressed)
    {
        var list = new List<bool>();
        m_Timer.onInflateButton += list.Add;
        m_Timer.InflateButton!.Click();
        m_Timer.onInflateButton -= list.Add;
        pressed = list;
        return list.Count;
    }

    private void GiveTicket() =>
        m_World.Player.GiveCurrency(m_World.World.Assets.Load<CurrencyData>("Currencies/RVTicket"), 1);

    [Fact]
    public void While_the_player_is_blocked_the_button_cannot_be_pressed_and_is_pressable_again_once_released()
    {
        m_Timer.SetEnabled(true);
        m_Timer.SetInflateButtonAvailable(false, true, true);
        Assert.Equal(1, Presses(out var pressed));
        Assert.Equal(new[] { false }, pressed);

        m_World.Player.SetBlocked(true, false);
        Assert.True(m_Timer.IsPlayerBlocked);
        Assert.False(m_Timer.InflateButton!.Interactable);
        // A mode change during the block keeps the button shut.
        m_Timer.SetInflateButtonAvailable(true, true, true);
        Assert.Equal(0, Presses(out _));

        // The mode set during the block was kept: after the release the press reports true, where
        // the press before the block reported false.
        m_World.Player.SetBlocked(false, false);
        Assert.True(m_Timer.InflateButton.Interactable);
        Assert.Equal(1, Presses(out pressed));
        Assert.Equal(new[] { true }, pressed);
    }

    [Fact]
    public void With_a_video_ready_the_wait_shows_the_video_face_and_reports_the_shown_button_once()
    {
        m_Timer.SetInflateButtonAvailable(false, true, true);

        Assert.Equal(Vector3.One, ButtonScale);
        Assert.False(Part("Button/LoadingRV").ActiveSelf);
        Assert.True(Part("Button/RV").ActiveSelf);
        Assert.True(Part("Button/RV/RVIcon").ActiveSelf);
        Assert.True(Part("Button/RV/Reduction").ActiveSelf);
        Assert.True(Part("TimerContainer").ActiveSelf);
        Assert.False(Part("Button/Expend").ActiveSelf);
        Assert.Same(m_RVSprite, RVImage.Sprite);
        // Assert.Single fails on a second report as well as on a missing one.
        var shown = Assert.Single(StandIns.Statistics.Events, e => e.Name == "ad_video_ready");
        Assert.Equal("fast_mfzs", shown.Attributes!["ad_pos"]);

        // The expand face and a wait without a video say nothing to statistics.
        m_Timer.SetInflateButtonAvailable(true, true, true);
        m_Timer.SetInflateButtonAvailable(false, true, false);
        Assert.Equal(1, StandIns.Statistics.Count("ad_video_ready"));
    }

    [Fact]
    public void Without_a_video_at_the_start_of_the_wait_the_button_stays_hidden_until_the_wait_is_over()
    {
        m_Timer.SetInflateButtonAvailable(false, true, false);
        Assert.Equal(Vector3.Zero, ButtonScale);

        // A video arriving in the middle of the wait updates RVAvailable and swaps the loading
        // sign for the reduction label, yet the scale stays zero: the button does not pop up
        // halfway.
        m_Timer.RefreshUI(true);
        Assert.True(m_Timer.RVAvailable);
        Assert.Equal(Vector3.Zero, ButtonScale);
        Assert.False(Part("Button/LoadingRV").ActiveSelf);
        Assert.True(Part("Button/RV/Reduction").ActiveSelf);

        m_Timer.RefreshUI(false);
        Assert.True(Part("Button/LoadingRV").ActiveSelf);
        Assert.False(Part("Button/RV/Reduction").ActiveSelf);

        // The video is still missing here, which shows that the expand face does not depend on it.
        m_Timer.SetInflateButtonAvailable(true, true, false);
        Assert.Equal(Vector3.One, ButtonScale);
        Assert.True(Part("Button/Expend").ActiveSelf);
        Assert.False(Part("Button/RV").ActiveSelf);
        Assert.False(Part("TimerContainer").ActiveSelf);
    }

    [Fact]
    public void A_ticket_change_in_the_bag_refreshes_the_video_face_but_not_the_expand_face()
    {
        m_Timer.SetInflateButtonAvailable(false, true, false);
        // Emptying the sprite makes the refresh visible, because the icon can only return if the
        // ticket change reaches the widget.
        RVImage.Sprite = null;
        GiveTicket();
        Assert.Same(m_RVSprite, RVImage.Sprite);
        // One ticket leaves the face in its not-ready form: the loading sign is on and the
        // reduction label off, with the ticket icon shown.
        Assert.True(Part("Button/LoadingRV").ActiveSelf);
        Assert.False(Part("Button/RV/Reduction").ActiveSelf);
        Assert.True(Part("Button/RV/RVIcon").ActiveSelf);

        m_Timer.SetInflateButtonAvailable(true, true, false);
        // Both traces of a video refresh are wiped first, so an unwanted one would show up as an
        // active loading sign or a restored sprite.
        Part("Button/LoadingRV").SetActive(false);
        RVImage.Sprite = null;
        GiveTicket();
        Assert.False(Part("Button/LoadingRV").ActiveSelf);
        Assert.Null(RVImage.Sprite);
    }

    [Fact]
    public void Without_the_button_only_the_countdown_shows_and_hiding_the_button_keeps_the_countdown()
    {
        m_Timer.SetInflateButtonAvailable(false, false, true);
        Assert.True(Part("TimerContainer").ActiveSelf);
        Assert.True(Part("NoButtonTimerBackGround").ActiveSelf);
        Assert.False(Part("TimerBackGround").ActiveSelf);
        Assert.False(Part("Button/RV").ActiveSelf);

        m_Timer.SetInflateButtonAvailable(false, true, true);
        // Starting from a wait with a button, HideButton must end in the same layout as a wait
        // requested without one, including the swap of the timer's background.
        m_Timer.HideButton();
        Assert.False(Part("Button/RV").ActiveSelf);
        Assert.True(Part("NoButtonTimerBackGround").ActiveSelf);
        Assert.False(Part("TimerBackGround").ActiveSelf);
        Assert.True(Part("TimerContainer").ActiveSelf);
    }

    /// <summary>
    /// Both rows pass 6 hours and differ only in useTime. With true the label contains the number,
    /// printed as 6 without decimals; with false the hours leave no mark on the text.
    /// </summary>
    [Theory]
    [InlineData(6f, true, "减少时间6小时")]
    [InlineData(6f, false, "立刻解锁泡泡")]
    public void The_reduction_label_reads_the_hours_or_an_immediate_unlock(float hours, bool useTime, string expected)
    {
        m_Timer.SetRVRewardTimeReductionValue(hours, useTime);
        Assert.Equal(expected, m_Timer.ReductionText);
    }

    [Fact]
    public void The_widget_follows_the_zoom_factor_from_its_creation_scale()
    {
        // Taken before the zoom, since the expected result is the creation scale times the factor:
        // a widget created at scale 0.5 would have to end at 1.5 for factor 3.
        var baseScale = m_Timer.Transform.LocalScale;
        m_Rig.PlayZoom(0.1f, 3f);
        m_World.Frames(10);
        Assert.True(Vector3.Distance(baseScale * 3f, m_Timer.Transform.LocalScale) < 1e-4f, $"{m_Timer.Transform.LocalScale}");
    }

    [Fact]
    public void A_destroyed_widget_no_longer_listens_to_the_player_or_the_bag()
    {
        m_World.World.DestroyNow(m_Timer.GameObject);
        m_World.Player.SetBlocked(true, false);
        GiveTicket();
        // The managed object can still be read after its destruction, so a handler left on the
        // player would show here as a true flag, and one that failed on destroyed parts could show
        // among the world's errors.
        Assert.False(m_Timer.IsPlayerBlocked);
        Assert.Empty(m_World.Errors());
        m_World.Player.SetBlocked(false, false);
    }
}
