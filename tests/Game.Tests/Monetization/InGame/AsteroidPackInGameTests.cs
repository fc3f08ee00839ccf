/*
 * Plays asteroid packs in the game scene: one test waits for the game to send them, the other
 * starts one by hand to look at its states. Packs are found by searching the world, and their
 * position is projected through the main camera to know where to tap. Payment is checked on the
 * player's stack, and video calls by counting a log message before and after the tap.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.InGame;

/// <summary>Asteroid packs flying across the real game's camera, tapped and paid through a rewarded video.</summary>
public sealed class AsteroidPackInGameTests
{
    private static BonusCurrencyPack? Pack(BonusGame g) =>
        g.World.FindObjectsOfType<BonusCurrencyPack>().FirstOrDefault(p => !p.IsDestroyed);

    /// <summary>
    /// A depth of zero or less would put the pack beside or behind the camera, where the projected
    /// point is no place to tap.
    /// </summary>
    private static Vector2 OnScreen(BonusCurrencyPack pack)
    {
        var s = MainCamera.Instance!.m_Camera!.WorldToScreenPoint(pack.Transform.Position);
        Assert.True(s.Z > 0f);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void The_first_pack_flies_in_after_250_seconds_of_play_a_tap_plays_its_video_and_pays_the_amount_it_shows_and_the_next_expires_unpaid()
    {
        using var g = new BonusGame();
        int frames = 0;
        // The limit of 260 seconds at 60 frames each lets a pack that never comes fail the check
        // below instead of looping forever.
        while (Pack(g) == null && frames < 260 * 60)
        {
            g.Game.Step();
            frames++;
        }
        var pack = Pack(g);
        Assert.NotNull(pack);
        Assert.InRange(frames / 60f, 249f, 251f);
        // Being a child of the camera, the pack moves with the view, so its drift on screen comes
        // from its own flight.
        Assert.Same(MainCamera.Instance!.Transform, pack!.Transform.Parent);
        Assert.Equal("Asteroid_" + pack.Currency!.m_SaveKey, pack.RVName);
        Assert.Equal("+" + pack.Amount, pack.AmountText);
        Assert.Equal(0, pack.Amount % 10);

        // It crosses the view.
        g.Seconds(2f);
        var first = OnScreen(pack);
        g.Seconds(1f);
        var second = OnScreen(pack);
        Assert.True(Vector2.Distance(first, second) > 5f, "the pack should move across the screen");
        Assert.InRange(second.X, 0f, 540f);
        Assert.InRange(second.Y, 0f, 960f);

        var stack = g.Player.m_Stack!;
        int before = stack.GetCurrencyCount(pack.Currency);
        int videos = g.Game.Log.Messages.Count(m => m == "[AdManager] ShowRV gift_mfzs");
        // Currency and amount are kept before the tap, as the pack is destroyed once it has paid.
        var currency = pack.Currency;
        int amount = pack.Amount;
        Finger.Tap(g.Game, OnScreen(pack));
        Assert.Equal(videos + 1, g.Game.Log.Messages.Count(m => m == "[AdManager] ShowRV gift_mfzs"));
        Assert.True(g.Game.RunUntil(() => pack.IsDestroyed, 600), "the video never paid the pack");
        Assert.Equal(before + amount, stack.GetCurrencyCount(currency));

        // The next attempt comes a full delay after the first; left alone it flies off unpaid.
        frames = 0;
        while (Pack(g) == null && frames < 190 * 60)
        {
            g.Game.Step();
            frames++;
        }
        var next = Pack(g);
        Assert.NotNull(next);
        // The count starts only when the first pack was paid, while the delay runs from its
        // appearance. Three seconds of crossing and the video are already gone by then, hence a
        // window that reaches well below 180.
        Assert.InRange((frames + 0f) / 60f, 165f, 181f);
        int held = stack.GetCurrencyCount(next!.Currency);
        // Long enough for an untouched pack to finish its flight; the held count must not change
        // with it.
        g.Seconds(9.5f);
        Assert.True(next.IsDestroyed);
        Assert.Equal(held, stack.GetCurrencyCount(next.Currency));
    }

    [Fact]
    public void A_pack_with_no_video_to_play_is_tinted_shows_its_loading_mark_and_ignores_taps_until_a_video_is_back()
    {
        using var g = new BonusGame();
        var wood = g.Asset<CurrencyData>("Currencies/Wood");
        var pack = g.World.Instantiate(g.Asset<Template>("Templates/Bonuses/BonusCurrencyPack")).GetComponent<BonusCurrencyPack>()!;
        // Started directly with a known currency and amount, which spares the long wait for the
        // first pack.
        pack.Play("Asteroid_Wood", wood, 60, MainCamera.Instance!.Transform);
        g.Game.Step();
        var ads = AdManager.Instance!;

        // No frame is stepped before the checks, so the pack's state must follow the availability
        // at once.
        ads.SetRewardedVideoAvailable(false);
        Assert.False(pack.IsInteractable);
        Assert.True(pack.IsLoadingShown);
        Assert.NotEqual(Color.White, pack.BodyTint);
        int videos = g.Game.Log.Messages.Count(m => m == "[AdManager] ShowRV gift_mfzs");
        Finger.Tap(g.Game, OnScreen(pack));
        Assert.Equal(videos, g.Game.Log.Messages.Count(m => m == "[AdManager] ShowRV gift_mfzs"));
        // A halted pack would mean that the tap was taken; it has to keep flying.
        Assert.False(pack.IsHalted);

        ads.SetRewardedVideoAvailable(true);
        Assert.True(pack.IsInteractable);
        Assert.False(pack.IsLoadingShown);
        Assert.Equal(Color.White, pack.BodyTint);
        Finger.Tap(g.Game, OnScreen(pack));
        // Either outcome proves that the tap was accepted: the pack stops for its video, or it has
        // already been paid and removed.
        Assert.True(pack.IsHalted || pack.IsDestroyed);
    }
}
