/*
 * Drives AdManager without real ads: MonetizationWorld supplies the SDK, remote values, save and
 * game phases, and the tests raise SDK events by hand and let simulated seconds pass. StartAds
 * creates the manager after a test has set its remote values and saved flags. Entering GAME then
 * sets the interstitial countdown going, and results are read from SDK request counts, the save,
 * the log lines and m_TimeBeforeNextFS.
 */
namespace Game.Tests.Monetization;

public sealed class AdManagerTests : IDisposable
{
    private readonly MonetizationWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private AdManager StartAds(bool noAds)
    {
        // This hook is static and outlives a test, so it is set on each start, before the manager
        // is added and can ask it.
        AdManager.s_IsNoAdsBought = () => noAds;
        var ads = m_World.Add<AdManager>("AdManager");
        m_World.Step();
        return ads;
    }

    [Fact]
    public void Availability_is_announced_once_per_change_starting_false_at_each_game()
    {
        var ads = StartAds(noAds: true);
        var seen = new List<bool>();
        ads.onRewardedVideoAvailable += seen.Add;

        // Of these six signals two are heard. Entering GAME finds availability already false, the
        // second true repeats the first, and neither the close nor the second GAME changes the
        // value.
        m_World.Phase(GamePhase.GAME);
        m_World.Sdk.RaiseRewardedVideoAvailabilityChanged(true, default);
        m_World.Sdk.RaiseRewardedVideoAvailabilityChanged(true, default);
        m_World.Sdk.RaiseRewardedVideoAvailabilityChanged(false, default);
        m_World.Sdk.RaiseRewardedVideoAdClosed(default);
        m_World.Phase(GamePhase.GAME);

        Assert.Equal(new[] { true, false }, seen);
        // A default event info has empty fields, which leaves just the separators in the logged
        // line.
        Assert.Contains("OnRewardedVideoAvailabilityChangedEvent False /  /  / ", m_World.Lines);
    }

    [Fact]
    public void With_no_ads_owned_there_is_no_banner_and_the_interstitial_countdown_stands_still()
    {
        m_World.Remote.Set("I_FIRST_INTERSTITIAL_SECONDS", 1);
        var ads = StartAds(noAds: true);
        m_World.Phase(GamePhase.GAME);
        m_World.Sdk.RaiseBannerAdLoaded(default);
        // Three seconds against a delay of one would bring an expiry if the countdown ran; it must
        // still read 1.
        m_World.Seconds(3);

        Assert.Equal((0, 0), (m_World.Sdk.BannerLoadRequests, m_World.Sdk.BannerShowRequests));
        Assert.Equal(1f, ads.m_TimeBeforeNextFS);
        Assert.Equal(0, m_World.Save.GetFSDisplayedCount());
    }

    [Fact]
    public void Without_no_ads_the_banner_shows_and_each_expiry_counts_one_interstitial()
    {
        m_World.Remote.Set("I_FIRST_INTERSTITIAL_SECONDS", 1);
        m_World.Remote.Set("I_INTERSTITIAL_FREQUENCY_SECONDS", 2);
        var ads = StartAds(noAds: false);
        // The banner is requested on start, before GAME, but shown only once the SDK reports it
        // loaded.
        Assert.Equal(1, m_World.Sdk.BannerLoadRequests);
        m_World.Sdk.RaiseBannerAdLoaded(default);
        Assert.Equal(1, m_World.Sdk.BannerShowRequests);

        m_World.Seconds(5);
        Assert.Equal(0, m_World.Save.GetFSDisplayedCount()); // counts only from GAME on
        m_World.Phase(GamePhase.GAME);
        Assert.Contains("[Orvel-Kit] Start fs delay = 1, fs delay = 2, fs delay after rv = 400", m_World.Lines);
        // Stopping half a second after the third expiry keeps small frame-time errors from
        // deciding whether it counts.
        m_World.Seconds(5.5f); // expiries at 1, 3 and 5 s
        Assert.Equal(3, m_World.Save.GetFSDisplayedCount());

        // Closing the popup counts an interstitial at once, without waiting for the countdown.
        ads.OnNoAdsPopupClosed();
        Assert.Equal(4, m_World.Save.GetFSDisplayedCount());
        ads.RemoveBanner();
        Assert.Equal(1, m_World.Sdk.BannerDestroyRequests);
    }

    [Fact]
    public void A_watched_video_pushes_the_next_interstitial_back_and_is_remembered()
    {
        m_World.Remote.Set("I_INTERSTITIAL_SECONDS_AFTER_RV", 50);
        var ads = StartAds(noAds: false);
        m_World.Phase(GamePhase.GAME);
        // The reward raises the countdown to at least 50 and never shortens it: 10 becomes 50,
        // while 70 further down stays 70.
        ads.m_TimeBeforeNextFS = 10f;

        m_World.Sdk.RaiseRewardedVideoAdRewarded(new AdEventInfo("RewardedVideo", "Default", "n/a"));
        Assert.Equal(50f, ads.m_TimeBeforeNextFS);
        ads.m_TimeBeforeNextFS = 70f;
        m_World.Sdk.RaiseRewardedVideoAdRewarded(default);
        Assert.Equal(70f, ads.m_TimeBeforeNextFS);
        // The watched video sets the same saved flag that selects the shorter first delay in
        // per-session mode.
        Assert.True(m_World.Save.IsFSAlreadyDisplayed());
        Assert.Contains("OnRewardedVideoAdRewardedEvent RewardedVideo / Default / n/a", m_World.Lines);
    }

    [Theory]
    [InlineData(true, true, 400f)]   // per installs: always the first delay
    [InlineData(false, false, 400f)] // per sessions, nothing seen yet
    [InlineData(false, true, 180f)]  // per sessions, an ad was already seen: the regular delay
    public void The_first_interstitial_delay_depends_on_the_switch_and_what_was_seen(bool perInstalls, bool alreadySeen, float expected)
    {
        m_World.Remote.Set("B_INTERSTITIAL_TIMER_PERINSTALLS_VS_PERSESSIONS", perInstalls);
        if (alreadySeen) m_World.Save.SetFSAlreadyDisplayed();
        // Owning no-ads holds the countdown still, so the chosen delay can be compared exactly
        // after the phase change.
        var ads = StartAds(noAds: true);

        m_World.Phase(GamePhase.GAME);

        Assert.Equal(expected, ads.m_TimeBeforeNextFS);
    }

    [Fact]
    public void A_second_video_asked_while_one_plays_gets_no_callback()
    {
        var ads = StartAds(noAds: true);
        var calls = new List<string>();

        ads.ShowRV("fast_mfzs", () => calls.Add("first watched"), () => calls.Add("first failed"));
        // Asked before the first video has finished, so this request is dropped: neither its
        // watched nor its failed callback runs, and nothing stays queued.
        ads.ShowRV("bank_mfz", () => calls.Add("second watched"), () => calls.Add("second failed"));
        // Even the first request answers only after some frames, never inside ShowRV.
        Assert.Empty(calls);
        m_World.Step(5);

        Assert.Equal(new[] { "first watched" }, calls);
        Assert.Equal(0, ads.PendingRVCount);
    }
}
