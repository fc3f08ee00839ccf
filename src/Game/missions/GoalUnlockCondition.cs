using Engine;

namespace Game;

/// <summary>
/// Gates a price owner (a repairable building, a bubble spot, the spaceship) on a goal step: the owner's unlock
/// callback runs once, when the gating step starts.
/// </summary>
public sealed class GoalUnlockCondition : Behaviour
{
    /// <summary>For a bubble spot or the spaceship, the index of the level or step it gates.</summary>
    [Serialized] public int m_StepIndex;
    [Serialized] public GoalStep? m_Goal;

    /// <summary>Run once when the gating step starts, then cleared. Owners may write it directly.</summary>
    public Action? m_UnlockCallback;

    private GoalStep? m_SubscribedGoal;
    private IDisposable? m_GoalStarted;

    public void RegisterUnlockCallback(Action? _Callback) => m_UnlockCallback = _Callback;

    /// <summary>
    /// True once the gating step has begun: while it runs and after it was reached. A price left unpaid when its
    /// step ended (or from before a restart, when the step is skipped as reached) must stay payable.
    /// </summary>
    public bool CanUnlock()
    {
        EnsureSubscribed();
        if (!m_Goal.IsAlive()) return false;
        return m_Goal!.m_IsStarted || m_Goal.IsReached() || m_Goal.HasEnded;
    }

    protected override void OnCreate() => EnsureSubscribed();

    // Owners may set m_Goal after creation; follow it from the first frame on as well.
    protected override void OnStart() => EnsureSubscribed();

    protected override void OnUpdate() => EnsureSubscribed();

    private void EnsureSubscribed()
    {
        if (ReferenceEquals(m_SubscribedGoal, m_Goal)) return;
        m_GoalStarted?.Dispose();
        m_SubscribedGoal = m_Goal;
        m_GoalStarted = Listen(m_SubscribedGoal, g => g.onStepStarted += OnGoalStarted, g => g.onStepStarted -= OnGoalStarted);
    }

    public void OnGoalStarted(GoalStep _Step)
    {
        var callback = m_UnlockCallback;
        m_UnlockCallback = null;
        callback?.Invoke();
    }
}
