/*
 * Checks how a GoalStep starts, fills the panel's reward slot and holds back a camera pan while
 * the desk view shows. Conditions or a reward are set on a ProbeStep before CheckBegin, which
 * reads them; started and ended events then collect in w.Events in the order they are raised.
 */
using Engine;

namespace Game.Tests.Missions.Goals;

public sealed class GoalStepBeginTests
{
    [Fact]
    public void A_condition_validating_twice_counts_once()
    {
        using var w = new GoalsWorld();
        var step = w.Step("Step_A");
        var a = w.Add<ManualGoalCondition>("A");
        var b = w.Add<ManualGoalCondition>("B");
        step.SetConditions(a, b);

        step.CheckBegin();
        // If passes were merely counted, two from A would start the step while B is still open.
        a.Pass();
        a.Pass();
        Assert.False(step.m_IsStarted);

        b.Pass();
        b.Pass();
        Assert.Equal(new[] { "started:Step_A" }, w.Events);
    }

    [Fact]
    public void A_condition_that_holds_when_checked_validates_inside_check_begin()
    {
        using var w = new GoalsWorld();
        var step = w.Step("Step_A");
        var later = w.Add<ManualGoalCondition>("Later");
        // The plain GoalBeginCondition validates as soon as it is checked, so its pass arrives
        // while CheckBegin is still running; the step must still wait for the other one.
        step.SetConditions(w.Add<GoalBeginCondition>("Now"), later);

        step.CheckBegin();
        Assert.False(step.m_IsStarted);
        later.Pass();

        Assert.True(step.m_IsStarted);
    }

    [Fact]
    public void The_reward_slot_shows_a_resources_amount_and_hides_it_for_a_bonus()
    {
        using var w = new GoalsWorld();
        var count = new GameObject("Count").AddComponent<Text>();
        var container = new GameObject("Reward");
        SetField(w.Panel!, "m_RewardCount", count);
        SetField(w.Panel!, "m_RewardContainer", container);

        // A bonus has no amount to show, so the count hides while the container around it stays.
        var bonus = w.Step("Step_Bonus", w.Add<GoalReward_Bonus>("Bonus"));
        bonus.CheckBegin();
        Assert.False(count.GameObject.ActiveSelf);
        Assert.True(container.ActiveSelf);

        var resources = w.Add<GoalReward_Resources>("Resources");
        resources.m_Amount = 40;
        w.Step("Step_Res", resources).CheckBegin();
        Assert.True(count.GameObject.ActiveSelf);
        Assert.Equal("40", count.Value);

        // The panel is shared by the three steps, so a step without a reward must hide the
        // container the previous one left showing.
        w.Step("Step_None").CheckBegin();
        Assert.False(container.ActiveSelf);
    }

    [Fact]
    public void A_pan_asked_while_the_desk_shows_waits_and_only_the_last_one_plays()
    {
        using var w = new GoalsWorld();
        var step = w.Step("Step_A");
        var transitions = new List<bool>();
        step.onStepTransition += (_, t) => transitions.Add(t);
        var origin = new GameObject("Origin").Transform;
        var target = new GameObject("Target").Transform;
        var ended = new List<string>();
        step.CheckBegin();

        step.OnDeskViewDisplayed();
        step.Pan(origin, target, () => ended.Add("first"));
        // Replaces the pan held so far; the first pan's callback is dropped with it.
        step.Pan(origin, target, () => ended.Add("second"));
        Assert.Empty(transitions);

        step.OnDeskViewHidden();
        // No frame is stepped: the held pan plays and calls back inside OnDeskViewHidden, and
        // raises one transition.
        Assert.Equal(new[] { true }, transitions);
        Assert.Equal(new[] { "second" }, ended);
        Assert.False(w.Panel!.m_CanReplayPanCam);
    }

    [Fact]
    public void A_held_pan_is_dropped_when_the_step_ended_before_the_desk_hid()
    {
        using var w = new GoalsWorld();
        var step = w.Step("Step_A");
        int played = 0;
        step.CheckBegin();
        step.OnDeskViewDisplayed();
        step.Pan(new GameObject("O").Transform, new GameObject("T").Transform, () => played++);
        // Ending the step must discard the held pan, or its callback would run for a step that is
        // over.
        step.End();

        step.OnDeskViewHidden();
        Assert.Equal(0, played);
        Assert.False(step.IsPendingPanCam);
    }

    /// <summary>
    /// Looks the name up on the runtime type, so a private field declared in a base class is not
    /// found; an unknown name throws at SetValue.
    /// </summary>
    internal static void SetField(object target, string name, object? value) =>
        target.GetType().GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)!
            .SetValue(target, value);
}
