/*
 * Checks the screens in a running game scene: their fades and events, which layer receives
 * touches, and which screens each game phase shows. The tests start a GameHarness, step one frame
 * so that the view instances can be used, then drive the views directly or through FSMManager. A
 * view counts as visible from the Show call on, while its fade needs further frames, so tests that
 * depend on a finished fade step 20 frames first.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Framework;

public sealed class ScreenTests
{
    private static int Count(List<string> events, string e) => events.Count(x => x == e);

    [Fact]
    public void Fades_run_on_unscaled_time_and_finish_one_frame_after_the_alpha_is_reached()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step();
        var view = MetaView.Instance!;
        var group = view.GetComponent<CanvasGroup>()!;
        var events = new List<string>();
        MetaView.OnShow += () => events.Add("show");
        MetaView.OnHide += () => events.Add("hide");
        MetaView.OnTransitionFinished += () => events.Add("done");

        // With scaled time stopped, the fade can only advance if it reads unscaled time.
        Time.TimeScale = 0f;
        view.Show();
        // A repeated Show on a visible view must not raise OnShow again or restart the fade.
        view.Show();
        Assert.Equal(new[] { "show" }, events);
        Assert.True(view.GameObject.ActiveSelf);
        // 0.3 s at 1/60 s per frame: the call itself takes the first step, alpha is 1 after 17 more frames and the fade finishes on the next.
        Assert.Equal(1f / 18f, group.Alpha, 3);
        // 17 of 18 steps are done here, so alpha is about 0.94 and touches are still refused.
        game.Step(16);
        Assert.InRange(group.Alpha, 0.9f, 0.99f);
        Assert.False(group.BlocksRaycasts);
        game.Step(1);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.DoesNotContain("done", events);
        game.Step(1);
        Assert.Equal(new[] { "show", "done" }, events);
        Assert.True(group.Interactable && group.BlocksRaycasts);

        // Hide during a fade-in: OnHide at once, alpha restarts from 1, object off a frame after alpha 0.
        events.Clear();
        view.Hide();
        view.Show();
        game.Step(5);
        view.Hide();
        Assert.Equal(new[] { "hide", "show", "hide" }, events);
        // Five frames into the fade-in alpha was only about a third, so a value above 0.9 proves
        // that the fade-out starts from 1 and has taken its first step, to 17/18.
        Assert.True(group.Alpha > 0.9f);
        game.Step(17);
        Assert.True(view.GameObject.ActiveSelf);
        game.Step(1);
        Assert.False(view.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        view.Hide();
        // Hiding a hidden view adds no event, and the two interrupted fades never reported done;
        // only the last one did.
        Assert.Equal(new[] { "hide", "show", "hide", "done" }, events);
    }

    [Fact]
    public void Only_the_top_visible_layer_takes_touches()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step();
        var ui = UIBinding.Instance!;
        var center = new Vector2(270, 480);

        // Read the result against the method's name: true means a screen element claims the point,
        // false leaves the touch to the joystick. No screen is shown yet, so nothing claims it.
        Assert.False(ui.CanMovePlayerFromUIPos(center.X, center.Y));
        Assert.True(ui.CanShowZhuDongReward());

        var hud = ProgressionView.Instance!;
        AddButton(hud);
        hud.Show();
        // Longer than the 18 steps of a fade, so the raycasters and touch blocking have settled.
        game.Step(20);
        Assert.True(ui.CanMovePlayerFromUIPos(center.X, center.Y));
        Assert.True(ui.CanShowZhuDongReward());

        var meta = MetaView.Instance!; // layer 3
        AddButton(meta);
        meta.Show();
        game.Step(20);
        Assert.False(ui.CanShowZhuDongReward());
        // Showing the higher layer switches off the raycaster below it; hiding that layer must
        // switch it on again, as checked at the end.
        Assert.False(hud.GetComponent<GraphicRaycaster>()!.Enabled);
        Assert.True(meta.GetComponent<GraphicRaycaster>()!.Enabled);
        Assert.True(ui.CanMovePlayerFromUIPos(center.X, center.Y));
        // Away from the top screen's button a touch over the lower HUD still drives the joystick.
        Assert.False(ui.CanMovePlayerFromUIPos(10, 10));

        meta.Hide();
        game.Step(20);
        Assert.True(ui.CanShowZhuDongReward());
        Assert.True(hud.GetComponent<GraphicRaycaster>()!.Enabled);
    }

    [Fact]
    public void Ignored_screens_never_block_the_joystick()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step();
        var feedback = BonusFeedbacksView.Instance!; // ignored for movements
        AddButton(feedback);
        feedback.Show();
        game.Step(20);
        // Proves that the point really is over the button, so the next check passes because the
        // screen is ignored and not because the touch missed.
        Assert.True(feedback.IsOverUI(new Vector2(270, 480)));
        Assert.False(UIBinding.Instance!.CanMovePlayerFromUIPos(270, 480));
    }

    [Fact]
    public void Phases_show_and_hide_the_main_screens()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step();
        var fsm = FSMManager.Instance!;
        fsm.ChangePhase(GamePhase.GAME);
        // Checked without a step: visibility changes within ChangePhase itself, before the fades
        // have run.
        Assert.True(SettingsView.Instance!.IsVisible());
        Assert.True(ProgressionView.Instance!.IsVisible());
        Assert.True(BonusFeedbacksView.Instance!.IsVisible());
        // This flag follows a few frames after the phase change, not with it.
        Assert.False(Jx.GameCtrl.canShowLoadMsg);
        game.Step(3);
        Assert.True(Jx.GameCtrl.canShowLoadMsg);
        game.Step(70);
        Assert.True(TutorialJoystickView.Instance!.IsVisible());

        fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        game.Step(20);
        // In this phase the progression screen stays visible but takes no touches; it is hidden
        // only by LAUNCH.
        Assert.False(ProgressionView.Instance!.GetComponent<GraphicRaycaster>()!.Enabled);
        Assert.True(ProgressionView.Instance!.IsVisible());
        fsm.ChangePhase(GamePhase.LAUNCH);
        Assert.False(ProgressionView.Instance!.IsVisible());
        fsm.ChangePhase(GamePhase.META_VIEW);
        Assert.True(MetaView.Instance!.IsVisible());
        fsm.ChangePhase(GamePhase.GAME);
        Assert.False(MetaView.Instance!.IsVisible());
    }

    /// <summary>
    /// Gives a view something a touch can hit. An Image on a 200 by 200 rect is enough, so no
    /// Button component is added; it covers the point (270, 480) but not (10, 10).
    /// </summary>
    private static void AddButton<T>(View<T> view) where T : View<T>
    {
        var go = new GameObject("Button");
        go.Transform.SetParent(view.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
    }
}
