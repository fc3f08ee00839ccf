/*
 * Checks the order in which a finished GoalStep gives its reward, hides the panel and ends.
 * Complete goes by way of the panel and may wait for an animation or a tap, while End finishes
 * directly. The probe reward logs whether the panel is visible and whether it has the claim look
 * at that moment, so comparing w.Events checks order and panel state together. Tests that expect
 * Complete or the tap to finish without stepping frames switch the pulsing effect off first.
 */
namespace Game.Tests.Missions.Goals;

public sealed class GoalStepFinishTests
{
    [Fact]
    public void Reward_is_given_before_the_panel_hides_and_the_step_ends()
    {
        using var w = new GoalsWorld();
        w.Remote.SetOverride("B_PULSING_VFX_MISSIONS_UI", false);
        var step = w.Step("Step_A", w.Reward());
        step.CheckBegin();
        w.Panel!.Show();
        w.Panel.ActivateRewardPanel(true); // a stale claim look must be cleared by the end

        step.Complete();

        // The reward sees the panel still visible and still in its claim look; both are cleared
        // only afterwards.
        Assert.Equal(new[] { "started:Step_A", "reward:True:True", "ended:Step_A" }, w.Events);
        Assert.False(w.Panel.IsVisible());
        Assert.False(w.Panel.m_IsOnGetRewardState);
        Assert.False(step.m_IsStarted);
    }

    [Fact]
    public void With_the_reward_switch_off_no_reward_is_given_and_the_slot_is_left_alone()
    {
        using var w = new GoalsWorld();
        w.Remote.SetOverride("B_PULSING_VFX_MISSIONS_UI", false);
        w.Remote.SetOverride("B_REWARD_MISSION_COMPLETED", false);
        var step = w.Step("Step_A", w.Reward());

        step.CheckBegin();
        step.Complete();
        // Complete has already ended the step, so this call must add no second ended event.
        step.End();

        Assert.Equal(new[] { "started:Step_A", "ended:Step_A" }, w.Events);
    }

    [Fact]
    public void With_the_claim_switch_the_step_waits_for_the_tap()
    {
        using var w = new GoalsWorld();
        w.Remote.SetOverride("B_PULSING_VFX_MISSIONS_UI", false);
        w.Remote.SetOverride("B_CLAIM_REWARD_ON_OFF", true);
        var step = w.Step("Step_A", w.Reward());
        step.CheckBegin();
        w.Panel!.Show();

        step.Complete();
        // Neither the reward nor the end has happened: the step stays open, with the panel in its
        // claim look, until GiveReward is called.
        Assert.Equal(new[] { "started:Step_A" }, w.Events);
        Assert.True(w.Panel.m_IsOnGetRewardState);
        Assert.True(w.Panel.IsVisible());

        step.GiveReward();
        step.GiveReward(); // a second tap must not end the step again
        Assert.Equal(new[] { "started:Step_A", "reward:True:True", "ended:Step_A" }, w.Events);
        Assert.False(w.Panel.m_IsOnGetRewardState);
    }

    [Fact]
    public void Validation_plays_once_and_the_step_ends_after_the_animation()
    {
        using var w = new GoalsWorld();
        var step = w.Step("Step_A");
        step.CheckBegin();
        w.Panel!.Show();

        step.Complete();
        // Complete has already begun the validation, so this repeat must not lead to a second end.
        // The step counts as no longer started although its ended event is still to come.
        step.ValidateStep();
        Assert.False(step.m_IsStarted);
        Assert.Equal(new[] { "started:Step_A" }, w.Events);

        w.Frames(200);
        Assert.Equal(new[] { "started:Step_A", "ended:Step_A" }, w.Events);
        Assert.False(w.Panel.IsVisible());
    }

    [Fact]
    public void The_direct_end_gives_the_reward_without_touching_the_panel()
    {
        using var w = new GoalsWorld();
        var step = w.Step("Step_A", w.Reward());
        step.CheckBegin();
        w.Panel!.Show();

        step.End();
        step.End();

        // The second flag is False because End never puts the panel into its claim look; the
        // repeated End adds nothing.
        Assert.Equal(new[] { "started:Step_A", "reward:True:False", "ended:Step_A" }, w.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Direct_end_gives_the_reward_whatever_the_claim_switch(bool claim)
    {
        using var w = new GoalsWorld();
        w.Remote.SetOverride("B_CLAIM_REWARD_ON_OFF", claim);
        var step = w.Step("Step_A", w.Reward());
        step.CheckBegin();

        // Unlike Complete, the direct end does not wait for a tap, even with the claim switch on.
        step.End();

        Assert.Contains(w.Events, e => e.StartsWith("reward:"));
        // The ended event is the last entry, so the reward was logged before it.
        Assert.Equal("ended:Step_A", w.Events[^1]);
    }
}
