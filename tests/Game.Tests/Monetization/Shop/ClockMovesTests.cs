using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.Shop;

/// <summary>
/// The device clock moved anywhere in the calendar while the game runs: no frame throws, and once the clock is
/// right again the daily reward comes back within its own period.
/// </summary>
public sealed class ClockMovesTests
{
    /// <summary>Each move in a zone on either side of UTC too: local time near the calendar's ends is where it breaks.</summary>
    public static TheoryData<string, int> Moves()
    {
        var moves = new TheoryData<string, int>();
        foreach (var move in new[] { "back 1 day", "+10 years", "9999-12-31T23:00Z", "0001-01-01T00:00Z" })
            foreach (int zoneHours in new[] { 0, 8, -5 })
                moves.Add(move, zoneHours);
        return moves;
    }

    private static DateTimeOffset Moved(string move, DateTimeOffset right) => move switch
    {
        "back 1 day" => right.AddDays(-1),
        "+10 years" => right.AddYears(10),
        "9999-12-31T23:00Z" => new DateTimeOffset(9999, 12, 31, 23, 0, 0, TimeSpan.Zero),
        "0001-01-01T00:00Z" => new DateTimeOffset(1, 1, 1, 0, 0, 0, TimeSpan.Zero),
        _ => throw new ArgumentException(move),
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_claim_under_any_clock_throws_nowhere_and_the_reward_returns_within_a_day_of_the_right_clock(string move, int zoneHours)
    {
        var offset = TimeSpan.FromHours(zoneHours);
        using var s = new ShopGame(zone: TimeZoneInfo.CreateCustomTimeZone("Test" + zoneHours, offset, "Test", "Test"));
        var clock = s.Game.Host.Clock;
        var right = clock.GetUtcNow();
        // Finishing the tutorial brings the starter offer over the HUD: the player closes it.
        s.UnlockShop();
        var claim = s.ShopView.ClaimButton!;
        int money = s.Amount("Money");

        // The clock jumps while the game runs; the reward is claimed under it.
        clock.Set(Moved(move, right));
        s.Seconds(1);
        Finger.Tap(s.Game, s.Hud.Transform.Find("Buttons/ShopButton")!.GameObject);
        s.Seconds(0.5);
        Finger.Tap(s.Game, claim);
        s.Seconds(1);
        Assert.Equal(money + 100, s.Amount("Money"));

        // The clock is set right: at most a day's wait, then the next reward is there.
        clock.Set(right.AddMinutes(1));
        s.Seconds(1);
        Assert.InRange(s.Shop.GetDailyRewardRemainingTime(), TimeSpan.MinValue, TimeSpan.FromHours(24));
        clock.Advance(TimeSpan.FromHours(24));
        s.Seconds(1);
        Assert.True(s.Shop.IsDailyRewardClaimable(), move + ": the reward should be back a day after the clock is right");
        Assert.True(claim.Interactable);
        Finger.Tap(s.Game, claim);
        s.Seconds(1);
        Assert.Equal(2, s.Save.GetDailyRewardIndex());

        var errors = s.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, move + ":\n" + string.Join("\n", errors.Select(e => e.Message)));
        if (move == "+10 years")
            Assert.Single(s.Log.Lines, l => l.Message.Contains("'DailyReward_LastDateTime'", StringComparison.Ordinal) && l.Message.Contains("ahead of the clock", StringComparison.Ordinal));
    }

    [Fact]
    public void An_offer_shown_while_the_clock_ran_years_ahead_may_show_again_within_its_interval_once_the_clock_is_right()
    {
        using var s = new ShopGame();
        var clock = s.Game.Host.Clock;
        var right = clock.GetUtcNow();
        clock.Set(right.AddYears(10));
        s.UnlockShop();

        clock.Set(right);
        s.Seconds(1);
        Assert.False(s.Shop.CanProcIAPPopup(IAPManager.c_StarterPackPopUp, 4, 1200f));
        clock.Advance(TimeSpan.FromMinutes(1201));
        s.Seconds(1);
        Assert.True(s.Shop.CanProcIAPPopup(IAPManager.c_StarterPackPopUp, 4, 1200f), "the offer's twenty hours are over");
        Assert.Single(s.Log.Lines, l => l.Message.Contains("'LastPopUpDateTime_StarterPack'", StringComparison.Ordinal));
    }
}
