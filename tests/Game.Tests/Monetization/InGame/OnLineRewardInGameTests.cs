/*
 * Plays the timed online-reward pop-up in a full BonusGame and checks when it opens, what each of
 * its buttons pays and when an interstitial is logged. The first test lets the game raise its own
 * offers over 600 counted seconds. The others choose an entry through Jx.GameCtrl.OnLineRewardIdx
 * and only then call EnableOnReward(true), because the pop-up takes the entry at that moment and
 * keeps it in ShownReward. Payment is judged by the player's stack count for the shown currency,
 * read before and after the tap.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.InGame;

/// <summary>The online-reward pop-up offered by the channel controller over a fresh game left alone.</summary>
public sealed class OnLineRewardInGameTests
{
    private static int Count(BonusGame g, CurrencyData? data) => g.Player.m_Stack!.GetCurrencyCount(data!);

    /// <summary>
    /// A disabled GraphicRaycaster receives no taps, so its Enabled flag stands for the HUD being
    /// usable.
    /// </summary>
    private static bool HudTakesTaps() =>
        ProgressionView.Instance!.GetComponent<GraphicRaycaster>()!.Enabled;

    [Fact]
    public void Over_ten_minutes_each_offer_has_its_video_and_close_buttons_closing_gives_a_tenth_and_the_hud_back_and_the_video_pays_the_shown_amount()
    {
        using var g = new BonusGame(fromFirstScene: true);
        var popup = OnLineReawrd.Instance!;
        int offers = 0;
        float elapsed = 0f;
        bool closeNext = true;
        // One frame passes per turn until an offer shows. The count adds that frame and the 100
        // frames spent waiting for the close button, but not the frames of taps, videos and the
        // closing pause.
        while (elapsed < 600f)
        {
            g.Game.Step();
            elapsed += 1f / 60f;
            if (!popup.IsVisible()) continue;
            offers++;
            // The first offer comes after the warm-up and the interval.
            if (offers == 1) Assert.InRange(elapsed, 140f, 170f);
            Assert.True(popup.IsVideoButtonShown);
            Assert.False(HudTakesTaps());
            // The close button is held back: still hidden after 80 frames (about 1.3 seconds),
            // shown by 100 (about 1.7 seconds).
            g.Game.Step(80);
            Assert.False(popup.IsCloseButtonShown);
            g.Game.Step(20);
            Assert.True(popup.IsCloseButtonShown);
            elapsed += 100f / 60f;

            var shown = popup.ShownReward!;
            Assert.Equal(shown.m_Amount.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.RewardCountText);
            int before = Count(g, shown.m_CurrencyData);
            if (closeNext)
            {
                Finger.Tap(g.Game, popup.CloseButton!);
                // Closing pays a tenth of the amount on show, so an offer of 50 would give 5.
                Assert.Equal(before + shown.m_Amount / 10, Count(g, shown.m_CurrencyData));
            }
            else
            {
                Finger.Tap(g.Game, popup.VideoButton!);
                Assert.True(g.Game.RunUntil(() => !popup.IsVisible(), 600), "the video never paid");
                Assert.Equal(before + shown.m_Amount, Count(g, shown.m_CurrencyData));
            }
            closeNext = !closeNext;
            g.Game.Step(30);
            Assert.False(popup.IsVisible());
            Assert.True(HudTakesTaps(), "closing the pop-up should give the HUD its taps back");
        }
        // Offers alternate between closing and watching, so at least three of them means closing
        // ran twice and the video once.
        Assert.InRange(offers, 3, 12);
    }

    [Fact]
    public void The_video_pays_the_reward_the_pop_up_shows_even_if_the_offer_moved_on_meanwhile()
    {
        using var g = new BonusGame();
        var popup = OnLineReawrd.Instance!;
        Jx.GameCtrl.OnLineRewardIdx = 1;
        g.Player.EnableOnReward(true);
        g.Game.Step(30);
        var shown = popup.ShownReward!;
        Assert.Same(popup.Rewards[1], shown);
        // The index moves on while the pop-up is open, so a payment that looked the entry up again
        // would go to entry 2.
        Jx.GameCtrl.OnLineRewardIdx = 2;
        var other = popup.Rewards[2];
        int before = Count(g, shown.m_CurrencyData);
        int otherBefore = Count(g, other.m_CurrencyData);

        Finger.Tap(g.Game, popup.VideoButton!);
        Assert.True(g.Game.RunUntil(() => !popup.IsVisible(), 600), "the video never paid");

        Assert.Equal(before + shown.m_Amount, Count(g, shown.m_CurrencyData));
        // This needs entries 1 and 2 to hold different currencies, otherwise the right payment
        // would change this count too.
        Assert.Equal(otherBefore, Count(g, other.m_CurrencyData));
    }

    [Fact]
    public void A_video_answer_that_comes_after_the_pop_up_is_gone_pays_nothing()
    {
        using var g = new BonusGame();
        var java = StandIns.Java;
        java.ScriptReply("openAd", "{\"adName\":\"" + OnLineReawrd.c_VideoName + "\",\"adResult\":0,\"isPlayAgain\":1}", 240);
        Jx.GameCtrl.OnLineRewardIdx = 0;
        g.Player.EnableOnReward(true);
        g.Game.Step(30);
        // The currency is kept now, while the pop-up still shows its reward, for the comparison
        // after the scene has changed.
        var currency = OnLineReawrd.Instance!.ShownReward!.m_CurrencyData;
        int before = Count(g, currency);
        Finger.Tap(g.Game, OnLineReawrd.Instance.VideoButton!);

        g.Game.StartInGameScene(); // the scene changes while the video plays
        // Waiting for the callback's log line proves that the answer did arrive; without it an
        // unchanged count could merely mean that no answer came.
        g.Game.StepUntil(() => g.Game.Lines.Any(l => l.StartsWith("ADManager VideoCallBack param", StringComparison.Ordinal)), 600,
            () => "the video never answered");
        Assert.True(g.Game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 600), "play never began again");
        g.Game.Step(30);
        Assert.Equal(before, Count(g, currency));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_interstitial_opens_with_the_close_button_on_oppo_and_with_its_press_elsewhere(bool oppo)
    {
        using var g = new BonusGame();
        Jx.GameCtrl.isOppoChanel = oppo;
        var popup = OnLineReawrd.Instance!;
        // Each opening writes this exact line, so the number of matches is the number of
        // interstitials so far.
        int Plaques() => g.Game.Log.Messages.Count(m => m == "=========> OpenPlaque adName:level_win");
        Jx.GameCtrl.OnLineRewardIdx = 0;
        g.Player.EnableOnReward(true);
        g.Game.Step(60);
        Assert.Equal(0, Plaques());
        g.Game.Step(40);
        Assert.True(popup.IsCloseButtonShown);
        Assert.Equal(oppo ? 1 : 0, Plaques());

        Finger.Tap(g.Game, popup.CloseButton!);

        // The total is one on both channels: on oppo the press adds no second interstitial,
        // elsewhere the press opens the first.
        Assert.Equal(1, Plaques());
        Assert.False(popup.IsVisible());
    }
}
