using Engine;
using Game.Tests.Support;

namespace Game.Tests.Shop;

/// <summary>
/// The device clock moved anywhere in the calendar while the game runs: no frame throws, and once the clock is
/// right again the daily reward comes back within its own period.
/// </summary>
public sealed class ClockMovesTests
{
    public static TheoryData<string> Moves => new() { "back 1 day", "+10 years", "9999-12-31T23:00Z", "0001-01-01T00:00Z" };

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
    public void A_claim_under_any_clock_throws_nowhere_and_the_reward_returns_within_a_day_of_the_right_clock(string move)
    {
        using var s = new ShopGame();
        var clock = s.Game.Host.Clock;
        var right = clock.GetUtcNow();
        s.UnlockShop();
        // Finishing the tutorial brings the starter offer over the HUD: the player closes it.
        Assert.True(s.Game.RunUntil(() => s.PopUp.IsVisible(), 600), "the starter offer should show");
        Finger.Tap(s.Game, s.PopUp.Transform.Find("Window/Close")!.GameObject);
        s.Seconds(0.5);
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
}
