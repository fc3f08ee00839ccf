using Engine;

namespace Game;

/// <summary>
/// A condition a goal step waits for before it begins. The step listens only while it checks; a condition that
/// validates with nobody listening changes nothing. The plain one holds as soon as it is checked; concrete
/// conditions derive from <see cref="GoalCondition"/>.
/// </summary>
public class GoalBeginCondition : Behaviour
{
    public delegate void OnConditionValidated(GoalBeginCondition _Condition);

    public event OnConditionValidated? onConditionValidated;

    /// <summary>True once the condition has validated at least once.</summary>
    public bool IsValidated { get; private set; }

    /// <summary>Asked by the step after it subscribed; may validate at once.</summary>
    public virtual void CheckBegin() => Check();

    /// <summary>Asks the condition to look at the game now.</summary>
    public virtual void Check() => Validate();

    /// <summary>Tells the listening step; every call raises, the step counts a condition once.</summary>
    protected virtual void Validate()
    {
        IsValidated = true;
        onConditionValidated?.Invoke(this);
    }
}
