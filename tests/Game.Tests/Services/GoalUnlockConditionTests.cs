/*
 * Tests GoalUnlockCondition, which stays locked until the GoalStep in m_Goal has begun or is saved
 * as reached, and runs m_UnlockCallback when that step begins. Each test assigns m_Goal after
 * adding the component and lets a frame pass before it moves the step on.
 */
namespace Game.Tests.Services;

public sealed class GoalUnlockConditionTests
{
    [Fact]
    public void Can_unlock_once_the_gating_step_has_begun_and_the_callback_runs_once()
    {
        using var w = new ServicesWorld();
        var step = w.Add<GoalStep>("Step");
        var condition = w.Add<GoalUnlockCondition>("Building");
        condition.m_Goal = step; // set after creation, as owners do
        int unlocked = 0;
        condition.RegisterUnlockCallback(() => unlocked++);
        w.Step();

        Assert.False(condition.CanUnlock());
        step.CheckBegin();
        Assert.True(condition.CanUnlock());
        Assert.Equal(1, unlocked);
        // The callback is cleared after it has run, so the second CheckBegin below leaves unlocked
        // at 1.
        Assert.Null(condition.m_UnlockCallback);

        // A price left unpaid when its step ended stays payable.
        step.End();
        // The step's m_IsStarted is false again after End, so the answer cannot rest on that flag
        // alone.
        Assert.True(condition.CanUnlock());
        step.CheckBegin();
        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void A_step_reached_before_a_restart_keeps_its_gate_open()
    {
        using var w = new ServicesWorld(withSaveManager: true);
        var step = w.Add<GoalStep>("Step_Bridge");
        var condition = w.Add<GoalUnlockCondition>("Building");
        condition.m_Goal = step;
        w.Step();
        Assert.False(condition.CanUnlock());

        // The level skips a reached step: it never begins again in this visit.
        w.Save!.ReachGoal("Step_Bridge");

        // No CheckBegin and no further frame happen here; the saved flag alone changes the answer.
        Assert.True(condition.CanUnlock());
    }

    [Fact]
    public void A_callback_written_directly_to_the_field_runs_like_a_registered_one()
    {
        using var w = new ServicesWorld();
        var step = w.Add<GoalStep>("Step");
        var condition = w.Add<GoalUnlockCondition>("Spaceship");
        condition.m_Goal = step;
        // The field is empty during the frame and filled only afterwards, so the condition must
        // read it when the step begins and not keep an earlier copy.
        condition.m_UnlockCallback = null;
        w.Step();
        int unlocked = 0;
        condition.m_UnlockCallback = () => unlocked++;

        step.CheckBegin();

        Assert.Equal(1, unlocked);
    }

    [Fact]
    public void Without_a_gating_step_nothing_unlocks()
    {
        using var w = new ServicesWorld();
        var condition = w.Add<GoalUnlockCondition>("Bubble");
        w.Step();
        Assert.False(condition.CanUnlock());
    }
}
