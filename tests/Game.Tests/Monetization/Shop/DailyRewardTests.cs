/*
 * Checks the shop's daily reward in a ShopGame: the claim, the day's wait by the host clock, the
 * saved position in the strip and the text form of the claim moment. A claim stores its moment
 * under DailyReward_LastDateTime and moves the saved index on, and the timer, the day states and
 * the claim button follow from these. The tests shift time through Host.Clock or Restart, or write
 * the saved values directly. UnlockShop comes before the shop is opened and tapped.
 */
using Game.Tests.Support;
using System.Globalization;

namespace Game.Tests.Monetization.Shop;

public sealed class DailyRewardTests
{
    private static void OpenShop(ShopGame s)
    {
        s.Tap(s.Hud, "Buttons/ShopButton");
        s.Seconds(0.5);
    }

    private static DailyRewardState[] States(ShopGame s) => s.ShopView.DailyRewards.Select(d => d.State).ToArray();

    [Fact]
    public void A_fresh_install_claims_at_once_then_waits_a_day_by_the_game_clock_even_when_the_clock_moves()
    {
        // There is no using declaration here because Restart replaces s with a new game; the
        // finally block disposes whichever one is current.
        var s = new ShopGame();
        try
        {
            s.UnlockShop();
            Assert.True(s.IsFreeItemBadgeShown);
            OpenShop(s);
            var claim = s.ShopView.ClaimButton!;
            Assert.True(claim.Interactable);
            Assert.Equal("ShopButtonClaim", s.ShopView.ClaimButtonSprite!.Name);
            Assert.Equal(DailyRewardState.CLAIMABLE, States(s)[0]);
            Assert.All(States(s).Skip(1), st => Assert.Equal(DailyRewardState.NEXT, st));
            Assert.Equal("x100", s.ShopView.DailyRewards[0].Description);

            int money = s.Amount("Money");
            int claims = 0;
            s.Shop.onDailyRewardClaimed += () => claims++;
            Finger.Tap(s.Game, claim);
            s.Game.Step();
            Assert.Equal(money + 100, s.Amount("Money"));
            Assert.Equal((1, 1), (claims, s.Save.GetDailyRewardIndex()));
            Assert.False(claim.Interactable);
            Assert.False(s.IsFreeItemBadgeShown);
            Assert.Equal("ShopButtonTimer", s.ShopView.ClaimButtonSprite!.Name);
            Assert.Equal(new[] { DailyRewardState.TAKEN, DailyRewardState.WAITING }, States(s).Take(2));
            // The pattern leaves a few seconds' room for frames that pass after the claim.
            Assert.Matches("^23:59:5[0-9]$", s.ShopView.TimerText);

            // Eighteen hours on: three quarters of the wait are done.
            s.Game.Host.Clock.Advance(TimeSpan.FromHours(18));
            s.Game.Step();
            Assert.Matches("^05:59:5[0-9]$", s.ShopView.TimerText);
            Assert.InRange(s.ShopView.DailyRewards[1].Fill, 0.74f, 0.76f);

            // The device clock set back before the claim: the claim counts from now, never more than a day to wait.
            s.Game.Host.Clock.Advance(TimeSpan.FromHours(-24));
            s.Game.Step();
            Assert.Matches("^(24:00:00|23:59:5[0-9])$", s.ShopView.TimerText);
            Assert.Equal(0f, s.ShopView.DailyRewards[1].Fill);
            Assert.False(s.Shop.IsDailyRewardClaimable());

            // Twenty-five hours are longer than the full wait, and the index of 1 has to survive
            // the restart.
            s = s.Restart(TimeSpan.FromHours(25));
            Assert.True(s.Shop.IsDailyRewardClaimable());
            Assert.True(s.IsFreeItemBadgeShown);
            Assert.Equal(1, s.Shop.DailyReward!.GetRewardIndex());
        }
        finally
        {
            s.Dispose();
        }
    }

    /// <summary>
    /// The strip's days run from 0 to 6 and a saved index outside them wraps round: 9 is read as
    /// day 2 and the claim saves 3, while -1 is read as day 6 and the claim saves 0.
    /// </summary>
    [Theory]
    [InlineData(6, 6, 0)]
    [InlineData(9, 2, 3)]
    [InlineData(-1, 6, 0)]
    public void The_saved_index_is_read_inside_the_strip_and_the_last_day_starts_it_again(int saved, int shown, int next)
    {
        using var s = new ShopGame();
        s.Save.SetDailyRewardIndex(saved);
        s.UnlockShop();
        OpenShop(s);
        Assert.Equal(DailyRewardState.CLAIMABLE, States(s)[shown]);
        Assert.All(States(s).Take(shown), st => Assert.Equal(DailyRewardState.TAKEN, st));

        Finger.Tap(s.Game, s.ShopView.ClaimButton!);
        Assert.Equal(next, s.Save.GetDailyRewardIndex());
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("zh-CN")]
    public void Claim_moments_are_written_culture_free_and_the_older_device_form_still_reads(string cultureName)
    {
        var culture = CultureInfo.GetCultureInfo(cultureName);
        using var s = new ShopGame(culture: culture);
        // A file of the older form: the device culture's own date-time text, an hour before now.
        s.Save.SaveToPlayerCache("DailyReward_LastDateTime", s.Now.AddHours(-1).ToString(culture));
        Assert.False(s.Shop.IsDailyRewardClaimable());
        // A claim one hour old leaves 23 of the 24 hours; the range covers the fraction of a
        // second that the culture's text form drops.
        Assert.InRange(s.Shop.GetDailyRewardRemainingTime().TotalHours, 22.9, 23.1);

        // Text that cannot be read as a date counts as no earlier claim, so the reward is open
        // instead of locked.
        s.Save.SaveToPlayerCache("DailyReward_LastDateTime", "not a date");
        Assert.True(s.Shop.IsDailyRewardClaimable());

        s.UnlockShop();
        OpenShop(s);
        Finger.Tap(s.Game, s.ShopView.ClaimButton!);
        // The value is read from the save files and not from the cache, so the claim must have
        // been written through to them.
        Assert.True(s.World.SaveFiles.TryRead(SaveManager.c_PlayerFile, "DailyReward_LastDateTime", out var value));
        string written = Assert.IsType<string>(value);
        // The "O" form keeps every tick and the kind of the time, which is why an exact comparison
        // works under each culture.
        Assert.Equal(s.Now, DateTime.ParseExact(written, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
    }
}
