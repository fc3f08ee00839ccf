/*
 * Tests the life of a GoalStep: CheckBegin asks the begin conditions, the step starts once they
 * are all validated, and End closes it. IsReached is a separate question, answered from the flag
 * kept in the level save file. The tests listen to onStepStarted and onStepEnded to see when, and
 * how often, each change is announced.
 */
using Engine;

namespace Game.Tests.Services;

public sealed class GoalStepTests
{
    /// <summary>A begin condition the test validates by hand; checking it does nothing by itself.</summary>
    private sealed class ManualCondition : GoalBeginCondition
    {
        public int Checks;
        public override void Check() => Checks++;
        public void Pass() => Validate();
    }

    /// <summary>
    /// Replaces the whole private list by reflection. Call it before CheckBegin, which is where the
    /// step asks its conditions; renaming the field makes this throw.
    /// </summary>
    internal static void SetConditions(GoalStep step, params GoalBeginCondition[] conditions)
    {
        var field = typeof(GoalStep).GetField("m_BeginConditions", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        field.SetValue(step, conditions.ToList());
    }

    [Fact]
    public void Is_reached_reads_the_level_file_flag_named_after_the_object()
    {
        using var w = new ServicesWorld(withSaveManager: true);
        var step = w.Add<GoalStep>("Step_Bridge");
        var other = w.Add<GoalStep>("Step_Bubble");

        Assert.False(step.IsReached());
        // The key is "Goal_" followed by the object's name, so this flag marks Step_Bridge and
        // leaves Step_Bubble unreached.
        w.World.SaveFiles.Write(SaveManager.c_LevelFile, "Goal_Step_Bridge", true);
        Assert.True(step.IsReached());
        Assert.False(other.IsReached());
        w.Save!.ReachGoal("Step_Bubble");
        Assert.True(other.IsReached());
    }

    [Fact]
    public void Is_reached_is_false_without_a_save_manager()
    {
        using var w = new ServicesWorld();
        Assert.False(w.Add<GoalStep>("Step").IsReached());
    }

    [Fact]
    public void A_step_without_conditions_begins_inside_check_begin_and_ends_once()
    {
        using var w = new ServicesWorld();
        var step = w.Add<GoalStep>("Step");
        var events = new List<string>();
        // Both handlers record m_IsStarted during the event: the flag is already true when the
        // start is announced and already false when the end is.
        step.onStepStarted += s => events.Add("started:" + s.GameObject.Name + ":" + s.m_IsStarted);
        step.onStepEnded += s => events.Add("ended:" + s.m_IsStarted);

        step.CheckBegin();
        Assert.True(step.m_IsStarted);
        step.CheckBegin();
        step.End();
        step.End();

        // Two CheckBegin and two End calls give two events, because repeating either one changes
        // nothing.
        Assert.Equal(new[] { "started:Step:True", "ended:False" }, events);
        Assert.False(step.m_IsStarted);
    }

    [Fact]
    public void A_step_with_conditions_asks_each_and_begins_when_the_last_is_validated()
    {
        using var w = new ServicesWorld();
        var step = w.Add<GoalStep>("Step");
        var a = w.Add<ManualCondition>("A");
        var b = w.Add<ManualCondition>("B");
        SetConditions(step, a, b);
        int started = 0;
        step.onStepStarted += _ => started++;

        step.CheckBegin();
        Assert.Equal((1, 1), (a.Checks, b.Checks));
        Assert.False(step.m_IsStarted);

        // The second condition in the list passes first; order does not matter, and the step still
        // waits for a.
        b.Pass();
        Assert.Equal(0, started);
        step.CheckBegin(); // asked again: no double subscription
        // The pass that b gave before the second CheckBegin still counts, so a alone completes the
        // set and the start is raised once.
        a.Pass();
        Assert.Equal(1, started);
        Assert.True(step.m_IsStarted);
    }

    [Fact]
    public void Conditions_that_hold_when_checked_begin_the_step_at_once()
    {
        using var w = new ServicesWorld();
        var step = w.Add<GoalStep>("Step");
        // Unlike ManualCondition, the base condition validates itself when checked, so both pass
        // inside CheckBegin. The count of 1 shows that the step does not start once for each
        // condition.
        SetConditions(step, w.Add<GoalBeginCondition>("A"), w.Add<GoalBeginCondition>("B"));
        int started = 0;
        step.onStepStarted += _ => started++;

        step.CheckBegin();

        Assert.Equal(1, started);
    }
}
