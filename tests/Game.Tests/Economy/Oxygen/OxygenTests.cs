/*
 * Checks how the player's oxygen, held in Player.Life, drains, refills and is protected, and how
 * death and return follow from it. Each test builds an OxygenWorld and calls StartPlaying, since
 * the desk hands out the tank when play starts; then it places the player, steps frames and
 * applies hits. A frame is 0.02 s, so 50 frames are one second: 1 oxygen lost outside the area, or
 * 2 regained inside. Tolerances mostly allow for a frame or two of that change.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Oxygen;

public sealed class OxygenTests
{
    /// <summary>
    /// 12 from the centre is beyond the area's radius 5 plus the full bubble's 3.5, so the bubble
    /// does not touch the area, and it is still on the walkable ground, which ends at 20.
    /// </summary>
    private static readonly Vector3 Outside = new(12f, 0f, 0f);

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the straight-line distance, not each axis, with the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Fails on text that does not parse, so a mistyped colour cannot be compared as a default one.
    /// </summary>
    private static Color Hex(string text)
    {
        Assert.True(Color.TryParseHex(text, out var color));
        return color;
    }

    [Fact]
    public void Play_starts_with_the_desk_tank_full_inside_the_area()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();

        Assert.Equal(10f, w.Player.LifeBase);
        Assert.Equal(10f, w.Player.Life);
        Assert.True(w.Player.IsInBubble());
        // Two seconds of refill at 2 per second must not push a full tank past 10.
        w.Frames(100);
        Assert.Equal(10f, w.Player.Life);
    }

    [Fact]
    public void Outside_the_area_oxygen_drains_to_death_then_the_player_returns_full_at_the_origin_without_a_revived_spot()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var wood = w.World.Assets.Load<CurrencyData>("Currencies/Wood");
        w.Player.m_Stack!.GiveCurrency(wood, 4);
        w.PlaceAt(Outside);

        // 1 per second from 10: about 10 s of 0.02 s frames.
        w.Frames(50);
        Assert.False(w.Player.IsInBubble());
        Near(9f, w.Player.Life, 0.03f);
        Assert.True(w.Host.RunUntil(() => w.Player.IsDead(), 500));
        // StartPlaying takes 2 frames and the tank lasts about 500 more; 495 leaves a small margin
        // but still rules out a faster drain.
        Assert.True(w.Host.FrameCount >= 2 + 495, $"died at frame {w.Host.FrameCount}");
        Assert.False(w.Player.Bubble!.IsActive());

        // Three seconds down, then back one unit toward −z of the origin (no bubble spot is revived).
        w.Frames(145);
        Assert.True(w.Player.IsDead());
        // The return is due at 3 s, or 150 frames: still dead after 145, alive within 10 more.
        Assert.True(w.Host.RunUntil(() => !w.Player.IsDead(), 10));
        Assert.Equal(Player.State.SPAWN, w.Player.GetState());
        Near(new Vector3(0f, 0f, -1f), w.Position);
        Assert.Equal(10f, w.Player.Life);
        Near(1f, w.Widget.LifeFillAmount);
        Assert.True(w.Player.Bubble!.IsActive());
        Near(3.5f, w.Player.BubbleRadius);
        // Death costs no carried currency: the 4 wood given at the start are still in the stack.
        Assert.Equal(4, w.Player.m_Stack.GetCurrencyCount(wood));
    }

    [Fact]
    public void The_player_returns_at_the_nearest_revived_bubble_spot()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        // The unrevived spot is the closest to the player, 2 away, and must be ignored. Of the
        // revived ones, (3, 0, 6) is about 10.8 away and (−8, 0, 0) is 20, so the first wins; the
        // player appears one unit toward −z of it, at (3, 0, 5).
        w.AddBubbleSpot(new Vector3(14f, 0f, 0f), revived: false);
        w.AddBubbleSpot(new Vector3(3f, 0f, 6f), revived: true);
        w.AddBubbleSpot(new Vector3(-8f, 0f, 0f), revived: true);
        w.PlaceAt(Outside);

        w.Hit(20f);
        Assert.True(w.Player.IsDead());
        Assert.True(w.Host.RunUntil(() => !w.Player.IsDead(), 160));
        Near(new Vector3(3f, 0f, 5f), w.Position);
        Assert.Equal(10f, w.Player.Life);
    }

    [Fact]
    public void Inside_the_area_oxygen_refills_at_its_own_rate_up_to_the_tank()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        // Being inside the area stops the drain but not hits: 10 − 6 = 4.
        w.Hit(6f);
        Assert.Equal(4f, w.Player.Life);
        Near(0.4f, w.Widget.LifeFillAmount);

        // 2 per second.
        w.Frames(50);
        Near(6f, w.Player.Life, 0.03f);
        // The bar shows the fraction before the frame's change: one frame behind.
        Near((w.Player.Life - 2f * OxygenWorld.PhysicsStep) / 10f, w.Widget.LifeFillAmount, 1e-4f);
        // Four more seconds would add 8 to the 6 already there, so the tank's limit of 10 has to
        // stop the refill.
        w.Frames(200);
        Assert.Equal(10f, w.Player.Life);
    }

    [Fact]
    public void The_player_counts_as_inside_while_its_bubble_still_touches_the_area()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        // 5 + 3.5 = 8.5 with a full tank, so 8.4 counts as inside and 8.6 as outside. The reach
        // shrinks with the bubble as oxygen is lost.
        float reach = OxygenWorld.AreaRadius + w.Player.BubbleRadius;

        w.PlaceAt(new Vector3(reach - 0.1f, 0f, 0f));
        w.Frames(10);
        Assert.True(w.Player.IsInBubble());
        Assert.Equal(10f, w.Player.Life);
        Assert.False(w.Widget.IsLifeVisible);

        w.PlaceAt(new Vector3(reach + 0.1f, 0f, 0f));
        w.Frames();
        Assert.False(w.Player.IsInBubble());
        Assert.True(w.Player.Life < 10f);
        Assert.True(w.Widget.IsLifeVisible);
    }

    /// <summary>
    /// The radius runs linearly over the overridden range [1, 3]: damage 7.5 leaves 2.5 of 10, and
    /// 1 + 2 × 0.25 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(5f, 2f)]
    [InlineData(7.5f, 1.5f)]
    public void The_personal_bubble_shrinks_with_the_oxygen_left(float damage, float radius)
    {
        using var w = new OxygenWorld(playerOverrides: """{ "": { "Player": { "m_BubbleRadiusRange": [1, 3] } } }""");
        w.StartPlaying();
        w.PlaceAt(Outside);
        w.Hit(damage);

        w.Frames();
        // One frame's drain of 0.02 would take 0.004 off the radius, more than the 0.001 allowed,
        // so the radius must come from the oxygen before that drain.
        Near(radius, w.Player.BubbleRadius);
        // The circle takes the radius at the next frame's start, wherever the player is.
        w.Frames();
        Near(radius, w.Player.Bubble!.Radius, 0.01f);
        Near(Outside, w.Player.Bubble.Position);
    }

    [Fact]
    public void Deep_inside_the_area_the_personal_bubble_stays_where_it_was()
    {
        using var w = new OxygenWorld();
        // At the centre the bubble and fog reach 3.5 + 1.5 = 5, exactly the edge of the default
        // area; a circle of 8 leaves 3 to spare.
        w.AddCircle(Vector3.Zero, 8f);
        w.StartPlaying();
        w.PlaceAt(Outside);
        w.Frames(2);
        Near(Outside, w.Player.Bubble!.Position);

        // At 3.5 from the centre the bubble (3.5 + fog 1.5) is not wholly inside the radius 8: it follows.
        w.PlaceAt(new Vector3(3.5f, 0f, 0f));
        w.Frames(2);
        Near(new Vector3(3.5f, 0f, 0f), w.Player.Bubble.Position);
        w.Frames(200);
        // Full again (radius 3.5), the centre is deep inside: the bubble is left behind.
        w.PlaceAt(Vector3.Zero);
        w.Frames(2);
        Near(new Vector3(3.5f, 0f, 0f), w.Player.Bubble.Position);
    }

    [Fact]
    public void A_safe_zone_outside_the_area_holds_the_oxygen_and_turns_hits_into_a_tap()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var zone = w.AddZone(Outside, safe: true);
        w.PlaceAt(Outside);
        // Gives physics a few frames to report the overlap, as the zone protects only once it is
        // among the player's triggers.
        w.Frames(3);
        Assert.Contains(zone, w.Player.Triggers);

        w.Frames(100);
        Assert.Equal(10f, w.Player.Life);
        w.Hit(3f);
        w.Frames();
        Assert.Equal(10f, w.Player.Life);
        // The absorbed hit is still felt, as exactly one haptic impulse.
        Assert.Single(w.Haptics.Impulses);

        // A zone that stops counting is dropped: the loss resumes.
        zone.Active = false;
        w.Frames(50);
        Near(9f, w.Player.Life, 0.05f);
    }

    [Fact]
    public void A_plain_zone_does_not_protect()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        w.AddZone(Outside, safe: false);
        w.PlaceAt(Outside);
        w.Frames(3);
        w.Hit(3f);
        // The hit alone would leave exactly 7; being strictly below also shows that the drain went
        // on inside the plain zone.
        Assert.True(w.Player.Life < 7f);
    }

    [Fact]
    public void A_blocked_player_keeps_its_oxygen_outside_and_takes_no_hit()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        w.PlaceAt(Outside);
        w.Player.SetBlocked(true, false);

        w.Frames(100);
        Assert.Equal(10f, w.Player.Life);
        w.Hit(50f);
        w.Frames();
        Assert.Equal(10f, w.Player.Life);
        Assert.False(w.Player.IsDead());
        // Unlike in a safe zone, a hit on a blocked player gives no haptic tap either.
        Assert.Empty(w.Haptics.Impulses);

        w.Player.SetBlocked(false, false);
        w.Frames(50);
        Near(9f, w.Player.Life, 0.05f);
    }

    [Fact]
    public void A_hit_larger_than_the_oxygen_kills_at_once_inside_the_area_and_a_later_hit_does_not_delay_the_return()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        w.Hit(15f);
        Assert.True(w.Player.IsDead());
        // Life is not clamped at zero: 10 − 15 stays −5, while the bar shows an empty 0.
        Assert.Equal(-5f, w.Player.Life);
        Near(0f, w.Widget.LifeFillAmount);
        Assert.True(w.Widget.IsLifeVisible);

        w.Frames(100);
        w.Hit(5f);
        // 2 s of the 3 s wait have passed, so about 50 frames remain. Had the second hit restarted
        // the wait, 150 would be needed and the limit of 55 would fail.
        Assert.True(w.Host.RunUntil(() => !w.Player.IsDead(), 55));
        Assert.Equal(10f, w.Player.Life);
    }

    [Fact]
    public void The_golden_suit_holds_the_oxygen_outside_for_the_whole_bonus()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        var torso = w.Player.Transform.Find("Model/Visual/Chest/Torso")!.GameObject.GetComponent<MeshRenderer>()!;
        w.PlaceAt(Outside);
        w.Frames(50);
        float before = w.Player.Life;

        w.RaiseBonus("SuitTimed", true);
        Assert.True(w.Player.IsGoldenSuit());
        Assert.Equal(Hex("#FFC83D"), torso.Material.Color);
        // The pose: no play for 1.5 s, facing −z, happy.
        Assert.False(w.Player.IsPlaying());
        Near(-Vector3.UnitZ, w.Player.Transform.Forward);
        Assert.True(w.Player.GetAnimator()!.IsTriggerSet("Happy"));
        Assert.Equal(0f, w.Player.GetAnimator()!.GetFloat("SpeedFactor"));
        // The 1.5 s pose is 75 frames, so 80 leave a small margin.
        Assert.True(w.Host.RunUntil(() => w.Player.IsPlaying(), 80));

        // 20 s outside would empty the tank twice over, and the hit comes on top; the exact
        // comparison with the earlier value allows no loss at all.
        w.Frames(1000);
        w.Hit(4f);
        Assert.Equal(before, w.Player.Life);
        Assert.False(w.Player.IsDead());

        w.RaiseBonus("SuitTimed", false);
        Assert.Equal(Hex("#F2F2F2"), torso.Material.Color);
        w.Frames(50);
        // With the suit off, the drain resumes from the held value at the normal rate.
        Near(before - 1f, w.Player.Life, 0.05f);
    }

    [Fact]
    public void Buying_the_life_stat_refills_the_oxygen_to_the_bigger_tank()
    {
        using var w = new OxygenWorld();
        w.StartPlaying();
        w.Hit(6f);

        Assert.True(DeskManager.Instance!.UpgradeLevel(w.LifeUpgrade));
        Assert.Equal(20f, w.Player.LifeBase);
        // The refill goes to the new maximum: adding just the 10 gained to the 4 left would give
        // 14.
        Assert.Equal(20f, w.Player.Life);
    }
}
