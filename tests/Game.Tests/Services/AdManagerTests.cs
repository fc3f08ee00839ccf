/*
 * Exercises AdManager in a headless world: how its static Instance is resolved, when a rewarded
 * video answers, whether it persists, and how availability and the interstitial delay change. Each
 * test builds its own ServicesWorld and adds the manager to a new game object. ShowRV answers
 * through later frames, so its test has to step the world before reading the counters.
 */
using Engine;

namespace Game.Tests.Services;

public sealed class AdManagerTests
{
    [Fact]
    public void Instance_is_found_by_type_and_looked_up_again_once_destroyed()
    {
        using var w = new ServicesWorld();
        Assert.Null(AdManager.Instance);

        var first = w.Add<AdManager>("AdManager");
        Assert.Same(first, AdManager.Instance);
        w.World.DestroyNow(first.GameObject);
        Assert.Null(AdManager.Instance);

        var second = w.Add<AdManager>("AdManager");
        Assert.Same(second, AdManager.Instance);
    }

    [Fact]
    public void A_rewarded_video_counts_as_watched_on_a_later_frame_never_inside_the_call()
    {
        using var w = new ServicesWorld();
        var ads = w.Add<AdManager>("AdManager");
        int watched = 0, failed = 0;

        ads.ShowRV("shop_mfzs", () => watched++, () => failed++);
        // One video at a time: a second request while one plays gets no answer.
        ads.ShowRV("chest", () => watched++, () => failed++);
        Assert.Equal(0, watched);

        // The answer comes back from the SDK on a later frame.
        w.Step(2);
        Assert.Equal(1, watched);
        // Three more frames give the second request time to answer. The counters staying at (1, 0)
        // show that it was dropped, neither queued nor reported as failed.
        w.Step(3);
        Assert.Equal((1, 0), (watched, failed));
        Assert.True(ads.IsRVAvailable());
    }

    [Fact]
    public void The_ad_manager_survives_a_scene_load()
    {
        using var w = new ServicesWorld();
        var ads = w.Add<AdManager>("AdManager");
        Assert.True(ads.GameObject.IsPersistent);
    }

    [Fact]
    public void Availability_is_raised_on_changes_only_and_the_interstitial_delay_never_shrinks()
    {
        using var w = new ServicesWorld();
        var ads = w.Add<AdManager>("AdManager");
        var seen = new List<bool>();
        AdManager.OnRewardedVideoAvailable listener = seen.Add;
        ads.onRewardedVideoAvailable += listener;

        // The first true raises nothing because the manager already counts as available. The first
        // false is a change and is heard, the repeated false is not, and the last true comes after
        // the listener has left.
        ads.SetRewardedVideoAvailable(true);
        ads.SetRewardedVideoAvailable(false);
        ads.SetRewardedVideoAvailable(false);
        ads.onRewardedVideoAvailable -= listener;
        ads.SetRewardedVideoAvailable(true);
        Assert.Equal(new[] { false }, seen);

        ads.m_TimeBeforeNextFS = 10f;
        ads.ResetFSDelay();
        Assert.Equal(DVR.INTERSTITIAL_FREQUENCY_SECONDS, ads.m_TimeBeforeNextFS);
        ads.m_TimeBeforeNextFS = 1000f;
        // The reset raises a delay of 10 to the constant but leaves 1000 alone, so a longer wait
        // already set is kept.
        ads.ResetFSDelay();
        Assert.Equal(1000f, ads.m_TimeBeforeNextFS);
    }
}
