/*
 * Drives three HUD views added bare to new objects, pushing values through their methods and
 * reading them back from properties, with no game scene loaded. The animated parts depend on
 * visibility, so their tests call Show first and then step frames where time has to pass.
 */
using Engine;

namespace Game.Tests.Services;

public sealed class HudTests
{
    [Fact]
    public void Currency_lines_show_only_positive_amounts_and_an_unknown_name_is_refused()
    {
        using var w = new ServicesWorld();
        var hud = w.Add<ProgressionView>("ProgressionView");
        // The collection is null until a currency has been registered, so code that reads it
        // earlier must allow for that.
        Assert.Null(hud.Currencies);

        hud.RegisterCurrency("Iron");
        hud.SetCurrency("Iron", 12);
        Assert.True(hud.IsCurrencyShown("Iron"));
        hud.SetCurrency("Iron", 0);
        Assert.False(hud.IsCurrencyShown("Iron"));

        // Gold was never registered: setting it does not add it, and the logged error ends with
        // the refused name.
        hud.SetCurrency("Gold", 5);
        Assert.False(hud.Currencies!.ContainsKey("Gold"));
        Assert.Contains(w.Host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.EndsWith("Gold", StringComparison.Ordinal));
    }

    [Fact]
    public void Counters_read_amount_slash_total()
    {
        using var w = new ServicesWorld();
        var hud = w.Add<ProgressionView>("ProgressionView");
        hud.SetBagCounter(7, 40);
        hud.SetWorkerCount(0, 3);
        Assert.Equal(("7/40", "0/3"), (hud.BagCounter, hud.WorkerCount));
    }

    [Fact]
    public void The_worker_pulse_plays_only_while_the_hud_shows_and_returns_to_the_base_look()
    {
        using var w = new ServicesWorld();
        var hud = w.Add<ProgressionView>("ProgressionView");
        // The hud has not been shown yet, so this request starts no pulse.
        hud.PlayWorkerPulse(Color.Green);
        Assert.False(hud.IsWorkerPulsing);

        hud.Show();
        hud.PlayWorkerPulse(Color.Green);
        Assert.True(hud.IsWorkerPulsing);
        // Sixty frames are enough for the pulse to run out by itself; no call stops it.
        w.Step(60);
        Assert.False(hud.IsWorkerPulsing);
    }

    [Fact]
    public void The_mission_panel_shows_the_mission_number_and_its_reward_look()
    {
        using var w = new ServicesWorld();
        var panel = w.Add<GoalView>("GoalView");
        panel.SetMissionNb(4);
        panel.ActivateRewardPanel(true);
        // The number and the reward state are taken while the panel is still hidden, and setting
        // them does not make it visible.
        Assert.Equal("任务 4", panel.MissionNbText);
        Assert.True(panel.IsRewardPanelActive);
        Assert.False(panel.m_Visible);
        panel.Show();
        Assert.True(panel.m_Visible);
    }

    [Fact]
    public void The_joystick_tutorial_animates_its_hand_only_while_shown()
    {
        using var w = new ServicesWorld();
        var tutorial = w.Add<TutorialJoystickView>("TutorialJoystickView");
        tutorial.Show();
        w.Step(2);
        Assert.True(tutorial.IsHandAnimating);
        tutorial.Hide();
        // No frame passes after Hide, so the hand has to stop inside that call.
        Assert.False(tutorial.IsHandAnimating);
    }
}
