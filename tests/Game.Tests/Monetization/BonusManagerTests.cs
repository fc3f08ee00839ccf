/*
 * Tests how BonusManager announces bonuses, times them and counts down to currency packs, inside a
 * MonetizationWorld with simulated time. Start adds the manager, records each onBonusActivated
 * call in m_Heard and steps one frame. Tests then switch phases, since timers and the pack
 * countdown move in GAME and not before it. Saved multipliers and remote switches are set before
 * Start.
 */
using System.Numerics;

namespace Game.Tests.Monetization;

public sealed class BonusManagerTests : IDisposable
{
    private readonly MonetizationWorld m_World = new();
    /// <summary>
    /// Activations and expiries share this list in order; Enabled is true for a start and false for
    /// an end.
    /// </summary>
    private readonly List<(Bonus? Bonus, BonusData Data, Vector3 Position, bool Enabled)> m_Heard = new();

    public void Dispose() => m_World.Dispose();

    private BonusManager Start()
    {
        var manager = m_World.Add<BonusManager>("BonusManager");
        manager.onBonusActivated += (b, d, p, e) => m_Heard.Add((b, d, p, e));
        m_World.Step(); // the phase machine launches LOADING
        return manager;
    }

    private static RVBonusData Timed(string key, float duration) =>
        new RVBonusData_SuitTimed { m_BonusKey = key, m_IsTimed = true, m_TimedDuration = duration };

    [Fact]
    public void A_timed_bonus_runs_its_duration_and_taking_it_again_restarts_it()
    {
        var manager = Start();
        var suit = Timed("SuitTimed", 2f);
        m_World.Phase(GamePhase.GAME);

        manager.ActivateBonus(suit);
        Assert.True(suit.m_IsTimedActive);
        Assert.False(suit.m_IsAvailable);
        // 1.5 s pass before and after the second activation, 3 s in all against a duration of 2.
        // The bonus still runs because the second one restarted it, with 0.5 s left.
        m_World.Seconds(1.5f);
        manager.ActivateBonus(suit);
        m_World.Seconds(1.5f);

        Assert.Single(manager.TimedBonuses);
        // Restarting announces a second start with no end in between.
        Assert.Equal(new[] { true, true }, m_Heard.Select(h => h.Enabled));

        // 0.6 s covers the 0.5 s left, so the expiry falls here.
        m_World.Seconds(0.6f);
        Assert.Empty(manager.TimedBonuses);
        // An expiry carries no Bonus object and a zero position, so listeners can rely only on the
        // data and the flag.
        Assert.Equal((null, (BonusData)suit, Vector3.Zero, false), m_Heard[^1]);
        Assert.Equal(3, m_Heard.Count);
        Assert.True(suit.m_IsAvailable);
        Assert.False(suit.m_IsTimedActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_timed_bonus_without_a_positive_duration_ends_at_the_next_frame(float duration)
    {
        var manager = Start();
        var suit = Timed("SuitTimed", duration);
        m_World.Phase(GamePhase.GAME);

        // Even with no time to run, the bonus is announced as started first and ends on the
        // following frame, so listeners get both calls.
        manager.ActivateBonus(suit);
        m_World.Step();

        Assert.Empty(manager.TimedBonuses);
        Assert.False(suit.m_IsTimedActive);
        Assert.Equal(new[] { true, false }, m_Heard.Select(h => h.Enabled));
    }

    [Fact]
    public void Untimed_bonuses_are_only_announced()
    {
        var manager = Start();
        var chest = new RVBonusData_Chest { m_BonusKey = "Chest" };
        var plain = new BonusData { m_BonusKey = "ToolMaxOut" };

        // Activated before GAME: announcing does not depend on the phase.
        manager.ActivateBonus(chest);
        manager.ActivateBonus(plain);

        Assert.Empty(manager.TimedBonuses);
        Assert.Equal(new[] { "Chest", "ToolMaxOut" }, m_Heard.Select(h => h.Data.m_BonusKey));
        Assert.All(m_Heard, h => Assert.True(h.Enabled && h.Bonus == null));
    }

    [Fact]
    public void After_waiting_to_launch_bonuses_still_start_but_no_longer_count_down()
    {
        var manager = Start();
        var board = Timed("HoverboardTimed", 1f);
        m_World.Phase(GamePhase.GAME);
        manager.ActivateBonus(board);
        m_World.Phase(GamePhase.WAITING_TO_LAUNCH);

        // Three seconds against a duration of one would end the bonus in GAME. Here it stays
        // active, and the next activation is still announced.
        m_World.Seconds(3);
        manager.ActivateBonus(new BonusData { m_BonusKey = "Chest" });

        Assert.Single(manager.TimedBonuses);
        Assert.True(board.m_IsTimedActive);
        Assert.Equal(new[] { true, true }, m_Heard.Select(h => h.Enabled));
    }

    [Fact]
    public void A_bag_upgrade_counts_even_as_a_mission_reward()
    {
        var manager = Start();

        manager.ActivateBonus(new RVBonusData { m_BonusKey = "BagUpgrade" });
        manager.ActivateBonus(new RVBonusData { m_BonusKey = "BagUpgrade" });
        // A different key must leave the count at 2.
        manager.ActivateBonus(new RVBonusData { m_BonusKey = "Chest" });

        Assert.Equal(2, m_World.Save.GetRVBagUpgradeTaken());
    }

    [Fact]
    public void Asteroid_attempts_wait_the_scaled_delays_counted_from_game_on()
    {
        // Saved before Start, because the first delay is already scaled when the manager has
        // started: 250 × 0.8 = 200.
        m_World.Save.SetAsteroidFrequencyMultiplier(0.8f);
        var manager = Start();
        Assert.Equal(200f, manager.CurrencyPackDelay, 3);

        m_World.Seconds(10); // before GAME nothing counts
        Assert.Equal(200f, manager.CurrencyPackDelay, 3);
        m_World.Phase(GamePhase.GAME);
        m_World.Seconds(199);
        Assert.InRange(manager.CurrencyPackDelay, 0.5f, 1.5f);
        // About 1 s was left, so the first of these two seconds ends the wait and the other comes
        // off the new 144 s, leaving about 143.
        m_World.Seconds(2);
        // No bubble spot, so no pack: the next attempt waits a full 180 × 0.8 s.
        Assert.InRange(manager.CurrencyPackDelay, 142.5f, 143.5f);
    }

    [Fact]
    public void With_asteroids_switched_off_the_countdown_never_moves()
    {
        m_World.Remote.Set("B_RV_ASTEROIDS_ON_OFF", false);
        var manager = Start();
        int launched = 0;
        manager.onCurrencyPackLaunched += (_, _, _, _) => launched++;
        m_World.Phase(GamePhase.GAME);

        m_World.Seconds(300);

        // The multiplier is untouched here, so the delay keeps its full 250 s even after 300 s of
        // play.
        Assert.Equal(250f, manager.CurrencyPackDelay, 3);
        Assert.Equal(0, launched);
    }
}
