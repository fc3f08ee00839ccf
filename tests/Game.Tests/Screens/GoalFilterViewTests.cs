/*
 * Brings up the mission filter in the real game scene and taps on and around its hole. ShownFilter
 * does the setup for both tests. A tap on the shade must leave the filter up, while a tap on
 * GoalButton closes it, unless a callback was set to take the tap instead.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Screens;

/// <summary>The mission filter in the game scene: it darkens all but the mission panel and lifts on a tap through the hole.</summary>
public sealed class GoalFilterViewTests
{
    /// <summary>
    /// The filter is hidden when play begins, so it is shown by hand and given 30 steps before a
    /// test taps it.
    /// </summary>
    private static GoalFilterView ShownFilter(GameHarness game)
    {
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        var filter = GoalFilterView.Instance!;
        Assert.NotNull(filter);
        Assert.False(filter.IsVisible());
        filter.Show();
        game.Step(30);
        return filter;
    }

    [Fact]
    public void A_tap_on_the_shade_keeps_the_filter_and_a_tap_through_the_hole_closes_it()
    {
        using var game = new GameHarness();
        var filter = ShownFilter(game);

        Finger.Tap(game, filter.Transform.Find("Hole/ShadeBottom")!.GameObject);
        game.Step(30);
        Assert.True(filter.IsVisible());

        Finger.Tap(game, filter.Transform.Find("GoalButton")!.GameObject);
        game.Step(30);
        Assert.False(filter.IsVisible());
        Assert.False(filter.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_handed_action_replaces_the_close_and_the_hole_follows_the_button()
    {
        using var game = new GameHarness();
        var filter = ShownFilter(game);
        int taps = 0;
        filter.SetGoalButtonCallBack(() => taps++);
        var button = filter.Transform.Find("GoalButton")!;
        var hole = filter.Transform.Find("Hole")!;
        filter.SetGoalButtonPos(new Vector2(400, 900));
        filter.SetGoalButtonSize(new Vector2(300, 200));
        // The hole is compared a step after the setters, which gives it a frame to catch up with
        // the button.
        game.Step();

        Assert.Equal(button.Position, hole.Position);
        Assert.Equal(new Vector2(300, 200), hole.GetComponent<RectTransform>()!.SizeDelta);
        Finger.Tap(game, button.GameObject);
        game.Step(30);
        Assert.Equal(1, taps);
        // With a callback set, closing the filter is left to that callback.
        Assert.True(filter.IsVisible());
    }
}
