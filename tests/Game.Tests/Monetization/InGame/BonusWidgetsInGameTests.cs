/*
 * Checks two widgets: the lines that carry reward amounts across the screen, and the panel that
 * offers a machine's speed bonus. The first test gives currency to the player and reads the
 * resulting lines from BonusFeedbacksView as frames pass. The second places the panel under the
 * player and compares its flags after refresh calls.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Monetization.InGame;

/// <summary>The reward flights and the machines' bonus widget, in the real game scene.</summary>
public sealed class BonusWidgetsInGameTests
{
    [Fact]
    public void Rewards_fly_from_their_world_or_screen_point_to_the_corner_one_line_each()
    {
        using var g = new BonusGame();
        var view = BonusFeedbacksView.Instance!;
        var wood = g.Asset<CurrencyData>("Currencies/Wood");
        var world = g.Player.Transform.Position + new Vector3(2, 0, 3);
        // Projected before the reward is given, to have the screen point that the view should
        // compute from the world position.
        var seen = MainCamera.Instance!.m_Camera!.WorldToScreenPoint(world);

        g.Player.GiveCurrency(wood, 5, true, true, world);
        Assert.Equal(new Vector2(seen.X, seen.Y), view.LastFromScreenPos);
        // The last flag is false here, so the point is already in screen units: (100, 200) must
        // arrive unprojected.
        g.Player.GiveCurrency(wood, 7, true, false, new Vector3(100, 200, 0));
        Assert.Equal(new Vector2(100, 200), view.LastFromScreenPos);

        // Copied into a list because the view's own collection empties once the flights end.
        var lines = view.Lines.ToList();
        Assert.Equal(new[] { "+5", "+7" }, lines.Select(l => l.GetCountText()));
        Assert.Equal(new Vector2(100, 200), view.ScreenPosition(lines[1]), new Vec2Tolerance(1f));
        g.Game.Step(30);
        var mid = view.ScreenPosition(lines[1]);
        Assert.True(Vector2.Distance(mid, new Vector2(100, 200)) > 20f, "the line should be on its way");
        // Makes 60 frames in all, one second, by which both lines must have arrived and been
        // removed.
        g.Game.Step(30);
        Assert.Empty(view.Lines);
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Theory]
    [InlineData(true, false, true, true, false)]   // a ticket: the ticket look, even with no video
    [InlineData(false, true, true, false, false)]  // a video: interactable, no loading
    [InlineData(false, false, false, false, true)] // no video: loading, not interactable
    public void The_machine_bonus_widget_lays_out_its_video_button(bool ticket, bool available, bool interactable, bool ticketShown, bool loading)
    {
        using var g = new BonusGame();
        var widget = g.World.Instantiate(g.Asset<Template>("Templates/Machines/SpeedBonusUI"), g.Player.Transform).GetComponent<WorldBonusUI>()!;
        widget.Show(true);
        widget.SetTexts("Faster", "x2 for 60 s");

        // A ticket wins over video availability: the button stays usable and shows no loading mark
        // even when no video is ready.
        widget.RefreshRV(ticket, available, "fast_mfzs");

        Assert.Equal((interactable, ticketShown, loading), (widget.IsButtonInteractable, widget.IsTicketShown, widget.IsLoadingShown));
        Assert.True(widget.IsOfferShown);
        // Swaps the offer for the running bonus, so the two are not shown together; the fill then
        // takes the given 0.4 unchanged.
        widget.EnableBonusContainer();
        widget.RefreshBonus(0.4f, "40 s");
        Assert.Equal((false, true, 0.4f), (widget.IsOfferShown, widget.IsBonusShown, widget.BonusFill));
    }
}
