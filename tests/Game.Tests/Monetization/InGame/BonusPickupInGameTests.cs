/*
 * Covers a pickup's reaction to the player standing on it: its clock, its button and its
 * vanishing. Pickups are dropped straight into the level instead of being spawned by grinding, so
 * they start landed unless a test makes them passive.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.InGame;

/// <summary>A pickup's button and its time-out, with the astronaut walking on and off it in the real game scene.</summary>
public sealed class BonusPickupInGameTests
{
    /// <summary>
    /// Places the pickup relative to the player, under the level root; a zero offset puts it right
    /// under their feet.
    /// </summary>
    private static Bonus Drop(BonusGame g, Vector3 offset)
    {
        var go = g.World.Instantiate(g.Asset<Template>("Templates/Bonuses/RVBagUpgrade"), g.Player.Transform.Position + offset,
            Quaternion.Identity, Game.Level.Instance!.Transform);
        return go.GetComponent<Bonus>()!;
    }

    [Fact]
    public void A_pickup_never_times_out_under_the_player_and_vanishes_once_its_time_runs_out_after_they_leave()
    {
        using var g = new BonusGame();
        var pickup = Drop(g, new Vector3(4, 0, 0));
        Assert.Equal(25f, pickup.RemainingTime);
        var start = g.Player.Transform.Position;
        Finger.WalkToward(g.Game, pickup.Transform.Position, () => pickup.PlayerIsOnBonus, 600);
        Assert.True(g.Game.RunUntil(() => pickup.Button!.IsVisible, 30));
        float left = pickup.RemainingTime;

        // Longer than the whole 25 seconds of life, so a clock that kept running would have
        // removed the pickup.
        g.Seconds(30f);
        Assert.False(pickup.IsDestroying);
        Assert.Equal(left, pickup.RemainingTime);

        Finger.WalkToward(g.Game, start - new Vector3(4, 0, 0), () => !pickup.PlayerIsOnBonus, 600);
        Assert.True(g.Game.RunUntil(() => !pickup.Button!.IsVisible, 60), "leaving should hide the button");
        // The clock resumes from the time that was left, with ten frames to spare.
        Assert.True(g.Game.RunUntil(() => pickup.IsDestroying, (int)(left * 60f) + 10), "the pickup should start to vanish when its time is up");
        // Read as the vanish begins, when the pickup must still be over half its size and not
        // already gone from view.
        var scale = pickup.Transform.LocalScale.X;
        Assert.True(g.Game.RunUntil(() => pickup.IsDestroyed, 40), "the vanish lasts about half a second");
        Assert.True(scale > 0.5f);
    }

    [Fact]
    public void A_pickup_entered_mid_arc_shows_its_button_at_once_when_it_lands()
    {
        using var g = new BonusGame();
        var pickup = Drop(g, Vector3.Zero);
        // Set by hand to hold the pickup in its mid-arc state while the player is already on it.
        pickup.SetPassive(true);
        Assert.True(g.Game.RunUntil(() => pickup.PlayerIsOnBonus, 10), "the player stands on the pickup");
        g.Game.Step(30);
        Assert.False(pickup.Button!.IsVisible);

        pickup.SetPassive(false);

        // No frame passes after landing, so SetPassive itself must show the button, at full
        // opacity and without a fade.
        Assert.True(pickup.Button.IsVisible);
        Assert.Equal(1f, pickup.Button.GetComponent<CanvasGroup>()!.Alpha);
    }
}
